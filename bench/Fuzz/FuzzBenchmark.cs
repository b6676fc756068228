/*
 * Stress-tests the headless game with damaged input and turns the outcome into an exit code.
 * FuzzBenchmark.Run reads the arguments and runs SaveFuzz, then ContentFuzz; each returns how many
 * of its targets were missed, and the sum decides between 0 and 1. SaveFuzz keeps one engine alive
 * and pushes every mutated save through it, so its counters and the game's static controllers
 * carry over from one mutation to the next. ContentFuzz writes damaged files into the game's
 * resources folder, starts a new engine per case on its own thread, and restores the folder before
 * each case and at the end. Both halves draw from a Random built from the same seed.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Platform;

namespace Quorvel.Bench.Fuzz;

/// <summary>
/// Damaged inputs against the headless game. The save: mutations of a few realistic save files,
/// at the byte level (flips, cuts, inserts, repeats) and at the JSON level (values of every odd kind
/// and size, removed keys) are loaded into a running game one after another; each record is checked
/// for values no game writes once the mission, clock and character code has run on it, and the
/// file's content must survive (loaded, or kept as a damaged copy, or left in place). Content: each
/// damaged kind of content file is put into the game's resources in turn and a game is started and
/// autoplayed on it. Targets: no crash, no hang, no impossible value, no lost save, no start-up exit,
/// and every damaged content file named in Warnings.log.
/// </summary>
public sealed class FuzzBenchmark : IBenchmark
{
    private const int DefaultMutations = 12_000;

    // A hang: a start or a mutation that takes longer than this.
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

    public string Name => "fuzz";

    public string Description => $"damaged saves ({DefaultMutations} mutations) and content files against the headless game; [mutations] [seed] [save|content|all]";

    public int Run(string[] args)
    {
        // A count that is missing, unreadable, zero or negative falls back to the default, while
        // the seed on the next line may be any int. For example, "500 7 save" gives 500 mutations,
        // seed 7 and the save half only.
        int mutations = args.Length > 0 && int.TryParse(args[0], out int m) && m > 0 ? m : DefaultMutations;
        int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 1;
        string part = args.Length > 2 ? args[2] : "all";
        int failures = 0;
        if (part is "save" or "all")
        {
            failures += new SaveFuzz(mutations, seed).Run();
        }

        if (part is "content" or "all")
        {
            failures += new ContentFuzz(seed).Run();
        }

        Console.WriteLine(failures == 0 ? "fuzz: every target met" : $"fuzz: {failures} targets missed");
        return failures == 0 ? 0 : 1;
    }

    internal static string TempFolder()
    {
        // The GUID gives each run a folder of its own, so saves and logs of an earlier run cannot
        // be taken for this one's.
        string dir = Path.Combine(Path.GetTempPath(), "quorvel-fuzz", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    internal static void DeleteFolder(string dir)
    {
        // Cleaning up is best effort: a file still open or a denied delete leaves the folder
        // behind instead of turning a finished run into a failure. Other exceptions still pass
        // through.
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>The save half of the fuzz.</summary>
internal sealed class SaveFuzz(int mutations, int seed)
{
    // Full scene loads (every zombie, screen and controller reading the record) every this many mutations.
    private const int SceneEvery = 25;

    /// <summary>
    /// Every choice of a mutation comes from this one sequence, so a seed and a mutation count
    /// repeat a run. Adding, removing or reordering a draw changes all the mutations after it.
    /// </summary>
    private readonly Random random = new(seed);
    /// <summary>
    /// Counts by message text. A message that carries a field name therefore gets a row of its own
    /// in the report.
    /// </summary>
    private readonly Dictionary<string, int> impossible = new();
    private int crashes;
    private int hangs;
    private int lost;
    private int damaged;
    private int byteLevel;
    private int jsonLevel;
    private int scenes;
    private double slowest;

    /// <summary>
    /// Starts the game once, then runs the mutations in that same game. Returns the number of
    /// missed targets, 0 to 4, not the number of events: 3 crashes and 2 lost saves give 2. A game
    /// that never reaches the main scene returns 1 before any mutation is tried.
    /// </summary>
    public int Run()
    {
        string dir = FuzzBenchmark.TempFolder();
        var options = new EngineOptions { Headless = true, Debug = false, Seed = seed, DataDirectory = dir, LogToConsole = false };
        var engine = GameApp.CreateEngine(options);
        int warningLines = 0;
        engine.Log.AddWarningSink(_ => warningLines++);
        var clock = Stopwatch.StartNew();
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes the data folder it was given.
            using var host = new HeadlessHost(engine);
            GameApp.Start(engine);
            if (!host.RunUntil(() => engine.Scenes.ActiveScene?.BuildIndex == GameController.MainSceneBuildIndex && MissionController.Instance != null, 600))
            {
                Console.WriteLine("save fuzz: the game did not start");
                return 1;
            }

            host.RunFrames(10);
            // Has to wait until the main scene is up, because the base saves are built from the
            // live mission catalogue and the engine's clock.
            var bases = BaseSaves(engine);
            string save = Path.Combine(dir, "Save.qv");
            for (int i = 0; i < mutations; i++)
            {
                byte[] original = bases[i % bases.Count];
                byte[] bytes = i % 2 == 0 ? MutateBytes(original) : MutateJson(original);
                if (i % 2 == 0)
                {
                    byteLevel++;
                }
                else
                {
                    jsonLevel++;
                }

                // Full scene loads fall on 0, 25, 50 and so on, 480 of them in 12,000 mutations.
                // As 25 is odd, they alternate between byte-level mutations (0, 50) and JSON-level
                // ones (25, 75).
                One(engine, host, dir, save, bytes, i % SceneEvery == 0);
            }
        }
        finally
        {
            FuzzBenchmark.DeleteFolder(dir);
        }

        Console.WriteLine($"save fuzz: {mutations} mutations ({byteLevel} byte level, {jsonLevel} JSON level), seed {seed}, " +
                          $"{scenes} full scene loads, {clock.Elapsed.TotalSeconds:F0} s, slowest {slowest * 1000:F0} ms");
        Console.WriteLine($"  damaged (reset, the file kept aside): {damaged}; warning lines written: {warningLines}");
        Console.WriteLine($"  crashes {crashes}, hangs {hangs}, saves lost {lost}, impossible values left {impossible.Values.Sum()}");
        foreach (var (what, count) in impossible.OrderByDescending(p => p.Value))
        {
            Console.WriteLine($"    {count,6} × {what}");
        }

        return (crashes > 0 ? 1 : 0) + (hangs > 0 ? 1 : 0) + (lost > 0 ? 1 : 0) + (impossible.Count > 0 ? 1 : 0);
    }

    /// <summary>
    /// Runs one mutation from start to end: clear the old files, write the bytes, load, let the
    /// game work on the record, save, then inspect the record and the files. An exception anywhere
    /// in that chain counts as a crash and the loop goes on with the next mutation.
    /// </summary>
    private void One(Engine engine, HeadlessHost host, string dir, string save, byte[] bytes, bool fullScene)
    {
        // The pattern also catches the damaged copies left by the mutation before. If they stayed,
        // KeptOrLoaded would find them and judge this mutation by another one's file.
        foreach (string old in Directory.GetFileSystemEntries(dir, "Save.qv*"))
        {
            if (File.Exists(old))
            {
                File.Delete(old);
            }
        }

        File.WriteAllBytes(save, bytes);
        // The engine's exception list grows over the whole run, so only the difference from this
        // starting count belongs to the current mutation.
        int exceptions = engine.Exceptions.Count;
        var clock = Stopwatch.StartNew();
        try
        {
            SaveController.Load();
            if (fullScene)
            {
                // Taken before the load so that the wait below can tell the new scene's controller
                // from the old one. Testing only for a non-null instance could be satisfied by the
                // scene being replaced.
                var round = RoundController.Instance;
                engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
                host.RunUntil(() => RoundController.Instance != round && MissionController.Instance is { IsInitialized: true }, 600);
                host.RunFrames(30);
                scenes++;
            }
            else
            {
                // The short path reruns the mission and timer code by hand on the record just
                // loaded, then plays two frames. It covers less than a scene load but is what most
                // mutations get.
                MissionController.Instance?.Initialize();
                TimeController.Instance?.VerifyTimerData();
                host.RunFrames(2);
            }

            // Saving comes before both checks, so the record has been through load, play and save
            // when Check reads it, and KeptOrLoaded sees the folder as the game leaves it after a
            // save.
            SaveController.Save();
            Check(engine, GameController.Instance!.GameData);
            KeptOrLoaded(dir, save, bytes);
        }
        catch (Exception e)
        {
            crashes++;
            // Messages are printed only while the running total is at most 5; counting goes on.
            // The exceptions gathered by the engine, below, share this total and this cap.
            if (crashes <= 5)
            {
                Console.WriteLine("  crash: " + e.GetType().Name + ": " + e.Message);
            }
        }

        // Exceptions the engine caught during play never reach the catch block above, so they are
        // added here from its list, and only the newest is printed.
        if (engine.Exceptions.Count > exceptions)
        {
            crashes += engine.Exceptions.Count - exceptions;
            if (crashes <= 5)
            {
                Console.WriteLine("  exception in play: " + engine.Exceptions[^1].Message);
            }
        }

        double seconds = clock.Elapsed.TotalSeconds;
        slowest = Math.Max(slowest, seconds);
        if (clock.Elapsed > TimeSpan.FromSeconds(60))
        {
            hangs++;
        }
    }

    // The file's content survives: loaded into the record, or kept as a damaged copy, or left in place.
    private void KeptOrLoaded(string dir, string save, byte[] bytes)
    {
        // A copy set aside means the load refused the file. At least one copy must then equal the
        // written bytes exactly; a shortened or altered copy counts as lost.
        var kept = Directory.GetFiles(dir, "Save.qv.damaged*");
        if (kept.Length > 0)
        {
            damaged++;
            if (!kept.Any(k => File.ReadAllBytes(k).AsSpan().SequenceEqual(bytes)))
            {
                lost++;
            }
        }
        else if (!File.Exists(save))
        {
            // With no damaged copy, the save file itself must still be there. Only its presence is
            // tested, since the game has just written its own version over it.
            lost++;
        }
    }

    private void Note(string what) => impossible[what] = impossible.GetValueOrDefault(what) + 1;

    // Values no game writes, looked for after the game has run on the record.
    private void Check(Engine engine, GameData record)
    {
        // Reflection covers each public instance field, so a field added to GameData is checked
        // without a change here. It also means that a new field which may rightly be negative or
        // null would be reported until it is exempted.
        foreach (var field in typeof(GameData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object? value = field.GetValue(record);
            if (value is int i && i < 0 || value is long l && l < 0)
            {
                Note("negative " + field.Name);
            }

            if (value == null)
            {
                Note("null " + field.Name);
            }

            if (value is string { Length: > GameData.MaxTextLength })
            {
                Note("long text " + field.Name);
            }
        }

        var catalogue = CharacterCatalogue.Of(engine)!.Characters.Select(c => (int)c.Type).ToHashSet();
        var owned = new HashSet<int>();
        foreach (var c in record.PurchasedCharacters ?? [])
        {
            // The order matters: null is ruled out before the index is read, and Add runs last,
            // returning false for a repeat. With 3 in the catalogue, owning 3 twice passes the
            // first entry and notes the second.
            if (c == null || !catalogue.Contains(c.CharacterIndex) || !owned.Add(c.CharacterIndex))
            {
                Note("owned character outside the catalogue, empty or repeated");
            }
        }

        // Index 0 is accepted without an ownership entry. Any other index must be in the catalogue
        // and also have an entry marked as purchased.
        if (record.CharacterIndex != 0 && !(catalogue.Contains(record.CharacterIndex) &&
                                            record.PurchasedCharacters!.Exists(c => c?.CharacterIndex == record.CharacterIndex && c.IsPurchased)))
        {
            Note("worn character not owned or outside the catalogue");
        }

        if ((record.PastDailyWords ?? []).Exists(w => w == null || w.Length > GameData.MaxTextLength))
        {
            Note("long or null past daily word");
        }

        long now = engine.Time.UtcNow.Ticks;
        // Compared with the engine's clock, the one BaseSaves uses too, with one minute of slack.
        if (record.LastSessionTime > now + TimeSpan.TicksPerMinute)
        {
            Note("last session in the future");
        }

        if (record.GiftTime > TimeController.CountdownFullLength.Ticks)
        {
            Note("gift wait longer than a countdown");
        }

        var missions = MissionController.Instance!.Missions;
        var missionList = record.CurrentMissions ?? [];
        if (missionList.Count > MissionController.MaxMissionAmount)
        {
            Note("more than three missions");
        }

        var seen = new HashSet<int>();
        foreach (var mission in missionList)
        {
            // The tests run from left to right so that each protects the next: null, then the
            // range, then an empty catalogue slot, then a repeat. The branches below can therefore
            // index the catalogue without checking again.
            if (mission == null || mission.Index < 0 || mission.Index >= missions.Count || missions[mission.Index] == null || !seen.Add(mission.Index))
            {
                Note("mission outside the catalogue, empty or repeated");
            }
            else if (mission.CurrentAmount < 0 || mission.CurrentAmount > missions[mission.Index]!.TargetAmount)
            {
                // Both ends are allowed: with a target of 25, progress of 0 and 25 pass, while -1
                // and 26 are noted.
                Note("mission progress outside 0..target");
            }
            else if (mission.Name is { Length: > GameData.MaxTextLength })
            {
                Note("long mission name");
            }
        }

        // A position equal to the count is accepted, as it is the one just past the last mission.
        // With 40 missions, 40 passes and 41 is noted.
        if (record.UpcomingMissionIndex > missions.Count)
        {
            Note("hand-out position past the catalogue");
        }
    }

    // A new player, and a player well into the game.
    private static List<byte[]> BaseSaves(Engine engine)
    {
        // The untouched defaults of GameData serve as the new player. The second record has to be
        // consistent in itself, or Check could report values that no mutation caused: the worn
        // character is among the purchased ones, and the last session lies three hours back.
        var fresh = new GameData();
        var catalogue = MissionController.Instance!.Missions;
        var rich = new GameData
        {
            SoftCurrencyAmount = 12_345,
            CharacterIndex = (int)CharacterType.Ninja,
            UpcomingMissionIndex = 7,
            TargetDailyWord = "BRAIN",
            CollectedDailyWord = "BR",
            LastSessionTime = engine.Time.UtcNow.AddHours(-3).Ticks,
            GiftTime = TimeSpan.FromMinutes(30).Ticks,
            TotalPlayTime = TimeSpan.FromHours(5).Ticks,
            TotalSessionAmount = 40,
            TotalRoundAmount = 120,
            TotalMissionAmount = 6,
            IsGameTutorialEnabled = false,
            IsTutorialEnabled = false,
        };
        rich.PurchasedCharacters.Add(new CharacterData((int)CharacterType.Zombie, true));
        rich.PurchasedCharacters.Add(new CharacterData((int)CharacterType.Ninja, true));
        rich.PurchasedCharacters.Add(new CharacterData((int)CharacterType.NinjaGuy, true));
        rich.PastDailyWords.AddRange(new[] { "SAW", "MALL" });
        // Three missions in hand just before the hand-out position of 7, shown in views 0, 1 and
        // 2. Progress is half of each target, so it lies inside the range Check accepts. The
        // catalogue needs at least seven entries, or the lookup throws.
        foreach (int index in new[] { 4, 5, 6 })
        {
            var entry = catalogue[index]!;
            rich.CurrentMissions.Add(new Mission
            {
                Index = index, ViewIndex = index - 4, CurrentAmount = entry.TargetAmount / 2, Name = entry.Name, Category = entry.Category,
                Type = entry.Type, TargetAmount = entry.TargetAmount, Reward = entry.Reward,
            });
        }

        return new List<byte[]> { SaveController.ToByteArray(fresh)!, SaveController.ToByteArray(rich)! };
    }

    /// <summary>
    /// Damages a copy of the file without regard to its structure, in one of six ways picked with
    /// equal chance. The original array is left as it is, because it serves again for later
    /// mutations.
    /// </summary>
    private byte[] MutateBytes(byte[] original)
    {
        var bytes = new List<byte>(original);
        int kind = random.Next(6);
        switch (kind)
        {
            case 0: // flip a few bytes
                // Replaces 1 to 8 bytes at random places. A place may come up twice, and a new
                // byte may equal the old one.
                for (int k = random.Next(1, 9); k > 0 && bytes.Count > 0; k--)
                {
                    bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                }

                break;
            case 1: // cut short
            {
                // Keeps between 0 bytes and all but one, so an empty file is among the results and
                // at least one byte always goes.
                int keep = random.Next(bytes.Count);
                bytes.RemoveRange(keep, bytes.Count - keep);
            }

                break;
            case 2: // insert noise
                // The upper bound of Count + 1 lets the 1 to 63 bytes of noise also land after the
                // last byte.
                bytes.InsertRange(random.Next(bytes.Count + 1), Enumerable.Range(0, random.Next(1, 64)).Select(_ => (byte)random.Next(256)));
                break;
            case 3: // remove a range
            {
                int at = random.Next(bytes.Count);
                // Min keeps the range inside the file: in a file of 10 bytes, a start of 8 and a
                // draw of 20 remove 2 bytes.
                bytes.RemoveRange(at, Math.Min(bytes.Count - at, random.Next(1, 40)));
                break;
            }

            case 4: // repeat a range
            {
                int at = random.Next(bytes.Count);
                // Up to 199 bytes, limited to what is left after the start. GetRange copies them
                // first, and the copy goes in directly before the bytes it was taken from.
                int count = Math.Min(bytes.Count - at, random.Next(1, 200));
                bytes.InsertRange(at, bytes.GetRange(at, count));
                break;
            }

            default: // a digit of the text changed: still a readable stream, another value
            {
                // Looks for digit characters anywhere in the file, whether or not they belong to a
                // number. One digit replaces another, so the length stays the same; the draw may
                // return the old digit and leave the file unchanged.
                var digits = Enumerable.Range(0, bytes.Count).Where(p => bytes[p] is >= (byte)'0' and <= (byte)'9').ToList();
                if (digits.Count > 0)
                {
                    bytes[digits[random.Next(digits.Count)]] = (byte)('0' + random.Next(10));
                }

                break;
            }
        }

        return bytes.ToArray();
    }

    /// <summary>
    /// JSON texts, parsed anew at each use because a JsonNode can have only one parent. They
    /// include the limits of int and long and one step past int (2147483648), a number beyond a
    /// double (1e400), fractions, strings far longer than usual, and lists whose entries are null,
    /// empty or hold bad indexes.
    /// </summary>
    private static readonly string[] OddValues =
    {
        "null", "true", "\"text\"", "\"\"", "-1", "0", "2147483647", "-2147483648", "2147483648", "9223372036854775807",
        "-9223372036854775808", "1e400", "-0.5", "3.75", "[]", "{}", "[null]", "[1,2,3]", "[{}]", "[{\"Index\":-5}]",
        "[{\"CharacterIndex\":999,\"IsPurchased\":true}]", "[{\"Index\":2147483647,\"CurrentAmount\":-9}]",
        "{\"Index\":1}", "\"" + new string('x', 5000) + "\"", "[\"" + new string('y', 3000) + "\"]", "[[[[[[[[1]]]]]]]]",
    };

    /// <summary>
    /// Damages the values but keeps the JSON well formed: the text is taken out of the save, given
    /// 1 to 3 edits and wrapped in the save format again. This reaches the code that reads the
    /// record, which a broken byte stream may never get to.
    /// </summary>
    private byte[] MutateJson(byte[] original)
    {
        string json = SaveFileFormat.ReadRootString(original);
        var root = JsonNode.Parse(json)!.AsObject();
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits; e++)
        {
            // Collected again for each edit, because the one before may have removed a key or
            // replaced a whole list, and old paths could then point into nodes no longer in the
            // tree.
            var paths = new List<(JsonNode Parent, object Key)>();
            Collect(root, paths);
            var (parent, key) = paths[random.Next(paths.Count)];
            int kind = random.Next(10);
            // Only an object's member can be removed. When the place drawn is a list element, kind
            // 0 falls through and takes one of the odd values instead.
            if (kind == 0 && parent is JsonObject removeFrom)
            {
                removeFrom.Remove((string)key);
                continue;
            }

            // One edit in ten gets a random long, one in ten a small number from -3 to 199 that
            // may well be a plausible index or amount, and the rest a fixed odd value.
            string odd = kind == 1 ? random.NextInt64(long.MinValue, long.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : kind == 2 ? random.Next(-3, 200).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : OddValues[random.Next(OddValues.Length)];
            var value = JsonNode.Parse(odd);
            if (parent is JsonObject obj)
            {
                obj[(string)key] = value;
            }
            else if (parent is JsonArray array)
            {
                array[(int)key] = value;
            }
        }

        string text = root.ToJsonString();
        // One time in twenty, a second SoftCurrencyAmount from -5 to 4 goes in right after the
        // opening brace. It has to be done on the text, since a JsonObject cannot hold the same
        // key twice.
        if (random.Next(20) == 0)
        {
            // A key written twice.
            text = text.Insert(1, "\"SoftCurrencyAmount\":" + random.Next(-5, 5) + ",");
        }

        return SaveFileFormat.WriteStringStream(text);
    }

    /// <summary>
    /// Lists each member and element at every depth, containers as well as scalars, so an edit may
    /// hit a single number or a whole list. A null child is listed as a place to edit but has
    /// nothing to descend into. The root has no parent and is never listed.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, object)> paths)
    {
        if (node is JsonObject obj)
        {
            foreach (var (key, child) in obj.ToList())
            {
                paths.Add((obj, key));
                if (child != null)
                {
                    Collect(child, paths);
                }
            }
        }
        else if (node is JsonArray array)
        {
            for (int i = 0; i < array.Count; i++)
            {
                paths.Add((array, i));
                if (array[i] != null)
                {
                    Collect(array[i]!, paths);
                }
            }
        }
    }
}

/// <summary>The content half of the fuzz: one game start per damaged content file.</summary>
internal sealed class ContentFuzz(int seed)
{
    // Frames of each autoplayed start: a first round and more.
    private const int Frames = 9000;

    private readonly Random random = new(seed);

    /// <summary>
    /// Plays each case and returns the number of missed targets, 0 to 4. A case is good only if the
    /// game exits with 0, does not hang, throws nothing and names the damaged file in its warnings.
    /// </summary>
    public int Run()
    {
        string resources = GameContent.ResourcesFolder;
        string source = FindSourceResources();
        var cases = Cases(source);
        int exits = 0, hangs = 0, unnamed = 0, crashes = 0, totalRounds = 0;
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"content fuzz: {cases.Count} damaged content files, {Frames} autoplayed frames each, seed {seed}");
        try
        {
            foreach (var (name, files, named) in cases)
            {
                // Puts the folder back before each case, so that a case sees only its own damage.
                Restore(source, resources);
                foreach (var (file, text) in files)
                {
                    string target = Path.Combine(resources, file);
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    File.WriteAllText(target, text);
                }

                var (exit, hung, warnings, exceptions, rounds) = Start();
                totalRounds += rounds;
                // The match is exact and case-sensitive, so rewording the game's warning for a
                // damaged file makes its cases fail here.
                bool isNamed = warnings.Contains(named, StringComparison.Ordinal);
                exits += exit != 0 ? 1 : 0;
                hangs += hung ? 1 : 0;
                crashes += exceptions;
                unnamed += isNamed ? 0 : 1;
                Console.WriteLine($"  {(exit == 0 && !hung && isNamed && exceptions == 0 ? "ok  " : "FAIL")} {name,-46} exit {exit}, {rounds} rounds{(hung ? " HUNG" : "")}" +
                                  $"{(exceptions > 0 ? $" {exceptions} exceptions" : "")}{(isNamed ? "" : " (not named in Warnings.log)")}");
                if (hung)
                {
                    break; // the hung run still holds the engine
                }
            }
        }
        finally
        {
            // Also runs after a break or an exception, so the build's resources are not left with
            // the last case's damage.
            Restore(source, resources);
        }

        Console.WriteLine($"content fuzz: {clock.Elapsed.TotalSeconds:F0} s, {totalRounds} rounds played; start-up exits {exits}, hangs {hangs}, exceptions {crashes}, " +
                          $"damaged files not named in Warnings.log {unnamed}");
        return (exits > 0 ? 1 : 0) + (hangs > 0 ? 1 : 0) + (unnamed > 0 ? 1 : 0) + (crashes > 0 ? 1 : 0);
    }

    // One autoplayed development run in its own data folder (the autoplay needs --debug); what it wrote to Warnings.log.
    private static (int Exit, bool Hung, string Warnings, int Exceptions, int Rounds) Start()
    {
        string dir = FuzzBenchmark.TempFolder();
        // A player past the tutorial, so the rounds stream the difficulty folders' pieces.
        File.WriteAllBytes(Path.Combine(dir, "Save.qv"), SaveController.ToByteArray(new GameData
        {
            IsTutorialEnabled = false, IsGameTutorialEnabled = false, TotalRoundAmount = 5, TotalSessionAmount = 5,
        })!);
        // The starting value of -1 stands until the run ends. A run that gets stuck before the
        // host returns therefore counts as a non-zero exit as well as a hang.
        int exit = -1, exceptions = 0, rounds = 0;
        // A thread of its own lets the caller give up waiting after 180 seconds, and gives the
        // game a 256 MB stack. The locals above are captured by the lambda, which is how the
        // results come back after Join.
        var thread = new Thread(() =>
        {
            string[] args = { "--headless", "--debug", "--autoplay", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir };
            if (!CommandLine.TryParse(args, GameApp.ExtraFlags.Keys.ToArray(), out var options, out _) || !GameApp.TryCheckOptions(options, out _))
            {
                // Exit codes set here are 2 for refused options and 1 for an exception that
                // escapes the game; otherwise the host's own result is used.
                exit = 2;
                return;
            }

            options.LogToConsole = false;
            try
            {
                var engine = GameApp.CreateEngine(options);
                engine.Log.AddSink(e =>
                {
                    // Rounds are counted by the start of a log message. The count is only reported
                    // and has no part in pass or fail.
                    if (e.Message.StartsWith("Autoplay round", StringComparison.Ordinal))
                    {
                        rounds++;
                    }
                });
                using var host = new HeadlessHost(engine);
                GameApp.Start(host.Engine);
                exit = host.Run(options.Frames);
                exceptions = host.Engine.Exceptions.Count;
            }
            catch (Exception e)
            {
                Console.WriteLine("    stopped: " + e.GetType().Name + ": " + e.Message);
                exit = 1;
            }
        }, 256 * 1024 * 1024);
        thread.Start();
        bool hung = !thread.Join(TimeSpan.FromSeconds(180));
        string log = Path.Combine(dir, WarningLogFile.FileName);
        string warnings = File.Exists(log) ? File.ReadAllText(log) : "";
        // A hung thread may still be using the folder, so it is deleted only after a run that
        // ended.
        if (!hung)
        {
            FuzzBenchmark.DeleteFolder(dir);
        }

        return (exit, hung, warnings, exceptions, rounds);
    }

    private static string FindSourceResources()
    {
        // Climbs from the folder of the running program to the file system's root and takes the
        // first level that has src/game/Resources below it. The benchmark therefore needs to run
        // from inside the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "game", "Resources");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("src/game/Resources was not found above " + AppContext.BaseDirectory);
    }

    // The run's resources back as the repository holds them.
    private static void Restore(string source, string resources)
    {
        // First removes JSON files the source does not have, which a case may have added, then
        // copies every source file over its counterpart. Files of other types are left alone in
        // both steps.
        foreach (string file in Directory.GetFiles(resources, "*.json", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(resources, file);
            if (!File.Exists(Path.Combine(source, relative)))
            {
                File.Delete(file);
            }
        }

        foreach (string file in Directory.GetFiles(source, "*.json", SearchOption.AllDirectories))
        {
            string target = Path.Combine(resources, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    private static (string, (string, string)[], string) One(string name, string file, string text, string named) => (name, new[] { (file, text) }, named);

    /// <summary>
    /// Builds all cases before the first one runs, from the source files and not from the folder
    /// being damaged: 13 fixed ones, 2 that break a whole folder of pieces, and up to 32 with a
    /// value of the wrong kind. Each holds a title, the files to write and the text that must
    /// appear in the warnings.
    /// </summary>
    private List<(string Name, (string File, string Text)[] Files, string Named)> Cases(string source)
    {
        string missions = File.ReadAllText(Path.Combine(source, "Missions", "Missions.json"));
        string characters = File.ReadAllText(Path.Combine(source, "Characters", "Characters.json"));
        string themes = File.ReadAllText(Path.Combine(source, "Themes", "Themes.json"));
        // Ordinal order makes the choice independent of the file system's listing and the culture,
        // so the same piece is damaged on each machine.
        string pieceFile = Directory.GetFiles(Path.Combine(source, "Levels", "Mall", "1"), "*.json").Order(StringComparer.Ordinal).First();
        string piece = File.ReadAllText(pieceFile);
        // Forward slashes on every platform, because this path is also part of the text searched
        // for in the warnings.
        string pieceRelative = Path.GetRelativePath(source, pieceFile).Replace('\\', '/');
        string pieceLine = "Level file " + pieceRelative;
        var cases = new List<(string, (string, string)[], string)>
        {
            One("Characters: \"order\": \"two\"", "Characters/Characters.json", ReplaceFirstRegex(characters, "\"order\": *2\\b", "\"order\": \"two\""), "Characters.json"),
            One("Missions: \"target\": \"25\"", "Missions/Missions.json", ReplaceFirstRegex(missions, "\"target\": *25\\b", "\"target\": \"25\""), "Missions.json"),
            One("Missions: \"reward\": \"50\"", "Missions/Missions.json", ReplaceFirstRegex(missions, "\"reward\": *50\\b", "\"reward\": \"50\""), "Missions.json"),
            One("Missions: reward 2 000 000 000", "Missions/Missions.json", ReplaceFirstRegex(missions, "\"reward\": *50\\b", "\"reward\": 2000000000"), "Missions.json"),
            One("Missions: {\"missions\": []}", "Missions/Missions.json", "{\"missions\": []}", "Missions.json"),
            One("Missions: cut in half", "Missions/Missions.json", missions[..(missions.Length / 2)], "Missions.json"),
            One("Themes: \"sky\": 5", "Themes/Themes.json", ReplaceFirstRegex(themes, "\"sky\": *\"[^\"]*\"", "\"sky\": 5"), "Themes.json"),
            One("Themes: cut to a third", "Themes/Themes.json", themes[..(themes.Length / 3)], "Themes.json"),
            One("Characters: cut in half", "Characters/Characters.json", characters[..(characters.Length / 2)], "Characters.json"),
            One("piece: children copied ×200", pieceRelative, CopyChildren(piece, 200), pieceLine),
            One("piece: children copied ×2000", pieceRelative, CopyChildren(piece, 2000), pieceLine),
            One("piece: 61 units tall", pieceRelative, Target(piece, "[0, -61, 0]"), pieceLine),
            One("piece: target [0,0,0]", pieceRelative, Target(piece, "[0, 0, 0]"), pieceLine),
        };

        // Every piece of a difficulty with its target on its linker (once froze the game), and no usable start piece.
        foreach (var (folder, broken, what) in new[]
                 {
                     ("1", (Func<string, string>)(text => Target(text, "[0, 0, 0]")), "every piece of difficulty 1: target [0,0,0]"),
                     ("Start", _ => "{ \"linker\": ", "every start piece cut short"),
                 })
        {
            var files = Directory.GetFiles(Path.Combine(source, "Levels", "Mall", folder), "*.json").Order(StringComparer.Ordinal)
                .Select(f => (Path.GetRelativePath(source, f).Replace('\\', '/'), broken(File.ReadAllText(f)))).ToArray();
            // For the difficulty folder, a warning naming the first file in ordinal order is
            // enough. For the start pieces, the general message about level files is expected
            // instead of a file name.
            cases.Add((what, files, folder == "Start" ? "The game's level files are missing or damaged" : "Level file " + files[0].Item1));
        }

        // Values of the wrong kind at random places of each file.
        foreach (var (file, text, named) in new[]
                 {
                     ("Missions/Missions.json", missions, "Missions.json"), ("Characters/Characters.json", characters, "Characters.json"),
                     ("Themes/Themes.json", themes, "Themes.json"), (pieceRelative, piece, pieceLine),
                 })
        {
            // Eight draws per file. They are independent, so the same place may be drawn more than
            // once.
            for (int k = 0; k < 8; k++)
            {
                var (mutated, where) = WrongKindAt(text);
                if (mutated != null)
                {
                    cases.Add(One(Path.GetFileName(file) + ": wrong kind at " + where, file, mutated, named));
                }
            }
        }

        return cases;
    }

    /// <summary>
    /// Replaces the first match only, and throws when there is none. Without that, a change to the
    /// content files could turn a case into a run on undamaged input. The word boundary in the
    /// callers' patterns keeps "order": 2 from matching the start of "order": 25.
    /// </summary>
    private static string ReplaceFirstRegex(string text, string pattern, string to)
    {
        var regex = new System.Text.RegularExpressions.Regex(pattern);
        return regex.IsMatch(text) ? regex.Replace(text, to, 1) : throw new InvalidOperationException("nothing matches " + pattern);
    }

    /// <summary>
    /// Lets the pieces and lists be parsed when they contain comments or trailing commas. Neither
    /// survives ToJsonString, so a rewritten file is strict JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Makes the list the given number of times as long, counting the existing children as the
    /// first time: 3 children and 200 give 600. The snapshot is needed because the list grows while
    /// it is read, and the clones because a node can have only one parent.
    /// </summary>
    private static string CopyChildren(string piece, int times)
    {
        var root = JsonNode.Parse(piece, documentOptions: Lenient)!;
        var children = root["linker"]!["children"]!.AsArray();
        var copy = children.ToList();
        for (int t = 1; t < times; t++)
        {
            foreach (var child in copy)
            {
                children.Add(child?.DeepClone());
            }
        }

        return root.ToJsonString();
    }

    /// <summary>
    /// Sets the linker's target, adding it if the piece has none, and leaves the rest of the
    /// piece's data as it was.
    /// </summary>
    private static string Target(string piece, string target)
    {
        var root = JsonNode.Parse(piece, documentOptions: Lenient)!;
        root["linker"]!["target"] = JsonNode.Parse(target);
        return root.ToJsonString();
    }

    private static readonly string[] WrongKinds = { "\"text\"", "7", "-3.5e39", "true", "null", "[]", "{}", "[[[1]]]" };

    // One scalar of the file, picked at random among those an entry's reader checks, given a value of another kind.
    private (string? Text, string Where) WrongKindAt(string json)
    {
        var root = JsonNode.Parse(json, documentOptions: Lenient)!;
        var scalars = new List<(JsonNode Parent, object Key, string Path)>();
        // Notes each scalar that is a member of an object, with a path such as
        // $.missions[0].target for the case's title. Scalars directly inside a list are passed
        // over, which is why the key can be cast to a string below. Null members are not JsonValue
        // nodes and are left out too.
        void Walk(JsonNode? node, string path)
        {
            if (node is JsonObject obj)
            {
                foreach (var (key, child) in obj.ToList())
                {
                    if (child is JsonValue)
                    {
                        scalars.Add((obj, key, path + "." + key));
                    }

                    Walk(child, path + "." + key);
                }
            }
            else if (node is JsonArray array)
            {
                for (int i = 0; i < array.Count; i++)
                {
                    Walk(array[i], path + "[" + i + "]");
                }
            }
        }

        Walk(root, "$");
        if (scalars.Count == 0)
        {
            return (null, "");
        }

        var (parent, key, where) = scalars[random.Next(scalars.Count)];
        var kind = parent[(string)key]?.GetValueKind() ?? JsonValueKind.Null;
        // Keeps only replacements of another JSON kind, so the value is wrong by type and not just
        // by size. A number rules out 7 and -3.5e39, leaving six choices. True and False are
        // separate kinds in JsonValueKind, so the last condition stops one boolean from replacing
        // another.
        var others = WrongKinds.Where(w => JsonNode.Parse(w)?.GetValueKind() is var k && (k ?? JsonValueKind.Null) != kind &&
                                           !(kind is JsonValueKind.True or JsonValueKind.False && k is JsonValueKind.True or JsonValueKind.False)).ToList();
        string wrong = others[random.Next(others.Count)];
        parent[(string)key] = JsonNode.Parse(wrong);
        return (root.ToJsonString(), where + " = " + wrong);
    }
}
