using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Game.Scenes;

/// <summary>The player rig's small clips: the eye's run bob and the weapon's walk sway.</summary>
public static class PlayerClips
{
    /// <summary>A 1 s loop of two strides: the eye dips at each footfall and sways side to side.</summary>
    public static AnimationClip CameraRun(string path)
    {
        var clip = new AnimationClip("CameraRun") { WrapMode = WrapMode.Loop };
        clip.SetPosition(path,
            (0f, new Vector3(0f, 0f, 0f)),
            (0.25f, new Vector3(0.04f, -0.06f, 0f)),
            (0.5f, new Vector3(0f, 0f, 0f)),
            (0.75f, new Vector3(-0.04f, -0.06f, 0f)),
            (1f, new Vector3(0f, 0f, 0f)));
        clip.SetRotation(path,
            (0f, Vector3.Zero),
            (0.25f, new Vector3(1f, 0f, -1f)),
            (0.5f, Vector3.Zero),
            (0.75f, new Vector3(1f, 0f, 1f)),
            (1f, Vector3.Zero));
        return clip;
    }

    /// <summary>A 1 s loop: the weapon swings in a flat figure eight, one stride per half.</summary>
    public static AnimationClip WeaponWalk(string path)
    {
        var clip = new AnimationClip("WalkAnimation") { WrapMode = WrapMode.Loop };
        clip.SetPosition(path,
            (0f, new Vector3(0f, 0f, 0f)),
            (0.25f, new Vector3(0.015f, -0.012f, 0f)),
            (0.5f, new Vector3(0f, 0f, 0f)),
            (0.75f, new Vector3(-0.015f, -0.012f, 0f)),
            (1f, new Vector3(0f, 0f, 0f)));
        clip.SetRotation(path,
            (0f, Vector3.Zero),
            (0.25f, new Vector3(0.6f, 0.8f, 0f)),
            (0.5f, Vector3.Zero),
            (0.75f, new Vector3(0.6f, -0.8f, 0f)),
            (1f, Vector3.Zero));
        return clip;
    }

    /// <summary>A looping pose at rest (the idle of a clip player whose other clip moves the object).</summary>
    public static AnimationClip Rest(string name, string path, Vector3 position)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        clip.SetPosition(path, (0f, position), (1f, position));
        clip.SetRotation(path, (0f, Vector3.Zero), (1f, Vector3.Zero));
        return clip;
    }
}
