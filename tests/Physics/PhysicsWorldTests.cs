/*
 * Checks the world as a whole: jointed bodies settling, joints switching off collisions,
 * repeatable runs, one world per scene, and debug outlines. Ragdoll builds the jointed figure
 * shared by the resting test and by Run, and needs a current runtime before it is called. Run
 * fills a seeded runtime of its own and returns plain poses, so two runs can be compared after
 * both runtimes are gone. The scene test keeps a reference to the first world in order to question
 * it after its scene is unloaded.
 */
using System.Numerics;
using Paradrop.Engine;
using static Paradrop.Tests.Physics.PhysicsFixture;
using P = Paradrop.Engine.Physics;

namespace Paradrop.Tests.Physics;

public class PhysicsWorldTests
{
    /// <summary>A seven-part ragdoll whose limbs are children of the parts they hang from.</summary>
    static List<Rigidbody> Ragdoll(Vector3 pelvisAt)
    {
        // The order is pelvis, torso, head, then left arm, left leg, right arm, right leg. The
        // resting test takes the first entry as the pelvis.
        var parts = new List<Rigidbody>();
        // Places the part in world space after parenting it, so callers give offsets from the
        // pelvis even for parts that hang from the torso. The collider is added before the body,
        // so the shape is there when the body arrives.
        Rigidbody Part(string name, Transform? parent, Vector3 worldPos, float mass, Action<GameObject> shape)
        {
            var go = new GameObject(name, parent);
            go.Transform.Position = worldPos;
            shape(go);
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = mass;
            parts.Add(rb);
            return rb;
        }
        // The joint component lives on the limb and the anchor is in the limb's own space; the
        // other end is only named through ConnectedBody.
        void Joint(Rigidbody limb, Rigidbody to, Vector3 localAnchor, Vector3 axis, float swing, float low, float high)
        {
            var j = limb.GameObject.AddComponent<CharacterJoint>();
            j.ConnectedBody = to;
            j.Anchor = localAnchor;
            j.Axis = axis;
            j.Swing1Limit = swing;
            j.LowTwistLimit = low;
            j.HighTwistLimit = high;
        }
        // The scope spans all parts and joints and closes before the list is returned, so callers
        // receive the figure with construction finished.
        using (Runtime.Current.BeginConstruction())
        {
            var pelvis = Part("Pelvis", null, pelvisAt, 10f, g => g.AddComponent<BoxCollider>().Size = new Vector3(0.36f, 0.2f, 0.22f));
            var torso = Part("Torso", pelvis.Transform, pelvisAt + new Vector3(0, 0.36f, 0), 15f, g => g.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.5f, 0.24f));
            var head = Part("Head", torso.Transform, pelvisAt + new Vector3(0, 0.76f, 0), 4f, g => g.AddComponent<SphereCollider>().Radius = 0.13f);
            // The anchor is the torso's lower end: 0.36 - 0.25 = 0.11 above the pelvis centre,
            // just over the pelvis top at 0.1.
            Joint(torso, pelvis, new Vector3(0, -0.25f, 0), Vector3.UnitY, 30f, -20f, 20f);
            Joint(head, torso, new Vector3(0, -0.14f, 0), Vector3.UnitY, 40f, -40f, 40f);
            // The sign mirrors offsets, anchors and the arm's axis, so one body of code builds
            // both sides.
            foreach (float side in new[] { -1f, 1f })
            {
                var arm = Part(side < 0 ? "ArmL" : "ArmR", torso.Transform, pelvisAt + new Vector3(side * 0.47f, 0.5f, 0), 3f, g =>
                {
                    var c = g.AddComponent<CapsuleCollider>();
                    // Direction 0 lays the capsule along x, so the arm sticks out sideways,
                    // whereas the leg below keeps the upright default.
                    c.Radius = 0.07f; c.Height = 0.5f; c.Direction = 0;
                });
                // Half the arm's length back towards the body: 0.47 - 0.25 = 0.22 from the middle,
                // next to the torso's side at 0.2.
                Joint(arm, torso, new Vector3(-side * 0.25f, 0, 0), new Vector3(side, 0, 0), 70f, -30f, 30f);
                var leg = Part(side < 0 ? "LegL" : "LegR", pelvis.Transform, pelvisAt + new Vector3(side * 0.1f, -0.5f, 0), 8f, g =>
                {
                    var c = g.AddComponent<CapsuleCollider>();
                    c.Radius = 0.09f; c.Height = 0.8f;
                });
                // The anchor is the leg's top end: -0.5 + 0.4 = -0.1, the underside of the pelvis.
                Joint(leg, pelvis, new Vector3(0, 0.4f, 0), -Vector3.UnitY, 50f, -20f, 20f);
            }
        }
        return parts;
    }

    [Fact]
    public void ARagdollFallsAndComesToRestInOnePiece()
    {
        using var rt = NewRuntime();
        Floor();
        var parts = Ragdoll(new Vector3(0, 2f, 0));
        var pelvis = parts[0];
        rt.RunSeconds(8f);
        foreach (var rb in parts)
        {
            Assert.True(rb.IsSleeping || rb.Velocity.Length() < 0.05f, $"{rb.Name} still moves at {rb.Velocity}");
            Assert.True(rb.Transform.Position.Y > 0f, $"{rb.Name} sank to {rb.Transform.Position}");
            // The farthest part starts 0.76 from the pelvis, so 1.2 leaves room for bending but
            // not for a limb that has come loose.
            Assert.True(Vector3.Distance(rb.Transform.Position, pelvis.Transform.Position) < 1.2f, $"{rb.Name} came off");
        }
        // Standing on straight legs would hold the pelvis at about 0.9, so a height under 0.6
        // means that the legs gave way.
        Assert.True(pelvis.Transform.Position.Y < 0.6f, "it fell over");
        foreach (var j in pelvis.GetComponentsInChildren<CharacterJoint>())
        {
            // the joint still holds: its anchor on the limb sits where it sits on the body it hangs from
            var rest = j.ConnectedBody!.Transform;
            var onLimb = j.Transform.TransformPoint(j.Anchor);
            // The distance is to the centre of the connected body and is at most about 0.26 when
            // built. The limit of 0.8 therefore catches a limb that has broken away, not slight
            // stretching.
            Assert.True(Vector3.Distance(onLimb, rest.Position) < 0.8f);
        }
    }

    [Fact]
    public void BodiesTiedByJointsDoNotCollideWithEachOther()
    {
        using var rt = NewRuntime();
        // two boxes overlapping by half: if they collided, the solver would push them apart
        var a = DynamicBox("A", new Vector3(0, 5, 0), Vector3.One);
        var b = DynamicBox("B", new Vector3(0.5f, 5, 0), Vector3.One);
        var c = DynamicBox("C", new Vector3(5, 5, 0), Vector3.One);
        var d = DynamicBox("D", new Vector3(5.5f, 5, 0), Vector3.One);   // the same, without a joint
        // Nothing supports the boxes, so with gravity on they would fall and the position checks
        // would fail.
        foreach (var rb in new[] { a, b, c, d }) rb.UseGravity = false;
        var j = b.GameObject.AddComponent<CharacterJoint>();
        j.ConnectedBody = a;
        // A quarter unit back from B's centre is x 0.25, midway between the two bodies, so the
        // joint starts without strain and should not move them.
        j.Anchor = new Vector3(-0.25f, 0, 0);
        rt.RunSeconds(1f);
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(0, 5, 0)) < 0.01f);
        Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(0.5f, 5, 0)) < 0.01f);
        // The unjointed pair starts 0.5 apart and must be pushed almost to its full width of 1,
        // which proves that the overlap does cause a push where no joint prevents it.
        Assert.True(Vector3.Distance(c.Transform.Position, d.Transform.Position) > 0.9f);
    }

    /// <summary>
    /// Drops 24 boxes and a ragdoll for three seconds and returns their 31 poses. The list is
    /// filled before the runtime is disposed, so no transform is read afterwards.
    /// </summary>
    static List<(Vector3, Quaternion)> Run(int seed)
    {
        using var rt = new Runtime(new RuntimeOptions { EchoLog = false, Seed = seed });
        Floor();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 24; i++)
        {
            // Four columns, each box 0.7 above the last, with alternate rows of four shifted in z
            // by integer division. Box 5, for example, starts at x -0.4, y 4.5, z 0.3.
            var rb = DynamicBox($"Box{i}", new Vector3((i % 4) * 0.6f - 1f, 1f + i * 0.7f, (i / 4 % 2) * 0.3f), new Vector3(0.5f, 0.5f, 0.5f));
            rb.Transform.Rotation = Quat.Euler(i * 13f, i * 7f, 0);
            bodies.Add(rb);
        }
        bodies.AddRange(Ragdoll(new Vector3(3, 2.5f, 0)));
        rt.RunSeconds(3f);
        return bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList();
    }

    [Fact]
    public void IdenticalRunsGiveIdenticalPoses()
    {
        var a = Run(1);
        var b = Run(1);
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            // Compared without tolerance, because repeatability is the point: the smallest
            // difference between the runs has to fail.
            Assert.Equal(a[i].Item1, b[i].Item1);
            Assert.Equal(a[i].Item2, b[i].Item2);
        }
        // and the pile really moved
        Assert.True(a.Select(p => p.Item1.Y).Max() < 10f);
    }

    [Fact]
    public void EachSceneHasItsOwnWorldDisposedOnUnload()
    {
        using var rt = NewRuntime();
        rt.Scenes.Register(0, "A", s => Floor());
        rt.Scenes.Register(1, "B", s => Box("Pillar", new Vector3(0, 1, 5), Vector3.One));
        rt.Scenes.LoadNow(0);
        // Created while scene A is active and then marked to be kept, so it has to change worlds
        // when A is unloaded.
        var keeper = Box("Keeper", new Vector3(50, 0, 0), Vector3.One);
        GameObject.DontDestroyOnLoad(keeper.GameObject);
        // Held here because P.World refers to another world once the next scene is loaded.
        var first = P.World;
        Assert.Same(rt.Scenes.Active.Get<PhysicsWorld>(), first);
        Assert.True(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        rt.Scenes.LoadNow(1);
        Assert.True(first.IsDisposed);
        Assert.NotSame(first, P.World);
        // The same ray that struck A's floor: scene B has only a pillar at z 5, so a hit would
        // mean that the old floor had survived.
        Assert.False(P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        Assert.True(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 10f));
        // what was kept goes on in the persistent scene's world
        Assert.True(keeper.IsInWorld);
        // Asked of the persistent world directly, since P.World follows the active scene.
        Assert.True(rt.Scenes.Persistent.Get<PhysicsWorld>().Raycast(new Vector3(50, 5, 0), -Vector3.UnitY, 10f));
        // a disposed world answers nothing and does not throw
        Assert.False(first.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        first.FixedStep(0.02f);
        // The runtime has to carry on running frames after the stray step on the disposed world.
        rt.RunFrames(3);
    }

    [Fact]
    public void DebugLinesOutlineTheColliders()
    {
        using var rt = NewRuntime();
        Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Mover(new Vector3(3, 0, 0));
        var zone = Box("Zone", new Vector3(-3, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var lines = new List<DebugLine>();
        World.DebugLines(lines);
        // A box has 12 edges, so the count fails if an edge is missing or drawn twice. The mover
        // is curved, so only a lower bound is checked for it.
        Assert.Equal(12, lines.Count(l => l.Color == PhysicsWorld.StaticColor));       // one box
        Assert.Equal(12, lines.Count(l => l.Color == PhysicsWorld.TriggerColor));
        Assert.True(lines.Count(l => l.Color == PhysicsWorld.MoverColor) > 20);
        // Centre (-3, 1, 0) less half the size of 2 on each axis. It may be either end of a line,
        // so both ends are tested.
        var zoneCorner = new Vector3(-4, 0, -1);
        Assert.Contains(lines, l => l.Color == PhysicsWorld.TriggerColor && (l.From == zoneCorner || l.To == zoneCorner));
        // seen from inside the mover (the player's eye), its own capsule is left out
        lines.Clear();
        // The mover's capsule spans heights 0.02 to 2.02 around x 3, so this focus lies inside it;
        // the crate, 3 units away, is well within the radius of 60.
        World.DebugLines(lines, new Vector3(3, 1.5f, 0), 60f);
        Assert.DoesNotContain(lines, l => l.Color == PhysicsWorld.MoverColor);
        Assert.Contains(lines, l => l.Color == PhysicsWorld.StaticColor);
        // far from the focus only what is near is drawn
        lines.Clear();
        // The nearest collider is more than 90 units from this focus, far outside the radius of
        // 10.
        World.DebugLines(lines, new Vector3(100, 0, 0), 10f);
        Assert.Empty(lines);
    }
}
