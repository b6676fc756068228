/*
 * Turns the character catalogue's JSON into a theme order and a list of checked entries. Load and
 * Parse differ only in where the text comes from; both hand the resulting model to Check, which
 * reads the theme order, then each entry, then makes sure the zombie is present. Problems have two
 * weights, carried by one ContentEntry per entry: a failed check drops the entry, while a mended
 * field keeps it with a substitute value. A look has its own ContentEntry, so a bad look costs the
 * character only its look.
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

    /// <summary>The file's name in log lines.</summary>
    public const string FileName = "Characters.json";

    /// <summary>Orders run from 1 to this within a theme.</summary>
    public const int MaxOrder = 99;

    /// <summary>
    /// Ends the log line of the cases that lead to Fallback, so it has to stay true to what
    /// Fallback returns.
    /// </summary>
    private const string ZombieAlone = "only the default zombie is offered";

    public static CharacterCatalogueData Load(string path, Logger log) =>
        Check(ContentFile.Read(path, FileName, ContentJson.Default.CharacterFileModel, log, ZombieAlone), log);

    public static CharacterCatalogueData Parse(string text, Logger log) =>
        Check(ContentFile.Parse(text, FileName, ContentJson.Default.CharacterFileModel, log, ZombieAlone), log);

    /// <summary>
    /// A null model means the text could not be read or parsed. Whichever way it goes, the result
    /// holds an entry for the zombie.
    /// </summary>
    private static CharacterCatalogueData Check(CharacterFileModel? model, Logger log)
    {
        if (model == null)
        {
            return Fallback();
        }

        // Only a missing list ends here. An empty list goes on below, keeps the file's theme
        // order, and gets the default zombie from the loop over the types.
        if (model.Characters is not { } list)
        {
            log.Warning(FileName + " has no \"characters\" list; " + ZombieAlone + ".");
            return Fallback();
        }

        var themeOrder = ReadThemeOrder(model.ThemeOrder, log);
        var entries = new List<CharacterEntry>();
        var seen = new HashSet<CharacterType>();
        for (int i = 0; i < list.Count; i++)
        {
            var check = new ContentEntry(FileName, "entry " + i, log);
            var entry = ReadEntry(list[i], check);
            // A type counts as seen only once an entry for it is valid, so a broken entry does not
            // block a later good one, and of two good ones the first wins. This relies on
            // ReadEntry returning null only when the check has failed.
            if (check.IsValid && !seen.Add(entry!.Character.Type))
            {
                check.Fail("type", entry.Character.Type + " is listed before");
            }

            // Asked after the duplicate test, so that a failure recorded there keeps the entry out
            // too.
            if (!check.Skip())
            {
                entries.Add(entry!);
            }
        }

        // A type whose entries were all broken is reported here as well, since it never reached
        // the seen set. Random is left out because ReadEntry refuses it as a type.
        foreach (var type in Enum.GetValues<CharacterType>())
        {
            if (type != CharacterType.Random && !seen.Contains(type))
            {
                log.Warning(FileName + ": no entry for " + type + ".");
                if (type == CharacterType.Zombie)
                {
                    entries.Insert(0, DefaultZombie());
                }
            }
        }

        // Runs after the zombie may have been inserted, so its order counts too: the default
        // zombie holds order 1 in Mall, and a file entry with that same place is reported as the
        // repeat.
        WarnRepeatedOrders(entries, log);
        return new CharacterCatalogueData(themeOrder, entries);
    }

    private static CharacterCatalogueData Fallback() =>
        new(new List<ThemeType> { ThemeType.Mall }, new List<CharacterEntry> { DefaultZombie() });

    /// <summary>
    /// Fields not set here keep Character's own initial values, such as order 1, no accessory and
    /// not rare.
    /// </summary>
    private static CharacterEntry DefaultZombie() => new(new Character
    {
        Type = CharacterType.Zombie,
        ThemeType = ThemeType.Mall,
        Name = "Zombie",
        Description = "The one who started it all.",
    }, CharacterLook.Default);

    /// <summary>
    /// Without an array, the themes come in the order of their enum values. An empty array is
    /// accepted as it is and gives an empty order.
    /// </summary>
    private static List<ThemeType> ReadThemeOrder(JsonElement themes, Logger log)
    {
        var order = new List<ThemeType>();
        if (themes.ValueKind != JsonValueKind.Array)
        {
            log.Warning(FileName + ": no \"themeOrder\" list; the themes follow their own order.");
            foreach (var theme in Enum.GetValues<ThemeType>())
            {
                if (theme is not (ThemeType.None or ThemeType.Others))
                {
                    order.Add(theme);
                }
            }

            return order;
        }

        foreach (var item in themes.EnumerateArray())
        {
            // GetString throws on anything but a string or null, so other kinds are wrapped with
            // their raw text, which the warning can then describe.
            var value = item.ValueKind == JsonValueKind.String ? ContentValue.Of(item.GetString()!) : new ContentValue(item.ValueKind, item.ToString(), null);
            if (!ContentEntry.TryEnum<ThemeType>(value, out var theme) || theme is ThemeType.None or ThemeType.Others)
            {
                log.Warning(FileName + ": \"themeOrder\" names an unknown theme (" + value.Describe() + "), left out.");
            }
            else if (order.Contains(theme))
            {
                log.Warning(FileName + ": \"themeOrder\" names " + theme + " twice, the second left out.");
            }
            else
            {
                order.Add(theme);
            }
        }

        return order;
    }

    /// <summary>
    /// The type is read first and decides whether the rest is read at all; the other fields need it
    /// for the log label and for the fallback name.
    /// </summary>
    private static CharacterEntry? ReadEntry(JsonElement element, ContentEntry check)
    {
        var model = ContentFile.Entry(element, ContentJson.Default.CharacterEntryModel, check);
        if (model == null)
        {
            return null;
        }

        var type = check.Enum<CharacterType>(model.Type, "type", allowed: t => t != CharacterType.Random);
        if (!check.IsValid)
        {
            return null;
        }

        // From here on, log lines read like "entry 3 (Zombie)" instead of "entry 3".
        check.Label += " (" + type + ")";
        var character = new Character
        {
            Type = type,
            ThemeType = Mended(check, model.Theme, "theme", ThemeType.Others, "not offered"),
            PhysiqueType = Mended(check, model.Physique, "physique", CharacterPhysiqueType.DefaultMale, "DefaultMale used"),
            AccessoryType = Mended(check, model.Accessory, "accessory", AccessoryType.None, "none worn"),
            Name = check.Text(model.Name, "name", type.ToString()),
            Description = check.Text(model.Description, "description", "", allowEmpty: true),
            IsRare = check.Flag(model.Rare, "rare", false),
        };
        // Needs the theme already settled: an unknown theme has become Others by now, so its order
        // is not held to 1 to 99 either.
        bool themed = character.ThemeType is not (ThemeType.Others or ThemeType.None);
        // An unthemed character has no place in a run of its theme, so its order is not bounded.
        character.OrderInTheme = themed
            ? check.Int(model.Order, "order", 1, MaxOrder, 1)
            : check.Int(model.Order, "order", int.MinValue, int.MaxValue, 1);
        // The look is read only for an entry that is kept, so a dropped one adds no lines about
        // its look.
        return check.IsValid ? new CharacterEntry(character, ReadLook(model.Look, check)) : null;
    }

    /// <summary>
    /// Reads an optional enum field without failing the entry: a missing value gives the fallback
    /// silently, an unknown one gives it with a log line naming the consequence.
    /// </summary>
    private static T Mended<T>(ContentEntry check, ContentValue value, string field, T fallback, string consequence) where T : struct, Enum
    {
        if (value.IsMissing)
        {
            return fallback;
        }

        if (ContentEntry.TryEnum(value, out T result))
        {
            return result;
        }

        check.Mend(field, "names no known " + typeof(T).Name + " (" + value.Describe() + ")", consequence);
        return fallback;
    }

    private static CharacterLook ReadLook(JsonElement element, ContentEntry owner)
    {
        // An absent look arrives as a default JsonElement, whose kind is Undefined; an explicit
        // null has kind Null and is reported as not an object.
        if (element.ValueKind != JsonValueKind.Object)
        {
            owner.Mend("look", element.ValueKind == JsonValueKind.Undefined ? "is missing" : "is not an object", "wearing the default look");
            return CharacterLook.Default;
        }

        // The look's own checks only collect their first problem; the owner writes the line.
        var check = new ContentEntry(owner.File, owner.Label, null);
        var look = ContentFile.Entry(element, ContentJson.Default.CharacterLookModel, check);
        if (look == null)
        {
            owner.Mend("look", "is not of a look's shape", "wearing the default look");
            return CharacterLook.Default;
        }

        var d = CharacterLook.Default;
        // Missing fields take the default look's values, except Torn and Beard, whose fallbacks
        // are the constants here and do not follow a change to the default look.
        var result = new CharacterLook
        {
            Skin = check.Colour(look.Skin, "look.skin", d.Skin, hashOptional: true),
            Shirt = check.Colour(look.Shirt, "look.shirt", d.Shirt, hashOptional: true),
            Pattern = check.Enum<ShirtPattern>(look.Pattern, "look.pattern", d.Pattern),
            Trim = check.Colour(look.Trim, "look.trim", d.Trim, hashOptional: true),
            Torn = check.Flag(look.Torn, "look.torn", true),
            Pants = check.Colour(look.Pants, "look.pants", d.Pants, hashOptional: true),
            Hair = check.Colour(look.Hair, "look.hair", d.Hair, hashOptional: true),
            HairStyle = check.Enum<HairStyle>(look.HairStyle, "look.hairStyle", d.HairStyle),
            Beard = check.Flag(look.Beard, "look.beard", false),
            Headwear = check.Enum<Headwear>(look.Headwear, "look.headwear", d.Headwear),
            HeadwearColor = check.Colour(look.HeadwearColor, "look.headwearColor", d.HeadwearColor, hashOptional: true),
            Eyes = check.Colour(look.Eyes, "look.eyes", d.Eyes, hashOptional: true),
        };
        // All or nothing: one bad colour also discards the fields that were fine, so a figure
        // never wears a mix of its own look and substitutes for broken values.
        if (!check.IsValid)
        {
            owner.Mend(check.Field!, check.Problem!, "wearing the default look");
            return CharacterLook.Default;
        }

        return result;
    }

    // The screen's sort does not keep the file's order for equal orders, so a repeat is worth a line.
    private static void WarnRepeatedOrders(List<CharacterEntry> entries, Logger log)
    {
        // Keyed by theme and order together, so order 3 may occur once in each theme. A second
        // order 3 in the same theme is only reported; both entries stay.
        var seen = new HashSet<(ThemeType, int)>();
        foreach (var (character, _) in entries)
        {
            if (character.ThemeType is not (ThemeType.Others or ThemeType.None) && !seen.Add((character.ThemeType, character.OrderInTheme)))
            {
                log.Warning(FileName + ": " + character.Type + " repeats order " + character.OrderInTheme + " in " + character.ThemeType + ".");
            }
        }
    }
}
