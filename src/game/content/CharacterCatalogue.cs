using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The character catalogue of one game run, read once from the catalogue file: the entries dressed
/// in their looks with their icons, the six body shapes and the screen's theme order. Each load of
/// the main scene gives the character controller copies of the entries.
/// </summary>
public sealed class CharacterCatalogue : Component
{
    public const string Path = "Characters/Catalogue";

    public List<Character> Characters = new();
    public List<CharacterLook> Looks = new();
    public List<CharacterPhysique> Physiques = new();
    public List<ThemeType> ThemeOrder = new();

    /// <summary>A figure template per entry, in its look (what the portraits are taken of).</summary>
    public List<SceneObject> FigureTemplates = new();

    /// <summary>Whether the portraits have been rendered in this run (window mode only).</summary>
    public bool HasPortraits;

    /// <summary>Registers the catalogue unless this run already has it; it is read when first loaded.</summary>
    public static void Register(ResourceRegistry resources, string resourcesFolder, Logger log)
    {
        if (!resources.Contains(Path))
        {
            resources.Register(Path, () => Build(System.IO.Path.Combine(resourcesFolder, CharacterCatalogueFile.RelativePath), log));
        }
    }

    /// <summary>The catalogue of the running game (read at the first call).</summary>
    public static CharacterCatalogue? Of(Engine engine) => engine.Resources.Load(Path)?.GetComponent<CharacterCatalogue>();

    private static SceneObject Build(string file, Logger log)
    {
        var data = CharacterCatalogueFile.Load(file, log);
        var root = SceneObject.CreateTemplate("CharacterCatalogue");
        var catalogue = root.AddComponent<CharacterCatalogue>();
        var looks = new CharacterLooks(new FigureKit());
        foreach (var (character, look) in data.Entries)
        {
            catalogue.FigureTemplates.Add(looks.Dress(character, look));
            character.CharacterIcon = CharacterIcons.StandIn(character.Type, look);
            character.BackgroundIcon = CharacterIcons.Background(character.ThemeType);
            catalogue.Characters.Add(character);
            catalogue.Looks.Add(look);
        }

        catalogue.Physiques = PhysiqueCatalogue.Build();
        // Each figure wears its own body shape from the start.
        for (int i = 0; i < catalogue.Characters.Count; i++)
        {
            var character = catalogue.Characters[i];
            var shape = catalogue.Physiques.Find(p => p.Type == character.PhysiqueType);
            CharacterLooks.Wear(catalogue.FigureTemplates[i], character, shape?.Mesh);
        }

        catalogue.ThemeOrder = data.ThemeOrder;
        return root;
    }

    /// <summary>The look of an entry (the default look for a type that has none).</summary>
    public CharacterLook LookOf(CharacterType type)
    {
        int index = Characters.FindIndex(c => c.Type == type);
        return index >= 0 ? Looks[index] : CharacterLook.Default;
    }
}

/// <summary>
/// The character screen's pictures: a tile background in each theme's colour, and a portrait per
/// character painted from its look's colours. In a window the portraits are replaced by renders of
/// the figures (<see cref="CharacterPortraits"/>).
/// </summary>
public static class CharacterIcons
{
    public const int Size = 128;

    private static readonly Dictionary<ThemeType, Color> themeColours = new()
    {
        [ThemeType.Mall] = Color.FromHex("#F2A33A"),
        [ThemeType.America] = Color.FromHex("#4A7BE0"),
        [ThemeType.Ninja] = Color.FromHex("#D9483F"),
        [ThemeType.Fifties] = Color.FromHex("#EC6AA8"),
        [ThemeType.Adventure] = Color.FromHex("#6BB04A"),
        [ThemeType.Motorsport] = Color.FromHex("#F0C630"),
        [ThemeType.Vacation] = Color.FromHex("#2FBFCF"),
        [ThemeType.Sports] = Color.FromHex("#8C62D6"),
    };

    private static readonly Color outline = new(0.16f, 0.16f, 0.18f);

    /// <summary>The colour of a theme's group (grey for themes that are not offered).</summary>
    public static Color ThemeColour(ThemeType theme) =>
        themeColours.TryGetValue(theme, out var colour) ? colour : Color.FromHex("#7C8194");

    /// <summary>A rounded tile in the theme's colour, lighter at the top.</summary>
    public static UiSprite Background(ThemeType theme)
    {
        var colour = ThemeColour(theme);
        return new UiSprite("Tile" + theme, Size, Size, default,
            new UiPaint(UiShape.BoxFrom(2, 2, 126, 126, 22), colour * 0.72f),
            new UiPaint(UiShape.BoxFrom(6, 6, 122, 118, 18), colour),
            new UiPaint(UiShape.Circle(new Vector2(64, 52), 46), Color.Lerp(colour, Color.White, 0.3f), Softness: 18f));
    }

    /// <summary>A flat portrait from the look's colours: shoulders in the shirt, the head, hair or headwear, eyes.</summary>
    public static UiSprite StandIn(CharacterType type, CharacterLook look)
    {
        var hair = look.Headwear != Headwear.None ? look.HeadwearColor : look.HairStyle == HairStyle.Bald ? look.Skin : look.Hair;
        var head = new Vector2(64, 60);
        return new UiSprite("Portrait" + type, Size, Size, default,
            new UiPaint(UiShape.BoxFrom(24, 92, 104, 140, 22), outline, Grow: 4f),
            new UiPaint(UiShape.BoxFrom(24, 92, 104, 140, 22), look.Shirt),
            new UiPaint(UiShape.BoxFrom(58, 92, 70, 128, 4), look.Trim),
            new UiPaint(UiShape.Circle(head, 34), outline, Grow: 4f),
            new UiPaint(UiShape.Circle(head, 34), look.Skin),
            new UiPaint(UiShape.Intersect(UiShape.Circle(head, 34), UiShape.BoxFrom(20, 10, 108, 50)), hair),
            new UiPaint(UiShape.Circle(head + new Vector2(-13, 6), 9), look.Eyes),
            new UiPaint(UiShape.Circle(head + new Vector2(13, 6), 8), look.Eyes),
            new UiPaint(UiShape.Circle(head + new Vector2(-11, 7), 4), outline),
            new UiPaint(UiShape.Circle(head + new Vector2(11, 5), 4), outline),
            new UiPaint(UiShape.Capsule(head + new Vector2(-8, 20), head + new Vector2(9, 18), 3f), Color.FromHex("#5C1F2B")));
    }
}
