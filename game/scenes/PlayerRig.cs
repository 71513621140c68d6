using System.Numerics;
using Paradrop.Engine;
using Paradrop.Game.Content;
using Paradrop.Game.Player;
using Paradrop.Game.Weapons;

namespace Paradrop.Game.Scenes;

/// <summary>
/// The first-person player: the root "PlayerController" (tag "Player") with its capsule mover,
/// locomotion, health, body yaw and sound; the eye (tag "MouseControl") whose height follows the
/// posture; below it the main camera and the weapon camera, each pitched by its own look, the
/// walk and idle clips of the weapon and the eye's run and idle clips.
///
/// Layout below the eye (names are what other code and clips address):
/// MouseControl > CameraRunBob (eye clips) > CameraKick (landing and hit kicks) > CameraBob
/// (ladder and crawl bob) > Main Camera, Weapon Camera > WalkRunAnim (walk clips) > WeaponKick >
/// WeaponTilt > WeaponSideways > Weapons (where the guns and the arms that hold them go).
/// </summary>
public static class PlayerRig
{
    public const string RootName = "PlayerController";
    public const string TemplateName = "PlayerController";
    /// <summary>Local height of the cameras above the eye.</summary>
    public const float CameraHeight = 0.9f;
    public const float CapsuleRadius = 0.4f;
    /// <summary>Height of the root above the feet when standing (the capsule's bottom is at local -1).</summary>
    public const float StandingCentreHeight = 1f;
    public const float MainFieldOfView = 60f;
    public const float WeaponFieldOfView = 45f;

    /// <summary>The rig as a template (the dead body copies its layout).</summary>
    public static Template Template { get; } = new(TemplateName, root => Build(root));

    /// <summary>Creates the player at a place in the current scene.</summary>
    public static GameObject Create(Vector3 position, Quaternion rotation)
    {
        var root = GameObject.Instantiate(Template);
        root.Transform.SetPositionAndRotation(position, rotation);
        return root;
    }

    /// <summary>Fills an empty root object with the whole rig. Call inside a construction scope.</summary>
    public static PlayerController Build(GameObject root) => Build<PlayerController>(root);

    /// <summary>The rig with a controller of a derived type.</summary>
    public static T Build<T>(GameObject root) where T : PlayerController, new()
    {
        root.Name = RootName;
        root.Tag = "Player";
        root.Layer = GameLayers.Player;
        var kit = ContentKit.Shared;

        var mover = root.AddComponent<CharacterController>();
        mover.Height = 2f;
        mover.Radius = CapsuleRadius;
        mover.Center = Vector3.Zero;
        mover.SlopeLimit = 45f;
        mover.StepOffset = 0.3f;
        root.AddComponent<AudioSource>();

        var player = root.AddComponent<T>();
        player.controller = mover;
        var footsteps = root.AddComponent<FootStepsController>();
        var health = root.AddComponent<HealthControllerPlayer>();
        root.AddComponent<LadderUse>();
        player.controllerHealth = health;
        player.PlayerWep = root.AddComponent<WeaponsPlayer>();

        // The eye, at the standing height; the controller moves it with the posture.
        var eye = new GameObject("MouseControl", root.Transform) { Tag = "MouseControl" };
        eye.Transform.LocalPosition = new Vector3(0f, player.normalHeight, 0f);
        player.cameraGO = eye;
        // The eye's run and idle clips move this child, so they never fight the posture height.
        var runBob = new GameObject("CameraRunBob", eye.Transform);
        var eyeClips = runBob.AddComponent<Animation>();
        eyeClips.PlayAutomatically = false;
        AddClip(eyeClips, kit, "Eye.CameraRun", "CameraRun");
        AddClip(eyeClips, kit, "Eye.IdleAnimation", "IdleAnimation");
        player.cameraAnimations = runBob.AddComponent<AnimationsCamera>();

        var cameraKick = new GameObject("CameraKick", runBob.Transform);
        cameraKick.Transform.LocalPosition = new Vector3(0f, CameraHeight, 0f);
        var bobGo = new GameObject("CameraBob", cameraKick.Transform);
        var bob = bobGo.AddComponent<CameraBobLaddersProne>();
        bob.codcontroller = player;
        bob.controller = mover;
        bob.climbSounds = kit.Sounds("ClimbLadder");
        bob.proneSounds = kit.Sounds("CrawlProne");

        var mainGo = new GameObject("Main Camera", bobGo.Transform) { Tag = "MainCamera" };
        var main = mainGo.AddComponent<Camera>();
        main.FieldOfView = MainFieldOfView;
        main.NearClip = 0.1f;
        main.FarClip = 150f;
        main.Depth = 0f;
        main.CullingMask = ~GameLayers.Mask(GameLayers.FirstPersonWeapon);

        var weaponGo = new GameObject("Weapon Camera", bobGo.Transform);
        var weaponCam = weaponGo.AddComponent<Camera>();
        weaponCam.FieldOfView = WeaponFieldOfView;
        weaponCam.NearClip = 0.01f;
        weaponCam.FarClip = 10f;
        weaponCam.Depth = 1f;
        weaponCam.ClearFlags = CameraClearFlags.DepthOnly;
        weaponCam.CullingMask = GameLayers.Mask(GameLayers.FirstPersonWeapon);

        var bodyLook = root.AddComponent<MouseLookNew>();
        bodyLook.axes = RotationAxes.MouseX;
        bodyLook.FirstCamera = main;
        bodyLook.controllerScript = player;
        foreach (var cam in new[] { main, weaponCam })
        {
            var look = cam.GameObject.AddComponent<MouseLookNew>();
            look.axes = RotationAxes.MouseY;
            look.FirstCamera = main;
            look.controllerScript = player;
        }

        // The weapon's walk and idle sway, below the weapon camera so it follows the view.
        var walkRun = new GameObject("WalkRunAnim", weaponGo.Transform) { Layer = GameLayers.FirstPersonWeapon };
        var walkClips = walkRun.AddComponent<Animation>();
        walkClips.PlayAutomatically = false;
        AddClip(walkClips, kit, "Eye.WalkAnimation", "WalkAnimation");
        AddClip(walkClips, kit, "Eye.IdleAnimation", "IdleAnimation");
        player.walkRunAnim = walkRun;
        var weaponKick = Child("WeaponKick", walkRun.Transform);
        var tilt = Child("WeaponTilt", weaponKick.Transform).AddComponent<TiltWeapon2New>();
        tilt.on = true;
        var sideways = Child("WeaponSideways", tilt.Transform).AddComponent<TiltWeaponSidewaysNew>();
        Child("Weapons", sideways.Transform);

        health.kickGO = cameraKick.Transform;
        health.kickGO2 = weaponKick.Transform;
        health.kickGO3 = mainGo; // the look rewrites its rotation every frame, so a shake never sticks
        health.footStepScript = footsteps;
        return player;
    }

    static GameObject Child(string name, Transform parent) =>
        new(name, parent) { Layer = GameLayers.FirstPersonWeapon };

    static void AddClip(Animation player, ContentKit kit, string clip, string state)
    {
        var c = kit.Clip(clip);
        if (c != null) player.AddClip(c, state);
    }
}
