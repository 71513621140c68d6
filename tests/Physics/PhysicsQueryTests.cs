/*
 * Checks raycasts, linecasts, shape casts, overlap and check queries against geometry whose hit
 * distances can be worked out by hand. The tests of layers, triggers and shapes share the row of
 * objects that Lane builds; the mesh, terrain and compound-body tests build their own. Each test
 * creates the runtime before its first object and disposes it on leaving, so no collider carries
 * over. The Lane tests query without stepping the runtime, so they also rely on a new collider
 * being found as soon as it has been placed.
 */
using System.Numerics;
using Paradrop.Engine;
using static Paradrop.Tests.Physics.PhysicsFixture;
using P = Paradrop.Engine.Physics;

namespace Paradrop.Tests.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// Serves both as a layer number when a box is built and as a bit position in masks: 1 &lt;&lt;
    /// 8 selects only this layer, and ~(1 &lt;&lt; 8) leaves only it out.
    /// </summary>
    const int TargetLayer = 8;

    /// <summary>Along +z from the origin at height 1: a box on layer 8 at z 5, a trigger at z 10, a box on "Ignore Raycast" at z 15.</summary>
    static void Lane()
    {
        // The floor spans z -30 to 30 with its top at 0, so a ray at height 1 clears it by a full
        // unit, while a sphere or capsule that reaches lower can touch it.
        Floor();
        // Unit boxes put the near face half a unit before the centre: 4.5 here, then 9.5, 14.5 and
        // 19.5. The distances expected throughout the tests come from these faces, so moving a box
        // changes them all.
        Box("Target", new Vector3(0, 1, 5), Vector3.One, layer: TargetLayer);
        Box("Zone", new Vector3(0, 1, 10), Vector3.One, trigger: true);
        Box("Hidden", new Vector3(0, 1, 15), Vector3.One, layer: LayerMask.IgnoreRaycast);
        // An ordinary solid box behind the filtered ones, so a query that skips the trigger and
        // the ignored layer still has something to reach.
        Box("Far", new Vector3(0, 1, 20), Vector3.One);
    }

    /// <summary>
    /// Each expected distance is the near face minus the origin: from z 12 with all layers, 14.5 -
    /// 12 = 2.5. A null name means that no hit is expected, and the distance after it is then
    /// unused. The last origin, 21, lies past the back face of the last box at 20.5.
    /// </summary>
    public static TheoryData<float, int, QueryTriggerInteraction, float, string?, float> RayCases => new()
    {
        // origin z, mask, triggers, max distance -> first hit, distance
        { 0f, P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "Target", 4.5f },
        { 0f, P.DefaultRaycastLayers & ~(1 << TargetLayer), QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "Zone", 9.5f },
        { 0f, P.DefaultRaycastLayers & ~(1 << TargetLayer), QueryTriggerInteraction.Ignore, float.PositiveInfinity, "Far", 19.5f },
        { 0f, 1 << TargetLayer, QueryTriggerInteraction.Collide, float.PositiveInfinity, "Target", 4.5f },
        { 0f, P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, 4f, null, 0f },            // too short
        { 5f, P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "Zone", 4.5f }, // starts inside Target
        { 12f, P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "Far", 7.5f }, // passes "Ignore Raycast"
        { 12f, P.AllLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "Hidden", 2.5f },
        { 21f, P.AllLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, null, 0f },  // nothing beyond
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void RaycastFindsTheFirstHitItMaySee(float z, int mask, QueryTriggerInteraction triggers, float max, string? expected, float distance)
    {
        using var rt = NewRuntime();
        Lane();
        bool hit = P.Raycast(new Vector3(0, 1, z), Vector3.UnitZ, out var h, max, mask, triggers);
        Assert.Equal(expected != null, hit);
        // On an expected miss the hit record is not examined, only the returned flag.
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        // Compared without tolerance. That works because the origins and distances of the hitting
        // cases are whole or half numbers, which floats hold exactly; a case at, say, z 0.1 could
        // fail through rounding alone.
        Assert.Equal(new Vector3(0, 1, z + distance), h.Point);
        // The normal must point back against the ray, out of the face that was struck.
        Assert.True(Vector3.Dot(h.Normal, -Vector3.UnitZ) > 0.999f);
        Assert.Same(h.Collider.GameObject, h.GameObject);
    }

    [Fact]
    public void RaycastAllAndLinecastSeeTheWholeLaneNearestFirst()
    {
        using var rt = NewRuntime();
        Lane();
        var all = P.RaycastAll(new Vector3(0, 1, -1), Vector3.UnitZ, 100f, P.AllLayers);
        Assert.Equal(new[] { "Target", "Zone", "Hidden", "Far" }, all.Select(h => h.Collider.Name));
        // Pairs each hit with its successor and demands strictly growing distances, so both the
        // order and the distance values are covered.
        Assert.True(all.Zip(all.Skip(1)).All(p => p.First.Distance < p.Second.Distance));

        // Four colliders lie on this ray but the buffer holds two: the count returned is what was
        // written, not what was found, and slot 1 holds the second nearest.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, P.RaycastNonAlloc(new Vector3(0, 1, -1), Vector3.UnitZ, buffer, 100f, P.AllLayers));
        Assert.Equal("Zone", buffer[1].Collider.Name);

        // The second point limits the search: z 6 lies beyond the target's face at 4.5, while z 4
        // in the later call stops half a unit short of it.
        Assert.True(P.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 6), out var line));
        Assert.Equal("Target", line.Collider.Name);
        Assert.False(P.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 4)));
    }

    [Fact]
    public void SphereCastsReportTheFirstSurfaceTheSphereWouldTouch()
    {
        using var rt = NewRuntime();
        Lane();
        Assert.True(P.SphereCast(new Vector3(0, 1, 0), 0.5f, Vector3.UnitZ, out var h));
        Assert.Equal("Target", h.Collider.Name);
        // The distance is how far the sphere's centre travels: 4.5 - 0.5 = 4. The hit point is
        // where the surfaces meet, so it stays at z 4.5.
        Assert.Equal(4f, h.Distance, 2);
        Assert.Equal(4.5f, h.Point.Z, 2);
        Assert.True(Vector3.Dot(h.Normal, -Vector3.UnitZ) > 0.99f, $"normal {h.Normal}");

        // a sphere that starts overlapping the target does not report it
        Assert.True(P.SphereCast(new Vector3(0, 1, 4.8f), 0.5f, Vector3.UnitZ, out h, 100f, P.AllLayers, QueryTriggerInteraction.Ignore));
        // The starting sphere covers z 4.3 to 5.3 and so cuts into the target's near face at 4.5.
        // With triggers ignored and all layers seen, the next candidate is the box at z 15.
        Assert.Equal("Hidden", h.Collider.Name);

        // At radius 0.3 the trigger is touched after 9.2 units, inside the limit of 12, but the
        // next box only after 14.2.
        var all = P.SphereCastAll(new Vector3(0, 1, 0), 0.3f, Vector3.UnitZ, 12f, P.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Target", "Zone" }, all.Select(x => x.Collider.Name));
        // a wide sphere also brushes the floor below
        var low = P.SphereCastAll(new Vector3(0, 1.05f, 0), 1f, new Vector3(0, -0.2f, 1f), 3f);
        // The sphere starts with its lowest point 0.05 above the floor and sinks by more than half
        // a unit on the way, so it must meet the floor.
        Assert.Contains(low, x => x.Collider.Name == "Floor");
    }

    [Fact]
    public void CapsuleQueriesUseTheCentresOfTheEndSpheres()
    {
        using var rt = NewRuntime();
        Lane();
        Assert.True(P.CapsuleCast(new Vector3(0, 0.6f, 0), new Vector3(0, 1.4f, 0), 0.3f, Vector3.UnitZ, out var h));
        Assert.Equal("Target", h.Collider.Name);
        // The points given are sphere centres, so the capsule reaches from height 0.3 to 1.7 and
        // its front is 0.3 ahead of them: 4.5 - 0.3 = 4.2.
        Assert.Equal(4.2f, h.Distance, 2);
        Assert.True(h.Normal.Z < -0.99f);
        // lying along the lane it reaches the target and the trigger, not the floor
        var names = P.OverlapCapsule(new Vector3(0, 1, 5), new Vector3(0, 1, 10), 0.2f).Select(c => c.Name).OrderBy(n => n);
        Assert.Equal(new[] { "Target", "Zone" }, names);
        // The gap between target and trigger runs from z 5.5 to 9.5. Radius 0.4 makes the capsule
        // cover 5.6 to 9.4, which fits; radius 0.6 makes it cover 5.4 to 9.6, which touches both.
        Assert.False(P.CheckCapsule(new Vector3(0, 1, 6), new Vector3(0, 1, 9), 0.4f));
        Assert.True(P.CheckCapsule(new Vector3(0, 1, 6), new Vector3(0, 1, 9), 0.6f));
    }

    [Fact]
    public void OverlapsFindWhatTouchesTheSphere()
    {
        using var rt = NewRuntime();
        Lane();
        // The target's back face is at 5.5. The sphere reaches back to 5.4 here and touches it,
        // but only to 5.6 from the centre used next.
        Assert.Equal(new[] { "Target" }, P.OverlapSphere(new Vector3(0, 1, 5.9f), 0.5f).Select(c => c.Name));
        Assert.Empty(P.OverlapSphere(new Vector3(0, 1, 6.1f), 0.5f));
        // Sorts the names so that the comparisons do not depend on the order in which overlaps are
        // returned.
        string[] Names(Collider[] cs) => cs.Select(c => c.Name).OrderBy(n => n).ToArray();
        // Midway between target and trigger; radius 3 covers z 4.5 to 10.5 and reaches below the
        // floor's top, but not the box at z 15.
        var mid = new Vector3(0, 1, 7.5f);
        Assert.Equal(new[] { "Floor", "Target", "Zone" }, Names(P.OverlapSphere(mid, 3f)));
        Assert.Equal(new[] { "Floor", "Target" }, Names(P.OverlapSphere(mid, 3f, P.AllLayers, QueryTriggerInteraction.Ignore)));
        Assert.Equal(new[] { "Floor", "Zone" }, Names(P.OverlapSphere(mid, 3f, ~(1 << TargetLayer))));
        // a sphere well inside a collider overlaps it
        Assert.True(P.CheckSphere(new Vector3(0, 1, 5), 0.1f));
        Assert.False(P.CheckSphere(new Vector3(0, 1, 15), 0.1f));           // "Ignore Raycast" by default
        Assert.True(P.CheckSphere(new Vector3(0, 1, 15), 0.1f, P.AllLayers));
        var buffer = new Collider[1];
        // Three colliders overlap this sphere, as checked above, yet the count is limited to the
        // one slot available.
        Assert.Equal(1, P.OverlapSphereNonAlloc(new Vector3(0, 1, 7.5f), 3f, buffer));
    }

    [Fact]
    public void MeshesAreHitOnTheirFrontSideAndTerrainMatchesItsHeightQuery()
    {
        using var rt = NewRuntime();
        // a single quad facing -z at z = 3
        var wall = new GameObject("Quad").AddComponent<MeshCollider>();
        // The corner order of both triangles makes their edge cross product point to -z, which is
        // the side that can be hit. Reversing the indices would swap the outcomes of the two
        // raycasts below.
        wall.SetMesh(new[] { new Vector3(-1, 0, 3), new Vector3(-1, 2, 3), new Vector3(1, 2, 3), new Vector3(1, 0, 3) }, new[] { 0, 1, 2, 0, 2, 3 });
        Assert.True(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var h));
        Assert.Equal(3f, h.Distance, 3);
        Assert.True(h.Normal.Z < -0.99f);
        // The quad is 3 units away and within the range of 10, so the miss comes from the side,
        // not the length.
        Assert.False(P.Raycast(new Vector3(0, 1, 6), -Vector3.UnitZ, 10f));  // from behind

        // The height changes differently along x and z, so mixing up the two axes would show at
        // the sampled points.
        var data = TerrainData.FromFunctions(new Vector3(40, 10, 40), 33, 4, Array.Empty<TerrainLayer>(), (x, z) => 2f + MathF.Sin(x * 0.3f) * 1.5f + z * 0.05f);
        var tgo = new GameObject("Terrain");
        // Centres the 40 by 40 terrain on the origin, so the three points below lie above it, and
        // lowers it by 1.
        tgo.Transform.Position = new Vector3(-20, -1, -20);
        var terrain = tgo.AddComponent<TerrainCollider>();
        terrain.Data = data;
        foreach (var p in new[] { new Vector3(-13.3f, 0, 7.7f), new Vector3(5.1f, 0, -17.9f), new Vector3(0.6f, 0, 0.4f) })
        {
            Assert.True(P.Raycast(p + new Vector3(0, 50, 0), -Vector3.UnitY, out var th, 100f));
            Assert.Same(terrain, th.Collider);
            // The hit point is in world space, so SampleHeight has to account for the terrain's
            // offset of -1 to agree with it.
            Assert.Equal(terrain.SampleHeight(p), th.Point.Y, 3);
            Assert.True(Vector3.Dot(terrain.SampleNormal(p), th.Normal) > 0.999f);
        }
    }

    [Fact]
    public void CollidersOfChildObjectsBelongToTheParentBody()
    {
        using var rt = NewRuntime();
        // The body sits on a root without a collider of its own; its shape comes entirely from the
        // two children.
        var root = new GameObject("Car");
        root.Transform.Position = new Vector3(0, 5, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var left = new GameObject("Left", root.Transform);
        left.Transform.LocalPosition = new Vector3(-2, 0, 0);
        left.AddComponent<BoxCollider>();
        var right = new GameObject("Right", root.Transform);
        right.Transform.LocalPosition = new Vector3(2, 0, 0);
        right.AddComponent<SphereCollider>();
        Assert.True(P.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, out var h));
        Assert.Equal("Right", h.Collider.Name);
        Assert.Same(rb, h.Rigidbody);
        Assert.Same(rb, left.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // the centre of mass lies towards the heavier box (unit density: 1 against 0.52)
        Assert.Equal(-0.6254f, rb.CenterOfMass.X, 3);
        // both colliders move with the body
        rb.Velocity = new Vector3(0, 0, 3);
        rt.RunSeconds(1f);
        Assert.Equal(3f, root.Transform.Position.Z, 1);
        // Aims at z 3, where the body has been carried; at the box's old place, z 0, the ray would
        // prove nothing about movement.
        Assert.True(P.Raycast(new Vector3(-2, 10, 3), -Vector3.UnitY, out h));
        Assert.Equal("Left", h.Collider.Name);
        // the bounds follow too
        Assert.True(right.GetComponent<SphereCollider>()!.Bounds.Contains(new Vector3(2, 5, 3)));
    }

    [Fact]
    public void AChildColliderMovingInsideItsBodyIsFollowedWithoutDisturbingTheBody()
    {
        using var rt = NewRuntime();
        var heli = new GameObject("Heli");
        heli.Transform.Position = new Vector3(0, 10, 0);
        heli.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        var rb = heli.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var rotor = new GameObject("Rotor", heli.Transform);
        rotor.Transform.LocalPosition = new Vector3(0, 1, 0);
        var blade = rotor.AddComponent<BoxCollider>();
        // The offset of 3 with a length of 6 makes the blade reach from the rotor's axis out to 6
        // along +z, so turning the rotor sweeps it sideways instead of spinning it in place.
        blade.Center = new Vector3(0, 0, 3);
        blade.Size = new Vector3(0.3f, 0.1f, 6f);
        blade.IsTrigger = true;
        rt.RunFrames(5, 0.02f);
        // Taken after the first steps and before the rotor turns, as the reference for the last
        // assertion.
        var com = rb.CenterOfMass;
        for (int i = 1; i <= 9; i++)
        {
            rotor.Transform.LocalRotation = Quat.Euler(0, i * 10f, 0);
            // Stepping after each 10 degree turn lets the world take in nine separate poses
            // instead of one jump to 90 degrees.
            rt.Step(0.02f);
        }
        // the blade now points 90 degrees round, along +x
        Assert.True(P.Raycast(new Vector3(4, 20, 0), -Vector3.UnitY, out var hit, 30f, P.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(blade, hit.Collider);
        // The ray passes in front of the hull, which ends at z 2, and stops at height 10.2. A
        // blade still pointing along +z would be struck at about 11.05, so a miss shows that the
        // old pose is gone.
        Assert.False(P.Raycast(new Vector3(0, 20, 4), -Vector3.UnitY, out hit, 9.8f, P.AllLayers, QueryTriggerInteraction.Collide));
        // Exact comparisons: even a tiny push from the moving child would fail them.
        Assert.Equal(new Vector3(0, 10, 0), heli.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(com, rb.CenterOfMass);
    }
}
