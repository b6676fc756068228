/*
 * Streams a building downward, one piece after another, ahead of a falling camera. Start caches
 * the parents, then either lays out the whole catalogue or builds the opening pieces, stocks the
 * pools and starts a routine that calls StreamStep once a frame. BuildNextPiece chooses a template
 * and GenerateLevel hangs it on the Target of the last piece, fills its tagged markers, then adds
 * a wall and a background. The shared state (lists in use, pools, counters, building hash) lives
 * in LevelUtility, whose Setup has to run first. Random choices come from its Draws, so adding,
 * removing or reordering a draw changes what gets built afterwards.
 */
using System.Collections;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Builds the building while the horde falls: the first pieces at the start of a round, then one
/// piece per frame at the bottom once the camera has passed the second piece in use, each with its
/// wall, background and the contents of its tagged markers; the floor at the bottom; and the
/// continue pieces after a continue.
/// </summary>
public sealed class LevelGenerator : Component
{
    /// <summary>
    /// Heights fall as the building grows, so at -20 an ordinary building starts 30 units below the
    /// tutorial's 10.
    /// </summary>
    public float StartPositionY = -20f;
    public float TutorialStartPositionY = 10f;
    /// <summary>
    /// Written by ClearIncomingLevels with the linker position of the first piece it clears, then
    /// read by GenerateContinueLevels. It keeps its former value when there is no piece at that
    /// index.
    /// </summary>
    public Vector3 startPosition;
    /// <summary>
    /// Compared with one roll per step, so 0.1 is about one step in ten, once PassedLevels has
    /// reached DifficultyIncrease3.
    /// </summary>
    public float freefallLevelChance = 0.1f;
    /// <summary>
    /// Takes the place of freefallLevelChance while a run of freefall pieces is under way.
    /// </summary>
    public float consecutiveFreefallLevelChance = 0.5f;
    /// <summary>
    /// With 2, a third freefall piece in a row is refused; that refusal sets the run back to 0, so
    /// the step after it can start a new one at the lower chance.
    /// </summary>
    public int consecutiveFreefallLevelAmountMax = 2;
    /// <summary>
    /// Length of the present run of freefall pieces. It grows only when such a piece is really
    /// built and drops to 0 on a step that rolls none.
    /// </summary>
    public int currentConsecutiveFreefallLevelAmount;

    private LevelUtility levelUtility = null!;
    private Transform levelParent = null!;
    private Transform wallParent = null!;
    private Transform backgroundParent = null!;
    private Transform humanParent = null!;
    private Transform coinParent = null!;
    private Transform extraParent = null!;
    /// <summary>
    /// Kept so that GenerateContinueLevels can hand the same enumerator back to StartSequence: it
    /// goes on inside its loop, and a new one would stock the pools again.
    /// </summary>
    private IEnumerator? generatorRoutine;

    protected override void Start()
    {
        // The shared instance wins over a component on this object. Setup comes before the load
        // order and the lists are read below.
        levelUtility = LevelUtility.Instance ?? GetComponent<LevelUtility>()!;
        levelUtility.Setup();
        var root = levelUtility.Transform;
        // These six children must exist under these exact names, since later methods use the
        // parents without a null check.
        levelParent = root.Find("Levels")!;
        wallParent = root.Find("Walls")!;
        backgroundParent = root.Find("Backgrounds")!;
        humanParent = root.Find("Humans")!;
        coinParent = root.Find("Coins")!;
        extraParent = root.Find("Extras")!;

        // These orders place everything at once and leave here, so no pool is stocked, no timer is
        // set and no streaming routine runs.
        if (levelUtility.LoadOrder is LevelUtility.LoadOrderType.AllSequential or LevelUtility.LoadOrderType.AllReverse
            or LevelUtility.LoadOrderType.AllRandom)
        {
            LoadAllLevels();
            return;
        }

        // The opening pieces come before the stock: FreePieces counts only inactive copies, so the
        // stock is added on top of the pieces already in use.
        BuildStartLevels();
        StockPieces();
        // StreamStep measures GenerateDelay from this moment.
        levelUtility.GenerateTimer = (float)Time.Time;
        generatorRoutine = GeneratorLoop();
        levelUtility.LevelGenerator = StartSequence(generatorRoutine);

        var game = GameController.Instance;
        // Changing the order after the routine has started is still in time for streaming, because
        // the routine yields once before it builds anything.
        if (levelUtility.LoadOrder == LevelUtility.LoadOrderType.Normal && game is { LevelForceOrder: true })
        {
            levelUtility.LoadOrder = LevelUtility.LoadOrderType.NormalSequential;
            Log.Warning("Levels are set to be loaded in order and the difficulty is set to start with: " +
                        levelUtility.LoadOrderDifficulty);
        }

        if (levelUtility.ForceDifficulty > 0)
        {
            Log.Warning("Difficulty is forced to: " + levelUtility.ForceDifficulty);
        }
    }

    // The building's own random numbers: what it is built of never depends on what happened in play.
    private GameRandom Draws => levelUtility.Draws;

    // A replay never plays the tutorial's building, whatever the record of the run that shows it.
    private static bool IsTutorialBuilding => Record.IsTutorialEnabled && RoundController.Instance is not { Plan.IsPlayback: true };

    /// <summary>
    /// Falls back from the controller's data to the current data and then to an empty record, so
    /// callers need no null check. That last record is new on each call, so anything written to it
    /// would be lost.
    /// </summary>
    private static GameData Record => GameController.Instance?.GameData ?? GameData.CurrentGameData ?? new GameData();

    private void BuildStartLevels()
    {
        var u = levelUtility;
        bool tutorial = IsTutorialBuilding;
        var position = new Vector3(0f, tutorial ? TutorialStartPositionY : StartPositionY, 0f);
        // Without an opening piece there is nothing to hang the next one on; StreamStep also stays
        // idle while fewer than two pieces are in use.
        if (u.StartingLevels.Count == 0)
        {
            return;
        }

        GenerateLevel(u.StartingLevels[0], position, false, false);
        if (tutorial)
        {
            // With a PoolingAmount of 5, i runs from 0 to 3: four tutorial pieces, each at the
            // Target of the one before, five with the opening piece. TutorialIndex counts them so
            // that BuildNextPiece carries on with the next one.
            for (int i = 0; i <= u.PoolingAmount - 2 && i < u.TutorialLevels.Count && i < u.CurrentLevels.Count; i++)
            {
                GenerateLevel(u.TutorialLevels[i], TargetOf(u.CurrentLevels[i]), false, false);
                u.TutorialIndex++;
            }
        }
        else if (u.PoolingAmount >= 2 && u.StartingLevels.Count > 1)
        {
            // With a PoolingAmount of 5, i runs from 1 to 4 and piece i hangs on piece i - 1. The
            // draw starts at template 1 because template 0 is already the top of the building.
            for (int i = 1; i <= u.PoolingAmount - 1 && i - 1 < u.CurrentLevels.Count; i++)
            {
                var template = u.StartingLevels[Draws.Range(1, u.StartingLevels.Count - 1)];
                GenerateLevel(template, TargetOf(u.CurrentLevels[i - 1]), true, false);
            }
        }
    }

    // Where copies made up front are switched on: far above the building, away from everything.
    private static readonly Vector3 stockPlace = new(0f, 5000f, 0f);

    /// <summary>
    /// Fills the pool while the round loads, so that the building streams in without making objects
    /// in play: a free copy of every piece the round can draw (three of each continue piece), and walls,
    /// backgrounds, humans and pickups in the numbers a round keeps in use (<see cref="StockTheRest"/>,
    /// in the next frame, so that neither frame of the load takes long). Each copy is switched on once
    /// (see <see cref="LevelUtility.IsStocking"/>), its bodies made and its blocks merged, then put away.
    /// Nothing here draws a random number or enters the building's hash.
    /// </summary>
    private void StockPieces()
    {
        var u = levelUtility;
        var made = new List<SceneObject>(256);
        // The lists of what is in use hold one more than the pool keeps before it lets the oldest go.
        u.CurrentLevels.Capacity = Math.Max(u.CurrentLevels.Capacity, u.PoolingAmount + 1);
        u.CurrentWalls.Capacity = Math.Max(u.CurrentWalls.Capacity, u.PoolingAmount + 1);
        u.CurrentBackgrounds.Capacity = Math.Max(u.CurrentBackgrounds.Capacity, u.PoolingAmount + 1);
        // Cleared again in the finally block, so an exception while copying cannot leave the
        // utility in its stocking state.
        u.IsStocking = true;
        try
        {
            foreach (var list in u.Levels)
            {
                StockPieces(list.LevelObjects, u.StockedPieceCopies, made);
            }

            StockPieces(u.FreefallLevels, u.StockedPieceCopies, made);
            // The bottom's filler piece follows itself until the round ends: one for every piece in use.
            StockPieces(u.EmptyLevels, u.PoolingAmount + 1, made);
            StockPieces(u.ContinueLevels, u.StockedContinueCopies, made);
            // Tutorial pieces can only be drawn in a tutorial building, so other rounds don't pay
            // for copies of them.
            if (IsTutorialBuilding)
            {
                StockPieces(u.TutorialLevels, u.StockedPieceCopies, made);
            }

            PutAwayStocked(made);
        }
        finally
        {
            u.IsStocking = false;
        }
    }

    // Walls, backgrounds, humans and pickups.
    private void StockTheRest()
    {
        // Called once, from GeneratorLoop in the frame after Start. The copies gather in one list
        // so that a single PutAwayStocked, with a single physics settle, serves them all.
        var u = levelUtility;
        var made = new List<SceneObject>(256);
        u.IsStocking = true;
        try
        {
            StockProps(u.Walls, wallParent, made);
            StockProps(u.Backgrounds, backgroundParent, made);
            StockHumans(made);
            StockItems(made);
            PutAwayStocked(made);
        }
        finally
        {
            u.IsStocking = false;
        }
    }

    // Copies just made and switched on: their spawn points' and moving floors' parts, their bodies and
    // merged blocks, then switched off.
    private void PutAwayStocked(List<SceneObject> made)
    {
        // One list serves the copies in turn, so it is cleared before each use.
        var spots = new List<SpawnItem>();
        // Two passes are needed: the parts of the whole batch must exist before the physics
        // settles, and copies may only be moved and switched off after it.
        foreach (var copy in made)
        {
            spots.Clear();
            copy.GetComponentsInChildren(spots, includeInactive: true);
            foreach (var spot in spots)
            {
                spot.PrepareCopies();
            }

            foreach (var floor in copy.GetComponentsInChildren<MovingPlatform>(includeInactive: true))
            {
                floor.PrepareParts();
            }
        }

        // Runs while the copies and their prepared parts are still switched on, so that their
        // bodies are made now and not during play.
        Engine.Physics.Settle();
        var batches = new List<StaticBatch>();
        foreach (var copy in made)
        {
            // Pieces and props are placed by their linkers, with their roots where a fresh copy's
            // are; their blocks are merged there, as a fresh copy's would be.
            if (copy.GetComponent<LevelHandler>() != null || copy.Find("Linker") != null)
            {
                copy.Transform.Position = Vector3.Zero;
            }

            batches.Clear();
            copy.GetComponentsInChildren(batches);
            foreach (var batch in batches)
            {
                batch.Refresh();
            }

            spots.Clear();
            copy.GetComponentsInChildren(spots, includeInactive: true);
            foreach (var spot in spots)
            {
                spot.PutCopiesAway();
            }

            // Switching off is what makes a copy count as free: the searches for a reusable copy
            // skip anything whose ActiveSelf is true.
            copy.SetActive(false);
        }
    }

    /// <summary>
    /// Tops up each template to the wanted number of free copies instead of adding that many: with
    /// one free already and copies at 3, two are made.
    /// </summary>
    private void StockPieces(List<SceneObject> templates, int copies, List<SceneObject> made)
    {
        var u = levelUtility;
        foreach (var template in templates)
        {
            // The piece pool holds LevelHandler components, so a template without one cannot be
            // stocked; GenerateLevel places nothing for it either.
            if (template.GetComponent<LevelHandler>() == null)
            {
                continue;
            }

            for (int free = FreePieces(template.Name); free < copies; free++)
            {
                var copy = Engine.Instantiate(template, stockPlace, Quaternion.Identity, levelParent.SceneObject);
                // Copies are matched to templates by name alone, so a copy under any other name
                // would not be found again.
                copy.Name = template.Name;
                u.PooledLevels.Add(copy.GetComponent<LevelHandler>()!);
                made.Add(copy);
            }
        }
    }

    /// <summary>
    /// Scans the whole pool. A copy is free when it still exists, carries the template's name and
    /// is itself switched off.
    /// </summary>
    private int FreePieces(string name)
    {
        int free = 0;
        foreach (var pooled in levelUtility.PooledLevels)
        {
            if (Exists(pooled) && pooled.SceneObject.Name == name && !pooled.SceneObject.ActiveSelf)
            {
                free++;
            }
        }

        return free;
    }

    /// <summary>
    /// Walls and backgrounds share PooledObjects and are told apart by name only, so a wall and a
    /// background with the same name would count as copies of each other.
    /// </summary>
    private void StockProps(List<SceneObject> templates, Transform parent, List<SceneObject> made)
    {
        var u = levelUtility;
        foreach (var template in templates)
        {
            int free = 0;
            foreach (var pooled in u.PooledObjects)
            {
                if (SceneObject.Exists(pooled) && pooled.Name == template.Name && !pooled.ActiveSelf)
                {
                    free++;
                }
            }

            for (; free < u.StockedPropCopies; free++)
            {
                var copy = Engine.Instantiate(template, stockPlace, Quaternion.Identity, parent.SceneObject);
                copy.Name = template.Name;
                u.PooledObjects.Add(copy);
                made.Add(copy);
            }
        }
    }

    /// <summary>
    /// GenerateHuman picks a template at random and reuses only copies of that template, so each
    /// one needs its own stock.
    /// </summary>
    private void StockHumans(List<SceneObject> made)
    {
        var u = levelUtility;
        foreach (var template in u.Humans)
        {
            int free = 0;
            foreach (var pooled in u.PooledHumans)
            {
                if (SceneObject.Exists(pooled) && pooled.Name == template.Name && !pooled.ActiveSelf)
                {
                    free++;
                }
            }

            for (; free < u.StockedHumanCopies; free++)
            {
                var copy = Engine.Instantiate(template, stockPlace, Quaternion.Identity, humanParent.SceneObject);
                copy.Name = template.Name;
                u.PooledHumans.Add(copy);
                made.Add(copy);
            }
        }
    }

    /// <summary>
    /// Items live in the controller's lists, one per kind, so without a controller there is nothing
    /// to fill. Letters are not stocked, because GenerateLetter makes a new one each time.
    /// </summary>
    private void StockItems(List<SceneObject> made)
    {
        var items = ItemController.Instance;
        if (items == null)
        {
            return;
        }

        var u = levelUtility;
        StockItem(items, ItemType.Coin, items.CoinItem, items.coinItems, u.StockedCoins, coinParent, made);
        StockItem(items, ItemType.MegaCoin, items.MegaCoinItem, items.megaCoinItems, u.StockedMegaCoins, coinParent, made);
        StockItem(items, ItemType.HardCurrency, items.HardCurrencyItem, items.hardCurrencyItems, u.StockedGems, extraParent, made);
    }

    /// <summary>
    /// The live list is only counted here, once before the loop; new items come from the
    /// controller's SpawnItem and are not added to the list by this method.
    /// </summary>
    private static void StockItem<T>(ItemController items, ItemType kind, SceneObject? template, List<T> live, int count, Transform parent,
        List<SceneObject> made) where T : Item
    {
        if (template == null)
        {
            return;
        }

        int free = 0;
        foreach (var item in live)
        {
            if (Exists(item) && item.SceneObject.Name == template.Name && !item.SceneObject.ActiveSelf)
            {
                free++;
            }
        }

        for (; free < count; free++)
        {
            var item = items.SpawnItem(kind, stockPlace);
            // A null item ends the stocking of this kind with fewer copies than asked for.
            if (item == null)
            {
                return;
            }

            var obj = item.SceneObject;
            // ReuseItem looks for the template's name, so the item has to carry it.
            obj.Name = template.Name;
            obj.SetParent(parent.SceneObject);
            obj.SetActive(true);
            made.Add(obj);
        }
    }

    private IEnumerator GeneratorLoop()
    {
        // The next frame (still one of the load's) stocks the rest; no piece is due before then.
        yield return null;
        StockTheRest();
        // The loop has no end of its own and stops only from outside, through StopSequence. One
        // step per frame means at most one new piece per frame.
        while (true)
        {
            StreamStep();
            yield return null;
        }
    }

    /// <summary>One frame of streaming: builds one piece when the camera has gone far enough down.</summary>
    internal void StreamStep()
    {
        var u = levelUtility;
        // Waits until more than GenerateDelay has passed since GenerateTimer: with 12 and 0.5,
        // nothing is built up to and including 12.5. The count protects the read of index 1 below.
        if (Time.Time <= u.GenerateTimer + u.GenerateDelay || u.CurrentLevels.Count < 2)
        {
            return;
        }

        float cameraHeight = LevelUtility.CameraHeight;
        // Lower means smaller, so this waits while the camera is level with or above the end of
        // the second piece. With that end at -60, a camera at -60 waits and one at -60.1 builds.
        if (cameraHeight >= TargetOf(u.CurrentLevels[1]).Y)
        {
            return;
        }

        BuildNextPiece();
    }

    /// <summary>
    /// Builds the whole building below what stands, piece by piece, as the camera's descent would,
    /// down to the first filler piece at the bottom (at most <paramref name="maxPieces"/>); returns
    /// the pieces built. For checks of what a seed builds: nothing waits for the camera.
    /// </summary>
    internal int BuildToBottom(int maxPieces)
    {
        var u = levelUtility;
        // The routine is stopped first so that it cannot add pieces of its own; this method does
        // not start it again.
        StopSequence(u.LevelGenerator);
        int built = 0;
        // The filler piece that ends the loop is counted too: nine ordinary pieces and then the
        // filler return 10.
        while (built < maxPieces && u.CurrentLevels.Count >= 2)
        {
            bool bottom = BuildNextPiece();
            built++;
            if (bottom)
            {
                break;
            }
        }

        return built;
    }

    /// <summary>One piece of the stream at the bottom of the building; true when it is a filler piece (the bottom).</summary>
    private bool BuildNextPiece()
    {
        var u = levelUtility;
        bool isBottom = false;
        int candidate = u.GetDifficultyCandidate();
        bool afterFreefall = currentConsecutiveFreefallLevelAmount > 0;
        float chance = afterFreefall ? consecutiveFreefallLevelChance : freefallLevelChance;
        // Drawn before the conditions are tested, so a step uses up this number even when no
        // freefall piece is allowed yet.
        float roll = Draws.Value;
        // With the default chances, a roll of 0.3 gives a freefall piece only straight after
        // another one (0.3 is under 0.5 but not under 0.1). Forced order and an empty freefall
        // list rule it out whatever the roll.
        bool isFreefall = u.PassedLevels >= u.DifficultyIncrease3 && roll < chance &&
                          currentConsecutiveFreefallLevelAmount < consecutiveFreefallLevelAmountMax &&
                          GameController.Instance is not { LevelForceOrder: true } && u.FreefallLevels.Count > 0;
        if (!isFreefall)
        {
            currentConsecutiveFreefallLevelAmount = 0;
        }

        float levelHeight = RoundController.Instance?.GetCurrentLevelHeight() ?? 0;
        // Asked for on each step, even when another branch below wins, so what this call draws or
        // counts does not depend on the branch taken.
        var normal = u.GetNormalLevel(u.FinishDifficulty(candidate, afterFreefall));
        u.CurrentPosition = TargetOf(u.CurrentLevels[^1]);

        // Overrides fall only on steps where OddLevel is false, so a looping override alternates
        // with pieces chosen the usual way. It is also tested ahead of the bottom, so it can delay
        // the first filler by a step.
        bool overridden = u.LevelOverride != null && !u.OddLevel;
        if (overridden)
        {
            Log.Warning("Level Generator: Overriding generation with: " + u.LevelOverrideTemp?.Name);
            GenerateLevel(u.LevelOverride!, u.CurrentPosition, true, false);
        }
        // The height the camera had to pass for this step, rather than where it is by now, so the
        // building does not depend on frame timing.
        else if (TargetOf(u.CurrentLevels[1]).Y < -levelHeight + u.FinishLineDistanceOffset && u.EmptyLevels.Count > 0)
        {
            // With a level height of 500 and an offset of 20, the filler is due once the second
            // piece ends below -480. It is not turned, and the last argument leaves its markers
            // alone.
            GenerateLevel(u.EmptyLevels[0], u.CurrentPosition, false, true);
            isBottom = true;
        }
        else if (IsTutorialBuilding && u.TutorialIndex < u.TutorialLevels.Count)
        {
            // Goes on from the index where BuildStartLevels stopped; once the tutorial pieces run
            // out, the branches below take over.
            GenerateLevel(u.TutorialLevels[u.TutorialIndex], u.CurrentPosition, false, false);
            u.TutorialIndex++;
        }
        else if (isFreefall)
        {
            GenerateLevel(u.DrawLeastBuilt(u.FreefallLevels), u.CurrentPosition, true, false);
            // Counted here and not at the roll, so a freefall piece that lost to an override, the
            // bottom or the tutorial does not lengthen the run.
            currentConsecutiveFreefallLevelAmount++;
        }
        else if (normal != null)
        {
            GenerateLevel(normal, u.CurrentPosition, true, false);
        }

        // An armed override waits for the next even step; once built it is re-armed only when looping.
        if (overridden)
        {
            u.LevelOverride = u.IsLevelLoopActive ? u.LevelOverrideTemp : null;
        }
        u.PassedLevels++;
        u.OddLevel = !u.OddLevel;
        ReleaseScrolledAway();
        // Taken once, at the first filler piece and after its wall and background have been noted,
        // so further fillers do not change it.
        if (isBottom && u.BottomHash == null)
        {
            u.BottomHash = u.BuildingHash;
        }

        return isBottom;
    }

    /// <summary>
    /// Humans and pickups are switched off, not destroyed, which makes them free for GenerateHuman
    /// and ReuseItem. The letter is not pooled, so it is destroyed, and clearing its field lets
    /// LetterConditionsHold allow the next one.
    /// </summary>
    private void ReleaseScrolledAway()
    {
        var u = levelUtility;
        foreach (var human in u.PooledHumans)
        {
            ReleaseIfAbove(human);
        }

        var items = ItemController.Instance;
        if (items != null)
        {
            foreach (var coin in items.coinItems)
            {
                ReleaseIfAbove(coin.SceneObject);
            }

            foreach (var coin in items.megaCoinItems)
            {
                ReleaseIfAbove(coin.SceneObject);
            }

            foreach (var hard in items.hardCurrencyItems)
            {
                ReleaseIfAbove(hard.SceneObject);
            }
        }

        if (SceneObject.Exists(u.LetterObject) && u.CameraDistanceCheck(u.LetterObject!.Transform.Position.Y))
        {
            Destroy(u.LetterObject);
            u.LetterObject = null;
        }
    }

    private void ReleaseIfAbove(SceneObject? obj)
    {
        if (SceneObject.Exists(obj) && obj!.ActiveSelf && levelUtility.CameraDistanceCheck(obj.Transform.Position.Y))
        {
            obj.SetActive(false);
        }
    }

    /// <summary>Builds one piece with its wall, background and marker contents.</summary>
    internal void GenerateLevel(SceneObject levelObject, Vector3 position, bool rotate, bool isEmpty)
    {
        var u = levelUtility;
        // Names move along one place per build, oldest first so that none is overwritten before it
        // is passed on. After building A, B and C, the current name is A and the upcoming ones are
        // B and C.
        u.PreviousLevelName = u.CurrentLevelName;
        u.CurrentLevelName = u.UpcomingLevelName1;
        u.UpcomingLevelName1 = u.UpcomingLevelName2;
        u.UpcomingLevelName2 = levelObject.Name;
        // The hash takes the template and the position before the pool is asked, so it does not
        // depend on whether a copy was reused or newly made.
        u.NoteBuilt(levelObject);
        u.NoteBuilt(levelObject.Name);
        u.NoteBuilt(position);

        var handler = levelObject.GetComponent<LevelHandler>();
        var instance = handler == null ? null : u.PoolLevel(handler, u.CurrentLevels);
        // A piece without a handler or linker ends here, before the turn is drawn and before any
        // wall or background is made.
        if (instance?.Linker == null)
        {
            return;
        }

        var linker = instance.Linker;
        // The linker is moved rather than the root. The markers are its children, so their
        // positions are right only after this line and the turn below.
        linker.Position = position;
        instance.SceneObject.SetParent(levelParent.SceneObject);

        var turn = Vector3.Zero;
        if (rotate)
        {
            // About half of the turnable pieces face the other way. The angle is written even when
            // it is zero, because a reused copy may still have the half turn of its last use.
            if (Draws.Value >= 0.5f)
            {
                turn = new Vector3(0f, 180f, 0f);
            }

            linker.LocalEulerAngles = turn;
            u.NoteBuilt(turn.Y);
        }

        instance.KeepDecorationDepth(turn);

        if (u.ShowLevelNumber)
        {
            instance.ShowLevelName(turn);
        }

        if (!isEmpty)
        {
            var markers = linker.SceneObject.Children;
            for (int i = 0; i < markers.Count; i++)
            {
                ActOnMarker(markers[i], turn);
            }
        }

        // The wall and background are hung at the lower end of the piece, where the next piece
        // will begin, or at its start when it has no Target.
        var target = instance.Target?.Position ?? position;
        GenerateWall(target);
        GenerateBackground(target);
    }

    private void ActOnMarker(SceneObject marker, Vector3 turn)
    {
        var u = levelUtility;
        var at = marker.Transform.Position;
        // The tag alone decides what happens; a child with any other tag is left as it is.
        switch (marker.Tag)
        {
            case "HumanAlways":
                GenerateHuman(at + new Vector3(0f, u.HumanOffset, 0f));
                break;
            case "Human":
                float r = Draws.Value;
                // The test for more than 0 makes a chance of 0 spawn nobody even on a draw of
                // exactly 0. With a chance of 0.4, a draw of 0.4 spawns and 0.41 does not.
                if (r > 0f && r <= u.HumanSpawnChance)
                {
                    GenerateHuman(at + new Vector3(0f, u.HumanOffset, 0f));
                }

                break;
            case "Coin":
                if (GameController.Instance is { ForceLetters: true })
                {
                    GenerateLetter(at);
                }
                else
                {
                    GenerateCoin(at);
                    // Counts coin markers since the last letter from a Letter or Extra marker;
                    // LetterConditionsHold compares it with LetterInterval. Markers turned into
                    // forced letters are not counted.
                    u.LetterCounter++;
                }

                break;
            case "MegaCoin":
                GenerateMegaCoin(at);
                break;
            case "HardCurrency":
                GenerateHardCurrency(at);
                break;
            case "Letter":
                if (LetterConditionsHold())
                {
                    GenerateLetter(at);
                    u.LetterCounter = 0;
                }

                break;
            case "Extra":
                // Drawn before the letter test, so the marker uses one number whether a letter,
                // hard currency or nothing comes of it. A letter takes precedence over hard
                // currency.
                float extra = Draws.Value;
                if (LetterConditionsHold())
                {
                    GenerateLetter(at);
                    u.LetterCounter = 0;
                }
                else if (extra < u.HardCurrencyChance)
                {
                    GenerateHardCurrency(at);
                }

                break;
            case "Glass":
                // A reused piece may come back with this marker or its first child switched off,
                // so both are switched on again.
                marker.SetActive(true);
                if (marker.ChildCount > 0)
                {
                    marker.GetChild(0).SetActive(true);
                }

                break;
            case "Electric":
                marker.SetActive(true);
                // The marker hangs under the linker, which has the same turn, so the two add up:
                // 180 and 180 make a full circle. It therefore faces the same way whether or not
                // the piece is turned.
                marker.Transform.LocalEulerAngles = turn;
                break;
            case "MovingFloor":
                marker.GetComponent<MovingPlatform>()?.Setup(true);
                break;
        }
    }

    private bool LetterConditionsHold()
    {
        var u = levelUtility;
        int levelNumber = RoundController.Instance?.LevelNumber ?? Record.TotalRoundAmount + 1;
        // Letters start with level number 4, and only when enough steps and coin markers have gone
        // by and no earlier letter still exists. Without a round controller the number is taken
        // from the rounds on record plus one.
        return levelNumber > 3 && u.PassedLevels >= u.LetterLevelDelay && u.LetterCounter >= u.LetterInterval &&
               !SceneObject.Exists(u.LetterObject);
    }

    internal void GenerateHuman(Vector3 position)
    {
        var u = levelUtility;
        if (u.Humans.Count == 0)
        {
            return;
        }

        // The upper bound is left out of the draw, so the pick is a valid index; the empty list
        // was dealt with above.
        int pick = Draws.RangeExclusive(0, u.Humans.Count);
        var template = u.Humans[pick];
        u.NoteBuilt(pick);
        u.NoteBuilt(position);
        // Takes the first free copy of the chosen template. A new one is made only when none is
        // free, and it joins the pool so that it can be reused in turn.
        foreach (var pooled in u.PooledHumans)
        {
            if (SceneObject.Exists(pooled) && pooled.Name == template.Name && !pooled.ActiveSelf)
            {
                var human = pooled.GetComponent<Human>();
                // A Human is handed its new place through ResetHuman; an object without that
                // component is moved and switched on here.
                if (human != null)
                {
                    human.ResetHuman(position);
                }
                else
                {
                    pooled.Transform.Position = position;
                    pooled.SetActive(true);
                }

                return;
            }
        }

        var copy = Engine.Instantiate(template, position, Quaternion.Identity, humanParent.SceneObject);
        copy.Name = template.Name;
        u.PooledHumans.Add(copy);
    }

    internal void GenerateCoin(Vector3 position) => GenerateItem(ItemType.Coin, position);

    internal void GenerateMegaCoin(Vector3 position) => GenerateItem(ItemType.MegaCoin, position);

    internal void GenerateHardCurrency(Vector3 position) => GenerateItem(ItemType.HardCurrency, position);

    private void GenerateItem(ItemType kind, Vector3 position)
    {
        var items = ItemController.Instance;
        if (items == null)
        {
            return;
        }

        // Noted before the template is checked, so the hash records what the marker asked for even
        // if no item can be placed.
        levelUtility.NoteBuilt((int)kind);
        levelUtility.NoteBuilt(position);
        var template = kind switch
        {
            ItemType.Coin => items.CoinItem,
            ItemType.MegaCoin => items.MegaCoinItem,
            _ => items.HardCurrencyItem,
        };
        if (template == null)
        {
            return;
        }

        if (ReuseItem(kind, items, template.Name, position))
        {
            return;
        }

        var item = items.SpawnItem(kind, position);
        if (item == null)
        {
            return;
        }

        var obj = item.SceneObject;
        obj.Name = template.Name;
        obj.SetParent((kind == ItemType.HardCurrency ? extraParent : coinParent).SceneObject);
        // Set again after the change of parent, so the item ends up at the marker whatever that
        // change did to its position.
        obj.Transform.Position = position;
        obj.SetActive(true);
    }

    private static bool ReuseItem(ItemType kind, ItemController items, string name, Vector3 position)
    {
        // Stays null for a kind that has no list here, and the caller then goes on to spawn a new
        // item.
        SceneObject? free = null;
        switch (kind)
        {
            case ItemType.Coin:
                free = FindFree(items.coinItems, name);
                break;
            case ItemType.MegaCoin:
                free = FindFree(items.megaCoinItems, name);
                break;
            case ItemType.HardCurrency:
                free = FindFree(items.hardCurrencyItems, name);
                break;
        }

        if (free == null)
        {
            return false;
        }

        // Moved before it is switched on, so it is never active at the place where it was last
        // used.
        free.Transform.Position = position;
        free.SetActive(true);
        return true;
    }

    /// <summary>
    /// Returns the first match in list order, or null when each copy of that name is in use.
    /// </summary>
    private static SceneObject? FindFree<T>(List<T> list, string name) where T : Item
    {
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (Exists(item) && item.SceneObject.Name == name && !item.SceneObject.ActiveSelf)
            {
                return item.SceneObject;
            }
        }

        return null;
    }

    internal void GenerateLetter(Vector3 position)
    {
        var u = levelUtility;
        var template = ItemController.Instance?.LetterItem;
        // Nothing is noted in the hash when letters are unsupported or there is no template.
        if (!u.IsLettersSupported || template == null)
        {
            return;
        }

        u.NoteBuilt(position);
        var copy = Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        copy.Name = template.Name;
        copy.Transform.Position = position;
        copy.SetParent(extraParent.SceneObject);
        copy.SetActive(true);
        // LetterConditionsHold blocks further letters while this one exists, and
        // ReleaseScrolledAway uses the field to destroy it once it is out of range.
        u.LetterObject = copy;
    }

    internal void GenerateWall(Vector3 position) => GenerateProp(levelUtility.Walls, levelUtility.CurrentWalls, wallParent, position);

    internal void GenerateBackground(Vector3 position) =>
        GenerateProp(levelUtility.Backgrounds, levelUtility.CurrentBackgrounds, backgroundParent, position);

    private void GenerateProp(List<SceneObject> templates, List<SceneObject> current, Transform parent, Vector3 position)
    {
        if (templates.Count == 0)
        {
            return;
        }

        // One draw per prop, and none when the list is empty. GenerateLevel asks for the wall
        // before the background, and that order is part of what a seed builds.
        int pick = Draws.RangeExclusive(0, templates.Count);
        levelUtility.NoteBuilt(pick);
        var template = templates[pick];
        var instance = levelUtility.PoolObject(template, current);
        if (instance == null)
        {
            return;
        }

        var linker = instance.Find("Linker");
        // Like the pieces, a prop is placed by its linker, so its root need not be at the given
        // position.
        if (linker != null)
        {
            linker.Transform.Position = position;
        }

        instance.SetParent(parent.SceneObject);
    }

    /// <summary>The floor at the bottom of the building: a wall laid down flat.</summary>
    public void GenerateLevelFloor(float height) => GenerateFloor(new Vector3(0f, height, 0f));

    internal void GenerateFloor(Vector3 position)
    {
        var walls = levelUtility.Walls;
        if (walls.Count == 0)
        {
            return;
        }

        // A fresh copy that enters neither the pool nor CurrentWalls, so ClearIncomingLevels does
        // not switch it off. It does take a number from Draws, so the moment of the call affects
        // later choices.
        var copy = Engine.Instantiate(walls[Draws.RangeExclusive(0, walls.Count)], Vector3.Zero, Quaternion.Identity);
        var linker = copy.Find("Linker");
        copy.SetParent(wallParent.SceneObject);
        if (linker == null)
        {
            return;
        }

        linker.Transform.Position = position;
        if (linker.ChildCount > 0)
        {
            var floor = linker.GetChild(0).Transform;
            // A quarter turn about Z points the wall's own X axis up and down, so the scale of 1.5
            // on X stretches the floor vertically and not sideways.
            floor.Position = new Vector3(0f, position.Y, 0.1f);
            floor.Rotation = MathUtil.Euler(0f, 0f, 90f);
            floor.LocalScale = new Vector3(1.5f, 1f, 1f);
        }

        if (linker.ChildCount > 1)
        {
            linker.GetChild(1).SetActive(false);
        }
    }

    /// <summary>Stops streaming and clears the pieces from <paramref name="startingIndex"/> on.</summary>
    public void ClearIncomingLevels(int startingIndex)
    {
        var u = levelUtility;
        // Stopped before the lists are emptied, so the routine cannot build on pieces that are
        // being cleared.
        StopSequence(u.LevelGenerator);
        // Read while the piece is still in the list; this is where GenerateContinueLevels joins
        // its first piece.
        if (startingIndex < u.CurrentLevels.Count && u.CurrentLevels[startingIndex].Linker != null)
        {
            startPosition = u.CurrentLevels[startingIndex].Linker!.Position;
        }

        DeactivateFrom(u.CurrentLevels.ConvertAll(static l => l.SceneObject), startingIndex);
        DeactivateFrom(u.CurrentWalls, startingIndex);
        DeactivateFrom(u.CurrentBackgrounds, startingIndex);
        // Humans are switched off wherever they are, including those on the pieces above
        // startingIndex that stay visible.
        foreach (var human in u.PooledHumans)
        {
            if (SceneObject.Exists(human))
            {
                human.SetActive(false);
            }
        }

        var items = ItemController.Instance;
        if (items != null)
        {
            foreach (var coin in items.coinItems)
            {
                if (Exists(coin))
                {
                    coin.SceneObject.SetActive(false);
                }
            }

            foreach (var coin in items.megaCoinItems)
            {
                if (Exists(coin))
                {
                    coin.SceneObject.SetActive(false);
                }
            }
        }

        // The lists are emptied completely. With a startingIndex of 3, pieces 0 to 2 stay active
        // in the scene but are no longer followed, so the pieces built next start again at index
        // 0.
        u.CurrentLevels.Clear();
        u.CurrentWalls.Clear();
        u.CurrentBackgrounds.Clear();
    }

    private static void DeactivateFrom(List<SceneObject> list, int startingIndex)
    {
        for (int i = startingIndex; i < list.Count; i++)
        {
            if (SceneObject.Exists(list[i]))
            {
                list[i].SetActive(false);
            }
        }
    }

    /// <summary>Replaces the pieces below the camera with three continue pieces and resumes streaming.</summary>
    public void GenerateContinueLevels()
    {
        var u = levelUtility;
        // Keeps the first three pieces standing and stores the linker position of the fourth, so
        // the new pieces join on where the kept ones end.
        ClearIncomingLevels(3);
        var position = startPosition;
        for (int i = 0; i < 3 && u.ContinueLevels.Count > 0; i++)
        {
            GenerateLevel(u.ContinueLevels[Draws.RangeExclusive(0, u.ContinueLevels.Count)], position, false, false);
            if (u.CurrentLevels.Count > 0)
            {
                // The list was emptied above, so its last entry is a piece from this loop and each
                // continue piece hangs on the one before.
                position = TargetOf(u.CurrentLevels[^1]);
            }
        }

        // Normally the routine from Start is resumed; a new one is made only if Start never
        // created it. The pieces just built also give StreamStep the two it needs.
        generatorRoutine ??= GeneratorLoop();
        u.LevelGenerator = StartSequence(generatorRoutine);
    }

    /// <summary>Builds the whole catalogue at once, for inspection (load orders 2, 3 and 4).</summary>
    public void LoadAllLevels()
    {
        var u = levelUtility;
        // A copy, so that adding the catalogue below does not change the utility's own list. The
        // starting pieces come first in each order.
        var order = new List<SceneObject>(u.StartingLevels);
        var levels = new List<SceneObject>();
        switch (u.LoadOrder)
        {
            case LevelUtility.LoadOrderType.AllRandom:
                foreach (var list in u.Levels)
                {
                    levels.AddRange(list.LevelObjects);
                }

                for (int i = 0; i < levels.Count; i++)
                {
                    // Swaps each slot with one at or after it, so a slot already settled is not
                    // touched again.
                    int j = Draws.Range(i, levels.Count - 1);
                    (levels[i], levels[j]) = (levels[j], levels[i]);
                }

                break;
            case LevelUtility.LoadOrderType.AllReverse:
                // Both the lists and their contents run backwards: A, B in the first list and C in
                // the second come out as C, B, A.
                for (int l = u.Levels.Count - 1; l >= 0; l--)
                {
                    for (int i = u.Levels[l].LevelObjects.Count - 1; i >= 0; i--)
                    {
                        levels.Add(u.Levels[l].LevelObjects[i]);
                    }
                }

                break;
            default:
                foreach (var list in u.Levels)
                {
                    levels.AddRange(list.LevelObjects);
                }

                break;
        }

        order.AddRange(levels);
        // Each call places one template here and returns where the next begins, so the catalogue
        // hangs together as one long building.
        var point = new Vector3(0f, 10f, 0f);
        foreach (var template in order)
        {
            point = GenerateAllObjects(template, point);
        }
    }

    private Vector3 GenerateAllObjects(SceneObject template, Vector3 point)
    {
        var u = levelUtility;
        // A fresh copy outside the pools, the lists of what is in use and the hash, so the
        // streaming code does not know of it.
        var copy = Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity, levelParent.SceneObject);
        var handler = copy.GetComponent<LevelHandler>();
        // A template without a handler can still be shown if it has a child called Linker.
        var linker = handler?.Linker ?? copy.Find("Linker")?.Transform;
        if (linker == null)
        {
            // Handing back the same point lets the next template take this place, so the chain has
            // no gap.
            return point;
        }

        linker.Position = point;
        var marker = linker.Find("LevelName");
        if (marker != null)
        {
            if (u.ShowLevelNumber)
            {
                marker.SceneObject.SetActive(true);
                // The player's own pieces show their file name, so a maker finds theirs.
                LevelHandler.ShowNameOn(marker, handler?.PlayerFileName ?? copy.Name);
            }
            else
            {
                marker.SceneObject.SetActive(false);
            }
        }

        foreach (var child in linker.SceneObject.Children)
        {
            // Unlike in play, there is no chance roll: each Human marker gets one, and markers
            // with other tags are left unfilled.
            if (child.CompareTag("Human") && u.Humans.Count > 0)
            {
                var human = u.Humans[Draws.RangeExclusive(0, u.Humans.Count)];
                Engine.Instantiate(human, child.Transform.Position + new Vector3(0f, u.HumanOffset, 0f), Quaternion.Identity,
                    humanParent.SceneObject);
            }
        }

        var target = (handler?.Target ?? linker.Find("Target"))?.Position ?? point;
        PlaceFreshProp(u.Walls, wallParent, target);
        PlaceFreshProp(u.Backgrounds, backgroundParent, target);
        return target;
    }

    /// <summary>
    /// Does the work of GenerateProp with a new copy each time, and notes nothing in the hash.
    /// </summary>
    private void PlaceFreshProp(List<SceneObject> templates, Transform parent, Vector3 position)
    {
        if (templates.Count == 0)
        {
            return;
        }

        var copy = Engine.Instantiate(templates[Draws.RangeExclusive(0, templates.Count)], Vector3.Zero, Quaternion.Identity,
            parent.SceneObject);
        var linker = copy.Find("Linker");
        if (linker != null)
        {
            linker.Transform.Position = position;
        }
    }

    /// <summary>
    /// The lower end of a piece, where the linker of the next one goes. A piece without a Target
    /// gives its root's position instead.
    /// </summary>
    private static Vector3 TargetOf(LevelHandler level) => level.Target?.Position ?? level.Transform.Position;
}
