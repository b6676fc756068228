/*
 * Turns the theme file's JSON into a checked list of themes and a lookup from surface type to sky
 * colour and shop signs. Load reads the text and hands it to Parse, which passes each array
 * element to ReadEntry, and that relies on the small readers below it. Failures travel as
 * ThemeFileException at two levels: one thrown while reading an entry costs that entry, one about
 * the file as a whole reaches Load, which falls back to MallOnly. A catalogue returned by these
 * methods holds a Mall theme and a dress for each listed theme's surface type.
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

    /// <summary>
    /// Kept in file order with at most one theme per type, as Parse refuses a repeated one.
    /// </summary>
    public List<Theme> Themes { get; } = new();

    /// <summary>Per surface type, the dress of the first theme that uses it.</summary>
    public Dictionary<SurfaceType, SurfaceDress> Dresses { get; } = new();

    /// <summary>
    /// Without these options a comment or trailing comma would raise JsonException, and Load would
    /// give up the whole file for it.
    /// </summary>
    private static readonly JsonDocumentOptions jsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The Mall alone: the safe default when the file cannot be used.</summary>
    public static ThemeCatalogue MallOnly()
    {
        var catalogue = new ThemeCatalogue();
        var mall = new Theme { Type = ThemeType.Mall, SurfaceType = SurfaceType.Mall, Name = "MEGA MALL" };
        mall.ColorThemes.Add(new ColorTheme(Color.FromHex("#86C5B8"), Color.FromHex("#2A2238")));
        catalogue.Themes.Add(mall);
        catalogue.Dresses[SurfaceType.Mall] = new SurfaceDress(MallSurfaces.Sky,
            new[] { "SALE", "OPEN", "SHOES", "CAFE", "TOYS", "-50%", "PIZZA", "BOOKS" }, Color.FromHex("#FF8FD0"));
        return catalogue;
    }

    /// <summary>
    /// Handles a missing file, denied access, malformed JSON and a broken format; other exceptions
    /// pass through.
    /// </summary>
    public static ThemeCatalogue Load(string resourcesRoot, Logger log)
    {
        string path = Path.Combine(resourcesRoot, FileName);
        try
        {
            return Parse(File.ReadAllText(path), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ThemeFileException)
        {
            log.Error("Themes: " + FileName + " could not be read (" + e.Message + "); the Mall alone is used.");
            return MallOnly();
        }
    }

    public static ThemeCatalogue Parse(string json, Logger log)
    {
        using var document = JsonDocument.Parse(json, jsonOptions);
        if (document.RootElement.ValueKind != JsonValueKind.Object ||
            !document.RootElement.TryGetProperty("themes", out var entries) || entries.ValueKind != JsonValueKind.Array)
        {
            throw new ThemeFileException("the file must hold an object with a \"themes\" array");
        }

        var catalogue = new ThemeCatalogue();
        int index = 0;
        foreach (var entry in entries.EnumerateArray())
        {
            try
            {
                var (theme, dress) = ReadEntry(entry);
                // Tested before either collection changes, so a repeated type leaves no trace of
                // its dress.
                if (catalogue.Themes.Exists(t => t.Type == theme.Type))
                {
                    throw new ThemeFileException("the theme " + theme.Type + " is listed before");
                }

                catalogue.Themes.Add(theme);
                // TryAdd keeps the dress already there: if two themes share a surface type, the
                // second is listed but its sky and signs are dropped.
                catalogue.Dresses.TryAdd(theme.SurfaceType, dress);
            }
            catch (ThemeFileException e)
            {
                log.Error("Themes: entry " + index + " is skipped: " + e.Message);
            }

            // Skipped entries count too, so the logged number is the zero-based place in the
            // array: a fault in the third reads "entry 2".
            index++;
        }

        // Also true when a Mall entry was present but skipped above; the throw then discards the
        // other themes as well.
        if (!catalogue.Themes.Exists(t => t.Type == ThemeType.Mall))
        {
            throw new ThemeFileException("there is no usable Mall entry");
        }

        return catalogue;
    }

    /// <summary>
    /// Builds both results before Parse stores anything, so a throw partway leaves no half-read
    /// theme. Type, surface, name and sky are required; absent palettes or signs give empty lists.
    /// One bad colour or word refuses the entire entry.
    /// </summary>
    private static (Theme, SurfaceDress) ReadEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new ThemeFileException("an entry must be an object");
        }

        var type = ReadEnum<ThemeType>(entry, "type");
        if (type == ThemeType.None)
        {
            throw new ThemeFileException("None is not a theme");
        }

        var theme = new Theme { Type = type, SurfaceType = ReadEnum<SurfaceType>(entry, "surface"), Name = ReadString(entry, "name") };
        if (entry.TryGetProperty("palettes", out var palettes))
        {
            if (palettes.ValueKind != JsonValueKind.Array)
            {
                throw new ThemeFileException("\"palettes\" must be an array");
            }

            foreach (var palette in palettes.EnumerateArray())
            {
                theme.ColorThemes.Add(new ColorTheme(ReadColor(palette, "main"), ReadColor(palette, "tint")));
            }
        }

        var words = new List<string>();
        if (entry.TryGetProperty("signs", out var signs))
        {
            if (signs.ValueKind != JsonValueKind.Array)
            {
                throw new ThemeFileException("\"signs\" must be an array of texts");
            }

            foreach (var word in signs.EnumerateArray())
            {
                words.Add(word.ValueKind == JsonValueKind.String ? word.GetString()! : throw new ThemeFileException("\"signs\" must be an array of texts"));
            }
        }

        // Only an absent signColor gives white; one that is present but malformed, null included,
        // throws.
        var signColor = entry.TryGetProperty("signColor", out _) ? ReadColor(entry, "signColor") : Color.White;
        return (theme, new SurfaceDress(ReadColor(entry, "sky"), words.ToArray(), signColor));
    }

    private static T ReadEnum<T>(JsonElement entry, string name) where T : struct, Enum
    {
        // The empty test below must precede text[0], which would throw on an empty string.
        // Matching is case-sensitive: "Mall" passes, "mall" is refused.
        string text = ReadString(entry, name);
        // Names only: a number would slip past the check of what is defined.
        if (text.Length == 0 || char.IsDigit(text[0]) || text[0] == '-' || !Enum.TryParse(text, out T value) || !Enum.IsDefined(value))
        {
            throw new ThemeFileException($"\"{name}\": unknown value \"{text}\"");
        }

        return value;
    }

    /// <summary>
    /// The object test guards TryGetProperty, which throws InvalidOperationException on other
    /// kinds, and Parse does not catch that; a palette written as a bare string gets here. An empty
    /// text is accepted.
    /// </summary>
    private static string ReadString(JsonElement entry, string name) =>
        entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new ThemeFileException($"\"{name}\" must be a text");

    private static Color ReadColor(JsonElement entry, string name)
    {
        // "#86C5B8" leaves six digits and passes; "#FFF" leaves three and is refused. The parsed
        // number is dropped, as uint.TryParse only tests the digits; eight of them just fill 32
        // bits, so none overflows.
        string text = ReadString(entry, name);
        var hex = text.AsSpan().TrimStart('#');
        if (!text.StartsWith('#') || hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
        {
            throw new ThemeFileException($"\"{name}\": \"{text}\" is not a colour (#RRGGBB)");
        }

        return Color.FromHex(text);
    }
}

/// <summary>A theme catalogue file that does not follow its format.</summary>
public sealed class ThemeFileException(string message) : Exception(message);
