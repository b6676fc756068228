using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvel;

// The shapes of the content files as written. Scalars are ContentValues (any JSON value is taken and
// checked afterwards); lists of entries are JsonElements, so each entry is read, checked and skipped
// on its own. The checks and their bounds live with each file's reader.

/// <summary>Missions.json.</summary>
public sealed class MissionFileModel
{
    public List<JsonElement>? Missions { get; set; }
}

public sealed class MissionEntryModel
{
    public ContentValue Name { get; set; }
    public ContentValue Category { get; set; }
    public ContentValue Type { get; set; }
    public ContentValue Target { get; set; }
    public ContentValue Reward { get; set; }
}

/// <summary>Themes.json.</summary>
public sealed class ThemeFileModel
{
    public List<JsonElement>? Themes { get; set; }
}

public sealed class ThemeEntryModel
{
    public ContentValue Type { get; set; }
    public ContentValue Surface { get; set; }
    public ContentValue Name { get; set; }
    public ContentValue Sky { get; set; }
    public ContentValue SignColor { get; set; }
    public List<PaletteModel>? Palettes { get; set; }
    public List<ContentValue>? Signs { get; set; }
}

public sealed class PaletteModel
{
    public ContentValue Main { get; set; }
    public ContentValue Tint { get; set; }
}

/// <summary>Characters.json.</summary>
public sealed class CharacterFileModel
{
    public JsonElement ThemeOrder { get; set; }
    public List<JsonElement>? Characters { get; set; }
}

public sealed class CharacterEntryModel
{
    public ContentValue Type { get; set; }
    public ContentValue Theme { get; set; }
    public ContentValue Physique { get; set; }
    public ContentValue Accessory { get; set; }
    public ContentValue Order { get; set; }
    public ContentValue Name { get; set; }
    public ContentValue Description { get; set; }
    public ContentValue Rare { get; set; }

    /// <summary>Kept raw: a broken look falls back to the default look, the character stays.</summary>
    public JsonElement Look { get; set; }
}

public sealed class CharacterLookModel
{
    public ContentValue Skin { get; set; }
    public ContentValue Shirt { get; set; }
    public ContentValue Pattern { get; set; }
    public ContentValue Trim { get; set; }
    public ContentValue Torn { get; set; }
    public ContentValue Pants { get; set; }
    public ContentValue Hair { get; set; }
    public ContentValue HairStyle { get; set; }
    public ContentValue Beard { get; set; }
    public ContentValue Headwear { get; set; }
    public ContentValue HeadwearColor { get; set; }
    public ContentValue Eyes { get; set; }
}

/// <summary>A level file (piece, wall or background).</summary>
public sealed class LevelFileModel
{
    public ContentValue Kind { get; set; }
    public LevelNodeModel? Linker { get; set; }
}

/// <summary>A node of a level file; vectors are lists of numbers.</summary>
public sealed class LevelNodeModel
{
    public ContentValue Name { get; set; }
    public ContentValue Tag { get; set; }
    public ContentValue Marker { get; set; }
    public ContentValue Block { get; set; }
    public ContentValue Prop { get; set; }
    public ContentValue Active { get; set; }
    public List<ContentValue>? Position { get; set; }
    public List<ContentValue>? Rotation { get; set; }
    public List<ContentValue>? Scale { get; set; }
    public List<ContentValue>? Size { get; set; }

    /// <summary>The linker's only: the piece's bottom.</summary>
    public List<ContentValue>? Target { get; set; }

    public List<LevelSpawnModel?>? Spawn { get; set; }
    public List<LevelNodeModel?>? Children { get; set; }
}

public sealed class LevelSpawnModel
{
    public ContentValue Min { get; set; }
    public ContentValue Max { get; set; }
    public ContentValue Tag { get; set; }
    public ContentValue Prop { get; set; }
    public List<ContentValue>? Rotation { get; set; }
    public List<List<ContentValue>?>? RandomRotation { get; set; }
    public List<ContentValue>? Offset { get; set; }
    public List<List<ContentValue>?>? RandomOffset { get; set; }
    public List<ContentValue>? Scale { get; set; }
    public List<List<List<ContentValue>?>?>? Paths { get; set; }
}

/// <summary>The source-generated reader of every content model (no reflection at start-up).</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, AllowTrailingCommas = true,
    ReadCommentHandling = JsonCommentHandling.Skip, MaxDepth = 64)]
[JsonSerializable(typeof(MissionFileModel))]
[JsonSerializable(typeof(MissionEntryModel))]
[JsonSerializable(typeof(ThemeFileModel))]
[JsonSerializable(typeof(ThemeEntryModel))]
[JsonSerializable(typeof(CharacterFileModel))]
[JsonSerializable(typeof(CharacterEntryModel))]
[JsonSerializable(typeof(CharacterLookModel))]
[JsonSerializable(typeof(List<ContentValue>))]
[JsonSerializable(typeof(LevelFileModel))]
public sealed partial class ContentJson : JsonSerializerContext;
