using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Paints a background prop in one of the current theme's colour pairs each time it shows (so
/// neighbouring backgrounds differ) and again whenever the theme changes: renderers tagged
/// <see cref="MainColorTag"/> take the pair's main colour, those tagged <see cref="TintColorTag"/> its
/// tint. Mesh renderers get their own material once, which keeps the shared material's texture, so
/// the theme's re-texturing still reaches them.
/// </summary>
public sealed class BackgroundHandler : Component
{
    public const string MainColorTag = "BackgroundMainColor";
    public const string TintColorTag = "BackgroundTintColor";

    private readonly List<SpriteRenderer> mainColorSprites = new();
    private readonly List<SpriteRenderer> tintColorSprites = new();
    private readonly List<MeshRenderer> mainColorMeshes = new();
    private readonly List<MeshRenderer> tintColorMeshes = new();

    // The shared material each mesh renderer had before it got its own: the source of its texture.
    private readonly List<Material?> mainColorSources = new();
    private readonly List<Material?> tintColorSources = new();
    private readonly Action themeChanged;

    public BackgroundHandler()
    {
        themeChanged = OnThemeChanged;
    }

    /// <summary>The colour pair the prop was painted in last (none before its first frame or without palettes).</summary>
    public ColorTheme? CurrentColorTheme { get; private set; }

    // The painted renderers are found as the copy is made, so a copy made up front has its own
    // materials before it first shows.
    protected override void Awake()
    {
        ThemeController.OnThemeChanged += themeChanged;
        foreach (var sprite in SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            (sprite.CompareTag(MainColorTag) ? mainColorSprites : sprite.CompareTag(TintColorTag) ? tintColorSprites : null)?.Add(sprite);
        }

        foreach (var mesh in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (mesh.CompareTag(MainColorTag))
            {
                mainColorMeshes.Add(mesh);
                mainColorSources.Add(mesh.SharedMaterial);
            }
            else if (mesh.CompareTag(TintColorTag))
            {
                tintColorMeshes.Add(mesh);
                tintColorSources.Add(mesh.SharedMaterial);
            }
        }

        // Each painted mesh's own material, made now rather than at its first painting.
        foreach (var mesh in mainColorMeshes)
        {
            _ = mesh.Material;
        }

        foreach (var mesh in tintColorMeshes)
        {
            _ = mesh.Material;
        }
    }

    protected override void Start() => Recolour();

    // Listening from creation on: joining and leaving a class-level event copies its list of listeners,
    // which a piece coming back from the pool would do in play. Put away, it ignores changes; the scene's
    // unload drops the handlers of destroyed components.
    protected override void OnEnable() => Recolour();

    private void OnThemeChanged()
    {
        if (IsActiveAndEnabled)
        {
            Recolour();
        }
    }

    private void Recolour()
    {
        var colorTheme = BackgroundController.Instance?.GetRandomColorTheme();
        if (colorTheme == null)
        {
            return;
        }

        CurrentColorTheme = colorTheme;
        Paint(mainColorSprites, mainColorMeshes, mainColorSources, colorTheme.MainColor);
        Paint(tintColorSprites, tintColorMeshes, tintColorSources, colorTheme.TintColor);
    }

    private static void Paint(List<SpriteRenderer> sprites, List<MeshRenderer> meshes, List<Material?> sources, Color color)
    {
        foreach (var sprite in sprites)
        {
            sprite.Color = color;
        }

        for (int i = 0; i < meshes.Count; i++)
        {
            var own = meshes[i].Material;
            own.MainTexture = sources[i]?.MainTexture;
            own.Color = color;
        }
    }
}
