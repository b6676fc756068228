using System.Numerics;

namespace Quorvel.Platform;

/// <summary>
/// Triangles for a mesh renderer, in the world's left-handed frame: a triangle's front face is the
/// one from which its corners run clockwise, so that cross(b − a, c − a) points out of the front.
/// Meshes are shared by reference; the renderer uploads one copy of each to the GPU and uploads it
/// again after <see cref="MarkChanged"/>. A mesh holds at most 65 535 vertices.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = ushort.MaxValue;

    private Vector3[] vertices;
    private Vector3[] normals;
    private Vector2[] uvs;
    private int[] triangles;
    private Color[]? colors;
    private Vector3[]? outlineNormals;

    /// <summary>
    /// Makes a mesh from its arrays; normals are computed when none are given, uvs default to zero,
    /// vertex colours (which multiply the material's colour) to white.
    /// </summary>
    public Mesh(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null, string name = "Mesh",
        Color[]? colors = null)
    {
        Name = name;
        this.vertices = vertices;
        this.triangles = triangles;
        this.normals = normals ?? new Vector3[vertices.Length];
        this.uvs = uvs ?? new Vector2[vertices.Length];
        this.colors = colors;
        Validate();
        if (normals == null)
        {
            RecalculateNormals();
        }

        RecalculateBounds();
    }

    public string Name { get; set; }

    public Vector3[] Vertices => vertices;

    public Vector3[] Normals => normals;

    public Vector2[] Uvs => uvs;

    /// <summary>A colour per vertex, multiplying the material's; none: white. Lets one mesh carry several colours.</summary>
    public Color[]? Colors => colors;

    /// <summary>
    /// Directions the outline pushes each vertex along; none: the mean normal of the vertices at the
    /// same place. A merged mesh brings its parts' own ones, so that touching parts keep their outlines.
    /// </summary>
    public Vector3[]? OutlineNormals
    {
        get => outlineNormals;
        set
        {
            if (value != null && value.Length != vertices.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': outline normals need one entry per vertex.");
            }

            outlineNormals = value;
            Version++;
        }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles => triangles;

    public int VertexCount => vertices.Length;

    public int TriangleCount => triangles.Length / 3;

    /// <summary>Centre of the box around the vertices, in the mesh's own frame.</summary>
    public Vector3 BoundsCenter { get; private set; }

    /// <summary>Radius of the sphere about <see cref="BoundsCenter"/> that holds every vertex.</summary>
    public float BoundsRadius { get; private set; }

    /// <summary>Counts changes; the renderer uploads the mesh again when it differs from the uploaded one.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A coarser copy of this mesh (fewer vertices, the same shape and colours), drawn in its place
    /// wherever the mesh shows smaller on screen than <see cref="LowDetailBelowPixels"/>; it may have a
    /// coarser copy of its own. None: this mesh is drawn at every size.
    /// </summary>
    public Mesh? LowDetail { get; private set; }

    /// <summary>The on-screen size (the bounds' diameter, in pixels) below which <see cref="LowDetail"/> is drawn.</summary>
    public float LowDetailBelowPixels { get; private set; }

    /// <summary>Gives the mesh a coarser copy for small sizes on screen (null: none).</summary>
    public void SetLowDetail(Mesh? lowDetail, float belowPixels)
    {
        for (var m = lowDetail; m != null; m = m.LowDetail)
        {
            if (m == this)
            {
                throw new ArgumentException("A mesh cannot be its own low-detail copy.", nameof(lowDetail));
            }
        }

        LowDetail = lowDetail;
        LowDetailBelowPixels = lowDetail == null ? 0f : MathF.Max(0f, belowPixels);
    }

    /// <summary>The mesh to draw when this one shows <paramref name="pixels"/> across on screen: the coarsest copy made for that size.</summary>
    public Mesh ForScreenSize(float pixels)
    {
        var mesh = this;
        while (mesh.LowDetail != null && pixels < mesh.LowDetailBelowPixels)
        {
            mesh = mesh.LowDetail;
        }

        return mesh;
    }

    /// <summary>Replaces the arrays (all of the same vertex count) and marks the mesh changed.</summary>
    public void SetData(Vector3[] newVertices, int[] newTriangles, Vector3[]? newNormals = null, Vector2[]? newUvs = null,
        Color[]? newColors = null)
    {
        vertices = newVertices;
        triangles = newTriangles;
        normals = newNormals ?? new Vector3[newVertices.Length];
        uvs = newUvs ?? new Vector2[newVertices.Length];
        colors = newColors;
        outlineNormals = null;
        Validate();
        if (newNormals == null)
        {
            RecalculateNormals();
        }

        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>
    /// Smooth normals: each vertex gets the area-weighted mean of its triangles' front directions.
    /// With <paramref name="weldSamePositions"/> vertices at the same place share one normal, which
    /// hides the seam where texture coordinates wrap around.
    /// </summary>
    public void RecalculateNormals(bool weldSamePositions = false)
    {
        Array.Clear(normals);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }

        if (weldSamePositions)
        {
            var sums = new Dictionary<Vector3, Vector3>();
            for (int i = 0; i < vertices.Length; i++)
            {
                sums[vertices[i]] = sums.GetValueOrDefault(vertices[i]) + normals[i];
            }

            for (int i = 0; i < vertices.Length; i++)
            {
                normals[i] = sums[vertices[i]];
            }
        }

        for (int i = 0; i < normals.Length; i++)
        {
            float length = normals[i].Length();
            normals[i] = length > 1e-12f ? normals[i] / length : Vector3.UnitY;
        }
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            BoundsCenter = Vector3.Zero;
            BoundsRadius = 0f;
            return;
        }

        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }

        Vector3 center = (min + max) * 0.5f;
        float radiusSquared = 0f;
        for (int i = 0; i < vertices.Length; i++)
        {
            radiusSquared = MathF.Max(radiusSquared, Vector3.DistanceSquared(center, vertices[i]));
        }

        BoundsCenter = center;
        BoundsRadius = MathF.Sqrt(radiusSquared);
    }

    private void Validate()
    {
        if (vertices.Length > MaxVertices)
        {
            throw new ArgumentException($"Mesh '{Name}' has {vertices.Length} vertices; at most {MaxVertices} are allowed.");
        }

        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || (colors != null && colors.Length != vertices.Length))
        {
            throw new ArgumentException($"Mesh '{Name}': normals, uvs and colours need one entry per vertex.");
        }

        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': triangle indices come in threes.");
        }

        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': triangle index {index} is outside the {vertices.Length} vertices.");
            }
        }
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";

    // ----- primitives

    /// <summary>A box centred on the origin.</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var builder = new MeshBuilder();
        Vector3 h = size * 0.5f;
        // Each face: its outward normal and two axes in its plane (the corners are turned to face out).
        AddBoxFace(builder, new Vector3(0, 0, -1), new Vector3(1, 0, 0), new Vector3(0, 1, 0), h);
        AddBoxFace(builder, new Vector3(0, 0, 1), new Vector3(-1, 0, 0), new Vector3(0, 1, 0), h);
        AddBoxFace(builder, new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0), h);
        AddBoxFace(builder, new Vector3(-1, 0, 0), new Vector3(0, 0, -1), new Vector3(0, 1, 0), h);
        AddBoxFace(builder, new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), h);
        AddBoxFace(builder, new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1), h);
        return builder.ToMesh("Box");
    }

    public static Mesh CreateBox(float size = 1f) => CreateBox(new Vector3(size));

    private static void AddBoxFace(MeshBuilder builder, Vector3 normal, Vector3 right, Vector3 up, Vector3 half)
    {
        Vector3 center = normal * half;
        Vector3 r = right * half;
        Vector3 u = up * half;
        builder.AddQuad(center - r - u, center + r - u, center + r + u, center - r + u, normal);
    }

    /// <summary>A flat rectangle in the xy plane, its front toward −z (the viewer).</summary>
    public static Mesh CreateQuad(float width = 1f, float height = 1f)
    {
        var builder = new MeshBuilder();
        float w = width * 0.5f, h = height * 0.5f;
        builder.AddQuad(new Vector3(-w, -h, 0), new Vector3(w, -h, 0), new Vector3(w, h, 0), new Vector3(-w, h, 0), -Vector3.UnitZ);
        return builder.ToMesh("Quad");
    }

    /// <summary>A sphere about the origin.</summary>
    public static Mesh CreateSphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        rings = Math.Max(3, rings);
        var profile = new LatheRow[rings + 1];
        for (int j = 0; j <= rings; j++)
        {
            float a = -MathF.PI / 2f + MathF.PI * j / rings;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile[j] = new LatheRow(n.X * radius, n.Y * radius, n, (float)j / rings);
        }

        return Lathe(profile, segments, "Sphere");
    }

    /// <summary>A capsule along y: <paramref name="height"/> is the whole length including the round ends.</summary>
    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int segments = 20, int capRings = 6)
    {
        capRings = Math.Max(2, capRings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        var profile = new LatheRow[(capRings + 1) * 2];
        int k = 0;
        for (int j = 0; j <= capRings; j++)
        {
            float a = -MathF.PI / 2f + MathF.PI / 2f * j / capRings;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile[k++] = new LatheRow(n.X * radius, -half + n.Y * radius, n, 0f);
        }

        for (int j = 0; j <= capRings; j++)
        {
            float a = MathF.PI / 2f * j / capRings;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile[k++] = new LatheRow(n.X * radius, half + n.Y * radius, n, 0f);
        }

        float total = height <= 0f ? 1f : half * 2f + radius * 2f;
        for (int i = 0; i < profile.Length; i++)
        {
            profile[i] = profile[i] with { V = (profile[i].Y + half + radius) / total };
        }

        return Lathe(profile, segments, "Capsule");
    }

    /// <summary>A closed cylinder along y with flat caps.</summary>
    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int segments = 20)
    {
        float h = height * 0.5f;
        var side = Lathe(new[]
        {
            new LatheRow(radius, -h, Vector2.UnitX, 0f),
            new LatheRow(radius, h, Vector2.UnitX, 1f),
        }, segments, "Cylinder");
        var builder = new MeshBuilder();
        builder.Append(side);
        AddDisc(builder, radius, h, Vector3.UnitY, segments);
        AddDisc(builder, radius, -h, -Vector3.UnitY, segments);
        return builder.ToMesh("Cylinder");
    }

    private static void AddDisc(MeshBuilder builder, float radius, float y, Vector3 normal, int segments)
    {
        int center = builder.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int previous = -1;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var p = new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
            int index = builder.AddVertex(p, normal, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            if (previous >= 0)
            {
                builder.AddTriangleFacing(center, previous, index, normal);
            }

            previous = index;
        }
    }

    /// <summary>One row of a surface of revolution about y: radius, height, the outward normal in the (radius, y) plane, and v.</summary>
    public readonly record struct LatheRow(float Radius, float Y, Vector2 Normal, float V);

    /// <summary>A surface of revolution about the y axis through the given rows (bottom to top).</summary>
    public static Mesh Lathe(ReadOnlySpan<LatheRow> rows, int segments = 20, string name = "Lathe")
    {
        segments = Math.Max(3, segments);
        var builder = new MeshBuilder();
        int columns = segments + 1;
        for (int j = 0; j < rows.Length; j++)
        {
            var row = rows[j];
            for (int i = 0; i < columns; i++)
            {
                float a = MathF.Tau * i / segments;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                var position = new Vector3(c * row.Radius, row.Y, s * row.Radius);
                var normal = Vector3.Normalize(new Vector3(c * row.Normal.X, row.Normal.Y, s * row.Normal.X));
                builder.AddVertex(position, normal, new Vector2((float)i / segments, row.V));
            }
        }

        for (int j = 0; j + 1 < rows.Length; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                int a = j * columns + i, b = a + 1, c = a + columns, d = c + 1;
                builder.AddTriangleFacingVertices(a, c, b);
                builder.AddTriangleFacingVertices(b, c, d);
            }
        }

        return builder.ToMesh(name);
    }
}

/// <summary>Builds a mesh from code, vertex by vertex: for figures, props and primitives.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private bool hasColors;
    private readonly List<int> triangles = new();

    public int VertexCount => vertices.Count;

    /// <summary>
    /// How many steps down each mesh's chain of low-detail copies <see cref="Append"/> goes (as far as
    /// the chain reaches): for building a merged mesh's coarser copies. 0: the meshes themselves.
    /// </summary>
    public int AppendDetailLevel { get; set; }

    public Vector3 PositionOf(int index) => vertices[index];

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv) => AddVertex(position, normal, uv, Color.White);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        hasColors |= color != Color.White;
        return vertices.Count - 1;
    }

    /// <summary>A triangle whose corners run clockwise seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>A triangle turned so that its front faces along <paramref name="front"/>; degenerate ones are left out.</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 front)
    {
        Vector3 cross = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (cross.LengthSquared() < 1e-14f)
        {
            return;
        }

        if (Vector3.Dot(cross, front) >= 0f)
        {
            AddTriangle(a, b, c);
        }
        else
        {
            AddTriangle(a, c, b);
        }
    }

    /// <summary>A triangle turned to face the way its vertex normals point.</summary>
    public void AddTriangleFacingVertices(int a, int b, int c) => AddTriangleFacing(a, b, c, normals[a] + normals[b] + normals[c]);

    /// <summary>A flat four-cornered face (corners in order around it) with one normal; uvs run 0..1 over it.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int ia = AddVertex(a, normal, new Vector2(0, 0));
        int ib = AddVertex(b, normal, new Vector2(1, 0));
        int ic = AddVertex(c, normal, new Vector2(1, 1));
        int id = AddVertex(d, normal, new Vector2(0, 1));
        AddTriangleFacing(ia, ib, ic, normal);
        AddTriangleFacing(ia, ic, id, normal);
    }

    /// <summary>
    /// Copies another mesh's vertices and triangles, optionally moved (a mirroring transform keeps
    /// fronts in front) and tinted: parts of one colour each, merged into one mesh drawn at once.
    /// </summary>
    public void Append(Mesh mesh, Matrix4x4? transform = null, Color? tint = null)
    {
        for (int level = 0; level < AppendDetailLevel && mesh.LowDetail != null; level++)
        {
            mesh = mesh.LowDetail;
        }

        int offset = vertices.Count;
        var m = transform ?? Matrix4x4.Identity;
        Matrix4x4.Invert(m, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            vertices.Add(Vector3.Transform(mesh.Vertices[i], m));
            normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)));
            uvs.Add(mesh.Uvs[i]);
            var color = (mesh.Colors?[i] ?? Color.White) * (tint ?? Color.White);
            colors.Add(color);
            hasColors |= color != Color.White;
        }

        bool mirrored = m.GetDeterminant() < 0f;
        var source = mesh.Triangles;
        int firstTriangle = triangles.Count / 3;
        for (int i = 0; i + 2 < source.Length; i += 3)
        {
            triangles.Add(source[i] + offset);
            triangles.Add(source[mirrored ? i + 2 : i + 1] + offset);
            triangles.Add(source[mirrored ? i + 1 : i + 2] + offset);
        }

        RecordSolid(mesh, m, firstTriangle);
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        if (DropHiddenTriangles && solids.Count > 0)
        {
            RemoveTrianglesInsideSolids();
        }

        return new(vertices.ToArray(), triangles.ToArray(), normals.ToArray(), uvs.ToArray(), name, hasColors ? colors.ToArray() : null);
    }

    /// <summary>
    /// When set, <see cref="ToMesh"/> leaves out the triangles that lie wholly inside another appended
    /// part (or an occluder) that is a closed convex solid, such as a ball or a capsule: parts merged
    /// into one opaque mesh hide them, so they only cost drawing. Not for see-through meshes.
    /// </summary>
    public bool DropHiddenTriangles { get; set; }

    /// <summary>
    /// Counts as a solid that hides the merged mesh's triangles inside it, without adding its own
    /// (a part of another mesh that always covers this one, like the head behind a face).
    /// </summary>
    public void AddOccluder(Mesh solid, Matrix4x4 transform)
    {
        // The occluder may be drawn at another level of detail than this mesh: what is hidden must lie
        // inside every copy of it.
        var planes = new List<Plane>();
        for (var copy = solid; copy != null; copy = copy.LowDetail)
        {
            if (SolidPlanes(copy, transform) is not { } copyPlanes)
            {
                return;
            }

            planes.AddRange(copyPlanes);
        }

        solids.Add(new Solid(planes.ToArray(), -1, -1));
    }

    // Closed convex parts appended so far: their faces' planes (outward) and their triangles' range.
    private readonly List<Solid> solids = new();

    private readonly record struct Solid(Plane[] Planes, int FirstTriangle, int EndTriangle);

    private void RecordSolid(Mesh mesh, Matrix4x4 transform, int firstTriangle)
    {
        if (DropHiddenTriangles && SolidPlanes(mesh, transform) is { } planes)
        {
            solids.Add(new Solid(planes, firstTriangle, triangles.Count / 3));
        }
    }

    /// <summary>The outward planes of a mesh's faces after <paramref name="transform"/>, or null when it is not a closed convex solid.</summary>
    private static Plane[]? SolidPlanes(Mesh mesh, Matrix4x4 transform)
    {
        var source = mesh.Triangles;
        var v = mesh.Vertices;
        bool mirrored = transform.GetDeterminant() < 0f;
        var planes = new List<Plane>(source.Length / 3);
        Vector3 areaSum = Vector3.Zero;
        float area = 0f;
        for (int i = 0; i + 2 < source.Length; i += 3)
        {
            Vector3 a = Vector3.Transform(v[source[i]], transform);
            Vector3 b = Vector3.Transform(v[source[mirrored ? i + 2 : i + 1]], transform);
            Vector3 c = Vector3.Transform(v[source[mirrored ? i + 1 : i + 2]], transform);
            Vector3 cross = Vector3.Cross(b - a, c - a);
            float length = cross.Length();
            if (length < 1e-9f)
            {
                continue;
            }

            areaSum += cross;
            area += length;
            Vector3 n = cross / length;
            planes.Add(new Plane(n, -Vector3.Dot(n, a)));
        }

        // Closed: the faces' outward areas cancel out. Convex: every vertex on or behind every face.
        if (planes.Count < 4 || areaSum.Length() > 1e-3f * area)
        {
            return null;
        }

        float size = MathF.Sqrt(area);
        foreach (var plane in planes)
        {
            for (int k = 0; k < v.Length; k++)
            {
                if (Plane.DotCoordinate(plane, Vector3.Transform(v[k], transform)) > 1e-4f * size)
                {
                    return null;
                }
            }
        }

        return planes.ToArray();
    }

    private static bool Inside(Plane[] planes, Vector3 p)
    {
        foreach (var plane in planes)
        {
            if (Plane.DotCoordinate(plane, p) > -1e-5f)
            {
                return false;
            }
        }

        return true;
    }

    private void RemoveTrianglesInsideSolids()
    {
        var kept = new List<int>(triangles.Count);
        for (int t = 0; t * 3 < triangles.Count; t++)
        {
            Vector3 a = vertices[triangles[t * 3]], b = vertices[triangles[t * 3 + 1]], c = vertices[triangles[t * 3 + 2]];
            bool hidden = false;
            foreach (var solid in solids)
            {
                // A convex solid holding all three corners holds the whole triangle.
                if ((t < solid.FirstTriangle || t >= solid.EndTriangle) && Inside(solid.Planes, a) && Inside(solid.Planes, b) &&
                    Inside(solid.Planes, c))
                {
                    hidden = true;
                    break;
                }
            }

            if (!hidden)
            {
                kept.Add(triangles[t * 3]);
                kept.Add(triangles[t * 3 + 1]);
                kept.Add(triangles[t * 3 + 2]);
            }
        }

        // Vertices no kept triangle uses go too.
        var map = new int[vertices.Count];
        Array.Fill(map, -1);
        int count = 0;
        foreach (int index in kept)
        {
            if (map[index] < 0)
            {
                map[index] = count++;
            }
        }

        var order = new int[count];
        for (int i = 0; i < map.Length; i++)
        {
            if (map[i] >= 0)
            {
                order[map[i]] = i;
            }
        }

        Compact(vertices, order);
        Compact(normals, order);
        Compact(uvs, order);
        Compact(colors, order);
        triangles.Clear();
        foreach (int index in kept)
        {
            triangles.Add(map[index]);
        }

        solids.Clear();
    }

    private static void Compact<T>(List<T> list, int[] order)
    {
        var copy = new T[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            copy[i] = list[order[i]];
        }

        list.Clear();
        list.AddRange(copy);
    }
}
