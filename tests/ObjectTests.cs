/*
 * Checks the life of game objects in the engine: building from templates, cloning, timed
 * destruction and look-ups. Calls such as new GameObject and GameObject.Find take no runtime, so
 * they rely on the Runtime that the test class holds in a field and disposes after the test. Small
 * private components serve as probes: they record what they saw in Awake or OnDestroy, or carry
 * fields for the cloner to copy. The tests then compare those records with exact values, so the
 * order of building, stepping and checking matters.
 */
using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Tests;

public class ObjectTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// empty world. The field initializer runs before the test body, and so before the first
    /// GameObject is made.
    /// </summary>
    readonly Runtime rt = new(new RuntimeOptions { EchoLog = false });

    public void Dispose() => rt.Dispose();

    /// <summary>
    /// Awake takes a snapshot of position and damage, which shows how much of the setup was done by
    /// the time it ran. Reading the live values later could not show that.
    /// </summary>
    sealed class Bullet : Component
    {
        public float damage = 1f;
        public Vector3 PositionAtAwake;
        public float DamageAtAwake;
        public override void Awake()
        {
            PositionAtAwake = Transform.Position;
            DamageAtAwake = damage;
        }
    }

    [Fact]
    public void TemplatesBuildWholeTreesThatWakeOnceBuiltAndPlaced()
    {
        var bullet = rt.Templates.Register("Bullet", root =>
        {
            root.Tag = "Projectile";
            // The value is set after AddComponent returns, so Awake can only see 35 rather than
            // the default 1 if it is held back until the whole tree is built.
            root.AddComponent<Bullet>().damage = 35f;
            new GameObject("Trail", root.Transform).Transform.LocalPosition = new Vector3(0, 0, -1);
        });
        var gun = new GameObject("Gun");
        gun.Transform.Position = new Vector3(10, 0, 0);

        var shot = GameObject.Instantiate(bullet, new Vector3(1, 2, 3), Quat.Euler(0, 90, 0), gun.Transform);
        var b = shot.GetComponent<Bullet>()!;
        Assert.Equal("Bullet", shot.Name);
        Assert.Equal("Gun/Bullet", shot.Path);
        Assert.Equal(35f, b.DamageAtAwake);                 // Awake saw the builder's settings...
        Assert.Equal(new Vector3(1, 2, 3), b.PositionAtAwake); // ...and the final place
        // The position passed to Instantiate is in world space even with a parent. The gun is
        // unrotated at (10, 0, 0), so the local position is 1 - 10 = -9 on X, with Y and Z
        // unchanged.
        Assert.Equal(new Vector3(-9, 2, 3), shot.Transform.LocalPosition);
        var trail = shot.Transform.Find("Trail")!;
        Assert.Equal(1 - 1f, trail.Position.X, 4);           // rotated a quarter turn: local -Z is world -X
        Assert.Same(rt.Templates.Get("Bullet"), bullet);
    }

    [Serializable]
    public sealed class Ammo { public int rounds = 30; public List<int> magazines = new() { 30, 30 }; }

    sealed class Soldier : Component
    {
        public GameObject? hand;
        public Bullet? ownGun;
        public GameObject? squadLeader;
        public List<GameObject> parts = new();
        public GameObject[] extras = [];
        public Ammo ammo = new();
        public Template? corpse;
        public int health = 100;
        /// <summary>
        /// Private state behind a public property. The cloner goes by public fields, so a copy
        /// starts with the initializer's 1 even when the source holds 7.
        /// </summary>
        int secret = 1;
        public int Secret { get => secret; set => secret = value; }
    }

    [Fact]
    public void CloningCopiesPublicFieldsAndRemapsReferencesInsideTheTree()
    {
        var leader = new GameObject("Leader");
        var corpse = new Template("Corpse", _ => { });
        var original = new GameObject("Soldier");
        original.Transform.Position = new Vector3(5, 0, 5);
        var arm = new GameObject("Arm", original.Transform);
        var hand = new GameObject("Hand", arm.Transform);
        var radio = new GameObject("Radio", original.Transform);
        radio.SetActive(false);
        var gun = hand.AddComponent<Bullet>();
        gun.Enabled = false;
        var s = original.AddComponent<Soldier>();
        s.hand = hand;
        s.ownGun = gun;
        s.squadLeader = leader;
        // Mixes an object inside the cloned tree with one outside it, so a single list shows both
        // the remapped and the kept reference.
        s.parts = [arm, leader];
        s.extras = [radio];
        s.ammo.rounds = 12;
        s.corpse = corpse;
        s.health = 40;
        s.Secret = 7;

        var copy = GameObject.Instantiate(original);
        var c = copy.GetComponent<Soldier>()!;
        var copyArm = copy.Transform.Find("Arm")!.GameObject;
        var copyHand = copy.Transform.Find("Arm/Hand")!.GameObject;

        Assert.Null(copy.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 5), copy.Transform.Position);
        Assert.Equal(40, c.health);
        Assert.Equal(1, c.Secret);                          // only public fields are copied
        Assert.Same(copyHand, c.hand);                      // inside the tree: the copy's own
        Assert.Same(copyHand.GetComponent<Bullet>(), c.ownGun);
        Assert.False(c.ownGun!.Enabled);
        Assert.Same(leader, c.squadLeader);                 // outside the tree: kept
        Assert.Equal([copyArm, leader], c.parts);
        Assert.NotSame(s.parts, c.parts);
        Assert.False(c.extras[0].ActiveSelf);
        Assert.Same(copy.Transform.Find("Radio")!.GameObject, c.extras[0]);
        Assert.Same(corpse, c.corpse);                      // templates are shared

        // Plain data marked [Serializable] belongs to each copy.
        Assert.NotSame(s.ammo, c.ammo);
        // Changes the copy at two depths, the number and the nested list, to show that neither is
        // shared with the source.
        c.ammo.rounds = 0;
        c.ammo.magazines.Add(5);
        Assert.Equal(12, s.ammo.rounds);
        Assert.Equal([30, 30], s.ammo.magazines);

        // With only a parent given, the source's local position is kept. The leader stands at the
        // origin, so (5, 0, 5) is the world position as well.
        var under = GameObject.Instantiate(original, leader.Transform);
        Assert.Equal("Leader/Soldier", under.Path);
        Assert.Equal(new Vector3(5, 0, 5), under.Transform.LocalPosition);
    }

    sealed class Fragile : Component
    {
        /// <summary>
        /// Must be assigned before the object is destroyed, because OnDestroy writes to it; Make
        /// does so right after adding the component.
        /// </summary>
        public List<string> Trace = null!;
        public override void OnDestroy() => Trace.Add($"{Name} {Time.FrameCount}");
    }

    [Fact]
    public void DestructionHappensAtTheEndOfTheFrameOrAfterItsDelay()
    {
        var trace = new List<string>();
        Fragile Make(string name, Transform? parent = null)
        {
            var f = new GameObject(name, parent).AddComponent<Fragile>();
            f.Trace = trace;
            return f;
        }
        var crate = Make("Crate");
        var lid = Make("Lid", crate.Transform);
        var barrel = Make("Barrel");
        var tag = new GameObject("Tagged") { Tag = "Enemy" };

        GameObject.Destroy(crate.GameObject);
        GameObject.Destroy(barrel.GameObject, 0.5f);
        Assert.False(crate.GameObject.IsDestroyed);         // still there for the rest of the frame
        rt.Step(1f / 60f);
        Assert.Equal(["Lid 1", "Crate 1"], trace);          // children go first
        Assert.True(lid.IsDestroyed);
        Assert.Null(GameObject.Find("Crate"));
        rt.RunSeconds(0.5f);
        // The delay counts from the call at frame 0: 0.5 s at 1/60 s a frame is 30 frames, so the
        // barrel goes on frame 30, not 30 frames after the first step.
        Assert.Equal(["Lid 1", "Crate 1", "Barrel 30"], trace);

        // No step follows before the look-up, so the object must be gone as soon as the call
        // returns.
        GameObject.DestroyImmediate(tag);
        Assert.Null(GameObject.FindWithTag("Enemy"));
    }

    sealed class Marker : Component { }

    [Fact]
    public void LookUpsByNamePathTagAndType()
    {
        var player = new GameObject("PlayerController") { Tag = "Player" };
        var cam = new GameObject("Camera", player.Transform);
        cam.AddComponent<Marker>();
        var e1 = new GameObject("Enemy") { Tag = "Enemy" };
        var e2 = new GameObject("Enemy") { Tag = "Enemy" };
        // Has the same tag and component as objects that should be found, so only its inactive
        // state can keep it out of the results.
        var hidden = new GameObject("Hidden") { Tag = "Enemy" };
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        Assert.Same(player, GameObject.Find("PlayerController"));
        Assert.Same(cam, GameObject.Find("PlayerController/Camera"));
        Assert.Null(GameObject.Find("Hidden"));              // finds active objects only
        Assert.Same(player, GameObject.FindWithTag("Player"));
        Assert.Equal([e1, e2], GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Same(cam.GetComponent<Marker>(), GameObject.FindObjectOfType<Marker>());
        Assert.Equal(2, GameObject.FindObjectsOfType<Marker>(includeInactive: true).Length);
        Assert.Same(cam.GetComponent<Marker>(), player.GetComponentInChildren<Marker>());
        Assert.Same(player.Transform, cam.GetComponentInParent<Transform>()!.Root);

        // An out-of-range layer does not throw: the old value stays and the log gets an entry,
        // which is recorded even with EchoLog off.
        player.Layer = 40;                                    // refused with a log line
        Assert.Equal(0, player.Layer);
        Assert.Contains(rt.Log.Entries, e => e.Text == "layer 40 of 'PlayerController' is outside 0..31; it stays 0");
    }
}
