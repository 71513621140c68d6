using System.Numerics;

namespace Paradrop.Engine;

/// <summary>A flat picture at this object's position that always faces the camera (a marker, a flare).</summary>
public sealed class Billboard : Component, IRenderListed
{
    /// <summary>Texture, colour and blend of the picture; null draws a white square.</summary>
    public Material? Material;
    /// <summary>Width and height in world units, multiplied with the object's scale.</summary>
    public Vector2 Size = Vector2.One;
    /// <summary>Turns only about the world's up axis (trees, signs) instead of facing the camera fully.</summary>
    public bool KeepUpright;

    int IRenderListed.RenderListIndex { get; set; } = -1;
    public override void OnEnable() => RenderLists.Of(GameObject.Runtime).Billboards.Add(this);
    public override void OnDisable() => RenderLists.Of(GameObject.Runtime).Billboards.Remove(this);

    /// <summary>The world matrix that turns a unit quad in the XY plane to face a camera at the given pose.</summary>
    public Matrix4x4 FacingMatrix(Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var pos = Transform.Position;
        var s = Transform.LossyScale;
        Quaternion rot;
        if (KeepUpright)
        {
            var to = pos - cameraPosition;
            to.Y = 0;
            rot = to.LengthSquared() < 1e-8f ? Quaternion.Identity : Quat.LookRotation(Vector3.Normalize(to), Vec3.Up);
        }
        else rot = cameraRotation;
        return Matrix4x4.CreateScale(Size.X * s.X, Size.Y * s.Y, 1f) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
    }
}
