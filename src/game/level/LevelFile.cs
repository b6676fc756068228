using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Makes the plain building blocks that level files name ("floor", "wall", ...).</summary>
public interface ILevelBlockFactory
{
    bool IsKnownBlock(string kind);

    /// <summary>A block of the kind and size (in units) as a new template object below <paramref name="parent"/>.</summary>
    SceneObject CreateBlock(string kind, Vector3 size, SceneObject parent);
}

/// <summary>
/// Reads level files (JSON, schema in docs/levels.md) into templates: level pieces, walls and
/// backgrounds. A file that cannot be read is reported with its name and skipped.
/// </summary>
public static class LevelFile
{
    /// <summary>Tags a level node may carry.</summary>
    public static readonly HashSet<string> KnownTags = new(StringComparer.Ordinal)
    {
        "Untagged", "Player", "Death", "DeathBound", "DeathBoundTop", "DeathBoundBottom", "DeathElectric", "DeathSaw",
        "Continue", "HumanAlways", "Human", "Coin", "MegaCoin", "HardCurrency", "Letter", "Extra", "Glass", "Electric",
        "MovingFloor", "Wall", "Floor",
    };

    private static readonly JsonDocumentOptions jsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Registers every level file below <paramref name="resourcesRoot"/> (a folder holding "Levels/...")
    /// as a template at its path without the extension. Returns the number of files registered.
    /// </summary>
    public static int RegisterFolder(ResourceRegistry resources, string resourcesRoot, ILevelBlockFactory blocks, Logger log)
    {
        string levels = Path.Combine(resourcesRoot, "Levels");
        if (!Directory.Exists(levels))
        {
            log.Warning("Level files: no folder " + levels + ".");
            return 0;
        }

        int count = 0;
        var files = Directory.GetFiles(levels, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            string path = Path.GetRelativePath(resourcesRoot, file).Replace('\\', '/');
            path = path[..^".json".Length];
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error("Level file " + path + ".json is skipped: " + e.Message);
                continue;
            }

            if (TryParse(text, path, resources, blocks, log, out var template))
            {
                resources.RegisterTemplate(path, template!);
                count++;
            }
        }

        return count;
    }

    /// <summary>The folder in the data folder that takes the player's own pieces.</summary>
    public const string PlayerFolderName = "levels";

    /// <summary>
    /// Registers the player's pieces in <paramref name="folder"/> (and its subfolders) into the
    /// catalogue <paramref name="catalogue"/> ("Levels/Mall"): a file whose name begins with a
    /// difficulty digit (0 for a freefall shaft, 1 to 5) joins that difficulty's folder, checked as the
    /// game's own pieces are. A bad file, one without a difficulty, or one named like a piece of the
    /// game is skipped with a warning. Returns the number registered.
    /// </summary>
    public static int RegisterPlayerFolder(ResourceRegistry resources, string folder, string catalogue, ILevelBlockFactory blocks, Logger log)
    {
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Level files: the folder " + folder + " could not be read: " + e.Message);
            return 0;
        }

        Array.Sort(files, StringComparer.Ordinal);
        int count = 0;
        foreach (string file in files)
        {
            string fileName = Path.GetFileName(file);
            string name = Path.GetFileNameWithoutExtension(file);
            int difficulty = LevelUtility.GetLevelDifficulty(name);
            if (name.Length == 0 || !char.IsAsciiDigit(name[0]) || difficulty > 5)
            {
                log.Warning("Level file " + file + " is skipped: its name must begin with its difficulty, 0 to 5 (\"2_MyPiece.json\").");
                continue;
            }

            string path = catalogue + "/" + difficulty.ToString(CultureInfo.InvariantCulture) + "/" + name;
            if (resources.Load(path) != null)
            {
                log.Warning("Level file " + file + " is skipped: the game has a piece of that name; rename the copy.");
                continue;
            }

            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning("Level file " + file + " is skipped: " + e.Message);
                continue;
            }

            if (!TryParse(text, path, resources, blocks, log, out var template))
            {
                continue;
            }

            if (template!.GetComponent<LevelHandler>() is not { } handler)
            {
                log.Warning("Level file " + file + " is skipped: only pieces can be added (not walls or backgrounds).");
                continue;
            }

            handler.PlayerFileName = fileName;
            resources.RegisterTemplate(path, template);
            count++;
        }

        return count;
    }

    /// <summary>
    /// <see cref="Parse"/> that never throws: whatever is wrong with the text (a value of the wrong kind
    /// anywhere, truncation, nesting too deep) is logged in one line and the piece is skipped.
    /// </summary>
    public static bool TryParse(string json, string resourcePath, ResourceRegistry resources, ILevelBlockFactory blocks,
        Logger log, out SceneObject? template)
    {
        try
        {
            template = Parse(json, resourcePath, resources, blocks);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Error("Level file " + resourcePath + ".json is skipped: " + Describe(e));
            template = null;
            return false;
        }
    }

    // The reader's own complaints are clear already; a library's message gets its value's place.
    private static string Describe(Exception e) => e switch
    {
        LevelFileException or JsonException or IOException => e.Message,
        InvalidOperationException => "a value has the wrong kind (" + e.Message + ")",
        _ => e.GetType().Name + ": " + e.Message,
    };

    /// <summary>A template from the text of a level file at a resource path ("Levels/Mall/1/1_Corridor").</summary>
    public static SceneObject Parse(string json, string resourcePath, ResourceRegistry resources, ILevelBlockFactory blocks)
    {
        using var document = JsonDocument.Parse(json, jsonOptions);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new LevelFileException("the file must hold one JSON object");
        }

        string name = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
        string folder = resourcePath.Contains('/') ? resourcePath[..resourcePath.LastIndexOf('/')] : "";
        string kind = OptionalString(root, "kind") ?? DefaultKind(folder);
        if (kind is not ("piece" or "wall" or "background"))
        {
            throw new LevelFileException($"unknown kind \"{kind}\" (piece, wall or background)");
        }

        if (!root.TryGetProperty("linker", out var linkerElement) || linkerElement.ValueKind != JsonValueKind.Object)
        {
            throw new LevelFileException("there is no \"linker\" object");
        }

        var template = SceneObject.CreateTemplate(name);
        var context = new Context(resources, blocks);
        var linker = template.CreateChild("Linker");
        ReadNode(linkerElement, linker, "linker", context, isLinker: true);
        if (kind == "piece")
        {
            if (!linkerElement.TryGetProperty("target", out var target))
            {
                throw new LevelFileException("the linker has no \"target\" (the bottom of the piece)");
            }

            var targetObject = linker.CreateChild("Target");
            targetObject.Transform.LocalPosition = ReadVector(target, "linker.target");
            var handler = template.AddComponent<LevelHandler>();
            handler.Linker = linker.Transform;
            handler.Target = targetObject.Transform;
            handler.LevelName = (linker.Find("LevelName") ?? LevelNameMarker.Create(linker, targetObject.Transform.LocalPosition.Y)).Transform;
        }
        else if (linker.ChildCount == 0)
        {
            throw new LevelFileException($"a {kind} needs at least one child below its linker");
        }
        else if (kind == "background")
        {
            // Every background takes the theme's colours, whoever made it.
            template.AddComponent<BackgroundHandler>();
        }

        return template;
    }

    private static string DefaultKind(string folder) =>
        folder.EndsWith("/Walls", StringComparison.Ordinal) ? "wall"
        : folder.EndsWith("/Backgrounds", StringComparison.Ordinal) ? "background"
        : "piece";

    private sealed record Context(ResourceRegistry Resources, ILevelBlockFactory Blocks);

    private static void ReadNode(JsonElement element, SceneObject node, string where, Context context, bool isLinker = false)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new LevelFileException(where + " must be an object");
        }

        if (!isLinker && OptionalString(element, "name") is { } name)
        {
            node.Name = name;
        }

        if (element.TryGetProperty("position", out var position))
        {
            node.Transform.LocalPosition = ReadVector(position, where + ".position");
        }

        if (element.TryGetProperty("rotation", out var rotation))
        {
            node.Transform.LocalEulerAngles = ReadVector(rotation, where + ".rotation");
        }

        if (element.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new LevelFileException(where + ".active must be true or false");
            }

            node.SetActive(active.GetBoolean());
        }

        if (OptionalString(element, "tag") is { } tag)
        {
            node.Tag = CheckTag(tag, where + ".tag");
        }

        if (OptionalString(element, "marker") is { } markerTag)
        {
            node.Tag = CheckTag(markerTag, where + ".marker");
            if (node.Name == "Node")
            {
                node.Name = markerTag;
            }
        }

        if (OptionalString(element, "block") is { } block)
        {
            if (!context.Blocks.IsKnownBlock(block))
            {
                throw new LevelFileException($"{where}.block: unknown block \"{block}\"");
            }

            if (!element.TryGetProperty("size", out var size))
            {
                throw new LevelFileException(where + " is a block without a \"size\"");
            }

            if (node.Name == "Node")
            {
                node.Name = block;
            }

            context.Blocks.CreateBlock(block, ReadVector(size, where + ".size"), node);
        }

        if (element.TryGetProperty("scale", out var scale))
        {
            node.Transform.LocalScale = ReadVector(scale, where + ".scale");
        }

        if (element.TryGetProperty("spawn", out var spawn))
        {
            node.AddComponent<SpawnItem>().Objects.AddRange(ReadEntries(spawn, where + ".spawn", context));
            if (node.Name == "Node")
            {
                node.Name = "Spawn";
            }
        }

        if (element.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw new LevelFileException(where + ".children must be an array");
            }

            int i = 0;
            foreach (var child in children.EnumerateArray())
            {
                string at = $"{where}.children[{i++}]";
                ReadNode(child, CreateChildNode(child, node, at, context), at, context);
            }
        }
    }

    // A prop node is a copy of the prop's template (its tag, layer, components and children come
    // with it); any other node starts empty.
    private static SceneObject CreateChildNode(JsonElement element, SceneObject parent, string where, Context context)
    {
        if (element.ValueKind != JsonValueKind.Object || OptionalString(element, "prop") is not { } prop)
        {
            return parent.CreateChild("Node");
        }

        var template = context.Resources.Load(prop) ?? throw new LevelFileException($"{where}.prop: unknown prop \"{prop}\"");
        var copy = SceneObject.CopyTemplate(template);
        copy.SetParent(parent, keepWorldPose: false);
        return copy;
    }

    private static List<LevelObject> ReadEntries(JsonElement spawn, string where, Context context)
    {
        if (spawn.ValueKind != JsonValueKind.Array)
        {
            throw new LevelFileException(where + " must be an array of entries");
        }

        var entries = new List<LevelObject>();
        int i = 0;
        foreach (var e in spawn.EnumerateArray())
        {
            string at = $"{where}[{i++}]";
            var entry = new LevelObject
            {
                PropabilityMin = ReadInt(e, "min", at),
                PropabilityMax = ReadInt(e, "max", at),
            };
            if (OptionalString(e, "tag") is { } tag)
            {
                entry.Tag = CheckTag(tag, at + ".tag");
            }
            else if (OptionalString(e, "prop") is { } prop)
            {
                entry.Template = context.Resources.Load(prop) ?? throw new LevelFileException($"{at}.prop: unknown prop \"{prop}\"");
            }
            else
            {
                throw new LevelFileException(at + " needs a \"tag\" or a \"prop\"");
            }

            if (e.TryGetProperty("rotation", out var rotation))
            {
                entry.UseSpecificRotation = true;
                entry.Rotation = ReadVector(rotation, at + ".rotation");
            }

            if (e.TryGetProperty("randomRotation", out var randomRotation))
            {
                (entry.Rotation, entry.Rotation2) = ReadRange(randomRotation, at + ".randomRotation");
                entry.UseRandomRotation = true;
            }

            if (e.TryGetProperty("offset", out var offset))
            {
                entry.UseSpecificOffset = true;
                entry.Offset = ReadVector(offset, at + ".offset");
            }

            if (e.TryGetProperty("randomOffset", out var randomOffset))
            {
                (entry.Offset, entry.Offset2) = ReadRange(randomOffset, at + ".randomOffset");
                entry.UseRandomOffset = true;
            }

            if (e.TryGetProperty("scale", out var scale))
            {
                entry.ApplyCustomScale = true;
                entry.Scale = ReadVector(scale, at + ".scale");
            }

            if (e.TryGetProperty("paths", out var paths))
            {
                entry.MovingObject = true;
                entry.MovingObjectPoints = ReadPaths(paths, at + ".paths");
            }

            entries.Add(entry);
        }

        return entries;
    }

    private static MovingObjectPoints[] ReadPaths(JsonElement paths, string where)
    {
        if (paths.ValueKind != JsonValueKind.Array || paths.GetArrayLength() == 0)
        {
            throw new LevelFileException(where + " must be a non-empty array of waypoint lists");
        }

        var result = new List<MovingObjectPoints>();
        foreach (var path in paths.EnumerateArray())
        {
            if (path.ValueKind != JsonValueKind.Array || path.GetArrayLength() is < 2 or > 5)
            {
                throw new LevelFileException(where + ": each path holds 2 to 5 points");
            }

            result.Add(new MovingObjectPoints
            {
                Points = path.EnumerateArray().Select(p =>
                {
                    var v = ReadNumbers(p, where, 2);
                    return new Vector2(v[0], v[1]);
                }).ToArray(),
            });
        }

        return result.ToArray();
    }

    private static (Vector3, Vector3) ReadRange(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2)
        {
            throw new LevelFileException(where + " must be [[x, y, z], [x, y, z]]");
        }

        return (ReadVector(element[0], where + "[0]"), ReadVector(element[1], where + "[1]"));
    }

    private static Vector3 ReadVector(JsonElement element, string where)
    {
        var v = ReadNumbers(element, where, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    private static float[] ReadNumbers(JsonElement element, string where, int count)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != count)
        {
            throw new LevelFileException($"{where} must be an array of {count} numbers");
        }

        var values = new float[count];
        for (int i = 0; i < count; i++)
        {
            if (element[i].ValueKind != JsonValueKind.Number || !element[i].TryGetSingle(out values[i]) || !float.IsFinite(values[i]))
            {
                throw new LevelFileException($"{where}[{i}] is not a number");
            }
        }

        return values;
    }

    private static int ReadInt(JsonElement element, string name, string where)
    {
        if (!element.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int result))
        {
            throw new LevelFileException($"{where}.{name} must be a whole number");
        }

        return result;
    }

    private static string? OptionalString(JsonElement element, string name)
    {
        if (!element.TryGetProperty(name, out var value))
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw new LevelFileException($"\"{name}\" must be a text");
        }

        return value.GetString();
    }

    private static string CheckTag(string tag, string where) =>
        KnownTags.Contains(tag) ? tag : throw new LevelFileException($"{where}: unknown tag \"{tag}\"");

    public static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");
}

/// <summary>A level file that does not follow the schema.</summary>
public sealed class LevelFileException(string message) : Exception(message);
