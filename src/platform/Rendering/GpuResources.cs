using System.Numerics;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;
using RTexture = Raylib_cs.Texture2D;

namespace Quorvel.Platform;

/// <summary>
/// What the world renderer keeps on the GPU: its two shader programs, the uploaded meshes and
/// textures (one upload per shared mesh or texture, again when it changes, released when unused for
/// a while), and the font. Made on the first drawn frame, once the window exists.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    public const string FontFile = "fonts/Comfortaa-Bold.ttf";

    // Texts pick the smallest atlas at least as tall as they show on screen, so letters are never
    // shrunk much (which thins them) nor blown up (which blurs them).
    private static readonly int[] FontPixelSizes = { 24, 48, 96 };
    private const int UnusedFramesBeforeRelease = 600;

    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly int[] latinGlyphs = new int[256];
    private readonly bool ownsFonts;
    private readonly Font[] fonts;
    private long frame;

    public GpuResources(Engine engine)
    {
        Toon = LoadShader(Shaders.ToonVertex, Shaders.ToonFragment);
        Outline = LoadShader(Shaders.OutlineVertex, Shaders.OutlineFragment);
        ToonMaterial = MakeMaterial(Toon);
        OutlineMaterial = MakeMaterial(Outline);
        ToonLocations = new ToonUniforms(Toon);
        OutlineWidthLocation = Raylib.GetShaderLocation(Outline, "outlineWidth");
        White = new RTexture
        {
            Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        SoftDot = TextureGenerator.SoftDot(64, Color.White);

        (fonts, ownsFonts) = LoadFonts(engine);
        for (int c = 0; c < latinGlyphs.Length; c++)
        {
            latinGlyphs[c] = Raylib.GetGlyphIndex(fonts[0], c);
        }
    }

    public Shader Toon { get; }

    public Shader Outline { get; }

    public RMaterial ToonMaterial { get; }

    public RMaterial OutlineMaterial { get; }

    public ToonUniforms ToonLocations { get; }

    public int OutlineWidthLocation { get; }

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

    public void BeginFrame()
    {
        frame++;
        if (frame % UnusedFramesBeforeRelease == 0)
        {
            ReleaseUnused();
        }
    }

    /// <summary>The uploaded copy of a mesh, uploaded now if it is new or changed.</summary>
    public RMesh GetMesh(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            meshes.Add(mesh, gpu);
        }

        if (!gpu.Uploaded || gpu.Version != mesh.Version)
        {
            if (gpu.Uploaded)
            {
                Raylib.UnloadMesh(gpu.Mesh);
            }

            gpu.Mesh = Upload(mesh);
            gpu.Version = mesh.Version;
            gpu.Uploaded = true;
        }

        gpu.LastUsed = frame;
        return gpu.Mesh;
    }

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
        foreach (var gpu in meshes.Values)
        {
            if (gpu.Uploaded)
            {
                Raylib.UnloadMesh(gpu.Mesh);
            }
        }

        meshes.Clear();
        foreach (var gpu in textures.Values)
        {
            if (gpu.Uploaded)
            {
                Raylib.UnloadTexture(gpu.Texture);
            }
        }

        textures.Clear();
        Raylib.MemFree(ToonMaterial.Maps);
        Raylib.MemFree(OutlineMaterial.Maps);
        Raylib.UnloadShader(Toon);
        Raylib.UnloadShader(Outline);
        if (ownsFonts)
        {
            foreach (var font in fonts)
            {
                Raylib.UnloadFont(font);
            }
        }
    }

    private void ReleaseUnused()
    {
        // Removing while enumerating is allowed for Dictionary and allocates nothing.
        foreach (var (mesh, gpu) in meshes)
        {
            if (frame - gpu.LastUsed >= UnusedFramesBeforeRelease)
            {
                if (gpu.Uploaded)
                {
                    Raylib.UnloadMesh(gpu.Mesh);
                }

                meshes.Remove(mesh);
            }
        }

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

    private static RMaterial MakeMaterial(Shader shader)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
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
            codepoints.Add(c);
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

    private static RMesh Upload(Mesh mesh)
    {
        var gpu = new RMesh { VertexCount = mesh.VertexCount, TriangleCount = mesh.TriangleCount };
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocTangents();
        gpu.AllocIndices();
        RaylibFrame.ConvertMesh(mesh, gpu.VerticesAs<float>(), gpu.NormalsAs<float>(), gpu.IndicesAs<ushort>());
        var uvs = gpu.TexCoordsAs<float>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            uvs[i * 2] = mesh.Uvs[i].X;
            uvs[i * 2 + 1] = mesh.Uvs[i].Y;
        }

        WriteOutlineNormals(mesh, gpu.TangentsAs<float>());
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>
    /// The outline pass pushes vertices out along these: the mean normal of all vertices at the same
    /// place, so that split (hard) edges move together and the outline stays closed.
    /// </summary>
    private static void WriteOutlineNormals(Mesh mesh, Span<float> tangents)
    {
        var sums = new Dictionary<(int, int, int), Vector3>();
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            var key = Quantize(vertices[i]);
            sums[key] = sums.GetValueOrDefault(key) + mesh.Normals[i];
        }

        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 sum = sums[Quantize(vertices[i])];
            Vector3 n = sum.LengthSquared() > 1e-12f ? Vector3.Normalize(sum) : mesh.Normals[i];
            n = RaylibFrame.ToRaylib(n);
            tangents[i * 4] = n.X;
            tangents[i * 4 + 1] = n.Y;
            tangents[i * 4 + 2] = n.Z;
            tangents[i * 4 + 3] = 1f;
        }
    }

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

    private sealed class GpuMesh
    {
        public RMesh Mesh;
        public int Version;
        public bool Uploaded;
        public long LastUsed;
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

/// <summary>Where the toon program keeps its own uniforms.</summary>
internal readonly struct ToonUniforms
{
    public ToonUniforms(Shader shader)
    {
        UvTransform = Raylib.GetShaderLocation(shader, "uvTransform");
        LightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        AmbientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        ViewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        EffectAmount = Raylib.GetShaderLocation(shader, "effectAmount");
        LitAmount = Raylib.GetShaderLocation(shader, "litAmount");
        Emission = Raylib.GetShaderLocation(shader, "emission");
    }

    public int UvTransform { get; }

    public int LightDirection { get; }

    public int LightColor { get; }

    public int AmbientColor { get; }

    public int ViewPosition { get; }

    public int EffectAmount { get; }

    public int LitAmount { get; }

    public int Emission { get; }
}
