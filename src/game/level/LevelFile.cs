using System.Globalization;
using System.Numerics;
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
/// Reads level files (JSON, schema and bounds in docs/levels.md) into templates: level pieces, walls
/// and backgrounds. The text becomes a <see cref="LevelFileModel"/> (<see cref="ContentFile"/>), is
/// measured against the budgets, then checked and built node by node; a file with any problem is
/// skipped with one line naming it and the field.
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

    /// <summary>Budgets of one file: objects (nodes and spawn entries) and height in units.</summary>
    public const int MaxObjects = 500;

    public const float MaxHeight = 60f;

    /// <summary>A piece's target lies at least this far below its linker, so stacking always goes down.</summary>
    public const float MinDepth = 1f;

    /// <summary>Bounds of a file's numbers: positions and offsets, rotations (degrees), scales and sizes.</summary>
    public const float MaxCoordinate = 1000f, MaxRotation = 3600f, MaxScale = 100f, MaxSize = 100f;

    /// <summary>Spawn rolls run from 0 to 100; a spawn point lists at most this many entries, a path at most 16 alternatives.</summary>
    public const int MaxRoll = 100, MaxPaths = 16;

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
                text = new FileInfo(file).Length > ContentFile.MaxFileBytes
                    ? throw new IOException("it is larger than " + ContentFile.MaxFileBytes / (1024 * 1024) + " MB")
                    : File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning("Level file " + path + ".json is skipped: " + e.Message + ".");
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
    /// anywhere, truncation, nesting too deep, a budget exceeded) is logged in one line and the file is skipped.
    /// </summary>
    public static bool TryParse(string json, string resourcePath, ResourceRegistry resources, ILevelBlockFactory blocks,
        Logger log, out SceneObject? template)
    {
        template = Read(json, resourcePath, resources, blocks, out string? problem);
        if (template == null)
        {
            log.Warning("Level file " + resourcePath + ".json is skipped: " + problem + ".");
        }

        return template != null;
    }

    /// <summary>A template from the text of a level file at a resource path ("Levels/Mall/1/1_Corridor"); a <see cref="LevelFileException"/> says what is wrong.</summary>
    public static SceneObject Parse(string json, string resourcePath, ResourceRegistry resources, ILevelBlockFactory blocks) =>
        Read(json, resourcePath, resources, blocks, out string? problem) ?? throw new LevelFileException(problem!);

    /// <summary>The template, or null and what is wrong ("\"linker.children[2].marker\" names no known tag (\"Coins\")").</summary>
    public static SceneObject? Read(string json, string resourcePath, ResourceRegistry resources, ILevelBlockFactory blocks, out string? problem)
    {
        if (!ContentFile.TryParse(json, ContentJson.Default.LevelFileModel, out var model, out problem))
        {
            return null;
        }

        var check = new ContentEntry(resourcePath + ".json", "the file", null);
        var template = model == null ? null : Build(model, resourcePath, new Context(resources, blocks, check));
        if (check.IsValid && template == null)
        {
            check.Fail("", "the file must hold one JSON object");
        }

        problem = check.IsValid ? null : (check.Field is { Length: > 0 } f ? "\"" + f + "\" " : "") + check.Problem;
        return check.IsValid ? template : null;
    }

    private sealed record Context(ResourceRegistry Resources, ILevelBlockFactory Blocks, ContentEntry Check);

    private static SceneObject? Build(LevelFileModel model, string resourcePath, Context context)
    {
        var check = context.Check;
        string name = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
        string folder = resourcePath.Contains('/') ? resourcePath[..resourcePath.LastIndexOf('/')] : "";
        string kind = check.Text(model.Kind, "kind", DefaultKind(folder));
        if (check.IsValid && kind is not ("piece" or "wall" or "background"))
        {
            check.Fail("kind", "is \"" + kind + "\", not piece, wall or background");
        }

        if (check.IsValid && model.Linker == null)
        {
            check.Fail("linker", "is missing (the anchor everything lies below)");
        }

        if (!check.IsValid)
        {
            return null;
        }

        var linkerModel = model.Linker!;
        var target = Vector3.Zero;
        if (kind == "piece")
        {
            if (linkerModel.Target == null)
            {
                check.Fail("linker.target", "is missing (the bottom of the piece)");
                return null;
            }

            target = Vector(linkerModel.Target, "linker.target", MaxCoordinate, check);
            if (check.IsValid && (target.Y > -MinDepth || target.Y < -MaxHeight))
            {
                check.Fail("linker.target", "must lie " + MinDepth + " to " + MaxHeight + " units below the linker, not " + (0f - target.Y).ToString(CultureInfo.InvariantCulture));
            }
        }
        else if (linkerModel.Children is not { Count: > 0 })
        {
            check.Fail("linker.children", $"is empty: a {kind} needs at least one child below its linker");
        }

        // The budgets are measured before anything is built, so a huge file costs no time.
        int objects = 0;
        float low = Math.Min(0f, target.Y), high = 0f;
        Measure(linkerModel, 0f, ref objects, ref low, ref high);
        if (check.IsValid && objects > MaxObjects)
        {
            check.Fail("linker", "holds " + objects + " objects, more than " + MaxObjects);
        }

        if (check.IsValid && high - low > MaxHeight)
        {
            check.Fail("linker", "spans " + (high - low).ToString("0.#", CultureInfo.InvariantCulture) + " units of height, more than " + MaxHeight);
        }

        if (!check.IsValid)
        {
            return null;
        }

        var template = SceneObject.CreateTemplate(name);
        var linker = template.CreateChild("Linker");
        // The blocks never move against the linker, which places the whole piece: they are drawn
        // merged per material, following the linker.
        linker.AddComponent<StaticBatch>();
        ReadNode(linkerModel, linker, "linker", context, isLinker: true);
        if (!check.IsValid)
        {
            return null;
        }

        if (kind == "piece")
        {
            var targetObject = linker.CreateChild("Target");
            targetObject.Transform.LocalPosition = target;
            var handler = template.AddComponent<LevelHandler>();
            handler.Linker = linker.Transform;
            handler.Target = targetObject.Transform;
            handler.LevelName = (linker.Find("LevelName") ?? LevelNameMarker.Create(linker, targetObject.Transform.LocalPosition.Y)).Transform;
            foreach (var child in linker.Children)
            {
                if (child.Layer == Layers.Background && child.Transform != handler.LevelName)
                {
                    handler.Decoration.Add(child.Transform);
                    handler.DecorationPlaces.Add(child.Transform.LocalPosition);
                    // It moves against the linker when the piece is turned (LevelHandler.KeepDecorationDepth),
                    // so it is drawn on its own rather than merged with the blocks.
                    foreach (var renderer in child.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                    {
                        renderer.Static = false;
                    }
                }
            }
        }
        else if (kind == "background")
        {
            // Every background takes the theme's colours, whoever made it.
            template.AddComponent<BackgroundHandler>();
        }

        return template;
    }

    // Counts nodes and spawn entries and follows the heights down the tree (positions only; rotations
    // and scales are left out, which is close enough for a budget).
    private static void Measure(LevelNodeModel? node, float y, ref int objects, ref float low, ref float high)
    {
        if (node == null)
        {
            return;
        }

        objects += 1 + (node.Spawn?.Count ?? 0);
        if (node.Position is { Count: 3 } p && p[1].Number is { } dy && double.IsFinite(dy) && Math.Abs(dy) <= MaxCoordinate)
        {
            y += (float)dy;
        }

        low = Math.Min(low, y);
        high = Math.Max(high, y);
        if (node.Children == null || objects > MaxObjects)
        {
            return;
        }

        foreach (var child in node.Children)
        {
            Measure(child, y, ref objects, ref low, ref high);
        }
    }

    /// <summary>
    /// Only the last folder counts, and case matters: "Levels/Mall/Walls" gives a wall, while
    /// "Levels/Mall/Walls/Old" falls through to a piece.
    /// </summary>
    private static string DefaultKind(string folder) =>
        folder.EndsWith("/Walls", StringComparison.Ordinal) ? "wall"
        : folder.EndsWith("/Backgrounds", StringComparison.Ordinal) ? "background"
        : "piece";

    private static void ReadNode(LevelNodeModel element, SceneObject node, string where, Context context, bool isLinker = false)
    {
        var check = context.Check;
        if (!isLinker && OptionalText(element.Name, where + ".name", check) is { } name)
        {
            node.Name = name;
        }

        if (element.Position != null)
        {
            node.Transform.LocalPosition = Vector(element.Position, where + ".position", MaxCoordinate, check);
        }

        if (element.Rotation != null)
        {
            node.Transform.LocalEulerAngles = Vector(element.Rotation, where + ".rotation", MaxRotation, check);
        }

        if (!element.Active.IsMissing)
        {
            node.SetActive(check.Flag(element.Active, where + ".active", true));
        }

        if (OptionalText(element.Tag, where + ".tag", check) is { } tag)
        {
            node.Tag = CheckTag(tag, where + ".tag", check);
        }

        if (OptionalText(element.Marker, where + ".marker", check) is { } markerTag)
        {
            node.Tag = CheckTag(markerTag, where + ".marker", check);
            if (node.Name == "Node")
            {
                node.Name = markerTag;
            }
        }

        if (OptionalText(element.Block, where + ".block", check) is { } block && check.IsValid)
        {
            if (!context.Blocks.IsKnownBlock(block))
            {
                check.Fail(where + ".block", "names no known block (\"" + block + "\")");
            }
            else if (element.Size == null)
            {
                check.Fail(where + ".size", "is missing: a block without a \"size\"");
            }
            else
            {
                var size = Vector(element.Size, where + ".size", MaxSize, check);
                if (check.IsValid && (size.X < 0f || size.Y < 0f || size.Z < 0f))
                {
                    check.Fail(where + ".size", "must not be negative");
                }

                if (node.Name == "Node")
                {
                    node.Name = block;
                }

                if (check.IsValid)
                {
                    context.Blocks.CreateBlock(block, size, node);
                }
            }
        }

        if (element.Scale != null)
        {
            node.Transform.LocalScale = Vector(element.Scale, where + ".scale", MaxScale, check);
        }

        if (element.Spawn != null)
        {
            node.AddComponent<SpawnItem>().Objects.AddRange(ReadEntries(element.Spawn, where + ".spawn", context));
            if (node.Name == "Node")
            {
                node.Name = "Spawn";
            }
        }

        if (element.Children == null)
        {
            return;
        }

        for (int i = 0; i < element.Children.Count && check.IsValid; i++)
        {
            string at = $"{where}.children[{i}]";
            if (element.Children[i] is not { } child)
            {
                check.Fail(at, "must be an object");
                return;
            }

            if (CreateChildNode(child, node, at, context) is { } made)
            {
                ReadNode(child, made, at, context);
            }
        }
    }

    // A prop node is a copy of the prop's template (its tag, layer, components and children come
    // with it); any other node starts empty.
    private static SceneObject? CreateChildNode(LevelNodeModel element, SceneObject parent, string where, Context context)
    {
        if (OptionalText(element.Prop, where + ".prop", context.Check) is not { } prop)
        {
            return context.Check.IsValid ? parent.CreateChild("Node") : null;
        }

        if (LoadProp(prop, where + ".prop", context) is not { } template)
        {
            return null;
        }

        var copy = SceneObject.CopyTemplate(template);
        copy.SetParent(parent, keepWorldPose: false);
        return copy;
    }

    private static SceneObject? LoadProp(string prop, string where, Context context)
    {
        var template = context.Resources.Load(prop);
        if (template == null)
        {
            context.Check.Fail(where, "names no known prop (\"" + prop + "\")");
        }

        return template;
    }

    private static List<LevelObject> ReadEntries(List<LevelSpawnModel?> spawn, string where, Context context)
    {
        var check = context.Check;
        var entries = new List<LevelObject>();
        for (int i = 0; i < spawn.Count && check.IsValid; i++)
        {
            string at = $"{where}[{i}]";
            if (spawn[i] is not { } e)
            {
                check.Fail(at, "must be an object");
                break;
            }

            var entry = new LevelObject
            {
                PropabilityMin = check.Int(e.Min, at + ".min", 0, MaxRoll),
                PropabilityMax = check.Int(e.Max, at + ".max", 0, MaxRoll),
            };
            if (check.IsValid && entry.PropabilityMin > entry.PropabilityMax)
            {
                check.Fail(at + ".max", "is below \"min\": the entry could never be rolled");
            }

            if (OptionalText(e.Tag, at + ".tag", check) is { } tag)
            {
                entry.Tag = CheckTag(tag, at + ".tag", check);
            }
            else if (OptionalText(e.Prop, at + ".prop", check) is { } prop)
            {
                entry.Template = LoadProp(prop, at + ".prop", context);
            }
            else
            {
                check.Fail(at, "needs a \"tag\" or a \"prop\"");
            }

            if (e.Rotation != null)
            {
                entry.UseSpecificRotation = true;
                entry.Rotation = Vector(e.Rotation, at + ".rotation", MaxRotation, check);
            }

            if (e.RandomRotation != null)
            {
                (entry.Rotation, entry.Rotation2) = Range(e.RandomRotation, at + ".randomRotation", MaxRotation, check);
                entry.UseRandomRotation = true;
            }

            if (e.Offset != null)
            {
                entry.UseSpecificOffset = true;
                entry.Offset = Vector(e.Offset, at + ".offset", MaxCoordinate, check);
            }

            if (e.RandomOffset != null)
            {
                (entry.Offset, entry.Offset2) = Range(e.RandomOffset, at + ".randomOffset", MaxCoordinate, check);
                entry.UseRandomOffset = true;
            }

            if (e.Scale != null)
            {
                entry.ApplyCustomScale = true;
                entry.Scale = Vector(e.Scale, at + ".scale", MaxScale, check);
            }

            if (e.Paths != null)
            {
                entry.MovingObject = true;
                entry.MovingObjectPoints = ReadPaths(e.Paths, at + ".paths", check);
            }

            entries.Add(entry);
        }

        return entries;
    }

    private static MovingObjectPoints[] ReadPaths(List<List<List<ContentValue>?>?> paths, string where, ContentEntry check)
    {
        if (paths.Count is 0 or > MaxPaths)
        {
            check.Fail(where, "must hold 1 to " + MaxPaths + " waypoint lists");
            return [];
        }

        var result = new MovingObjectPoints[paths.Count];
        for (int i = 0; i < paths.Count && check.IsValid; i++)
        {
            if (paths[i] is not { Count: >= 2 and <= 5 } path)
            {
                check.Fail($"{where}[{i}]", "must hold 2 to 5 points");
                break;
            }

            var points = new Vector2[path.Count];
            for (int k = 0; k < path.Count; k++)
            {
                var v = Numbers(path[k], $"{where}[{i}][{k}]", 2, MaxCoordinate, check);
                points[k] = new Vector2(v[0], v[1]);
            }

            result[i] = new MovingObjectPoints { Points = points };
        }

        return result;
    }

    private static (Vector3, Vector3) Range(List<List<ContentValue>?> corners, string where, float limit, ContentEntry check)
    {
        if (corners.Count != 2)
        {
            check.Fail(where, "must be [[x, y, z], [x, y, z]]");
            return default;
        }

        return (Vector(corners[0], where + "[0]", limit, check), Vector(corners[1], where + "[1]", limit, check));
    }

    private static Vector3 Vector(List<ContentValue>? list, string where, float limit, ContentEntry check)
    {
        var v = Numbers(list, where, 3, limit, check);
        return new Vector3(v[0], v[1], v[2]);
    }

    private static float[] Numbers(List<ContentValue>? list, string where, int count, float limit, ContentEntry check)
    {
        var values = new float[count];
        if (list == null || list.Count != count)
        {
            check.Fail(where, $"must be an array of {count} numbers");
            return values;
        }

        for (int i = 0; i < count; i++)
        {
            values[i] = check.Number(list[i], $"{where}[{i}]", -limit, limit);
        }

        return values;
    }

    private static string? OptionalText(ContentValue value, string where, ContentEntry check)
    {
        if (value.IsMissing || !check.IsValid)
        {
            return null;
        }

        string text = check.Text(value, where, allowEmpty: true);
        return check.IsValid ? text : null;
    }

    private static string CheckTag(string tag, string where, ContentEntry check)
    {
        if (!KnownTags.Contains(tag))
        {
            check.Fail(where, "names no known tag (\"" + tag + "\")");
        }

        return tag;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the system's language: (1.5, 0, -2)
    /// gives "[1.5, 0, -2]", the shape ReadVector accepts.
    /// </summary>
    public static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");
}

/// <summary>A level file that does not follow the schema.</summary>
public sealed class LevelFileException(string message) : Exception(message);
