/*
 * Turns the theme JSON into a checked list of themes and one dress per surface type. `Load` (from
 * disk) and `Parse` (from a string) differ only in where the text comes from; both hand the
 * resulting model to `Check`. `Check` runs `ReadEntry` on each element with its own
 * `ContentEntry`, which gathers that element's failures, so one bad entry does not stop the
 * others. Whichever path is taken, the returned catalogue contains a Mall theme: either one read
 * from the file or the one built in `MallOnly`.
 */
using System.Globalization;
using System.Text.Json;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>What a theme's entry says about its surface set besides the code-drawn textures.</summary>
public sealed record SurfaceDress(Color Sky, string[] SignWords, Color SignColor);

/// <summary>
/// The theme catalogue file (Resources/Themes/Themes.json): each building's type, surface set, name,
/// sky colour, shop-sign words and background colour pairs. A bad entry is reported and left out; a
/// missing or unreadable file leaves the Mall alone, as the game first shipped.
/// </summary>
public sealed class ThemeCatalogue
{
    public const string FileName = "Themes/Themes.json";

    /// <summary>The file's name in log lines.</summary>
    public const string DisplayName = "Themes.json";

    /// <summary>
    /// Kept in file order, with at most one theme per `ThemeType`; `Check` enforces this when
    /// filling the list.
    /// </summary>
    public List<Theme> Themes { get; } = new();

    /// <summary>Per surface type, the dress of the first theme that uses it.</summary>
    public Dictionary<SurfaceType, SurfaceDress> Dresses { get; } = new();

    /// <summary>Bounds of an entry: palettes and sign words per theme.</summary>
    public const int MaxPalettes = 32, MaxSignWords = 64, MaxSignLength = 24;

    private const string MallAlone = "the Mall alone is used";

    /// <summary>The Mall alone: the safe default when the file cannot be used.</summary>
    public static ThemeCatalogue MallOnly()
    {
        // Built anew on each call because both collections are mutable, so one caller's changes
        // cannot leak into another's fallback.
        var catalogue = new ThemeCatalogue();
        var mall = new Theme { Type = ThemeType.Mall, SurfaceType = SurfaceType.Mall, Name = "MEGA MALL" };
        mall.ColorThemes.Add(new ColorTheme(Color.FromHex("#86C5B8"), Color.FromHex("#2A2238")));
        catalogue.Themes.Add(mall);
        catalogue.Dresses[SurfaceType.Mall] = new SurfaceDress(MallSurfaces.Sky,
            new[] { "SALE", "OPEN", "SHOES", "CAFE", "TOYS", "-50%", "PIZZA", "BOOKS" }, Color.FromHex("#FF8FD0"));
        return catalogue;
    }

    public static ThemeCatalogue Load(string resourcesRoot, Logger log) =>
        Check(ContentFile.Read(Path.Combine(resourcesRoot, FileName), DisplayName, ContentJson.Default.ThemeFileModel, log, MallAlone), log);

    public static ThemeCatalogue Parse(string json, Logger log) =>
        Check(ContentFile.Parse(json, DisplayName, ContentJson.Default.ThemeFileModel, log, MallAlone), log);

    private static ThemeCatalogue Check(ThemeFileModel? model, Logger log)
    {
        // No warning is logged here, since the reader was already given the log and the fallback
        // wording.
        if (model == null)
        {
            return MallOnly();
        }

        if (model.Themes is not { Count: > 0 } entries)
        {
            log.Warning(DisplayName + " has no \"themes\" list with entries; " + MallAlone + ".");
            return MallOnly();
        }

        var catalogue = new ThemeCatalogue();
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = new ContentEntry(DisplayName, "entry " + i, log);
            var read = ReadEntry(entries[i], entry);
            // Validity is tested first because `read` is null for a failed entry, and
            // `read!.Value` would then throw. Only accepted themes are searched, so if entry 0 is
            // a broken Mall, a good Mall at entry 1 still gets in.
            if (entry.IsValid && catalogue.Themes.Exists(t => t.Type == read!.Value.Theme.Type))
            {
                entry.Fail("type", read!.Value.Theme.Type + " is listed before");
            }

            if (entry.Skip())
            {
                continue;
            }

            var (theme, dress) = read!.Value;
            catalogue.Themes.Add(theme);
            // The first theme on a surface sets its dress. A later theme sharing that surface is
            // still listed, but its sky, sign words and sign colour are dropped.
            catalogue.Dresses.TryAdd(theme.SurfaceType, dress);
        }

        // Without a Mall, even the valid themes already gathered are discarded.
        if (!catalogue.Themes.Exists(t => t.Type == ThemeType.Mall))
        {
            log.Warning(DisplayName + " has no usable Mall entry; " + MallAlone + ".");
            return MallOnly();
        }

        return catalogue;
    }

    private static (Theme Theme, SurfaceDress Dress)? ReadEntry(JsonElement element, ContentEntry entry)
    {
        var model = ContentFile.Entry(element, ContentJson.Default.ThemeEntryModel, entry);
        if (model == null)
        {
            return null;
        }

        var type = entry.Enum<ThemeType>(model.Type, "type", allowed: t => t != ThemeType.None);
        // From here on the label carries the type, so later messages, including the duplicate
        // check in `Check`, name the theme as well as its index.
        if (entry.IsValid)
        {
            entry.Label += " (" + type + ")";
        }

        var theme = new Theme
        {
            Type = type,
            SurfaceType = entry.Enum<SurfaceType>(model.Surface, "surface"),
            Name = entry.Text(model.Name, "name"),
        };
        var palettes = model.Palettes ?? new List<PaletteModel>();
        // A missing list counts as empty and is accepted. Exactly 32 pairs pass; 33 fail the
        // entry, and the loop below then reads none.
        if (palettes.Count > MaxPalettes)
        {
            entry.Fail("palettes", "holds more than " + MaxPalettes + " colour pairs");
        }

        for (int i = 0; i < palettes.Count && entry.IsValid; i++)
        {
            var palette = palettes[i];
            if (palette == null)
            {
                entry.Fail("palettes[" + i + "]", "must be an object");
                break;
            }

            theme.ColorThemes.Add(new ColorTheme(entry.Colour(palette.Main, $"palettes[{i}].main"), entry.Colour(palette.Tint, $"palettes[{i}].tint")));
        }

        var signs = model.Signs ?? new List<ContentValue>();
        if (signs.Count > MaxSignWords)
        {
            entry.Fail("signs", "holds more than " + MaxSignWords + " words");
        }

        var words = new List<string>();
        for (int i = 0; i < signs.Count && entry.IsValid; i++)
        {
            string word = entry.Text(signs[i], $"signs[{i}]");
            // `Length` counts UTF-16 units: 24 pass, 25 fail. The overlong word is still added,
            // harmlessly, because the final validity test drops the whole entry.
            if (word.Length > MaxSignLength)
            {
                entry.Fail($"signs[{i}]", "is longer than " + MaxSignLength + " letters");
            }

            words.Add(word);
        }

        var sky = entry.Colour(model.Sky, "sky");
        var signColor = entry.Colour(model.SignColor, "signColor", Color.White);
        return entry.IsValid ? (theme, new SurfaceDress(sky, words.ToArray(), signColor)) : null;
    }
}

