using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The level controller: the catalogue of level pieces by difficulty, the play orders, the
/// difficulty rule, the pool of pieces and props in use, and small services (spawn position,
/// dangers off before a continue, the debug override).
/// </summary>
public sealed class LevelUtility : ControllerBehaviour<LevelUtility>
{
    public enum LoadOrderType
    {
        Normal = 0,
        NormalSequential = 1,
        AllSequential = 2,
        AllReverse = 3,
        AllRandom = 4,
    }

    /// <summary>Height above the camera from which things count as scrolled away.</summary>
    public const float ReleaseDistance = 15f;

    public string LevelName = "Mall";
    public bool ShowLevelNumber = true;
    /// <summary>
    /// How many instances a current list may hold before PoolLevel or PoolObject switches off its
    /// oldest. It is applied to each list separately.
    /// </summary>
    public int PoolingAmount = 4;

    // Copies made while the round loads (LevelGenerator.StockPool), so that the building streams in
    // from the pool without making objects in play. A piece template is rarely built twice in a round
    // (the least-built draw), a continue builds three pieces drawn from its own few, and walls,
    // backgrounds and humans are drawn with repeats among the pieces in use.
    public int StockedPieceCopies = 1;
    public int StockedContinueCopies = 3;
    public int StockedPropCopies = 4;
    public int StockedHumanCopies = 8;
    public int StockedCoins = 40;
    public int StockedMegaCoins = 4;
    public int StockedGems = 4;

    /// <summary>
    /// While copies are made up front: each is switched on once, to settle its bodies and merge its
    /// blocks, without rolling its spawn points or drawing from the building's or the simulation's
    /// random numbers, then put away; its first real showing rolls as a fresh copy's would.
    /// </summary>
    public bool IsStocking { get; internal set; }

    // How often each template has been built this round (the least-built draw).
    private readonly Dictionary<SceneObject, int> builtCounts = new(256);
    public bool OddLevel;
    public int PassedLevels;
    public List<LevelList> Levels = new();
    public List<SceneObject> TutorialLevels = new();
    public List<SceneObject> StartingLevels = new();

    /// <summary>Whether the catalogue has a top to build; without one no round is started.</summary>
    public bool HasStartPieces => StartingLevels.Count > 0;
    public List<SceneObject> FreefallLevels = new();
    public List<SceneObject> ContinueLevels = new();
    public List<SceneObject> EmptyLevels = new();
    public List<SceneObject> Walls = new();
    public List<SceneObject> Backgrounds = new();
    public Sequence? LevelGenerator;
    public Vector3 CurrentPosition;
    public float GenerateTimer;
    public float GenerateDelay = 0.1f;
    public int TutorialIndex;
    public List<SceneObject> LevelsAll = new();
    public int LevelsAllCurrent;
    public SceneObject? LevelOverrideTemp;
    public SceneObject? LevelOverride;
    public bool IsLevelLoopActive;
    public float HumanSpawnChance = 0.4f;
    public float HumanOffset = 0.75f;
    public List<SceneObject> Humans = new();
    public List<SceneObject> PooledHumans = new();
    public float HardCurrencyChance = 0.04f;
    public SceneObject? LetterObject;
    public int LetterCounter;
    public int LetterInterval = 15;
    public int LetterLevelDelay = 2;
    public int LetterLevelDelayMin;
    public int LetterLevelDelayMax = 2;
    public int DifficultyIncrease1 = 6;
    public int DifficultyIncrease2 = 10;
    public int DifficultyIncrease3 = 14;
    public int DifficultyLevels = 5;
    public int ForceDifficulty;
    public int TutorialDifficultyDelay = 6;
    public int AdditionalDifficultyDelay;
    public List<LevelHandler> PooledLevels = new();
    public List<SceneObject> PooledObjects = new();
    public List<LevelHandler> CurrentLevels = new();
    public List<SceneObject> CurrentWalls = new();
    public List<SceneObject> CurrentBackgrounds = new();
    public LoadOrderType LoadOrder = LoadOrderType.Normal;
    public UiText? LevelOverrideText;
    public int LoadOrderCount;
    public int LoadOrderDifficulty = 1;
    public int SpawnMask;
    public float CheckRadius = 1.2f;
    public string? PreviousLevelName;
    public string? CurrentLevelName;
    public string? UpcomingLevelName1;
    public string? UpcomingLevelName2;
    public float FinishLineDistanceOffset = 50f;
    public bool IsLettersSupported;

    /// <summary>
    /// The building's own random numbers (pieces, turns, spawns, items), apart from the engine's so
    /// that what happens in play never changes what is built. Seeded at <see cref="Setup"/>.
    /// </summary>
    public GameRandom Draws = new(0);

    /// <summary>
    /// A running hash of what has been built this round (pieces with their places and turns, the
    /// spawn rolls, humans and items): two buildings are the same when their hashes are.
    /// </summary>
    public ulong BuildingHash { get; private set; } = FnvOffset;

    /// <summary>The building's hash when its first filler piece (the bottom) was built; null before.</summary>
    public ulong? BottomHash { get; internal set; }

    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    /// <summary>Folds a value of what is being built into <see cref="BuildingHash"/>.</summary>
    public void NoteBuilt(int value) => BuildingHash = (BuildingHash ^ (uint)value) * FnvPrime;

    public void NoteBuilt(float value) => NoteBuilt(BitConverter.SingleToInt32Bits(MathF.Round(value * 1000f) / 1000f + 0f));

    public void NoteBuilt(Vector3 value)
    {
        NoteBuilt(value.X);
        NoteBuilt(value.Y);
        NoteBuilt(value.Z);
    }

    public void NoteBuilt(string value)
    {
        foreach (char c in value)
        {
            NoteBuilt(c);
        }
    }

    private static readonly string[] containerNames = { "Levels", "Walls", "Backgrounds", "Humans", "Coins", "Extras" };

    /// <summary>Once, when the generator starts: tuning values, containers, catalogue.</summary>
    public void Setup()
    {
        var plan = RoundController.Instance?.Plan;
        Draws = new GameRandom(plan?.GeneratorSeed ?? LevelRandom.Range(0, int.MaxValue - 1));
        var game = GameController.Instance;
        if (game != null)
        {
            ShowLevelNumber = game.ShowLevelName;
            HumanSpawnChance = game.HumanProbability;
            HardCurrencyChance = game.HardCurrencyProbability;
            LoadOrderDifficulty = game.LevelDifficulty;
            LetterInterval = game.LetterInterval;
            // The daily building is the same for everyone: the player's daily words do not shift its letters.
            LetterLevelDelay = plan?.Playback is { } replay ? replay.LetterLevelDelay : plan?.Daily != null ? LetterLevelDelayMax : Math.Clamp(game.GameData.TotalDailyWordAmount, LetterLevelDelayMin,
                Math.Max(LetterLevelDelayMin, LetterLevelDelayMax));
        }

        foreach (string container in containerNames)
        {
            if (SceneObject.Find(container) == null)
            {
                Engine.CreateObject(container, SceneObject);
            }
        }

        LoadLevels();
    }

    /// <summary>Reads the catalogue folders below "Levels/" + <see cref="LevelName"/>.</summary>
    public void LoadLevels()
    {
        string root = "Levels/" + LevelName + "/";
        for (int d = 1; d <= DifficultyLevels; d++)
        {
            var list = new LevelList();
            Levels.Add(list);
            if (TryLoad(root + d, "level objects", out var found))
            {
                list.LevelObjects.AddRange(found);
                LevelsAll.AddRange(found);
            }
        }

        LoadInto(root + "Tutorial", "tutorial level objects", TutorialLevels);
        bool hasStart = LoadInto(root + "Start", "level objects", StartingLevels);
        LoadInto(root + "0", "freefall level objects", FreefallLevels);
        LoadInto(root + "Continue", "continue level objects", ContinueLevels);
        LoadInto(root + "Empty", "empty level objects", EmptyLevels);
        LoadInto(root + "Walls", "wall objects", Walls);
        LoadInto(root + "Backgrounds", "background objects", Backgrounds);
        LoadInto(root + "Humans", "human characters", Humans);

        if (!hasStart)
        {
            // Without a top there is no building: the start screen says so and no round starts.
            Log.Warning("The game's level files are missing or damaged (" + root + "Start holds no usable piece): no round can be played. Reinstall the game.");
        }

        if (hasStart)
        {
            foreach (var list in Levels)
            {
                foreach (var template in list.LevelObjects)
                {
                    if (StartingLevels.Count >= 3)
                    {
                        return;
                    }

                    StartingLevels.Add(template);
                }
            }
        }
    }

    private bool LoadInto(string path, string kind, List<SceneObject> target)
    {
        if (!TryLoad(path, kind, out var found))
        {
            return false;
        }

        target.AddRange(found);
        return true;
    }

    private bool TryLoad(string path, string kind, out List<SceneObject> found)
    {
        found = Engine.Resources.LoadAll(path);
        // The daily building is the game's own: the player's pieces stay out of it.
        if (RoundController.Instance?.Plan.Daily != null)
        {
            found.RemoveAll(static template => template.GetComponent<LevelHandler>() is { PlayerFileName: not null });
        }

        if (found.Count == 0)
        {
            Log.Error("Level loading error: " + path + " does not contain " + kind + ".");
            return false;
        }

        return true;
    }

    /// <summary>The difficulty a level name begins with; 0 when it does not begin with a digit.</summary>
    public static int GetLevelDifficulty(string? levelName) =>
        string.IsNullOrEmpty(levelName) || !char.IsAsciiDigit(levelName[0]) ? 0 : levelName[0] - '0';

    /// <summary>Steps 1–2 of the difficulty rule: the band by step parity and pieces passed.</summary>
    public int GetDifficultyCandidate()
    {
        int passed = PassedLevels;
        if (OddLevel)
        {
            return passed > DifficultyIncrease3 ? Draws.Range(1, 2) : 1;
        }

        int delay = AdditionalDifficultyDelay;
        if (passed > DifficultyIncrease3 + delay)
        {
            return Draws.Range(3, 5);
        }

        if (passed > DifficultyIncrease2 + delay)
        {
            return Draws.Range(2, 5);
        }

        return passed > DifficultyIncrease1 + delay ? Draws.Range(2, 4) : Draws.Range(2, 3);
    }

    /// <summary>Steps 3–5 of the difficulty rule applied to a candidate.</summary>
    public int FinishDifficulty(int candidate, bool afterFreefall)
    {
        int difficulty = afterFreefall ? 1 : candidate;
        if (ForceDifficulty >= 1)
        {
            difficulty = ForceDifficulty;
        }

        // Max(1, ...) keeps the bounds valid when DifficultyLevels is 0. The result is at least 1,
        // as GetNormalLevel needs for its index.
        return Math.Clamp(difficulty, 1, Math.Max(1, DifficultyLevels));
    }

    /// <summary>The template of a normal streamed piece in the current load order.</summary>
    public SceneObject? GetNormalLevel(int difficulty)
    {
        // This order keeps its own difficulty and ignores the argument. Every other load order
        // falls through to the least-built draw.
        if (LoadOrder == LoadOrderType.NormalSequential)
        {
            return GetSequentialLevel();
        }

        // Difficulty counts from 1 and must not be lower. A difficulty without a list, or with an
        // empty one, gives null, so callers have to handle a missing template.
        var list = Levels.Count >= difficulty ? Levels[difficulty - 1].LevelObjects : null;
        return list is { Count: > 0 } ? DrawLeastBuilt(list) : null;
    }

    /// <summary>
    /// A uniform draw among the templates of the list built least often so far this round, so a
    /// round goes through a difficulty's pieces before it shows one of them again.
    /// </summary>
    public SceneObject DrawLeastBuilt(List<SceneObject> list)
    {
        int fewest = int.MaxValue, tied = 0;
        foreach (var template in list)
        {
            int built = BuiltCount(template);
            if (built < fewest)
            {
                fewest = built;
                tied = 1;
            }
            else if (built == fewest)
            {
                tied++;
            }
        }

        int pick = Draws.RangeExclusive(0, tied);
        foreach (var template in list)
        {
            if (BuiltCount(template) == fewest && pick-- == 0)
            {
                return template;
            }
        }

        return list[0];
    }

    /// <summary>Counts a template as built in this round (the generator calls it for every piece it builds).</summary>
    public void NoteBuilt(SceneObject template) => builtCounts[template] = BuiltCount(template) + 1;

    /// <summary>The templates built so far this round with how often each was built.</summary>
    public IReadOnlyDictionary<SceneObject, int> BuiltCounts => builtCounts;

    /// <summary>
    /// A template that was never built has no entry and counts as 0, so new templates are drawn
    /// first.
    /// </summary>
    private int BuiltCount(SceneObject template) => builtCounts.TryGetValue(template, out int n) ? n : 0;

    /// <summary>The next template of the sequential order, list after list; the last list repeats.</summary>
    public SceneObject? GetSequentialLevel()
    {
        // Stepping past the last list leaves the difficulty one too high; this clamp brings it
        // back on the next call, which is how the last list repeats.
        LoadOrderDifficulty = Math.Clamp(LoadOrderDifficulty, 1, Math.Max(1, DifficultyLevels));
        if (Levels.Count < LoadOrderDifficulty)
        {
            return null;
        }

        var list = Levels[LoadOrderDifficulty - 1].LevelObjects;
        if (list.Count == 0)
        {
            return null;
        }

        var template = list[Math.Min(LoadOrderCount, list.Count - 1)];
        LoadOrderCount++;
        // The step to the next list happens right after its last template is taken. A list of two
        // returns index 0, then index 1, and then leaves the count at 0 and the difficulty one
        // higher.
        if (LoadOrderCount >= list.Count)
        {
            LoadOrderCount = 0;
            LoadOrderDifficulty++;
        }

        return template;
    }

    // ----- pool

    /// <summary>A usable instance of a level-piece template, appended to <paramref name="currentList"/>.</summary>
    public LevelHandler? PoolLevel(LevelHandler newObject, List<LevelHandler> currentList)
    {
        LevelHandler? taken = null;
        bool hasDestroyed = false;
        string name = newObject.SceneObject.Name;
        for (int i = 0; i < PooledLevels.Count; i++)
        {
            var entry = PooledLevels[i];
            if (!Exists(entry))
            {
                hasDestroyed = true;
                continue;
            }

            // Instances are matched to templates by name alone, so two templates with the same
            // name would be handed out for each other.
            if (entry.SceneObject.Name == name && !entry.SceneObject.ActiveSelf)
            {
                taken = entry;
                entry.SceneObject.SetActive(true);
                break;
            }
        }

        if (taken == null)
        {
            var copy = Engine.Instantiate(newObject.SceneObject, Vector3.Zero, Quaternion.Identity);
            // The copy must carry the template's exact name, or the search above would not find it
            // again.
            copy.Name = name;
            taken = copy.GetComponent<LevelHandler>();
            if (taken == null)
            {
                Log.Error("Level pool: " + name + " has no level handler.");
                Destroy(copy);
                return null;
            }

            PooledLevels.Add(taken);
        }

        currentList.Add(taken);
        // The oldest is released only after the new instance was chosen, so one call cannot take
        // back the piece it is about to retire. With an amount of 4, the fifth piece switches off
        // the first, which stays in PooledLevels for reuse.
        if (currentList.Count > PoolingAmount)
        {
            var oldest = currentList[0];
            if (Exists(oldest))
            {
                oldest.SceneObject.SetActive(false);
            }

            currentList.RemoveAt(0);
        }

        // Destroyed entries are removed only now, because removing them inside the loop would
        // shift the indices it runs on.
        if (hasDestroyed)
        {
            PooledLevels.RemoveAll(static l => !Exists(l));
        }

        return taken;
    }

    /// <summary>A usable instance of a prop template (wall, background), appended to <paramref name="currentList"/>.</summary>
    public SceneObject? PoolObject(SceneObject newObject, List<SceneObject> currentList)
    {
        // Follows the steps of PoolLevel. Walls and backgrounds share PooledObjects, so their
        // names must differ across both kinds.
        SceneObject? taken = null;
        bool hasDestroyed = false;
        for (int i = 0; i < PooledObjects.Count; i++)
        {
            var entry = PooledObjects[i];
            if (!SceneObject.Exists(entry))
            {
                hasDestroyed = true;
                continue;
            }

            if (entry.Name == newObject.Name && !entry.ActiveSelf)
            {
                taken = entry;
                entry.SetActive(true);
                break;
            }
        }

        if (taken == null)
        {
            taken = Engine.Instantiate(newObject, Vector3.Zero, Quaternion.Identity);
            taken.Name = newObject.Name;
            PooledObjects.Add(taken);
        }

        currentList.Add(taken);
        if (currentList.Count > PoolingAmount)
        {
            var oldest = currentList[0];
            if (SceneObject.Exists(oldest))
            {
                oldest.SetActive(false);
            }

            currentList.RemoveAt(0);
        }

        if (hasDestroyed)
        {
            PooledObjects.RemoveAll(static o => !SceneObject.Exists(o));
        }

        return taken;
    }

    /// <summary>Whether a height is at least 15 units above the camera.</summary>
    public bool CameraDistanceCheck(float y) => CameraHeight - y <= -ReleaseDistance;

    /// <summary>The camera's current height (the rig's world height).</summary>
    internal static float CameraHeight => CameraController.Instance?.CameraHeight ?? 0f;

    // ----- services

    private readonly List<Collider> overlapBuffer = new();

    /// <summary>
    /// Where a fresh zombie may appear: the middle of the free stretch on the row at
    /// <paramref name="startY"/> (moving down a unit per empty row, at most ten times) that the
    /// camera can see.
    /// </summary>
    public Vector3 GetSpawnPosition(float startY)
    {
        var fallback = new Vector3(0f, startY, 0f);
        var camera = CameraController.Instance?.Camera;
        int mask = ~SpawnMask;
        var probe = new Vector3(-3f, startY, 0f);
        float walked = 0f;
        int retries = 0;
        Vector3? first = null, last = null;
        while (true)
        {
            // The step comes before the test, so a row is probed from x = -2.75 to 3.25, 25 points
            // in all.
            probe.X += 0.25f;
            if (IsFree(probe, camera, mask))
            {
                first ??= probe;
                last = probe;
            }

            walked += 0.25f;
            if (walked <= 6f)
            {
                continue;
            }

            if (first != null)
            {
                break;
            }

            retries++;
            // Each new row is measured from startY, not from the previous probe. The search gives
            // up after startY and the ten rows below it.
            probe = new Vector3(-3f, startY - retries, 0f);
            walked = 0f;
            Log.Warning("Player spawn: No spawn points found, moving down.");
            if (retries > 10)
            {
                Log.Error("Player spawn: Forced exit from spawn position!");
                break;
            }
        }

        if (first == null)
        {
            Log.Error("Player spawn: Couldn't find a free space to spawn player!");
            // The fallback is the centre of the starting row, not of the last row searched.
            return fallback;
        }

        // The midpoint between the leftmost and rightmost free probes of the row: -1 and 2 give
        // 0.5.
        return first.Value == last!.Value ? first.Value : (first.Value + last.Value) / 2f;
    }

    private bool IsFree(Vector3 probe, Camera? camera, int mask)
    {
        overlapBuffer.Clear();
        if (Physics.OverlapSphere(probe, CheckRadius, overlapBuffer, mask, hitTriggers: false) > 0)
        {
            return false;
        }

        // Without a camera the overlap test alone decides.
        if (camera == null)
        {
            return true;
        }

        var from = camera.Transform.Position;
        var direction = probe - from;
        // A probe practically at the camera's position counts as visible, since normalizing a
        // zero-length direction gives no usable ray.
        return direction.LengthSquared() < 1e-6f ||
               !Physics.Raycast(from, Vector3.Normalize(direction), 50f, mask, hitTriggers: false);
    }

    /// <summary>Switches off the electricity and moving floors of the two highest pieces in use.</summary>
    public void DisableDangers()
    {
        // The lists are filled at the end and trimmed at the front, so the first entries are the
        // oldest pieces. Only direct children of the Linker are looked at.
        for (int i = 0; i < Math.Min(2, CurrentLevels.Count); i++)
        {
            var linker = CurrentLevels[i].Linker;
            if (linker == null)
            {
                continue;
            }

            foreach (var marker in linker.SceneObject.Children)
            {
                if (marker.CompareTag("Electric"))
                {
                    marker.SetActive(false);
                }
                else if (marker.CompareTag("MovingFloor"))
                {
                    // Setup(false) stops the platform where it is; it returns before rebuilding
                    // the waypoints.
                    marker.GetComponent<MovingPlatform>()?.Setup(false);
                }
            }
        }
    }

    /// <summary>Moves the debug override's cursor through every difficulty template, wrapping at both ends.</summary>
    public void LevelOverrideValue(int value)
    {
        LevelsAllCurrent += value;
        // Wrapping goes to the far end whatever the step size: -3 from index 1 lands on the last
        // template, not on a remainder.
        if (LevelsAllCurrent < 0)
        {
            LevelsAllCurrent = LevelsAll.Count - 1;
        }
        else if (LevelsAllCurrent >= LevelsAll.Count)
        {
            LevelsAllCurrent = 0;
        }

        // The range test covers an empty catalogue, where the cursor ends at 0 or -1. The
        // candidate is set before the text check, so it can be armed even without a text object.
        LevelOverrideTemp = LevelsAllCurrent >= 0 && LevelsAllCurrent < LevelsAll.Count ? LevelsAll[LevelsAllCurrent] : null;
        if (LevelOverrideText == null)
        {
            Log.Error("Level override error: level text object is not set");
            return;
        }

        if (LevelOverrideTemp == null)
        {
            Log.Error("Level override error: proper level object was not found");
            return;
        }

        LevelOverrideText.Text = LevelOverrideTemp.Name;
    }

    /// <summary>Arms the override candidate for the generator's next even step.</summary>
    public void LevelOverrideGenerate() => LevelOverride = LevelOverrideTemp;

    public void LevelOverrideLoop(bool value) => IsLevelLoopActive = value;
}
