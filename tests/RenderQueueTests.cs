/*
 * Checks which objects a camera queues for drawing and in what order. Put places named renderers
 * in a fresh runtime, RenderQueue.Build sorts them into opaque and transparent lists for one
 * camera, and Names turns a list back into names to compare. The camera stays at the origin
 * looking along +Z unless a test moves it, so positions can be read as distance ahead and to the
 * side. Camera order is tested apart from that, through OrderCameras.
 */
using System.Numerics;
using Paradrop.Engine;

namespace Paradrop.Tests;

public class RenderQueueTests
{
    static Runtime NewRuntime() => new(new RuntimeOptions { EchoLog = false });

    /// <summary>
    /// Two opposite corners are enough to give bounds one unit wide; the single triangle has no
    /// area because nothing is drawn here.
    /// </summary>
    static Mesh UnitCube()
    {
        var m = new Mesh("cube") { Vertices = new[] { new Vector3(-0.5f), new Vector3(0.5f) }, Indices = new[] { 0, 1, 0 } };
        m.Apply();
        return m;
    }

    /// <summary>
    /// With a 60 degree view the half height is the distance times 0.577, about 5.8 at z 10. At an
    /// aspect of 16:9 the half width there is about 10.3.
    /// </summary>
    static Camera LookingForward(float far = 100f)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = far;
        return cam;
    }

    static MeshRenderer Put(string name, Vector3 pos, Mesh mesh, Material mat, float scale = 1f, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = pos;
        go.Transform.LocalScale = new Vector3(scale);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return r;
    }

    static string[] Names(List<RenderItem> items) => items.Select(i => i.Source.GameObject.Name).ToArray();

    [Fact]
    public void OnlyWhatTheCameraCanSeeIsQueued()
    {
        using var rt = NewRuntime();
        var cam = LookingForward();
        var cube = UnitCube();
        var mat = new Material("m");
        Put("ahead", new Vector3(0, 0, 10), cube, mat);
        Put("behind", new Vector3(0, 0, -10), cube, mat);
        Put("past the far clip", new Vector3(0, 0, 102), cube, mat);
        Put("just inside the far clip", new Vector3(0, 0, 100.5f), cube, mat);
        Put("right of the view", new Vector3(30, 0, 10), cube, mat);           // the view is 17.8 wide at z 10
        // Pins down how generous culling must be. The side plane of the view is about 9.6 from
        // this cube's centre, and a sphere around the cube has a radius of about 10.4, so the
        // sphere reaches in. The box itself stays about 1 unit outside, so a tighter box test
        // would drop it and fail here.
        Put("big, edge in view", new Vector3(24, 0, 10), cube, mat, scale: 12f);
        Put("above the view", new Vector3(0, 9, 10), cube, mat);               // 5.8 high at z 10
        Put("on another layer", new Vector3(0, 0, 12), cube, mat, layer: 3);
        Put("switched off", new Vector3(0, 0, 14), cube, mat).Enabled = false;
        var hidden = Put("inactive", new Vector3(0, 0, 16), cube, mat);
        hidden.GameObject.SetActive(false);
        // Clears bit 3 only. The object on layer 3 stands in plain view at z 12, so nothing but
        // the mask keeps it out.
        cam.CullingMask = ~(1 << 3);

        var q = new RenderQueue();
        q.Build(rt, cam, 16f / 9f);
        // Sorted by name, because this test is about membership and not about drawing order.
        Assert.Equal(new[] { "ahead", "big, edge in view", "just inside the far clip" }, Names(q.Opaque).Order().ToArray());

        // Turned a quarter to the right (a positive yaw), it sees what stood on its right.
        cam.Transform.Rotation = Quat.Euler(new Vector3(0, 90, 0));
        // The same queue is built again, so Build has to replace the old lists; otherwise "ahead"
        // would still be in them.
        q.Build(rt, cam, 16f / 9f);
        // Looking along +X, this cube is 30 ahead and 10 to the side, well within the view.
        // "ahead" is now at distance 0 and 10 to the side.
        Assert.Contains("right of the view", Names(q.Opaque));
        Assert.DoesNotContain("ahead", Names(q.Opaque));

        // Orthographic: a box of 2 x size high.
        cam.Transform.Rotation = Quaternion.Identity;
        cam.Orthographic = true;
        // Half the height, so with an aspect of 1 the view covers -2 to 2 on both axes at any
        // distance. The big cube begins at x 18 and drops out.
        cam.OrthographicSize = 2f;
        q.Build(rt, cam, 1f);
        Assert.Equal(new[] { "ahead", "just inside the far clip" }, Names(q.Opaque).Order().ToArray());
    }

    [Fact]
    public void OpaqueGroupsComeNearestFirst_TransparentBackToFront()
    {
        using var rt = NewRuntime();
        var cam = LookingForward();
        var cube = UnitCube();
        var red = new Material("red");
        var blue = new Material("blue");
        // The alpha of 0.5 is what sends this material to the transparent list.
        var glass = new Material("glass", new Color(1, 1, 1, 0.5f));
        Put("red far", new Vector3(0, 0, 40), cube, red);
        Put("blue near", new Vector3(0, 0, 5), cube, blue);
        Put("red near", new Vector3(0, 0, 10), cube, red);
        Put("blue far", new Vector3(0, 0, 30), cube, blue);
        Put("glass near", new Vector3(0, 0, 6), cube, glass);
        Put("glass far", new Vector3(0, 0, 50), cube, glass);
        Put("glass mid", new Vector3(0, 0, 20), cube, glass);

        var q = new RenderQueue();
        q.Build(rt, cam, 1f);
        // Materials stay together, and a group's place is set by its nearest member: blue has one
        // at 5, red at 10. So "blue far" at 30 is drawn before "red near" at 10.
        Assert.Equal(new[] { "blue near", "blue far", "red near", "red far" }, Names(q.Opaque));
        // Blending needs what lies behind to be drawn already, so distance alone decides here,
        // farthest first.
        Assert.Equal(new[] { "glass far", "glass mid", "glass near" }, Names(q.Transparent));
    }

    [Fact]
    public void CamerasDrawRenderTexturesFirstThenByDepth_AndBillboardsFaceTheCamera()
    {
        using var rt = NewRuntime();
        var main = new GameObject("main").AddComponent<Camera>();
        var weapon = new GameObject("weapon").AddComponent<Camera>();
        weapon.Depth = 1;
        var late = new GameObject("late").AddComponent<Camera>();   // same depth as main, enabled after it
        var map = new GameObject("map").AddComponent<Camera>();
        map.Depth = 5;
        // The target texture outranks depth: this camera has the highest depth of all and still
        // comes first, so its picture is ready for the cameras after it.
        map.TargetTexture = new RenderTexture("map", 64, 64);
        var order = new List<Camera>();
        RenderQueue.OrderCameras(Camera.AllEnabled, order);
        Assert.Equal(new[] { "map", "main", "late", "weapon" }, order.Select(c => c.GameObject.Name).ToArray());

        main.Transform.Position = new Vector3(0, 0, -10);
        var bb = new GameObject("marker").AddComponent<Billboard>();
        bb.Transform.Position = new Vector3(0, 0, 10);
        bb.Size = new Vector2(2, 1);
        late.Enabled = weapon.Enabled = map.Enabled = false;
        var q = new RenderQueue();
        q.Build(rt, main, 1f);
        var item = Assert.Single(q.Transparent);
        // The quad's front (-Z) points back at the camera, and it is 2 wide.
        var normal = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, item.World));
        // The camera at z -10 looks along +Z at the marker at z 10, so a front that faces it
        // points to -Z.
        Assert.Equal(-1f, normal.Z, 3);
        // Measures between the quad's left and right edges, half a unit either side of its centre
        // before scaling. The sign matters as well: a mirrored quad would give -2.
        Assert.Equal(2f, Vector3.Transform(new Vector3(0.5f, 0, 0), item.World).X - Vector3.Transform(new Vector3(-0.5f, 0, 0), item.World).X, 3);
    }
}
