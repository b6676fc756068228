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

    /// <summary>The file's name in log lines.</summary>
    public const string FileName = "Missions.json";

    /// <summary>Bounds of an entry's numbers.</summary>
    public const int MaxTarget = 1_000_000, MaxReward = 100_000, DefaultReward = 10;

    /// <summary>Registers the controller template; the file is read when the template is first asked for.</summary>
    public static void Register(ResourceRegistry resources, string resourcesRoot, Logger log) =>
        resources.Register(ControllerPath, () =>
        {
            var root = SceneObject.CreateTemplate("MissionController");
            var controller = root.AddComponent<MissionController>();
            controller.Missions = Read(FilePath(resourcesRoot), log);
            return root;
        });

    /// <summary>
    /// The missions of a catalogue file by their position in it: a skipped entry leaves its position
    /// null, so every other entry keeps its index (the index saved players' missions are stored by).
    /// An unusable file gives none (the slots stay empty).
    /// </summary>
    public static List<Mission?> Read(string path, Logger log) =>
        Check(ContentFile.Read(path, FileName, ContentJson.Default.MissionFileModel, log, NoMissions), log);

    public static List<Mission?> Parse(string json, string file, Logger log) =>
        Check(ContentFile.Parse(json, file, ContentJson.Default.MissionFileModel, log, NoMissions), log, file);

    private const string NoMissions = "there are no missions";

    private static List<Mission?> Check(MissionFileModel? model, Logger log, string file = FileName)
    {
        var missions = new List<Mission?>();
        if (model == null)
        {
            return missions;
        }

        if (model.Missions is not { Count: > 0 } entries)
        {
            log.Warning(file + " has no \"missions\" list with entries; " + NoMissions + ".");
            return missions;
        }

        for (int i = 0; i < entries.Count; i++)
        {
            var entry = new ContentEntry(file, "entry " + i, log);
            var mission = ReadEntry(entries[i], entry);
            missions.Add(entry.Skip() ? null : mission);
        }

        if (missions.TrueForAll(m => m == null))
        {
            log.Warning(file + ": no entry is usable; " + NoMissions + ".");
        }

        return missions;
    }

    private static Mission? ReadEntry(JsonElement element, ContentEntry entry)
    {
        var model = ContentFile.Entry(element, ContentJson.Default.MissionEntryModel, entry);
        if (model == null)
        {
            return null;
        }

        string name = entry.Text(model.Name, "name");
        if (entry.IsValid)
        {
            entry.Label += " (\"" + name + "\")";
        }

        var category = entry.Enum<MissionCategory>(model.Category, "category");
        var type = entry.Enum<MissionType>(model.Type, "type");
        int target = entry.Int(model.Target, "target", 1, MaxTarget);
        int reward = entry.Int(model.Reward, "reward", 0, MaxReward, DefaultReward);
        if (entry.IsValid && !CanProgress(category, type))
        {
            entry.Fail("type", type + " never progresses as " + category);
        }

        return entry.IsValid
            ? new Mission { Name = name, Category = category, Type = type, TargetAmount = target, Reward = reward }
            : null;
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
