/*
 * Checks when trigger and collision events start, repeat and end, and which layers or pairs are
 * kept from meeting. Each test builds a scene in a fresh runtime, attaches an Events recorder with
 * Watch before the simulation runs, then steps time or walks a mover and compares the recorded
 * strings in exact order. Recorders often sit on both objects of a pair, because each side must
 * hear about the other. Ignore rules are set on World before the steps they should affect.
 */
using System.Numerics;
using Paradrop.Engine;
using static Paradrop.Tests.Physics.PhysicsFixture;

namespace Paradrop.Tests.Physics;

public class ContactEventTests
{
    /// <summary>Records the trigger and collision hooks of its object.</summary>
    sealed class Events : Component
    {
        public readonly List<string> Log = new();
        public readonly List<Collision> Collisions = new();
        public override void OnTriggerEnter(Collider other) => Log.Add("enter " + other.Name);
        /// <summary>
        /// Stay can fire on every step, so a repeat of the last entry is dropped and a whole visit
        /// reads as enter, stay, exit. A different entry in between would let the same stay be
        /// logged again.
        /// </summary>
        public override void OnTriggerStay(Collider other) { if (Log.Count == 0 || Log[^1] != "stay " + other.Name) Log.Add("stay " + other.Name); }
        public override void OnTriggerExit(Collider other) => Log.Add("exit " + other.Name);
        public override void OnCollisionEnter(Collision c)
        {
            Log.Add("hit " + c.Collider.Name);
            // Builds a new Collision with its own contact array, so later changes to the object
            // passed in leave the record as it was.
            Collisions.Add(new Collision { Collider = c.Collider, RelativeVelocity = c.RelativeVelocity, Contacts = c.Contacts.ToArray(), Impulse = c.Impulse });
        }
        public override void OnCollisionExit(Collision c) => Log.Add("left " + c.Collider.Name);
    }

    static Events Watch(Component c) => c.GameObject.AddComponent<Events>();

    [Fact]
    public void AKinematicBodyEntersStaysAndLeavesATrigger()
    {
        using var rt = NewRuntime();
        var zone = Box("Zone", new Vector3(0, 1, 5), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = Watch(zone);
        var cart = new GameObject("Cart");
        cart.AddComponent<BoxCollider>();
        cart.AddComponent<Rigidbody>().IsKinematic = true;
        cart.Transform.Position = new Vector3(0, 1, 0);
        var cartLog = cart.AddComponent<Events>();
        for (int i = 0; i < 100; i++)
        {
            // The cart is placed before each step and advances 0.1 m, far less than the zone's 2 m
            // depth, so it cannot jump across between two steps.
            cart.Transform.Position = new Vector3(0, 1, i * 0.1f);   // through the zone from z 0 to z 10
            rt.Step(0.02f);
        }
        Assert.Equal(new[] { "enter Cart", "stay Cart", "exit Cart" }, zoneLog.Log);
        Assert.Equal(new[] { "enter Zone", "stay Zone", "exit Zone" }, cartLog.Log);
    }

    [Fact]
    public void AMoverFiresTriggersAsItWalksThroughThem()
    {
        using var rt = NewRuntime();
        Floor();
        var zone = Box("Ladder", new Vector3(0, 1, 3), new Vector3(2, 2, 1), trigger: true);
        var zoneLog = Watch(zone);
        var cc = Mover(Vector3.Zero, "Player");
        var playerLog = Watch(cc);
        // The zone spans z 2.5 to 3.5 and the walk covers 6 m, so the mover ends well clear of it
        // and the exit is due.
        Walk(rt, cc, new Vector3(0, -1, 3), 120);
        Assert.Equal(new[] { "enter Player", "stay Player", "exit Player" }, zoneLog.Log);
        Assert.Equal(new[] { "enter Ladder", "stay Ladder", "exit Ladder" }, playerLog.Log);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    public void LeavingTheWorldInsideATriggerIsAnExit(string how)
    {
        using var rt = NewRuntime();
        var zone = Box("Zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true);
        var zoneLog = Watch(zone);
        var crate = DynamicBox("Crate", Vector3.Zero, Vector3.One);
        // Without gravity the crate stays at the middle of the zone, so only the action under test
        // can end the overlap.
        crate.UseGravity = false;
        rt.RunFrames(5, 0.02f);
        Assert.Equal(new[] { "enter Crate", "stay Crate" }, zoneLog.Log);
        switch (how)
        {
            case "destroy": GameObject.Destroy(crate.GameObject); break;
            case "deactivate": crate.GameObject.SetActive(false); break;
            default: crate.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        rt.RunFrames(3, 0.02f);
        Assert.Equal(new[] { "enter Crate", "stay Crate", "exit Crate" }, zoneLog.Log);
        // The exit must also drop the stored pair, or the world would go on tracking an object
        // that has left.
        Assert.Equal(0, World.TriggerPairCount);
    }

    [Fact]
    public void ASleepingBodyStaysInsideAndStaticCollidersDoNotTrigger()
    {
        using var rt = NewRuntime();
        Floor();
        var zone = Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneLog = Watch(zone);
        Box("Post", new Vector3(1, 1, 1), new Vector3(0.2f, 2, 0.2f));   // static: no report
        var crate = DynamicBox("Crate", new Vector3(-1, 0.5f, 0), Vector3.One);
        int stays = 0;
        // Events folds repeated stays into one entry, so a separate counter is needed to see that
        // they keep coming.
        var counter = zone.GameObject.AddComponent<StayCounter>();
        rt.RunSeconds(4f);
        Assert.True(crate.IsSleeping);
        stays = counter.Count;
        rt.RunSeconds(1f);
        // One second holds 50 steps of 0.02 s, and 49 leaves room for one lost to rounding. Stays
        // must therefore go on at full rate while the crate sleeps.
        Assert.True(counter.Count >= stays + 49, $"stays {counter.Count - stays}");
        Assert.Equal(new[] { "enter Crate", "stay Crate" }, zoneLog.Log);
    }

    sealed class StayCounter : Component
    {
        public int Count;
        public override void OnTriggerStay(Collider other) => Count++;
    }

    [Fact]
    public void ABallLandingOnTheFloorReportsTheContactOnBothSides()
    {
        using var rt = NewRuntime();
        var floor = Floor();
        var floorLog = Watch(floor);
        var ball = DynamicSphere("Ball", new Vector3(0, 3.2f, 0), 0.5f, mass: 2f);
        var ballLog = Watch(ball);
        rt.RunSeconds(1.5f);
        // Single fails on an empty log as well as on a second entry, so neither a repeated hit nor
        // an early exit can pass.
        Assert.Equal("hit Floor", Assert.Single(ballLog.Log));
        Assert.Equal("hit Ball", Assert.Single(floorLog.Log));
        var c = ballLog.Collisions[0];
        // fell 2.7 m: about 7.3 m/s at the impact; the floor is still, so the other moved up relative to the ball
        Assert.InRange(c.RelativeVelocity.Y, 6.5f, 7.6f);
        Assert.NotEmpty(c.Contacts);
        foreach (var p in c.Contacts)
        {
            Assert.True(p.Normal.Y > 0.99f, $"normal {p.Normal}");   // from the floor towards the ball
            Assert.InRange(p.Point.Y, -0.05f, 0.05f);
            // Contacts are told from the listener's side: its own collider is ThisCollider. The
            // floor's record of the same impact has the normal reversed, as checked below.
            Assert.Same(ball.GetComponent<Collider>(), p.ThisCollider);
            Assert.Same(floor, p.OtherCollider);
        }
        Assert.True(c.Impulse > 0f);
        Assert.True(floorLog.Collisions[0].Contacts[0].Normal.Y < -0.99f);
        // lifting the ball off ends the contact
        ball.Transform.Position = new Vector3(0, 5, 0);
        // Two steps of 0.02 s let the ball fall less than 1 cm from its new height, so the exit is
        // seen without a second landing.
        rt.RunFrames(2, 0.02f);
        Assert.Equal(new[] { "hit Floor", "left Floor" }, ballLog.Log);
    }

    [Fact]
    public void TheLayerMatrixLetsABodyFallThroughTheFloor()
    {
        using var rt = NewRuntime();
        const int ground = 8, ghost = 9;
        Floor(layer: ground);
        var normal = DynamicBox("Normal", new Vector3(-2, 1, 0), Vector3.One);
        var passer = DynamicBox("Passer", new Vector3(2, 1, 0), Vector3.One, layer: ghost);
        World.IgnoreLayerCollision(ground, ghost);
        // Asks with the layers swapped, since the rule must hold in both directions.
        Assert.True(World.GetIgnoreLayerCollision(ghost, ground));
        rt.RunSeconds(2f);
        Assert.InRange(normal.Transform.Position.Y, 0.4f, 0.6f);
        // Free fall for 2 s covers about 0.5 × 9.81 × 4 = 19.6 m, so a box that nothing stops is
        // far below -10. The other box rests with its centre half its height above the floor.
        Assert.True(passer.Transform.Position.Y < -10f);
        // queries are not filtered by the matrix
        Assert.True(Paradrop.Engine.Physics.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void IgnoredLayersNeitherTriggerNorBlockTheMover()
    {
        using var rt = NewRuntime();
        Floor();
        var zone = Box("Zone", new Vector3(0, 1, 3), new Vector3(2, 2, 1), layer: 8, trigger: true);
        var wall = Box("Glass", new Vector3(0, 1, 6), new Vector3(2, 2, 0.5f), layer: 8);
        var zoneLog = Watch(zone);
        var cc = Mover(Vector3.Zero, "Ghost");
        cc.GameObject.Layer = 9;
        World.IgnoreLayerCollision(8, 9);
        Walk(rt, cc, new Vector3(0, -1, 4), 120);
        Assert.Empty(zoneLog.Log);
        // The glass stands at about z 6 and 120 frames at 4 m/s cover 8 m, so passing 7 means
        // walking through it.
        Assert.True(cc.Transform.Position.Z > 7f);
        // and single pairs can be ignored the same way
        World.IgnoreLayerCollision(8, 9, false);
        // The layer rule has just been lifted, so from here only this pair is ignored: the glass
        // still lets the mover through, while the zone on the same layer reports again.
        World.IgnoreCollision(cc, wall);
        Walk(rt, cc, new Vector3(0, -1, -4), 90);
        Assert.True(cc.Transform.Position.Z < 5f);
        // The way back is 6 m and ends near z 2, where the capsule's edge is about level with the
        // zone's near side at 2.5. Whether an exit has fired by then is a close call, so only the
        // first two entries are compared.
        Assert.Equal(new[] { "enter Ghost", "stay Ghost" }, zoneLog.Log.Take(2));
    }
}
