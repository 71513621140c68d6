using System.Numerics;

namespace Paradrop.Engine;

/// <summary>
/// Collects vertices and triangles, and combines parts into one mesh with a colour per part
/// (vertex colours). Shapes are added in the builder's current placement and colour. Triangles
/// come out clockwise seen from their front, as the engine draws them.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color32> colors = new();
    readonly List<int> indices = new();
    Matrix4x4 placement = Matrix4x4.Identity, normalMatrix = Matrix4x4.Identity;
    bool mirrored;

    /// <summary>Colour of the vertices added from now on.</summary>
    public Color32 Color = new(255, 255, 255);

    public int VertexCount => vertices.Count;
    public int TriangleCount => indices.Count / 3;

    /// <summary>Placement (scale, rotation, translation) applied to what is added from now on.</summary>
    public Matrix4x4 Placement
    {
        get => placement;
        set
        {
            placement = value;
            Matrix4x4.Invert(value, out var inv);
            normalMatrix = Matrix4x4.Transpose(inv);
            mirrored = value.GetDeterminant() < 0f;
        }
    }

    public MeshBuilder Place(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Placement = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder Place(Vector3 position, Vector3 eulerDegrees) => Place(position, Quat.Euler(eulerDegrees), Vector3.One);
    public MeshBuilder Place(Vector3 position) => Place(position, Quaternion.Identity, Vector3.One);
    public MeshBuilder ResetPlacement() { Placement = Matrix4x4.Identity; return this; }
    public MeshBuilder WithColor(Color32 c) { Color = c; return this; }
    public MeshBuilder WithColor(Color c) { Color = c.ToColor32(); return this; }

    /// <summary>Adds a vertex in local coordinates (placed by the current placement); returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        vertices.Add(Vector3.Transform(position, placement));
        var n = Vector3.TransformNormal(normal, normalMatrix);
        float l = n.Length();
        normals.Add(l > 1e-8f ? n / l : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(Color);
        return vertices.Count - 1;
    }

    /// <summary>A triangle of vertex indices, listed clockwise seen from the front.</summary>
    public void Triangle(int a, int b, int c)
    {
        indices.Add(a);
        if (mirrored) { indices.Add(c); indices.Add(b); }
        else { indices.Add(b); indices.Add(c); }
    }

    /// <summary>
    /// A triangle wound so that its front faces the way its vertices' normals point (whatever the
    /// order given); smooth shapes are built from these.
    /// </summary>
    public void TriangleFacing(int a, int b, int c)
    {
        var pa = vertices[a];
        var n = Vector3.Cross(vertices[b] - pa, vertices[c] - pa);
        var want = normals[a] + normals[b] + normals[c];
        indices.Add(a);
        if (Vector3.Dot(n, want) < 0f) { indices.Add(c); indices.Add(b); }
        else { indices.Add(b); indices.Add(c); }
    }

    /// <summary>
    /// A flat four-sided face p0..p3 (in order around its edge) whose front faces along normal;
    /// the winding is chosen from the normal, so the corners may go either way round.
    /// </summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) < 0f) (p1, p3) = (p3, p1);
        int a = Vertex(p0, normal, new Vector2(0, 0));
        int b = Vertex(p1, normal, new Vector2(0, 1));
        int c = Vertex(p2, normal, new Vector2(1, 1));
        int d = Vertex(p3, normal, new Vector2(1, 0));
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat triangle whose front faces along normal.</summary>
    public void Tri(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 normal)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) < 0f) (p1, p2) = (p2, p1);
        int a = Vertex(p0, normal, new Vector2(0, 0));
        int b = Vertex(p1, normal, new Vector2(0, 1));
        int c = Vertex(p2, normal, new Vector2(1, 0));
        Triangle(a, b, c);
    }

    /// <summary>Appends a whole mesh (its colours are replaced by the current colour unless keepColors).</summary>
    public MeshBuilder Append(Mesh mesh, bool keepColors = false)
    {
        int baseIndex = vertices.Count;
        var keep = Color;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            if (keepColors && mesh.Colors.Length == mesh.Vertices.Length) Color = mesh.Colors[i];
            Vertex(mesh.Vertices[i],
                i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY,
                i < mesh.UV.Length ? mesh.UV[i] : Vector2.Zero);
        }
        Color = keep;
        var ix = mesh.Indices;
        for (int i = 0; i + 2 < ix.Length; i += 3) Triangle(baseIndex + ix[i], baseIndex + ix[i + 1], baseIndex + ix[i + 2]);
        return this;
    }

    /// <summary>Appends a mesh placed and coloured: one part of a combined model.</summary>
    public MeshBuilder Part(Mesh mesh, Color32 color, Vector3 position, Vector3 eulerDegrees, Vector3 scale)
    {
        var keepPlacement = placement;
        var keepColor = Color;
        Placement = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Quat.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position) * keepPlacement;
        Color = color;
        Append(mesh);
        Placement = keepPlacement;
        Color = keepColor;
        return this;
    }

    public MeshBuilder Part(Mesh mesh, Color32 color, Vector3 position) => Part(mesh, color, position, Vector3.Zero, Vector3.One);
    public MeshBuilder Part(Mesh mesh, Color32 color, Vector3 position, Vector3 eulerDegrees) => Part(mesh, color, position, eulerDegrees, Vector3.One);

    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            UV = uvs.ToArray(),
            Colors = colors.ToArray(),
            Indices = indices.ToArray(),
        };
        m.Apply();
        return m;
    }

    public void Clear()
    {
        vertices.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); indices.Clear();
        Placement = Matrix4x4.Identity;
    }
}
