/*
 * Turns a local centre and size into one physics box, and into outline lines for debug drawing.
 * The setters call Changed(), and BuildShapes reads whatever the fields hold when it runs.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Paradrop.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public Vector3 Size { get => size; set { size = value; Changed(); } }

    internal override void BuildShapes(in ShapeBuild b, List<RigidBodyShape> into)
    {
        // Abs drops the sign of a mirrored scale, and the floor keeps a flat box from having zero
        // thickness: size (2, 0, 1) at scale (1, 1, -3) gives (2, 0.001, 3).
        var s = Vector3.Max(Abs(size * b.Scale), new Vector3(1e-3f));
        var js = J.V(s);
        if (b.AtOrigin(center, Quaternion.Identity)) into.Add(new OwnedBox(b.Info, js));
        else into.Add(b.Wrap(new BoxShape(js), center, Quaternion.Identity));
    }

    internal override void DebugOutline(List<DebugLine> into, Color color, Vector3 focus, float radius)
    {
        var m = Matrix4x4.CreateTranslation(center) * Transform.LocalToWorldMatrix;
        AddBox(into, m, size * 0.5f, color);
    }

    public override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (BoxCollider)source;
        // Sets the fields directly, so Changed() is not called from here.
        center = s.center;
        size = s.size;
    }
}
