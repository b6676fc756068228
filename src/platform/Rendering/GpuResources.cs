using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Quorvel.Platform;

/// <summary>
/// What the world renderer keeps on the GPU: its two shader programs, the uploaded meshes and
/// textures (one upload per shared mesh or texture, again when it changes, released when unused for
/// a while; see <see cref="MeshUploads{T}"/>), and the font. Made on the first drawn frame, once the window exists.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    public const string FontFile = "fonts/Comfortaa-Bold.ttf";

    // Texts pick the smallest atlas at least as tall as they show on screen, so letters are never
    // shrunk much (which thins them) nor blown up (which blurs them).
    private static readonly int[] FontPixelSizes = { 24, 48, 96 };
    private const int UnusedFramesBeforeRelease = 600;

    // Outline directions of a mesh without its own, worked out at upload into these (kept, so an
    // upload allocates nothing once they have grown).
    private readonly Dictionary<(int, int, int), Vector3> directionSums = new();
    private Vector3[] directionScratch = new Vector3[256];
    private readonly Dictionary<Texture2D, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly int[] latinGlyphs = new int[256];
    private readonly bool ownsFonts;
    private readonly delegate* unmanaged<void> glFlush;
    private readonly Font[] fonts;
    private long frame;

    public GpuResources(Engine engine)
    {
        Meshes = new MeshUploads<RMesh>(Upload, static mesh => Raylib.UnloadMesh(mesh));
        Toon = LoadShader(Shaders.ToonVertex(textured: true), Shaders.ToonFragment(textured: true));
        ToonUntextured = LoadShader(Shaders.ToonVertex(textured: false), Shaders.ToonFragment(textured: false));
        Outline = LoadShader(Shaders.OutlineVertex, Shaders.OutlineFragment);
        ToonLocations = new ToonUniforms(Toon);
        ToonUntexturedLocations = new ToonUniforms(ToonUntextured);
        OutlineViewProjection = Raylib.GetShaderLocation(Outline, "viewProjection");
        White = new RTexture
        {
            Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        SoftDot = TextureGenerator.SoftDot(64, Color.White);
        glFlush = GraphicsDriver.FindGlFlush();

        (fonts, ownsFonts) = LoadFonts(engine);
        for (int c = 0; c < latinGlyphs.Length; c++)
        {
            latinGlyphs[c] = Raylib.GetGlyphIndex(fonts[0], c);
        }
    }

    /// <summary>The uploaded meshes.</summary>
    public MeshUploads<RMesh> Meshes { get; }

    public Shader Toon { get; }

    /// <summary>The toon program for surfaces without a texture (a cheaper fragment step).</summary>
    public Shader ToonUntextured { get; }

    public ToonUniforms ToonUntexturedLocations { get; }

    public Shader Outline { get; }

    public ToonUniforms ToonLocations { get; }

    public int OutlineViewProjection { get; }

    /// <summary>The per-instance data of this frame's meshes.</summary>
    public InstanceBuffer Instances { get; } = new();

    public RTexture White { get; }

    /// <summary>The default particle.</summary>
    public Texture2D SoftDot { get; }

    /// <summary>The font atlas for letters about <paramref name="pixelHeight"/> pixels tall on screen.</summary>
    public Font FontFor(float pixelHeight)
    {
        for (int i = 0; i < fonts.Length; i++)
        {
            if (fonts[i].BaseSize >= pixelHeight)
            {
                return fonts[i];
            }
        }

        return fonts[^1];
    }

    /// <summary>Sends the commands so far on to the GPU without waiting (nothing when OpenGL's library is not found).</summary>
    public void Flush()
    {
        if (glFlush != null)
        {
            glFlush();
        }
    }

    public void BeginFrame()
    {
        frame++;
        Meshes.BeginFrame();
        if (frame % UnusedFramesBeforeRelease == 0)
        {
            ReleaseUnusedTextures();
        }
    }

    /// <summary>The uploaded copy of a mesh, uploaded now if it is new or changed.</summary>
    public RMesh GetMesh(Mesh mesh) => Meshes.Get(mesh);

    /// <summary>The uploaded copy of a texture (white for none), uploaded now if it is new or changed.</summary>
    public RTexture GetTexture(Texture2D? texture)
    {
        if (texture == null)
        {
            return White;
        }

        if (!textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture();
            textures.Add(texture, gpu);
        }

        if (!gpu.Uploaded || gpu.Version != texture.Version || gpu.Filter != texture.Filter || gpu.Wrap != texture.Wrap)
        {
            Upload(texture, gpu);
        }

        gpu.LastUsed = frame;
        return gpu.Texture;
    }

    /// <summary>The font's glyph index for a character (the fallback glyph when it has none).</summary>
    public int GlyphIndex(int codepoint) =>
        (uint)codepoint < (uint)latinGlyphs.Length ? latinGlyphs[codepoint] : Raylib.GetGlyphIndex(fonts[0], codepoint);

    public void Dispose()
    {
        Meshes.Clear();
        foreach (var gpu in textures.Values)
        {
            if (gpu.Uploaded)
            {
                Raylib.UnloadTexture(gpu.Texture);
            }
        }

        textures.Clear();
        Instances.Dispose();
        Raylib.UnloadShader(Toon);
        Raylib.UnloadShader(ToonUntextured);
        Raylib.UnloadShader(Outline);
        if (ownsFonts)
        {
            foreach (var font in fonts)
            {
                Raylib.UnloadFont(font);
            }
        }
    }

    private void ReleaseUnusedTextures()
    {
        // Removing while enumerating is allowed for Dictionary and allocates nothing.
        foreach (var (texture, gpu) in textures)
        {
            if (frame - gpu.LastUsed >= UnusedFramesBeforeRelease)
            {
                if (gpu.Uploaded)
                {
                    Raylib.UnloadTexture(gpu.Texture);
                }

                textures.Remove(texture);
            }
        }
    }

    private static Shader LoadShader(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The world renderer's shaders did not compile (OpenGL 3.3 is needed).");
        }

        return shader;
    }

    private static (Font[] Fonts, bool Owned) LoadFonts(Engine engine)
    {
        string path = Path.Combine(engine.Options.AssetDirectory, FontFile);
        var fallback = (new[] { Raylib.GetFontDefault() }, false);
        if (!File.Exists(path))
        {
            engine.Log.Warning($"WorldRenderer: font {path} is missing; world texts use the built-in font.");
            return fallback;
        }

        // Printable ASCII, Latin-1 and a few signs the game shows; the same list for every size, so
        // that glyph indices agree between the atlases.
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            // The broken bar is taller than the line in this font; nothing shows it.
            if (c != 0xA6)
            {
                codepoints.Add(c);
            }
        }

        codepoints.AddRange(new[] { 0x2026, 0x2022, 0x20AC, 0x2605, 0x2665 });
        var list = codepoints.ToArray();
        var fonts = new Font[FontPixelSizes.Length];
        for (int i = 0; i < fonts.Length; i++)
        {
            var font = Raylib.LoadFontEx(path, FontPixelSizes[i], list, list.Length);
            if (font.GlyphCount != list.Length || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                for (int j = 0; j < i; j++)
                {
                    Raylib.UnloadFont(fonts[j]);
                }

                engine.Log.Warning($"WorldRenderer: font {path} could not be read; world texts use the built-in font.");
                return fallback;
            }

            Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
            fonts[i] = font;
        }

        return (fonts, true);
    }

    private RMesh Upload(Mesh mesh)
    {
        var gpu = new RMesh { VertexCount = mesh.VertexCount, TriangleCount = mesh.TriangleCount };
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocTangents();
        gpu.AllocColors();
        gpu.AllocIndices();
        RaylibFrame.ConvertMesh(mesh, gpu.VerticesAs<float>(), gpu.NormalsAs<float>(), gpu.IndicesAs<ushort>());
        var uvs = gpu.TexCoordsAs<float>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            uvs[i * 2] = mesh.Uvs[i].X;
            uvs[i * 2 + 1] = mesh.Uvs[i].Y;
        }

        var colors = gpu.ColorsAs<byte>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var c = mesh.Colors?[i] ?? Color.White;
            colors[i * 4] = ToByte(c.R);
            colors[i * 4 + 1] = ToByte(c.G);
            colors[i * 4 + 2] = ToByte(c.B);
            colors[i * 4 + 3] = ToByte(c.A);
        }

        WriteOutlineNormals(mesh, gpu.TangentsAs<float>());
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>
    /// The outline pass pushes vertices out along these: the mesh's own outline normals, or else the
    /// mean normal of all vertices at the same place, so that split (hard) edges move together and
    /// the outline stays closed.
    /// </summary>
    private void WriteOutlineNormals(Mesh mesh, Span<float> tangents)
    {
        ReadOnlySpan<Vector3> directions = mesh.OutlineNormals;
        if (mesh.OutlineNormals == null)
        {
            if (directionScratch.Length < mesh.VertexCount)
            {
                directionScratch = new Vector3[Math.Max(mesh.VertexCount, directionScratch.Length * 2)];
            }

            directions = directionScratch.AsSpan(0, mesh.VertexCount);
            OutlineDirections(mesh, directionScratch, directionSums);
        }

        for (int i = 0; i < directions.Length; i++)
        {
            Vector3 n = RaylibFrame.ToRaylib(directions[i]);
            tangents[i * 4] = n.X;
            tangents[i * 4 + 1] = n.Y;
            tangents[i * 4 + 2] = n.Z;
            tangents[i * 4 + 3] = 1f;
        }
    }

    /// <summary>Per vertex, in the mesh's frame: the mean normal of all its vertices at that place.</summary>
    internal static Vector3[] OutlineDirections(Mesh mesh)
    {
        var directions = new Vector3[mesh.VertexCount];
        OutlineDirections(mesh, directions, new Dictionary<(int, int, int), Vector3>());
        return directions;
    }

    /// <summary>The same into <paramref name="directions"/> (at least one per vertex), with <paramref name="sums"/> as scratch.</summary>
    internal static void OutlineDirections(Mesh mesh, Span<Vector3> directions, Dictionary<(int, int, int), Vector3> sums)
    {
        sums.Clear();
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            ref var sum = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(sums, Quantize(vertices[i]), out _);
            sum += mesh.Normals[i];
        }

        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 sum = sums[Quantize(vertices[i])];
            directions[i] = sum.LengthSquared() > 1e-12f ? Vector3.Normalize(sum) : mesh.Normals[i];
        }
    }

    private static byte ToByte(float value) => (byte)(MathUtil.Clamp01(value) * 255f + 0.5f);

    private static (int, int, int) Quantize(Vector3 p) =>
        ((int)MathF.Round(p.X * 10000f), (int)MathF.Round(p.Y * 10000f), (int)MathF.Round(p.Z * 10000f));

    private static void Upload(Texture2D texture, GpuTexture gpu)
    {
        fixed (byte* pixels = texture.PixelBuffer)
        {
            bool sameSize = gpu.Uploaded && gpu.Texture.Width == texture.Width && gpu.Texture.Height == texture.Height;
            bool sameMipmaps = (gpu.Filter == TextureFilter.Trilinear) == (texture.Filter == TextureFilter.Trilinear);
            if (sameSize && sameMipmaps)
            {
                Raylib.UpdateTexture(gpu.Texture, pixels);
            }
            else
            {
                if (gpu.Uploaded)
                {
                    Raylib.UnloadTexture(gpu.Texture);
                }

                var image = new Image
                {
                    Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu.Texture = Raylib.LoadTextureFromImage(image);
            }
        }

        var uploaded = gpu.Texture;
        if (texture.Filter == TextureFilter.Trilinear)
        {
            Raylib.GenTextureMipmaps(ref uploaded);
        }

        Raylib.SetTextureFilter(uploaded, texture.Filter switch
        {
            TextureFilter.Point => Raylib_cs.TextureFilter.Point,
            TextureFilter.Trilinear => Raylib_cs.TextureFilter.Trilinear,
            _ => Raylib_cs.TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(uploaded, texture.Wrap == TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
        gpu.Texture = uploaded;
        gpu.Version = texture.Version;
        gpu.Filter = texture.Filter;
        gpu.Wrap = texture.Wrap;
        gpu.Uploaded = true;
    }

    private sealed class GpuTexture
    {
        public RTexture Texture;
        public int Version;
        public TextureFilter Filter;
        public TextureWrap Wrap;
        public bool Uploaded;
        public long LastUsed;
    }
}

/// <summary>Where the toon program keeps its uniforms.</summary>
internal readonly struct ToonUniforms
{
    public ToonUniforms(Shader shader)
    {
        ViewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        LightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        AmbientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        ViewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
    }

    public int ViewProjection { get; }

    public int LightDirection { get; }

    public int LightColor { get; }

    public int AmbientColor { get; }

    public int ViewPosition { get; }
}

/// <summary>
/// One mesh instance as the shaders read it (attribute locations 8–15): the rows of its model
/// matrix and of its normal matrix, with the material values in the spare lanes.
/// </summary>
[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
internal struct MeshInstance
{
    public const int FirstLocation = 8;
    public const int Vectors = 8;
    public const int Size = Vectors * 16;

    public Vector4 ModelRow0;
    public Vector4 ModelRow1;
    public Vector4 ModelRow2;

    /// <summary>w: greyscale amount (toon) or outline width (outline).</summary>
    public Vector4 NormalRow0;

    /// <summary>w: emission.</summary>
    public Vector4 NormalRow1;

    /// <summary>w: how much lighting applies (0 or 1).</summary>
    public Vector4 NormalRow2;

    public Vector4 Color;

    /// <summary>Texture offset (xy) and scale (zw).</summary>
    public Vector4 UvTransform;

    /// <summary>Placement from a world matrix (world frame); false when it squashes the mesh flat.</summary>
    public bool SetPlacement(in Matrix4x4 world)
    {
        var m = RaylibFrame.ToRaylib(world);
        ModelRow0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        ModelRow1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        ModelRow2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var linear = m;
        linear.M41 = linear.M42 = linear.M43 = 0f;
        if (!Matrix4x4.Invert(linear, out var inverse))
        {
            return false;
        }

        // Normals go through the inverse transpose: row i of it is row i of the inverse, read as a column.
        NormalRow0 = new Vector4(inverse.M11, inverse.M12, inverse.M13, NormalRow0.W);
        NormalRow1 = new Vector4(inverse.M21, inverse.M22, inverse.M23, NormalRow1.W);
        NormalRow2 = new Vector4(inverse.M31, inverse.M32, inverse.M33, NormalRow2.W);
        return true;
    }
}

/// <summary>A growing array of mesh instances and the GPU buffer it is sent to once per frame.</summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private uint bufferId;
    private int gpuCapacity;

    public MeshInstance[] Items { get; private set; } = new MeshInstance[512];

    public int Count { get; private set; }

    public uint BufferId => bufferId;

    public void Clear() => Count = 0;

    public void RemoveLast() => Count--;

    public ref MeshInstance Add()
    {
        if (Count == Items.Length)
        {
            var larger = new MeshInstance[Items.Length * 2];
            Array.Copy(Items, larger, Count);
            Items = larger;
        }

        return ref Items[Count++];
    }

    public void Upload()
    {
        if (Count == 0)
        {
            return;
        }

        fixed (MeshInstance* data = Items)
        {
            if (bufferId == 0 || gpuCapacity < Items.Length)
            {
                if (bufferId != 0)
                {
                    Rlgl.UnloadVertexBuffer(bufferId);
                }

                gpuCapacity = Items.Length;
                bufferId = Rlgl.LoadVertexBuffer(null, gpuCapacity * MeshInstance.Size, true);
            }

            Rlgl.UpdateVertexBuffer(bufferId, data, Count * MeshInstance.Size, 0);
        }
    }

    /// <summary>Draws <paramref name="count"/> instances of a mesh from instance <paramref name="first"/> on, with the bound program.</summary>
    public void Draw(in RMesh mesh, int first, int count)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(bufferId);
        for (uint k = 0; k < MeshInstance.Vectors; k++)
        {
            uint location = MeshInstance.FirstLocation + k;
            Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, MeshInstance.Size, first * MeshInstance.Size + (int)k * 16);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }

        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (bufferId != 0)
        {
            Rlgl.UnloadVertexBuffer(bufferId);
            bufferId = 0;
        }
    }
}
