/*
 * Places an object in a tree of transforms and converts between its local space and world space.
 * The local position, rotation and scale are the stored state; the world matrix, rotation and
 * scale are caches built from them and the parent chain. Setters write local values and call
 * MarkDirty, which spreads down the subtree, while world getters call Refresh, which first brings
 * the parent up to date. World setters convert through the parent into local values. SetParent
 * keeps the parent link and the child lists in step.
 */
using System.Numerics;

namespace Paradrop.Engine;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of an object, relative to its parent. +X right, +Y up, +Z forward.</summary>
public sealed class Transform : Component
{
    /// <summary>
    /// Code that writes these three fields directly, as SetParent and CopyFrom do, must call
    /// MarkDirty afterwards, or the world getters keep returning the old cache.
    /// </summary>
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    internal readonly List<Transform> children = new();

    // World values are cached and recomputed when this transform or an ancestor changes.
    bool dirty = true;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;

    /// <summary>Counts every change that may move this transform in the world (own or an ancestor's).</summary>
    public uint ChangeCount { get; private set; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];
    /// <summary>
    /// This is the live list, so reparenting a child inside a foreach over it makes the enumeration
    /// throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => Quat.ToEuler(localRotation); set => LocalRotation = Quat.Euler(value); }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        // Undoes the parent's rotation, so that parent.Rotation * LocalRotation gives the
        // requested value back.
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Quat.ToEuler(Rotation); set => Rotation = Quat.Euler(value); }
    public Vector3 LossyScale { get { Refresh(); return lossyScale; } }
    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Forward { get => Vector3.Transform(Vec3.Forward, Rotation); set => Rotation = Quat.LookRotation(value, Vec3.Up); }
    /// <summary>
    /// Turns from the world axis, not from the current rotation, so any earlier roll is lost; Up
    /// does the same.
    /// </summary>
    public Vector3 Right { get => Vector3.Transform(Vec3.Right, Rotation); set => Rotation = Quat.FromToRotation(Vec3.Right, value); }
    public Vector3 Up { get => Vector3.Transform(Vec3.Up, Rotation); set => Rotation = Quat.FromToRotation(Vec3.Up, value); }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        // TransformDirection ignores scale: on an object scaled by 2, a Self delta of length 1
        // still moves it 1 world unit.
        Position += relativeTo == Space.Self ? TransformDirection(delta) : delta;
    }

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulerDegrees);
        // The right-hand factor acts first, so q on the right turns about the object's own axes;
        // on the left, as below, it turns about the world's.
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) LocalRotation = localRotation * Quat.AngleAxis(degrees, axis);
        else Rotation = Quat.AngleAxis(degrees, axis) * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quat.AngleAxis(degrees, axis);
        // Swings the offset from the pivot: with point (1,0,0), position (3,0,0) and 180 degrees
        // about Y, the offset (2,0,0) becomes (-2,0,0) and the object lands at (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vec3.Up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - Position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation
        // stays as it is.
        if (d.LengthSquared() > 1e-12f) Rotation = Quat.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vec3.Up);

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child; SetParent relies on that to
        // refuse parenting a transform to itself.
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Arm/Hand").</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            if (t == null) return null;
            Transform? next = null;
            // The first match in sibling order wins and there is no backtracking: with two
            // children named "Arm", only the first is searched for "Hand".
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of all descendants for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            // Descends before trying the next sibling, so a match under the first child beats a
            // later direct child.
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public int GetSiblingIndex() => parent == null ? GameObject.Scene?.RootIndexOf(GameObject) ?? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        // Clamps against the count after removal: with 4 children, int.MaxValue becomes 3, the end
        // of the remaining list.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.IsChildOf(this))
        {
            Log.Error($"cannot parent '{GameObject.Name}' under its own descendant '{newParent.GameObject.Name}'");
            return;
        }
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Read before the links change, because the world getters go through the old parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        var old = parent;
        old?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        GameObject.OnParentChanged(old);
        if (worldPositionStays)
        {
            if (newParent == null) { localPosition = wp; localRotation = wr; localScale = ws; }
            else
            {
                localPosition = newParent.InverseTransformPoint(wp);
                localRotation = Normalize(Quaternion.Inverse(newParent.Rotation) * wr);
                var ps = newParent.LossyScale;
                // A world scale of 2 under a parent scale of 4 gives a local scale of 0.5.
                localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
    }

    /// <summary>
    /// A parent axis scaled to zero cannot be divided out, so the world scale is kept as the local
    /// one.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    static Quaternion Normalize(Quaternion q)
    {
        float l = q.LengthSquared();
        // An all-zero quaternion, such as default(Quaternion), has no direction to normalize and
        // becomes no rotation.
        if (l < 1e-12f) return Quaternion.Identity;
        return MathF.Abs(l - 1f) > 1e-5f ? Quaternion.Normalize(q) : q;
    }

    void MarkDirty()
    {
        ChangeCount++;
        // Descendants are visited even when this one is already dirty, because their ChangeCount
        // must rise with each change.
        if (dirty) { MarkChildrenDirty(); return; }
        dirty = true;
        MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        // Row-vector order: scale acts first, then rotation, then translation.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            // This getter refreshes the parent, so it must run before the next two lines read the
            // parent's cached fields directly.
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Normalize(parent.worldRotation * localRotation);
            // Multiplies per axis without regard to rotation, so it is only approximate under a
            // rotated, unevenly scaled hierarchy.
            lossyScale = parent.lossyScale * localScale;
        }
        dirty = false;
    }

    public override void CopyFrom(Component source, CloneMap map)
    {
        var s = (Transform)source;
        // Copies local values only; the parent and children of this transform stay as they are.
        localPosition = s.localPosition;
        localRotation = s.localRotation;
        localScale = s.localScale;
        MarkDirty();
    }
}
