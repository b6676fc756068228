using System.Text.Json;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Reads the mission catalogue (Resources/Missions/Missions.json, format in docs/missions.md) into
/// the main scene's mission controller template. Entries are checked one by one: a bad entry is
/// skipped with a line that names it, and the rest of the catalogue is kept.
/// </summary>
public static class MissionCatalogue
{
    /// <summary>The template of the main scene's mission controller, with the catalogue in it.</summary>
    public const string ControllerPath = "Missions/MissionController";

    public static string FilePath(string resourcesRoot) => Path.Combine(resourcesRoot, "Missions", "Missions.json");

    private static readonly JsonDocumentOptions jsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Registers the controller template; the file is read when the template is first asked for.</summary>
    public static void Register(ResourceRegistry resources, string resourcesRoot, Logger log) =>
        resources.Register(ControllerPath, () =>
        {
            var root = SceneObject.CreateTemplate("MissionController");
            var controller = root.AddComponent<MissionController>();
            controller.Missions = Read(FilePath(resourcesRoot), log);
            return root;
        });

    /// <summary>The missions of a catalogue file; an unreadable file gives none (the slots stay empty).</summary>
    public static List<Mission> Read(string path, Logger log)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Mission catalogue " + path + " cannot be read, there are no missions: " + e.Message);
            return new List<Mission>();
        }

        return Parse(text, path, log);
    }

    public static List<Mission> Parse(string json, string where, Logger log)
    {
        var missions = new List<Mission>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, jsonOptions);
        }
        catch (JsonException e)
        {
            log.Error("Mission catalogue " + where + " is not valid JSON, there are no missions: " + e.Message);
            return missions;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object ||
                !document.RootElement.TryGetProperty("missions", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                log.Error("Mission catalogue " + where + " has no \"missions\" list, there are no missions.");
                return missions;
            }

            int position = 0;
            foreach (var entry in list.EnumerateArray())
            {
                string? problem = ReadEntry(entry, out var mission);
                if (problem == null)
                {
                    missions.Add(mission!);
                }
                else
                {
                    log.Error("Mission catalogue: entry " + position + " is skipped: " + problem);
                }

                position++;
            }
        }

        return missions;
    }

    /// <summary>Null when the entry makes a mission that can be done; otherwise what is wrong with it.</summary>
    private static string? ReadEntry(JsonElement entry, out Mission? mission)
    {
        mission = null;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            return "it is not an object";
        }

        if (!entry.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(name.GetString()))
        {
            return "it has no \"name\"";
        }

        string text = name.GetString()!;
        if (!TryEnum(entry, "category", out MissionCategory category))
        {
            return "\"" + text + "\" has no known \"category\" (ReachRoundAmount or ReachTotalAmount)";
        }

        if (!TryEnum(entry, "type", out MissionType type))
        {
            return "\"" + text + "\" has no known \"type\"";
        }

        if (!CanProgress(category, type))
        {
            return "\"" + text + "\": " + type + " never progresses as " + category;
        }

        if (!entry.TryGetProperty("target", out var target) || !target.TryGetInt32(out int targetAmount) || targetAmount < 1)
        {
            return "\"" + text + "\" needs a whole \"target\" of at least 1";
        }

        int reward = 10;
        if (entry.TryGetProperty("reward", out var rewardElement) && (!rewardElement.TryGetInt32(out reward) || reward < 0))
        {
            return "\"" + text + "\" has a \"reward\" that is not a whole number of coins";
        }

        mission = new Mission { Name = text, Category = category, Type = type, TargetAmount = targetAmount, Reward = reward };
        return null;
    }

    private static bool TryEnum<T>(JsonElement entry, string key, out T value) where T : struct, Enum
    {
        value = default;
        return entry.TryGetProperty(key, out var element) && element.ValueKind == JsonValueKind.String &&
            Enum.TryParse(element.GetString(), ignoreCase: false, out value) && Enum.IsDefined(value) &&
            !int.TryParse(element.GetString(), out _);
    }

    /// <summary>Whether a mission of this kind can advance at all (the others only leave their slot by a skip).</summary>
    public static bool CanProgress(MissionCategory category, MissionType type) => type switch
    {
        MissionType.BrainPartyAmount or MissionType.HardCurrencyAmount or MissionType.ScoreAmount => false,
        MissionType.MultiplierAmount => category == MissionCategory.ReachRoundAmount,
        MissionType.RoundAmount or MissionType.RoundWinAmount => category == MissionCategory.ReachTotalAmount,
        _ => true,
    };
}
