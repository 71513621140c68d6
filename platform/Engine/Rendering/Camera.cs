using System.Numerics;

namespace Paradrop.Engine;

public enum CameraClearFlags { Skybox, SolidColor, DepthOnly, Nothing }

/// <summary>A texture a camera draws into (a mini-map, a scope).</summary>
public sealed class RenderTexture
{
    public readonly string Name;
    public readonly int Width, Height;
    public object? DeviceHandle;
    public RenderTexture(string name, int width, int height) { Name = name; Width = width; Height = height; }
}

/// <summary>
/// A view into the world. Cameras draw in order of Depth; a camera that clears only depth draws
/// over the ones before it (the weapon camera over the world).
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    /// <summary>Viewport in normalised screen coordinates, origin at the bottom left.</summary>
    public Rect ViewportRect = new(0, 0, 1, 1);
    public float Depth;
    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Layers drawn by this camera, a bit per layer.</summary>
    public int CullingMask = -1;
    public RenderTexture? TargetTexture;
    public bool Orthographic;
    public float OrthographicSize = 5f;

    internal sealed class Registry { public readonly List<Camera> All = new(); }

    public override void OnEnable() { var l = GameObject.Runtime.Service<Registry>().All; if (!l.Contains(this)) l.Add(this); }
    public override void OnDisable() => GameObject.Runtime.Service<Registry>().All.Remove(this);
    public override void OnDestroy() => GameObject.Runtime.Service<Registry>().All.Remove(this);

    /// <summary>Enabled cameras of the current runtime, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllEnabled => Runtime.Current.Service<Registry>().All;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            var l = AllEnabled;
            for (int i = 0; i < l.Count; i++) if (l[i].GameObject.Tag == "MainCamera" && l[i].IsActiveAndEnabled) return l[i];
            return null;
        }
    }

    public float PixelWidth => (TargetTexture?.Width ?? GameObject.Runtime.App.ScreenWidth) * ViewportRect.Width;
    public float PixelHeight => (TargetTexture?.Height ?? GameObject.Runtime.App.ScreenHeight) * ViewportRect.Height;
    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    /// <summary>World point to screen pixels (origin bottom left); Z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Transform.InverseTransformPoint(world);
        var vp = ViewToViewport(v);
        float ox = ViewportRect.X * (TargetTexture?.Width ?? GameObject.Runtime.App.ScreenWidth);
        float oy = ViewportRect.Y * (TargetTexture?.Height ?? GameObject.Runtime.App.ScreenHeight);
        return new Vector3(ox + vp.X * PixelWidth, oy + vp.Y * PixelHeight, vp.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world) => ViewToViewport(Transform.InverseTransformPoint(world));

    Vector3 ViewToViewport(Vector3 v)
    {
        if (Orthographic)
            return new Vector3(0.5f + v.X / (2f * OrthographicSize * Aspect), 0.5f + v.Y / (2f * OrthographicSize), v.Z);
        float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float x = v.X / (z * t * Aspect), y = v.Y / (z * t);
        return new Vector3(0.5f + x * 0.5f, 0.5f + y * 0.5f, v.Z);
    }

    /// <summary>A ray from the camera through a screen pixel (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float vx = (screen.X / MathF.Max(1f, PixelWidth) - ViewportRect.X) * 2f - 1f;
        float vy = (screen.Y / MathF.Max(1f, PixelHeight) - ViewportRect.Y) * 2f - 1f;
        return ViewportRay(vx, vy);
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ViewportRay(viewport.X * 2f - 1f, viewport.Y * 2f - 1f);

    Ray ViewportRay(float nx, float ny)
    {
        if (Orthographic)
        {
            var o = Transform.TransformPoint(new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, NearClip));
            return new Ray(o, Transform.Forward);
        }
        float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        var dir = Transform.TransformDirection(new Vector3(nx * t * Aspect, ny * t, 1f)).Normalized();
        return new Ray(Transform.Position, dir);
    }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public enum LightType { Directional, Point, Spot }

/// <summary>A light. Directional lights shine along their forward direction.</summary>
public sealed class Light : Component, IRenderListed
{
    int IRenderListed.RenderListIndex { get; set; } = -1;
    public override void OnEnable() => RenderLists.Of(GameObject.Runtime).Lights.Add(this);
    public override void OnDisable() => RenderLists.Of(GameObject.Runtime).Lights.Remove(this);

    public LightType Type = LightType.Point;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
    public float SpotAngle = 30f;
    public bool Shadows;
}

/// <summary>A scene's ambient light, fog and sky.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor = new(0.35f, 0.37f, 0.42f, 1f);
    public bool Fog;
    public Color FogColor = new(0.62f, 0.68f, 0.75f, 1f);
    public float FogStart = 60f;
    public float FogEnd = 300f;
    public Color SkyTop = new(0.25f, 0.45f, 0.78f, 1f);
    public Color SkyHorizon = new(0.70f, 0.80f, 0.90f, 1f);
    public Color SkyBottom = new(0.45f, 0.45f, 0.42f, 1f);

    public static RenderSettings Of(Scene scene) => scene.Get<RenderSettings>();
    public static RenderSettings Current => Runtime.Current.Scenes.Active.Get<RenderSettings>();
}
