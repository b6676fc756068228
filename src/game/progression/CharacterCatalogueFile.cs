/*
 * Turns the catalogue's JSON text into a theme order and a list of character entries. Load reads
 * the file and hands its text to Parse, which checks the root object, reads the theme order and
 * then builds one entry per list item through ReadEntry and ReadLook. When there is no usable
 * list, Fallback replaces the whole result; below that level a bad value costs only its field, its
 * look or its entry. After the list, Parse looks for missing types and repeated orders, so the
 * result holds a zombie and at most one entry per type. The class keeps no state between calls.
 */
using System.Text.Json;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>One entry of the catalogue file: the character's data and its look.</summary>
public sealed record CharacterEntry(Character Character, CharacterLook Look);

/// <summary>What the catalogue file holds: the screen's theme order and the entries in file order.</summary>
public sealed record CharacterCatalogueData(List<ThemeType> ThemeOrder, List<CharacterEntry> Entries);

/// <summary>
/// Reads the character catalogue (JSON, format in docs/characters.md). Nothing in it stops the game:
/// a broken entry is logged and skipped or falls back to safe values, a broken look to the default
/// look, and a file that cannot be read to the default zombie alone.
/// </summary>
public static class CharacterCatalogueFile
{
    /// <summary>The file below the game's resources folder.</summary>
    public const string RelativePath = "Characters/Characters.json";

    /// <summary>
    /// Strict JSON allows neither trailing commas nor comments. Without these options a single one
    /// of them would fail the whole parse and leave only the default zombie.
    /// </summary>
    private static readonly JsonDocumentOptions jsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static CharacterCatalogueData Load(string path, Logger log)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder ends here too, since those exceptions derive from
            // IOException.
            log.Error("Characters: cannot read " + path + " (" + e.Message + "); only the default zombie is offered.");
            return Fallback();
        }

        return Parse(text, log);
    }

    public static CharacterCatalogueData Parse(string text, Logger log)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, jsonOptions);
        }
        catch (JsonException e)
        {
            log.Error("Characters: the catalogue is not valid JSON (" + e.Message + "); only the default zombie is offered.");
            return Fallback();
        }

        // The elements are views into memory that the document gives back on disposal, so all
        // reading has to finish inside this block. The entries can outlive it because they hold
        // strings and parsed values, not elements.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("characters", out var list) ||
                list.ValueKind != JsonValueKind.Array)
            {
                log.Error("Characters: the catalogue has no \"characters\" list; only the default zombie is offered.");
                return Fallback();
            }

            var themeOrder = ReadThemeOrder(root, log);
            var entries = new List<CharacterEntry>();
            var seen = new HashSet<CharacterType>();
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                // ReadEntry gets the position before the increment, which is why the repeat
                // warning below subtracts 1: after the item at position 4, index is 5 and the log
                // says 4. Skipped items are counted too, so the number is the zero-based place in
                // the file.
                var entry = ReadEntry(item, index++, log);
                if (entry == null)
                {
                    continue;
                }

                // The first entry of a type wins. An entry that ReadEntry refused is not in the
                // set, so a later valid one of the same type is still taken.
                if (!seen.Add(entry.Character.Type))
                {
                    log.Warning("Characters: entry " + (index - 1) + " repeats " + entry.Character.Type + ", skipped.");
                    continue;
                }

                entries.Add(entry);
            }

            // Random is passed over because ReadEntry refuses it, so it would be reported on every
            // load. Another missing type costs only a log line, but a zombie has to exist:
            // CharacterController falls back to it for an unknown saved character and treats it as
            // owned from the start.
            foreach (var type in Enum.GetValues<CharacterType>())
            {
                if (type != CharacterType.Random && !seen.Contains(type))
                {
                    log.Warning("Characters: no entry for " + type + ".");
                    if (type == CharacterType.Zombie)
                    {
                        entries.Insert(0, DefaultZombie());
                    }
                }
            }

            WarnRepeatedOrders(entries, log);
            return new CharacterCatalogueData(themeOrder, entries);
        }
    }

    /// <summary>
    /// The single theme listed is the one DefaultZombie belongs to, so the zombie still falls into
    /// a listed group.
    /// </summary>
    private static CharacterCatalogueData Fallback() =>
        new(new List<ThemeType> { ThemeType.Mall }, new List<CharacterEntry> { DefaultZombie() });

    /// <summary>
    /// Builds a new Character on each call. Characters are mutable, and
    /// CharacterController.SortCharacters raises OrderInTheme in place, so a shared instance would
    /// carry that change along.
    /// </summary>
    private static CharacterEntry DefaultZombie() => new(new Character
    {
        Type = CharacterType.Zombie,
        ThemeType = ThemeType.Mall,
        Name = "Zombie",
        Description = "The one who started it all.",
    }, CharacterLook.Default);

    private static List<ThemeType> ReadThemeOrder(JsonElement root, Logger log)
    {
        var order = new List<ThemeType>();
        if (!root.TryGetProperty("themeOrder", out var themes) || themes.ValueKind != JsonValueKind.Array)
        {
            log.Warning("Characters: no \"themeOrder\" list; the themes follow their own order.");
            foreach (var theme in Enum.GetValues<ThemeType>())
            {
                // None and Others mark characters that are not offered, so they get no group on
                // the screen.
                if (theme is not (ThemeType.None or ThemeType.Others))
                {
                    order.Add(theme);
                }
            }

            return order;
        }

        foreach (var item in themes.EnumerateArray())
        {
            string name = item.ValueKind == JsonValueKind.String ? item.GetString()! : item.ToString();
            // Enum.TryParse accepts any number in range, even one that no theme has, so IsDefined
            // has to follow it. A refused name costs only itself, and the remaining themes keep
            // their order.
            if (!Enum.TryParse<ThemeType>(name, false, out var theme) || !Enum.IsDefined(theme) || theme is ThemeType.None or ThemeType.Others)
            {
                log.Warning("Characters: \"themeOrder\" names an unknown theme (\"" + name + "\"), left out.");
            }
            else if (order.Contains(theme))
            {
                log.Warning("Characters: \"themeOrder\" names " + theme + " twice, the second left out.");
            }
            else
            {
                order.Add(theme);
            }
        }

        return order;
    }

    private static CharacterEntry? ReadEntry(JsonElement item, int index, Logger log)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            log.Warning("Characters: entry " + index + " is not an object, skipped.");
            return null;
        }

        string? typeName = String(item, "type");
        // The type is the one field an entry cannot do without, as duplicates, purchases and the
        // saved character all go by it. Random stands for the randomizer tile and so cannot be an
        // entry.
        if (typeName == null || !Enum.TryParse<CharacterType>(typeName, false, out var type) || !Enum.IsDefined(type) ||
            type == CharacterType.Random)
        {
            log.Warning("Characters: entry " + index + " has no known type (\"" + typeName + "\"), skipped.");
            return null;
        }

        var character = new Character { Type = type };
        // The last argument only completes the warning. The fallback Others is what takes effect:
        // CharacterController leaves such a character out unless the player already owns it.
        character.ThemeType = EnumField(item, "theme", ThemeType.Others, type, log, "not offered");
        character.PhysiqueType = EnumField(item, "physique", CharacterPhysiqueType.DefaultMale, type, log, "DefaultMale used");
        character.AccessoryType = EnumField(item, "accessory", AccessoryType.None, type, log, "none worn");
        // An entry without an order gets 1, so two of them in one theme share a place and
        // WarnRepeatedOrders reports it.
        character.OrderInTheme = item.TryGetProperty("order", out var order) && order.TryGetInt32(out int value) ? value : 1;
        // The value is logged but kept. SortCharacters adds 100 per theme position, so order 120
        // in the first theme becomes 220 and lands among the second theme's 201 to 299.
        if (character.OrderInTheme is < 1 or > 99 && character.ThemeType is not (ThemeType.Others or ThemeType.None))
        {
            log.Warning("Characters: " + type + " has order " + character.OrderInTheme + "; orders in a theme run from 1 to 99.");
        }

        character.Name = String(item, "name") ?? type.ToString();
        character.Description = String(item, "description") ?? "";
        character.IsRare = item.TryGetProperty("rare", out var rare) && rare.ValueKind == JsonValueKind.True;
        return new CharacterEntry(character, ReadLook(item, type, log));
    }

    private static T EnumField<T>(JsonElement item, string key, T fallback, CharacterType type, Logger log, string consequence)
        where T : struct, Enum
    {
        // A missing key falls back silently; only a value that is present but unknown is logged.
        if (!item.TryGetProperty(key, out var value))
        {
            return fallback;
        }

        string text = value.ValueKind == JsonValueKind.String ? value.GetString()! : value.ToString();
        // A JSON 2 becomes the text "2", which parses and may even be defined, so the digit test
        // is what refuses numbers in place of names. It stands last because only text that has
        // parsed is sure to have a character left after the minus signs.
        if (Enum.TryParse<T>(text, false, out var result) && Enum.IsDefined(result) && !char.IsDigit(text.TrimStart('-')[0]))
        {
            return result;
        }

        log.Warning("Characters: " + type + " has an unknown " + key + " (\"" + text + "\"), " + consequence + ".");
        return fallback;
    }

    private static CharacterLook ReadLook(JsonElement item, CharacterType type, Logger log)
    {
        if (!item.TryGetProperty("look", out var look) || look.ValueKind != JsonValueKind.Object)
        {
            log.Warning("Characters: " + type + " has no look, wearing the default look.");
            return CharacterLook.Default;
        }

        // Shared by the two local functions below. They keep the first bad field here, and its
        // text ends up in the warning.
        string? bad = null;
        Color ColorOf(string key, Color fallback)
        {
            // A key that is missing or holds something other than a string takes the default
            // look's value and does not count as bad.
            string? text = String(look, key);
            if (text == null)
            {
                return fallback;
            }

            if (!IsHexColour(text))
            {
                bad ??= key + " (\"" + text + "\")";
                return fallback;
            }

            return Color.FromHex(text);
        }

        T EnumOf<T>(string key, T fallback) where T : struct, Enum
        {
            string? text = String(look, key);
            if (text == null)
            {
                return fallback;
            }

            if (Enum.TryParse<T>(text, false, out var value) && Enum.IsDefined(value) && !char.IsDigit(text[0]))
            {
                return value;
            }

            bad ??= key + " (\"" + text + "\")";
            return fallback;
        }

        var d = CharacterLook.Default;
        // The two flags lean opposite ways: clothes are torn unless the file says false, and there
        // is a beard only if it says true.
        var result = new CharacterLook
        {
            Skin = ColorOf("skin", d.Skin),
            Shirt = ColorOf("shirt", d.Shirt),
            Pattern = EnumOf("pattern", d.Pattern),
            Trim = ColorOf("trim", d.Trim),
            Torn = !look.TryGetProperty("torn", out var torn) || torn.ValueKind != JsonValueKind.False,
            Pants = ColorOf("pants", d.Pants),
            Hair = ColorOf("hair", d.Hair),
            HairStyle = EnumOf("hairStyle", d.HairStyle),
            Beard = look.TryGetProperty("beard", out var beard) && beard.ValueKind == JsonValueKind.True,
            Headwear = EnumOf("headwear", d.Headwear),
            HeadwearColor = ColorOf("headwearColor", d.HeadwearColor),
            Eyes = ColorOf("eyes", d.Eyes),
        };
        // One bad value discards the whole look, so a wrong shirt colour also drops a valid skin
        // colour. This avoids a figure mixed from two looks.
        if (bad != null)
        {
            log.Warning("Characters: " + type + "'s look has a bad " + bad + ", wearing the default look.");
            return CharacterLook.Default;
        }

        return result;
    }

    /// <summary>
    /// Accepts six or eight hex digits with an optional leading #, so "#3A7F2C" passes and "#FFF"
    /// does not. Eight digits still fit a uint. ColorOf relies on this check before it calls
    /// Color.FromHex.
    /// </summary>
    private static bool IsHexColour(string text)
    {
        var hex = text.AsSpan();
        if (hex.Length > 0 && hex[0] == '#')
        {
            hex = hex[1..];
        }

        return hex.Length is 6 or 8 && uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out _);
    }

    private static string? String(JsonElement item, string key) =>
        item.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    // The screen's sort does not keep the file's order for equal orders, so a repeat is worth a line.
    private static void WarnRepeatedOrders(List<CharacterEntry> entries, Logger log)
    {
        var seen = new HashSet<(ThemeType, int)>();
        foreach (var (character, _) in entries)
        {
            // The key is the pair of theme and order, so order 3 may occur once in each theme.
            // Characters that are not offered are left out before the pair is recorded, and a
            // repeated entry stays in the list.
            if (character.ThemeType is not (ThemeType.Others or ThemeType.None) && !seen.Add((character.ThemeType, character.OrderInTheme)))
            {
                log.Warning("Characters: " + character.Type + " repeats order " + character.OrderInTheme + " in " + character.ThemeType + ".");
            }
        }
    }
}
