/*
 * Builds vertex grids, fans and triangulated outlines for simple solids and surfaces, either into
 * a builder the caller passes or into a fresh one turned straight into a mesh. The Add methods
 * work in the builder's current placement and colour, with c as the shape's centre in those local
 * coordinates, so several shapes can share one builder. Those that index vertices directly note
 * VertexCount before adding any, since indices are relative to what the builder already holds.
 * Vertices must be added before their triangles, because TriangleFacing reads stored positions and
 * normals to choose the winding; correct normals therefore give correct front faces. Sphere,
 * capsule and torus share Grid, while cylinder, cone and frustum are two-point lathes.
 */
using System.Numerics;

namespace Paradrop.Engine;

/// <summary>
/// Generated shapes, centred on their origin: box, sphere, capsule and cylinder/cone along Y,
/// plane in XZ facing up, quad in XY facing -Z (toward a camera that looks along +Z), torus,
/// lathed profiles and extruded outlines. Each comes as a mesh or added to a builder.
/// </summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size) { var b = new MeshBuilder(); AddBox(b, Vector3.Zero, size); return b.ToMesh("Box"); }
    public static Mesh Cube() => Box(Vector3.One);
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 12) { var b = new MeshBuilder(); AddSphere(b, Vector3.Zero, radius, segments, rings); return b.ToMesh("Sphere"); }
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16) { var b = new MeshBuilder(); AddCapsule(b, Vector3.Zero, radius, height, segments); return b.ToMesh("Capsule"); }
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16) { var b = new MeshBuilder(); AddCylinder(b, Vector3.Zero, radius, radius, height, segments); return b.ToMesh("Cylinder"); }
    /// <summary>
    /// The top radius of 0 makes the lathe end in a point. The cone is centred on its height, so by
    /// default its base lies at y = -0.5 and its tip at y = 0.5.
    /// </summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16) { var b = new MeshBuilder(); AddCylinder(b, Vector3.Zero, radius, 0f, height, segments); return b.ToMesh("Cone"); }
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 16) { var b = new MeshBuilder(); AddCylinder(b, Vector3.Zero, bottomRadius, topRadius, height, segments); return b.ToMesh("Frustum"); }
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1) { var b = new MeshBuilder(); AddPlane(b, Vector3.Zero, width, depth, subdivisions); return b.ToMesh("Plane"); }
    public static Mesh Quad(float width = 1f, float height = 1f) { var b = new MeshBuilder(); AddQuad(b, Vector3.Zero, width, height); return b.ToMesh("Quad"); }
    public static Mesh Torus(float radius = 0.5f, float tube = 0.1f, int segments = 24, int sides = 8) { var b = new MeshBuilder(); AddTorus(b, Vector3.Zero, radius, tube, segments, sides); return b.ToMesh("Torus"); }
    public static Mesh Lathe(Vector2[] profile, int segments = 16, bool capEnds = true) { var b = new MeshBuilder(); AddLathe(b, Vector3.Zero, profile, segments, capEnds); return b.ToMesh("Lathe"); }
    public static Mesh Extrude(Vector2[] outline, float depth) { var b = new MeshBuilder(); AddExtrusion(b, Vector3.Zero, outline, depth); return b.ToMesh("Extrusion"); }

    /// <summary>
    /// Adds six separate quads, 24 vertices in all, so that each face keeps its own flat normal and
    /// the edges stay sharp.
    /// </summary>
    public static void AddBox(MeshBuilder b, Vector3 c, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes across the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // Perpendicular to both n and u, so u and v span the face. For n = +X, u is +Y and v
            // is +Z.
            var v = Vector3.Cross(n, u);
            // The dot product with the absolute axis picks the half size along that axis whatever
            // its sign. With size (2, 4, 6) and n = -Z it gives 3, so the face centre is c + (0,
            // 0, -3).
            var fc = c + n * Vector3.Dot(h, Abs(n));
            var du = u * Vector3.Dot(h, Abs(u));
            var dv = v * Vector3.Dot(h, Abs(v));
            // The corners go round the face in order, as Quad requires. For a positive size this
            // order winds against n, so Quad swaps the second and fourth corners; texture V then
            // runs along u, which is upward on the four side faces.
            b.Quad(fc - du - dv, fc - du + dv, fc + du + dv, fc + du - dv, n);
        }
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// Rows of vertices run from the south pole (v = 0) to the north pole (v = 1). The defaults
    /// give 17 x 13 = 221 vertices and 352 triangles.
    /// </summary>
    public static void AddSphere(MeshBuilder b, Vector3 c, float r, int segments = 16, int rings = 12)
    {
        // Fewer than 3 segments or 2 rings would enclose no volume, so smaller counts are raised.
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        int start = b.VertexCount;
        for (int y = 0; y <= rings; y++)
        {
            float v = (float)y / rings;
            float lat = MathF.PI * (v - 0.5f);
            // One column more than there are segments: the last repeats the first one's position
            // with u = 1, so the texture does not run backwards across the seam.
            for (int x = 0; x <= segments; x++)
            {
                float u = (float)x / segments;
                float lon = u * MathF.PI * 2f;
                // Longitude 0 points along +Z and a quarter turn along +X. The vector has unit
                // length, so it serves as the normal and, times r, as the offset from the centre.
                var n = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                b.Vertex(c + n * r, n, new Vector2(u, v));
            }
        }
        Grid(b, start, segments, rings, skipDegenerate: true);
    }

    /// <summary>Triangles over a (cols+1) x (rows+1) grid of vertices, each facing its vertices' normals.</summary>
    static void Grid(MeshBuilder b, int start, int cols, int rows, bool skipDegenerate)
    {
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
            {
                // The four corners of a cell, i2 and i3 lying one row after i0 and i1. With start
                // 0 and 16 columns, cell x = 0, y = 1 has corners 17, 18, 34 and 35. The vertices
                // must have been added row by row without a gap.
                int i0 = start + y * (cols + 1) + x, i1 = i0 + 1, i2 = i0 + cols + 1, i3 = i2 + 1;
                // When the first and last rows are poles, their vertices share one point, so the
                // triangle with two corners there has no area. Each polar cell keeps only its
                // other triangle.
                if (!(skipDegenerate && y == 0)) b.TriangleFacing(i0, i2, i1);
                if (!(skipDegenerate && y == rows - 1)) b.TriangleFacing(i1, i2, i3);
            }
    }

    /// <summary>A capsule along Y of the given total height (at least two radii).</summary>
    public static void AddCapsule(MeshBuilder b, Vector3 c, float r, float height, int segments = 16)
    {
        segments = Math.Max(3, segments);
        // Each hemisphere gets a quarter as many latitude steps as there are segments around,
        // which keeps the spacing about equal both ways: 16 segments give 4 steps.
        int half = Math.Max(2, segments / 4);
        // Half the length of the straight part. Height 2 with radius 0.5 gives 0.5; a height below
        // two radii gives 0, which leaves a sphere of radius r.
        float cyl = MathF.Max(0f, height - 2f * r) * 0.5f;
        // Counts rows of cells: the two hemispheres plus one row for the straight wall. With half
        // = 4 there are 9 rows between 10 rings.
        int rows = half * 2 + 1;
        int start = b.VertexCount;
        for (int y = 0; y <= rows; y++)
        {
            // Bottom hemisphere rings 0..half, top hemisphere half+1..rows.
            bool top = y > half;
            // Latitude climbs from -90 degrees to 0 over rings 0..half, then from 0 to 90 over the
            // rest. Rings half and half + 1 are both equators, moved apart by oy, and the cells
            // between them form the wall.
            float lat = top ? MathF.PI * 0.5f * (y - half - 1) / half : -MathF.PI * 0.5f + MathF.PI * 0.5f * y / half;
            float oy = top ? cyl : -cyl;
            for (int x = 0; x <= segments; x++)
            {
                float u = (float)x / segments;
                float lon = u * MathF.PI * 2f;
                var n = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                // Only the position is shifted by oy; the normal stays that of the sphere, so
                // shading runs smoothly from cap to wall. Texture V follows the ring number, not
                // the distance along the surface.
                b.Vertex(c + n * r + new Vector3(0, oy, 0), n, new Vector2(u, (float)y / rows));
            }
        }
        Grid(b, start, segments, rows, skipDegenerate: true);
    }

    /// <summary>A cylinder (or cone, or frustum) along Y with closed ends.</summary>
    public static void AddCylinder(MeshBuilder b, Vector3 c, float bottomRadius, float topRadius, float height, int segments = 16)
    {
        // The two profile points run from bottom to top, the order AddLathe needs for outward
        // normals. A radius of 0 at either end gives a point there and no cap.
        float h = height * 0.5f;
        AddLathe(b, c, new[] { new Vector2(bottomRadius, -h), new Vector2(topRadius, h) }, segments, true);
    }

    public static void AddPlane(MeshBuilder b, Vector3 c, float width, float depth, int subdivisions = 1)
    {
        // Side n gives (n + 1) x (n + 1) shared vertices and 2 x n x n triangles; counts below 1
        // are treated as 1.
        int n = Math.Max(1, subdivisions);
        int start = b.VertexCount;
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                float u = (float)x / n, v = (float)z / n;
                b.Vertex(c + new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i0 = start + z * (n + 1) + x, i1 = i0 + 1, i2 = i0 + n + 1, i3 = i2 + 1;
                b.TriangleFacing(i0, i2, i1);
                b.TriangleFacing(i1, i2, i3);
            }
    }

    public static void AddQuad(MeshBuilder b, Vector3 c, float width, float height)
    {
        float w = width * 0.5f, h = height * 0.5f;
        var n = -Vector3.UnitZ;
        // Corners in order: lower left, upper left, upper right, lower right, as seen by a camera
        // looking along +Z with +X to its right. Texture (0, 0) is at the lower left.
        int a = b.Vertex(c + new Vector3(-w, -h, 0), n, new Vector2(0, 0));
        int d = b.Vertex(c + new Vector3(-w, h, 0), n, new Vector2(0, 1));
        int e = b.Vertex(c + new Vector3(w, h, 0), n, new Vector2(1, 1));
        int f = b.Vertex(c + new Vector3(w, -h, 0), n, new Vector2(1, 0));
        b.TriangleFacing(a, d, e);
        b.TriangleFacing(a, e, f);
    }

    /// <summary>A ring around Y.</summary>
    public static void AddTorus(MeshBuilder b, Vector3 c, float radius, float tube, int segments = 24, int sides = 8)
    {
        int start = b.VertexCount;
        // The last row and column repeat the first ones so that the ring closes in both directions
        // with texture coordinates reaching 1.
        for (int y = 0; y <= sides; y++)
        {
            float v = (float)y / sides * MathF.PI * 2f;
            for (int x = 0; x <= segments; x++)
            {
                float u = (float)x / segments * MathF.PI * 2f;
                var dir = new Vector3(MathF.Sin(u), 0, MathF.Cos(u));
                // The tube angle v starts on the outer side, and a quarter turn later points up.
                // The radius runs to the middle of the tube, so the outer edge lies at radius +
                // tube, 0.6 with the defaults.
                var n = dir * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                b.Vertex(c + dir * radius + n * tube, n, new Vector2((float)x / segments, (float)y / sides));
            }
        }
        Grid(b, start, segments, sides, skipDegenerate: false);
    }

    /// <summary>
    /// A profile (x = radius, y = height, from bottom to top) turned around Y. Each profile step
    /// gets its own ring of vertices, so corners stay sharp along the profile and smooth around it.
    /// </summary>
    public static void AddLathe(MeshBuilder b, Vector3 c, Vector2[] profile, int segments = 16, bool capEnds = true)
    {
        segments = Math.Max(3, segments);
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            var p0 = profile[i];
            var p1 = profile[i + 1];
            var d = p1 - p0;
            // Repeated points have no direction to take a normal from, and normalising a zero
            // vector would give NaN.
            if (d.LengthSquared() < 1e-12f) continue;
            // Normal of the step in the (radius, height) plane: to the right of a profile walked
            // upward along the outside (a step outward is a ledge facing down, inward one facing up).
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
            int start = b.VertexCount;
            for (int row = 0; row < 2; row++)
            {
                var p = row == 0 ? p0 : p1;
                for (int x = 0; x <= segments; x++)
                {
                    float u = (float)x / segments;
                    float a = u * MathF.PI * 2f;
                    var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                    var n = dir * n2.X + Vector3.UnitY * n2.Y;
                    // Texture V goes by point number rather than length: with three points, the
                    // first step covers 0 to 0.5 and the second 0.5 to 1.
                    b.Vertex(c + dir * p.X + new Vector3(0, p.Y, 0), n, new Vector2(u, (float)(i + row) / (profile.Length - 1)));
                }
            }
            for (int x = 0; x < segments; x++)
            {
                int i0 = start + x, i1 = i0 + 1, i2 = i0 + segments + 1, i3 = i2 + 1;
                // At an end on the axis the ring shrinks to a point, so the triangle with two
                // corners on that ring is left out. The ring's vertices remain, each with the
                // normal of its own direction, which keeps a cone smooth up to the tip.
                if (p0.X > 1e-6f) b.TriangleFacing(i0, i2, i1);
                if (p1.X > 1e-6f) b.TriangleFacing(i1, i2, i3);
            }
        }
        // The length check also keeps profile[0] and profile[^1] from being read on an empty
        // profile.
        if (!capEnds || profile.Length < 2) return;
        Cap(b, c, profile[0], -1f, segments);
        Cap(b, c, profile[^1], 1f, segments);
    }

    /// <summary>
    /// Closes one end with a fan around a centre vertex. The rim has vertices of its own, since the
    /// flat cap needs a different normal from the wall it meets.
    /// </summary>
    static void Cap(MeshBuilder b, Vector3 c, Vector2 p, float up, int segments)
    {
        if (p.X <= 1e-6f) return;
        var n = new Vector3(0, up, 0);
        int centre = b.Vertex(c + new Vector3(0, p.Y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int x = 0; x <= segments; x++)
        {
            float a = (float)x / segments * MathF.PI * 2f;
            b.Vertex(c + new Vector3(MathF.Sin(a) * p.X, p.Y, MathF.Cos(a) * p.X), n, new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
        }
        for (int x = 0; x < segments; x++) b.TriangleFacing(centre, first + x, first + x + 1);
    }

    /// <summary>
    /// A flat outline in XY (a simple polygon, either winding) extruded along Z, centred on Z = 0:
    /// gun stocks, grips, wings, fins.
    /// </summary>
    public static void AddExtrusion(MeshBuilder b, Vector3 c, Vector2[] outline, float depth)
    {
        int n = outline.Length;
        if (n < 3) return;
        float hz = depth * 0.5f;
        // One triangulation serves both faces, because each adds its vertices in outline order.
        // TriangleFacing turns the triples round for the face that looks the other way.
        var tris = Triangulate(outline);
        for (int side = 0; side < 2; side++)
        {
            float z = side == 0 ? -hz : hz;
            var normal = new Vector3(0, 0, side == 0 ? -1 : 1);
            int start = b.VertexCount;
            // The outline point itself is the texture coordinate, so the texture scales with the
            // shape's local units.
            foreach (var p in outline) b.Vertex(c + new Vector3(p.X, p.Y, z), normal, p);
            for (int i = 0; i + 2 < tris.Count; i += 3) b.TriangleFacing(start + tris[i], start + tris[i + 1], start + tris[i + 2]);
        }
        float area = SignedArea(outline);
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            // The modulo joins the last point to the first, so the outline need not repeat its
            // start; if it does, the zero-length edge is skipped below.
            var d = outline[(i + 1) % n];
            var e = d - a;
            if (e.LengthSquared() < 1e-12f) continue;
            // Outward in the plane: to the right of the edge for a counter-clockwise outline.
            var out2 = Vector2.Normalize(new Vector2(e.Y, -e.X)) * (area > 0f ? 1f : -1f);
            var normal = new Vector3(out2.X, out2.Y, 0);
            b.Quad(c + new Vector3(a.X, a.Y, -hz), c + new Vector3(d.X, d.Y, -hz), c + new Vector3(d.X, d.Y, hz), c + new Vector3(a.X, a.Y, hz), normal);
        }
    }

    /// <summary>
    /// Shoelace sum: positive for a counter-clockwise outline, negative for a clockwise one. The
    /// square (0,0), (1,0), (1,1), (0,1) gives 1.
    /// </summary>
    static float SignedArea(Vector2[] p)
    {
        float s = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            s += a.X * b.Y - b.X * a.Y;
        }
        return s * 0.5f;
    }

    /// <summary>Ear-clipping triangulation of a simple polygon; returns index triples.</summary>
    public static List<int> Triangulate(Vector2[] poly)
    {
        var result = new List<int>();
        int n = poly.Length;
        if (n < 3) return result;
        var idx = new List<int>(n);
        bool ccw = SignedArea(poly) > 0f;
        // The remaining corners are kept in counter-clockwise order, reversing the input if
        // needed, because the ear tests below rely on positive cross products. The stored values
        // are still indices into poly.
        for (int i = 0; i < n; i++) idx.Add(ccw ? i : n - 1 - i);
        int guard = 0;
        // Each pass cuts off one corner or leaves the loop. For the square above, corner 0 goes
        // first as triple 3, 0, 1, and corners 1, 2, 3 are left for the final triangle.
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = poly[ia], bb = poly[ib], cc = poly[ic];
                // The cross product is twice the corner triangle's area, so straight and nearly
                // flat corners are passed over as well as reflex ones.
                if (Cross(bb - a, cc - bb) <= 1e-9f) continue; // reflex corner
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    // Another remaining corner inside the candidate triangle means that cutting it
                    // would cover ground outside the polygon.
                    if (InTriangle(poly[j], a, bb, cc)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // degenerate outline: give up on what is left
        }
        // Adds the last triangle, and handles a three-point outline directly. If clipping stopped
        // early, more than three corners remain and the result covers only the part already cut.
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    /// <summary>
    /// Positive when b lies counter-clockwise from a, zero when they are parallel.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Expects a, b, c counter-clockwise: p is then on the left of all three edges. Points exactly
    /// on an edge or corner count as inside, so a corner touching a candidate ear blocks it.
    /// </summary>
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return d1 >= 0f && d2 >= 0f && d3 >= 0f;
    }
}
