/*
 * Checks meshes, terrain and sound that are computed in code instead of loaded. Shape names go
 * through Make to one winding test, which compares the direction of each triangle with its
 * normals. MakeTerrain builds one small terrain with simple height and weight functions, so the
 * expected values in the terrain tests can be worked out by hand. It also returns the runtime that
 * the terrain lives in, and the caller has to dispose it. The last test builds the same looped
 * signal twice and examines the seam.
 */
using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Tests;

/// <summary>Generated meshes face the right way; the terrain's weight map reads back at world points.</summary>
public class ProceduralTests
{
    /// <summary>
    /// Each name needs its own arm in Make. A name without one falls through to the torus, as
    /// "torus" itself does, and the test would then check the wrong shape.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "capsule", "cylinder", "cone", "frustum", "lathe", "extrusion", "mirrored", "plane", "quad", "torus" };

    /// <summary>
    /// The "mirrored" arm scales a box by -1 on x. That reverses the winding of its triangles, so
    /// the builder has to turn them back for the shape to pass.
    /// </summary>
    static Mesh Make(string shape) => shape switch
    {
        "box" => Primitives.Box(new Vector3(1, 2, 3)),
        "sphere" => Primitives.Sphere(0.7f, 12, 8),
        "capsule" => Primitives.Capsule(0.3f, 1.8f, 12),
        "cylinder" => Primitives.Cylinder(0.4f, 1f, 10),
        "cone" => Primitives.Cone(0.5f, 1.2f, 10),
        "frustum" => Primitives.Frustum(0.5f, 0.2f, 1f, 10),
        "lathe" => Primitives.Lathe(new[] { new Vector2(0.3f, -0.5f), new Vector2(0.5f, -0.2f), new Vector2(0.5f, 0.3f), new Vector2(0.2f, 0.5f) }, 12),
        // An L-shaped outline, given clockwise, with a reflex corner.
        "extrusion" => Primitives.Extrude(new[] { new Vector2(-0.5f, -0.5f), new Vector2(-0.5f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, -0.5f) }, 0.4f),
        "mirrored" => new MeshBuilder().Part(Primitives.Box(Vector3.One), new Color32(200, 10, 10), Vector3.Zero, Vector3.Zero, new Vector3(-1, 1, 1)).ToMesh("m"),
        "plane" => Primitives.Plane(4, 4, 3),
        "quad" => Primitives.Quad(1, 1),
        _ => Primitives.Torus(0.5f, 0.15f, 12, 6),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleIsClockwiseSeenFromWhereItsNormalsPoint(string shape)
    {
        var m = Make(shape);
        Assert.True(m.TriangleCount > 0);
        // The inward check needs a closed shape whose faces all look away from the centre of its
        // bounds. The torus has inner faces that look towards it, and the plane and quad have no
        // inside, so they get the normal check alone.
        bool closedConvex = shape is "box" or "sphere" or "capsule" or "cylinder" or "cone" or "frustum" or "mirrored";
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            // For corners in clockwise order this cross product points at the viewer. Example:
            // (-0.5, -0.5, 0), (-0.5, 0.5, 0), (0.5, 0.5, 0) has edges (0, 1, 0) and (1, 1, 0) and
            // gives (0, 0, -1), the front of a quad.
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            // A triangle with almost no area, as where corners meet in one point, has no usable
            // direction and is left out.
            if (face.LengthSquared() < 1e-12f) continue;
            // The sum needs no normalising, since only the sign of the dot product counts.
            var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{shape}: triangle {i / 3} faces against its normals");
            if (closedConvex)
            {
                var centre = (m.Vertices[a] + m.Vertices[b] + m.Vertices[c]) / 3f - m.Bounds.Center;
                Assert.True(Vector3.Dot(face, centre) > 0f, $"{shape}: triangle {i / 3} faces inward");
            }
        }
        if (shape == "quad") Assert.All(m.Normals, n => Assert.Equal(-1f, n.Z, 4));
        if (shape == "plane") Assert.All(m.Normals, n => Assert.Equal(1f, n.Y, 4));
    }

    [Fact]
    public void CombinedPartsKeepTheirColoursAndPlacement()
    {
        var red = new Color32(200, 20, 20);
        var blue = new Color32(20, 20, 200);
        var m = new MeshBuilder()
            .Part(Primitives.Box(Vector3.One), red, new Vector3(0, 0, 0))
            .Part(Primitives.Sphere(0.5f, 8, 6), blue, new Vector3(0, 3, 0), Vector3.Zero, new Vector3(2, 2, 2))
            .ToMesh("two");
        // Parts are appended in call order, so the box's vertices come first and their number is
        // where red ends and blue begins.
        int boxVerts = Primitives.Box(Vector3.One).Vertices.Length;
        Assert.All(m.Colors.Take(boxVerts), c => Assert.Equal(red, c));
        Assert.All(m.Colors.Skip(boxVerts), c => Assert.Equal(blue, c));
        // The sphere of radius 0.5 scaled by 2 has radius 1 and sits at y 3, so its top is at 4.
        // The box reaches only -0.5 on x, so the -1 below comes from the sphere too.
        Assert.Equal(4f, m.Bounds.Max.Y, 3);
        Assert.Equal(-1f, m.Bounds.Min.X, 3);
    }

    /// <summary>100 x 100 terrain: concrete (0) west of x = 40, grass (1) east, dirt (2) in a strip 70..80 on z.</summary>
    static (Runtime rt, Terrain terrain) MakeTerrain()
    {
        var rt = new Runtime(new RuntimeOptions { EchoLog = false });
        var layers = new[] { new TerrainLayer("Concrete", Color.Gray), new TerrainLayer("Grass", Color.Green), new TerrainLayer("Dirt", new Color(0.4f, 0.3f, 0.2f)), new TerrainLayer("Rock", Color.White) };
        // Functions receive terrain coordinates from 0 to 100, not world ones. There are 33 height
        // samples and 10 weight cells along a side, and height climbs with x from 0 to 10.
        var data = TerrainData.FromFunctions(new Vector3(100, 20, 100), 33, 10, layers,
            (x, z) => x * 0.1f,
            (x, z, h, w) =>
            {
                // Tested before the concrete rule, so the dirt strip runs across the whole width,
                // including x below 40.
                if (z >= 70 && z < 80) { w[2] = 0.6f; w[1] = 0.4f; }
                else if (x < 40) w[0] = 1f;
                else w[1] = 1f;
            });
        var go = new GameObject("Terrain");
        // Moved off the origin so that a lookup which forgets to subtract the terrain's position
        // lands in the wrong cell.
        go.Transform.Position = new Vector3(-50, 0, 200);
        var t = go.AddComponent<Terrain>();
        t.Data = data;
        return (rt, t);
    }

    [Theory]
    // World x, z (the terrain's corner is at -50, 200), the cell's expected main layer and its weights.
    [InlineData(-45f, 210f, 0, 1f, 0f, 0f)]
    [InlineData(40f, 210f, 1, 0f, 1f, 0f)]
    [InlineData(0f, 272f, 2, 0f, 0.4f, 0.6f)]
    // 35 / 100 * 10 = 3.5 rounds to even (cell 4: x = 40, grass); 25 -> 2.5 -> cell 2 (concrete).
    [InlineData(-15f, 210f, 1, 0f, 1f, 0f)]
    [InlineData(-25f, 210f, 0, 1f, 0f, 0f)]
    // Off the far edge: the last cell.
    [InlineData(500f, 210f, 1, 0f, 1f, 0f)]
    public void LayerWeightsAreReadFromTheCellUnderAWorldPosition(float x, float z, int main, float w0, float w1, float w2)
    {
        var (rt, t) = MakeTerrain();
        using (rt)
        {
            var p = new Vector3(x, 3, z);
            var mix = t.GetTextureMix(p);
            // One weight per layer, including Rock, which no cell uses.
            Assert.Equal(4, mix.Length);
            Assert.Equal(w0, mix[0], 4);
            Assert.Equal(w1, mix[1], 4);
            Assert.Equal(w2, mix[2], 4);
            // The main layer is the one with the largest weight: in the strip, dirt at 0.6 beats
            // grass at 0.4.
            Assert.Equal(main, t.GetMainTexture(p));
            Assert.Same(t, Terrain.ActiveTerrain);
        }
    }

    [Fact]
    public void TheTerrainMeshFollowsTheHeightsAndBlendsLayerColours()
    {
        var (rt, t) = MakeTerrain();
        using (rt)
        {
            // World x 10 is 60 from the corner at -50, and 60 * 0.1 is 6.
            Assert.Equal(6f, t.SampleHeight(new Vector3(10, 0, 250)), 2);
            var mesh = TerrainMesh.Build(t.Data!);
            Assert.Equal(10f, mesh.Bounds.Max.Y, 2);
            // The first vertex (corner, concrete) is grey; one at x = 100 is green.
            Assert.Equal(Color.Gray.ToColor32(), mesh.Colors[0]);
            // A row has 33 vertices, so index 32 is the last one of the first row, at x = 100.
            Assert.Equal(Color.Green.ToColor32(), mesh.Colors[32]);
            // The ground rises 1 in 10, which puts the normal's y at about 0.995.
            Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.9f));
        }
    }

    [Fact]
    public void ALoopedSoundJoinsWithoutAJumpAndIsTheSameEachTime()
    {
        // Builds the whole chain afresh on each call, so equal samples show that the noise repeats
        // and does not depend on earlier calls.
        Signal Make() => Signal.Noise(1f, 7).LowPass(400f).Mix(Signal.Tone(1f, Wave.Saw, 55f), 0, 0.5f).MakeLoop(0.1f).Normalize();
        var a = Make().ToPcm();
        var b = Make().ToPcm();
        Assert.Equal(a, b);
        // The largest step between neighbouring samples is the yardstick for the seam, because a
        // saw wave has steep steps of its own.
        int maxStep = 0;
        for (int i = 1; i < a.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(a[i] - a[i - 1]));
        // The step from the last sample back to the first is no bigger than steps inside the sound.
        Assert.True(Math.Abs(a[0] - a[^1]) <= maxStep, $"seam {Math.Abs(a[0] - a[^1])} > {maxStep}");
    }
}
