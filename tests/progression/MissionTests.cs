/*
 * Tests how missions are handed out, measured, completed, claimed, saved and read from their
 * catalogue. The Missions helper puts a small catalogue into the running scene and registers it
 * for later loads; the tests then raise the round's counters, run the check and read the slots and
 * the record. There are three slots, and the record keeps their missions in slot order together
 * with the catalogue position to hand out next. A scene load brings new controllers, so after
 * NextRound the controller and its missions must be fetched again. The catalogue tests need no
 * scene: they parse JSON and compare the log lines.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Progression;

/// <summary>Helpers for mission tests: a small catalogue put into the scene's controller as a fresh player would get it.</summary>
internal static class Missions
{
    /// <summary>
    /// Without a name the text is built from type and target, for example "CoinAmount 50".
    /// </summary>
    public static Mission Make(MissionCategory category, MissionType type, int target, int reward = 10, string? name = null) =>
        new() { Category = category, Type = type, TargetAmount = target, Reward = reward, Name = name ?? type + " " + target };

    /// <summary>
    /// Reads the instance on each use and keeps none, because a scene load puts another controller
    /// in its place.
    /// </summary>
    public static MissionController Controller => MissionController.Instance!;

    /// <summary>Replaces the catalogue (for this scene and the next loads) and hands out from it into an empty record.</summary>
    public static MissionController UseCatalogue(GameData record, params Mission[] catalogue)
    {
        var controller = Controller;
        // The template is registered under the path of the controller, so that the next main scene
        // gets this catalogue too. Without it NextRound would go back to the game's own missions.
        var template = SceneObject.CreateTemplate("MissionController");
        template.AddComponent<MissionController>().Missions = catalogue.ToList<Mission?>();
        controller.Engine.Resources.RegisterTemplate(MissionCatalogue.ControllerPath, template);
        // The live controller gets a list of its own, while the Mission objects in both lists are
        // the same ones.
        controller.Missions = catalogue.ToList<Mission?>();
        // The record must be empty before Initialize runs, as saved entries would otherwise be put
        // back into the slots. With position 0 the hand-out starts at the first mission.
        record.CurrentMissions.Clear();
        record.UpcomingMissionIndex = 0;
        controller.Initialize();
        return controller;
    }

    /// <summary>Loads the main scene again (the next round) and waits for its mission controller to initialize.</summary>
    public static void NextRound(RoundFixture f)
    {
        // Kept so that the wait below can tell the new controller from the one of the round being
        // left, which is initialized already and would end the wait at once.
        var old = MissionController.Instance;
        f.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        Assert.True(f.Game.Host.RunUntil(() => MissionController.Instance is { IsInitialized: true } m && m != old && RoundController.Instance != null, 30),
            "the next round did not start");
    }

    /// <summary>
    /// Gives the catalogue position held by each slot, with -1 for an empty one: a catalogue of two
    /// missions gives 0, 1, -1.
    /// </summary>
    public static int[] SlotIndices(MissionController controller) =>
        Enumerable.Range(0, MissionController.MaxMissionAmount).Select(k => controller.GetMission(k)?.Index ?? -1).ToArray();
}

/// <summary>
/// Follows counters of a round into mission progress: a round mission keeps its best single round,
/// a total mission adds up over rounds, and completion raises events, banners, sounds and
/// analytics.
/// </summary>
public class MissionProgressTests
{
    [Fact]
    public void ARoundBestKeepsItsHighestRoundAndATotalAddsUpAcrossRoundsThroughTheHalfSecondCheck()
    {
        using var f = new RoundFixture();
        var controller = Missions.UseCatalogue(f.Record,
            Missions.Make(MissionCategory.ReachRoundAmount, MissionType.CoinAmount, 50),
            Missions.Make(MissionCategory.ReachTotalAmount, MissionType.GlassBreakAmount, 10));
        var coin = controller.GetMission(0)!;
        var glass = controller.GetMission(1)!;

        // Round 1: 30 coins, 4 panes. The check runs every 0.5 s of game time, and not while time stands still.
        f.StartRound();
        CurrencyController.Instance!.AddRoundCoins(30);
        for (int i = 0; i < 4; i++)
        {
            f.Round.AddGlassBreakAmount();
        }

        f.Engine.Time.TimeScale = 0f;
        // Two seconds of real frames with the game clock stopped: the progress must stay at 0, so
        // the check follows game time.
        f.Game.Host.RunSeconds(2f);
        Assert.Equal(0, coin.CurrentAmount);
        f.Engine.Time.TimeScale = 1f;
        // Slightly more than the half second between two checks, run in fixed steps, so that a
        // check is sure to fall into it.
        f.Game.Host.RunSeconds(0.52f, EngineTime.FixedStep);
        Assert.Equal((30, 4), (coin.CurrentAmount, glass.CurrentAmount));

        // Round 2: 40 coins lifts the best to 40; 6 more panes finish the glass during the round.
        Missions.NextRound(f);
        // Controller and missions belong to the scene that was just replaced, so they are read
        // again. The progress of 30 and 4 has come along with the record.
        controller = Missions.Controller;
        coin = controller.GetMission(0)!;
        glass = controller.GetMission(1)!;
        Assert.Equal((30, 4), (coin.CurrentAmount, glass.CurrentAmount));
        CurrencyController.Instance!.AddRoundCoins(40);
        for (int i = 0; i < 6; i++)
        {
            RoundController.Instance!.AddGlassBreakAmount();
        }

        // The round's 40 coins beat the best of 30 and replace it, 10 short of the target. The 6
        // panes are added to the 4 from before and reach 10.
        controller.CheckMissionCompletionInstantly();
        Assert.Equal((40, false), (coin.CurrentAmount, coin.IsCompleted));
        Assert.Equal((10, true), (glass.CurrentAmount, glass.IsCompleted));

        // Round 3: 20 coins are below the best and change nothing; reaching 50 completes it.
        Missions.NextRound(f);
        controller = Missions.Controller;
        coin = controller.GetMission(0)!;
        CurrencyController.Instance!.AddRoundCoins(20);
        controller.CheckMissionCompletionInstantly();
        Assert.Equal(40, coin.CurrentAmount);
        // Coins add up within the round, so 20 and 30 make 50, which is above the best of 40 and
        // meets the target.
        CurrencyController.Instance.AddRoundCoins(30);
        controller.CheckMissionCompletionInstantly();
        Assert.Equal((50, true), (coin.CurrentAmount, coin.IsCompleted));
        // The coin and the glass mission, completed in different rounds, are both counted in the
        // record.
        Assert.Equal(2, f.Record.TotalMissionAmount);
        Assert.Same(coin, f.Record.CurrentMissions[0]); // the record follows every change, in slot order
    }

    [Fact]
    public void ARevivedRoundCountsOnceForPlayingRounds()
    {
        using var f = new RoundFixture();
        var controller = Missions.UseCatalogue(f.Record, Missions.Make(MissionCategory.ReachTotalAmount, MissionType.RoundAmount, 10, 170, "Play 10 rounds"));
        f.StartRound();
        f.First.Kill(Player.DeathType.Saw);
        f.Game.Host.RunSeconds(1.6f);
        Assert.Equal(GameState.Revive, f.Controller.GameState);
        // A check while the revive offer is open; the death that led here must not count as a
        // finished round in addition to the final one.
        controller.CheckMissionCompletionInstantly();
        // The condition has an effect of its own: it asks to continue in each pass until the round
        // is active again.
        Assert.True(f.Game.Host.RunUntil(() =>
        {
            f.Round.AdToContinue();
            return f.Round.IsGameActive && !f.Round.IsRoundOver;
        }, 900), "the round was not continued");
        f.Game.Host.RunSeconds(1f); // checks run while the revived round plays
        f.First.Kill(Player.DeathType.Saw);
        f.Game.Host.RunSeconds(1.6f);
        Assert.Equal(GameState.Lose, f.Controller.GameState);
        controller.CheckMissionCompletionInstantly();
        // One round with two deaths and one revival counts once; counting each death would give 2.
        Assert.Equal(1, controller.GetMission(0)!.CurrentAmount);
    }

    [Fact]
    public void TwoCompletionsInOneCheckShowTheirBannersOneSecondApartWithSoundLogAndAnalytics()
    {
        using var f = new RoundFixture();
        var controller = Missions.UseCatalogue(f.Record,
            Missions.Make(MissionCategory.ReachRoundAmount, MissionType.BrainAmount, 2, 30, "Bite 2 humans in one round"),
            Missions.Make(MissionCategory.ReachTotalAmount, MissionType.SpringBounceAmount, 1, 40, "Bounce on springs 1 time"));
        var altered = 0;
        var completed = 0;
        // The events are static and outlive the scene, so the handlers are kept in variables to be
        // taken off again at the end.
        Action onAltered = () => altered++;
        Action onCompleted = () => completed++;
        MissionController.OnMissionAltered += onAltered;
        MissionController.OnMissionCompleted += onCompleted;
        f.StartRound();
        f.Controller.OpenMissionMenuRequest = true;
        // Two bites and one bounce meet both targets before any check has run, so one check finds
        // two completed missions.
        f.Round.AddBrainAmount();
        f.Round.AddBrainAmount();
        f.Round.AddSpringBounceAmount();
        var audio = AudioController.Instance!;
        int sounds = audio.PlayCount(AudioController.AudioType.AllLetters);

        controller.CheckMissionCompletionInstantly();
        // Both events are raised once for the check, not once for each completed mission.
        Assert.Equal((1, 1), (altered, completed));
        Assert.False(f.Controller.OpenMissionMenuRequest); // cleared outside the start screen
        Assert.Equal("Bite 2 humans in one round", controller.MissionCompletionText!.Text);
        Assert.True(controller.MissionCompletionAnimator!.IsTriggerSet("Show"));
        // Only the first banner has sounded so far; the second sound comes with the second banner.
        Assert.Equal(sounds + 1, audio.PlayCount(AudioController.AudioType.AllLetters));

        // 0.96 s ends just before the change of banner and the 0.06 s after it just past it, at
        // 1.02 s.
        f.Game.Host.RunSeconds(0.96f, EngineTime.FixedStep);
        Assert.Equal("Bite 2 humans in one round", controller.MissionCompletionText.Text);
        f.Game.Host.RunSeconds(0.06f, EngineTime.FixedStep);
        Assert.Equal("Bounce on springs 1 time", controller.MissionCompletionText.Text);
        Assert.Equal(sounds + 2, audio.PlayCount(AudioController.AudioType.AllLetters));

        Assert.Contains("Mission <b>Bite 2 humans in one round</b> is completed! Added 30 reward!", f.Game.Messages);
        Assert.Contains("Mission <b>Bounce on springs 1 time</b> is completed! Added 40 reward!", f.Game.Messages);
        // The analytics file holds one event to a line, so filtering the lines also counts the
        // events.
        string[] events = File.ReadAllLines(Path.Combine(f.Game.DataDirectory, AnalyticsService.FileName))
            .Where(line => line.Contains("MissionComplete")).ToArray();
        Assert.Equal(2, events.Length);
        // The second event already includes its own mission in the total.
        Assert.Contains("\"TotalMissionsCompleted\":2", events[1]);
        Assert.Contains("\"TotalSessionAmount\":1", events[1]);
        Assert.Equal(0, f.Record.SoftCurrencyAmount); // rewards wait for the claim
        Assert.False(controller.IsAnyMissionClaimable()); // completed, but the catalogue has nothing left to hand out
        MissionController.OnMissionAltered -= onAltered;
        MissionController.OnMissionCompleted -= onCompleted;
    }

    [Fact]
    public void EachKindMeasuresItsOwnCounterAndTheKindsWithoutProgressMeasureNothing()
    {
        using var f = new RoundFixture();
        f.StartRound();
        CurrencyController.Instance!.AddRoundCoins(11);
        f.Round.AddBrainAmount();
        f.Round.AddBrainAmount();
        f.Round.IsContinueUsed = true;
        for (int i = 0; i < 3; i++)
        {
            // Three zombies join the first one, which gives the horde of 4 expected for
            // MultiplierAmount.
            f.AddZombie(new Vector3(i - 1f, -2f, 0f));
        }

        f.Round.AddElectrocutionAmount();
        for (int i = 0; i < 5; i++)
        {
            f.Round.AddGlassBreakAmount();
        }

        for (int i = 0; i < 6; i++)
        {
            f.Round.AddSpringBounceAmount();
        }

        // Four deaths in all: one by saw, two at the top and one at the bottom. The top and bottom
        // ones count both for their own kind and for DeathAmount.
        f.Horde.AddDeathAmount(Player.DeathType.Saw);
        f.Horde.AddDeathAmount(Player.DeathType.OutOfBoundsTop);
        f.Horde.AddDeathAmount(Player.DeathType.OutOfBoundsTop);
        f.Horde.AddDeathAmount(Player.DeathType.OutOfBoundsBottom);
        RoundFixture.Pin(f.First, new Vector3(0f, -12.5f, 0f)); // 12.5 rounds to even: 12
        f.Round.AddFreefallCrashAmount();
        f.Round.AddFreefallCrashAmount();
        // Over and won, so that RoundAmount and RoundWinAmount have something to measure.
        f.Round.IsRoundOver = true;
        f.Round.IsRoundWon = true;

        // Expected value as one round's best / as a total.
        var table = new (MissionType Type, int Round, int Total)[]
        {
            (MissionType.CoinAmount, 11, 11), (MissionType.BrainAmount, 2, 2), (MissionType.ContinueAmount, 1, 1),
            (MissionType.MultiplierAmount, 4, 0), (MissionType.BrainPartyAmount, 0, 0), (MissionType.ElectrocutionAmount, 1, 1),
            (MissionType.GlassBreakAmount, 5, 5), (MissionType.SpringBounceAmount, 6, 6), (MissionType.HardCurrencyAmount, 0, 0),
            (MissionType.DeathAmount, 4, 4), (MissionType.DeathTopAmount, 2, 2), (MissionType.DeathBottomAmount, 1, 1),
            (MissionType.ScoreAmount, 0, 0), (MissionType.FallDistanceAmount, 12, 12), (MissionType.FreefallCrashAmount, 2, 2),
            (MissionType.RoundAmount, 0, 1), (MissionType.RoundWinAmount, 0, 1),
        };
        // The table must have as many rows as the enum has values, so a newly added MissionType
        // fails here until its expected values are listed.
        Assert.Equal(Enum.GetValues<MissionType>().Length, table.Length);
        // Most kinds measure the same either way. MultiplierAmount counts only within one round (4
        // and 0), RoundAmount and RoundWinAmount only as totals (0 and 1).
        foreach (var (type, round, total) in table)
        {
            Assert.True(round == MissionController.GetMeasuredValue(MissionCategory.ReachRoundAmount, type), type + " in one round");
            Assert.True(total == MissionController.GetMeasuredValue(MissionCategory.ReachTotalAmount, type), type + " in total");
        }

        // The kinds without progress stay at zero through the check, whatever the round did.
        var controller = Missions.UseCatalogue(f.Record,
            Missions.Make(MissionCategory.ReachTotalAmount, MissionType.MultiplierAmount, 1),
            Missions.Make(MissionCategory.ReachRoundAmount, MissionType.ScoreAmount, 1),
            Missions.Make(MissionCategory.ReachRoundAmount, MissionType.RoundWinAmount, 1));
        // With targets of 1 the smallest measured value would complete a mission. The round has a
        // horde of 4 and a win, yet neither counts in the category given here.
        controller.CheckMissionCompletionInstantly();
        Assert.All(controller.GetCurrentMissions().Values, m => Assert.Equal((0, false), (m.CurrentAmount, m.IsCompleted)));
    }
}

/// <summary>
/// Covers what the slots hold: the first hand-out, claims, skips and switches, and how saved
/// missions find their way back, including saves the catalogue does not match.
/// </summary>
public class MissionSlotTests
{
    /// <summary>
    /// The third value is the position handed out next. Five missions fill the slots and leave it
    /// at 3; two leave the last slot empty (-1) and stop it at 2, the end of the catalogue.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0, 1, 2 }, 3)]
    [InlineData(2, new[] { 0, 1, -1 }, 2)]
    [InlineData(0, new[] { -1, -1, -1 }, 0)]
    public void AFreshRecordFillsTheSlotsInCatalogueOrder(int catalogueSize, int[] slots, int upcoming)
    {
        using var game = new GameHarness();
        game.StartMainScene();
        var record = GameController.Instance!.GameData;
        var catalogue = Enumerable.Range(0, catalogueSize)
            .Select(i => Missions.Make(MissionCategory.ReachTotalAmount, MissionType.CoinAmount, 10 + i)).ToArray();
        var controller = Missions.UseCatalogue(record, catalogue);
        Assert.Equal(slots, Missions.SlotIndices(controller));
        Assert.Equal(upcoming, record.UpcomingMissionIndex);
        // Empty slots leave no entry in the record: with two missions it holds two entries, not
        // three.
        Assert.Equal(slots.Where(s => s >= 0), record.CurrentMissions.Select(m => m.Index));
    }

    [Fact]
    public void TheGamesOwnCatalogueStartsANewPlayerWithItsFirstThreeMissions()
    {
        // UseCatalogue is not called here, so the controller works with the catalogue the game
        // loads for itself.
        using var game = new GameHarness();
        game.StartMainScene();
        var controller = Missions.Controller;
        Assert.True(controller.Missions.Count >= 60);
        Assert.Equal(new[] { 0, 1, 2 }, Missions.SlotIndices(controller));
        Assert.Equal(3, GameController.Instance!.GameData.UpcomingMissionIndex);
        Assert.Equal("Collect 25 coins in one round", controller.GetMission(0)!.Name);
    }

    [Fact]
    public void ClaimsOfMissingOrUnfinishedMissionsChangeNothingAndWriteNoSave()
    {
        using var f = new RoundFixture();
        var controller = Missions.UseCatalogue(f.Record,
            Missions.Make(MissionCategory.ReachTotalAmount, MissionType.CoinAmount, 10, 50),
            Missions.Make(MissionCategory.ReachTotalAmount, MissionType.CoinAmount, 20, 50));
        // Removes the save so that its absence at the end proves that none of the refused calls
        // wrote one.
        File.Delete(SaveController.fullFilename);
        int altered = 0;
        Action onAltered = () => altered++;
        MissionController.OnMissionAltered += onAltered;

        controller.ClaimMissionReward(0, 0); // not completed
        controller.ClaimMissionReward(0, 7); // no such mission
        controller.ClaimMissionReward(2, 1); // empty slot
        // Slot 2 is empty because the catalogue has only two missions, so there is nothing to
        // switch away.
        controller.SwitchMission(2);
        controller.SkipMission(1, 9);

        Assert.Equal(0, f.Record.SoftCurrencyAmount);
        Assert.False(controller.GetMission(0)!.IsClaimed);
        Assert.Equal(0, altered);
        Assert.False(File.Exists(SaveController.fullFilename));
        // A claim logs what was asked for before it is refused, so this line appears although
        // nothing was paid.
        Assert.Contains("MissionController: Claim: Mission view index: 0 / Mission index: 7", f.Game.Messages);
        Assert.Contains("MissionController: Mission index does not exist! (7)", f.Game.Messages);
        Assert.Contains("MissionController: Mission view index does not exist! (2)", f.Game.Messages);
        Assert.Contains("MissionController: Skip: Mission view index: 1 / Mission index: 9", f.Game.Messages);
        Assert.Contains(f.Game.LogEntries, e => e.Level == LogLevel.Warning && e.Message == "MissionController: Mission index does not exist! (9)");
        MissionController.OnMissionAltered -= onAltered;
    }

    [Fact]
    public void AClaimPaysAndSavesOnceAndTheStartScreensCheckReplacesTheClaimedMissionInItsSlot()
    {
        using var f = new RoundFixture();
        var controller = Missions.UseCatalogue(f.Record,
            Missions.Make(MissionCategory.ReachRoundAmount, MissionType.CoinAmount, 5, 50),
            Missions.Make(MissionCategory.ReachTotalAmount, MissionType.CoinAmount, 500),
            Missions.Make(MissionCategory.ReachTotalAmount, MissionType.BrainAmount, 500),
            Missions.Make(MissionCategory.ReachTotalAmount, MissionType.GlassBreakAmount, 500));
        f.StartRound();
        // Five coins meet the round target exactly, which is enough to complete the mission.
        CurrencyController.Instance!.AddRoundCoins(5);
        controller.CheckMissionCompletionInstantly();
        Assert.True(controller.IsAnyMissionClaimable());

        controller.ClaimMissionReward(0, 0);
        controller.ClaimMissionReward(0, 0); // a second claim pays nothing
        Assert.Equal(50, f.Record.SoftCurrencyAmount);
        Assert.False(controller.IsAnyMissionClaimable());
        var saved = SaveController.FromByteArray(File.ReadAllBytes(SaveController.fullFilename))!;
        // Coins and claim flag are in the same save, so a restart can neither lose the reward nor
        // offer it again.
        Assert.Equal((50, true), (saved.SoftCurrencyAmount, saved.CurrentMissions[0].IsClaimed));

        // In play the claimed mission waits in its slot; on the start screen the check replaces it.
        controller.CheckMissionCompletionInstantly();
        Assert.Equal(0, controller.GetMission(0)!.Index);
        f.Controller.SetGameState(GameState.Start, ViewActionType.Switch, false);
        controller.CheckMissionCompletionInstantly();
        // Only slot 0 changes: it takes the waiting mission at position 3, and the other two keep
        // their places.
        Assert.Equal(new[] { 3, 1, 2 }, Missions.SlotIndices(controller));
        Assert.Contains("CheckMissionCompletion(): Switch mission 0", f.Game.Messages);
        Assert.Contains("MissionController: Switch: Mission view index: 0 / Mission index: 0", f.Game.Messages);
        Assert.Equal(new[] { 3, 1, 2 }, f.Record.CurrentMissions.Select(m => m.Index));
    }

    [Fact]
    public void ARestartBringsBackTheSameMissionsWithTheirProgressIntoTheSameSlots()
    {
        // Both games use this one folder, so the second starts from what the first has saved.
        string folder = TempFolder.Create();
        try
        {
            using (var game = new GameHarness(dataDirectory: folder))
            {
                game.StartMainScene();
                var controller = Missions.Controller;
                var record = GameController.Instance!.GameData;
                CurrencyController.Instance!.AddRoundCoins(17); // slot 0: 25 coins in one round
                controller.CheckMissionCompletionInstantly();
                // The skip comes after the check on purpose: its save is what carries the 17 coins
                // of progress over to the second game.
                controller.SkipMission(1, controller.GetMission(1)!.Index); // slot 1 gets mission 3 (and saves)
                Assert.Equal(new[] { 0, 3, 2 }, Missions.SlotIndices(controller));
                Assert.Equal(17, controller.GetMission(0)!.CurrentAmount);
                Assert.Equal(4, record.UpcomingMissionIndex);
            }

            using (var game = new GameHarness(dataDirectory: folder))
            {
                game.StartMainScene();
                var controller = Missions.Controller;
                Assert.Equal(new[] { 0, 3, 2 }, Missions.SlotIndices(controller));
                Assert.Equal(17, controller.GetMission(0)!.CurrentAmount);
                // The hand-out goes on at position 4, so the skipped mission 1 and the current
                // ones are not dealt again.
                Assert.Equal(4, GameController.Instance!.GameData.UpcomingMissionIndex);
            }
        }
        finally
        {
            // Runs after a failed assert too, so no folder is left behind.
            TempFolder.Delete(folder);
        }
    }

    // Saved slots the catalogue cannot take are mended at load with a warning: the slot takes the next
    // mission in hand-out order, extra entries go, progress stays within 0 and the target. Saved slots
    // are written "index" or "index:progress"; the catalogue holds six missions of targets 10..15, with
    // position 4 left empty (a skipped entry): the hand-out position passes over it.
    [Theory]
    [InlineData("40,1:4", 2, "2,1,3", 5, "Saved missions: slot 0 names mission 40, which the catalogue does not hold; it takes the next mission.")]
    [InlineData("1,1", 2, "1,2,3", 5, "Saved missions: slot 1 repeats mission 1 of an earlier slot; it takes the next mission.")]
    [InlineData("0,1,2,3", 4, "0,1,2", 5, "Saved missions: 4 entries, only the first 3 are kept.")]
    [InlineData("0:-5,1,2", 3, "0,1,2", 3, "Saved missions: slot 0 has progress -5 of 10; it is kept within 0 and the target.")]
    [InlineData("0:999,1,2", 3, "0,1,2", 3, "Saved missions: slot 0 has progress 999 of 10; it is kept within 0 and the target.")]
    [InlineData("4,0", 3, "3,0,5", 6, "Saved missions: slot 0 names mission 4, which the catalogue does not hold; it takes the next mission.")]
    [InlineData("", -7, "0,1,2", 3, null)]
    public void SavedMissionsTheCatalogueCannotTakeAreMendedAtLoad(string saved, int upcoming, string slots, int upcomingAfter, string? warning)
    {
        // The case "40,1:4" with next position 2, traced: slot 0 names an unknown mission and
        // takes 2, slot 1 keeps 1 with progress 4, and slot 2 has no entry and takes 3. The next
        // position would be 4, which is empty, so it ends at 5.
        using var game = new GameHarness();
        game.StartMainScene();
        var record = GameController.Instance!.GameData;
        var controller = Missions.Controller;
        controller.Missions = Enumerable.Range(0, 6)
            .Select(i => i == 4 ? null : Missions.Make(MissionCategory.ReachTotalAmount, MissionType.CoinAmount, 10 + i)).ToList();
        // A position below zero, such as -7, is read as the start of the catalogue, and without a
        // warning.
        record.UpcomingMissionIndex = upcoming;
        // "1:4" becomes mission 1 with progress 4, and "40" mission 40 with progress 0. Empty
        // parts are dropped, so an empty text gives an empty list and not a failed number parse.
        record.CurrentMissions = saved.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split(':')).Select(p => new Mission
        {
            Index = int.Parse(p[0]),
            CurrentAmount = p.Length > 1 ? int.Parse(p[1]) : 0,
        }).ToList();
        // Starting the scene may have logged already, so only entries after this count belong to
        // the Initialize call under test.
        int before = game.LogEntries.Count;
        controller.Initialize();
        Assert.Equal(slots, string.Join(",", Missions.SlotIndices(controller)));
        // For "4,0" with next position 3: slot 0 takes 3, slot 1 keeps 0, and slot 2 passes over
        // the empty position 4 and takes 5. That leaves 6, the end of the list.
        Assert.Equal(upcomingAfter, record.UpcomingMissionIndex);
        Assert.Equal(slots, string.Join(",", record.CurrentMissions.Select(m => m.Index)));
        Assert.All(controller.GetCurrentMissions().Values, m => Assert.InRange(m.CurrentAmount, 0, m.TargetAmount));
        var warnings = game.LogEntries.Skip(before).Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // The whole list is compared, so a case allows its one warning and no other, and a null
        // warning means none at all.
        Assert.Equal(warning == null ? Array.Empty<string>() : new[] { warning }, warnings);
    }

    [Fact]
    public void WithoutAUsableCatalogueTheSavedMissionsAreLeftForWhenItIsWholeAgain()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        var record = GameController.Instance!.GameData;
        var controller = Missions.Controller;
        // The list has entries but all are null, which counts as no catalogue just as an empty
        // list would.
        controller.Missions = new List<Mission?> { null, null };
        record.UpcomingMissionIndex = 5;
        record.CurrentMissions = new List<Mission> { new() { Index = 3, CurrentAmount = 2 } };
        controller.Initialize();
        // The slots stay empty, yet the record is not brought in line with them as it is
        // elsewhere: position, mission and progress must all survive.
        Assert.Equal(new[] { -1, -1, -1 }, Missions.SlotIndices(controller));
        Assert.Equal((5, 3, 2), (record.UpcomingMissionIndex, record.CurrentMissions.Single().Index, record.CurrentMissions.Single().CurrentAmount));
        Assert.DoesNotContain(game.LogEntries, e => e.Message.StartsWith("Saved missions:"));
    }

    [Fact]
    public void ASkippedCatalogueEntryMovesNoSavedMissionOntoAnother()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        var record = GameController.Instance!.GameData;
        var controller = Missions.Controller;
        // The second entry gives its target as text, "5", and is skipped. It leaves a null at
        // position 1, so "Break 3 glass panes" is still mission 2, the number the saved record
        // uses.
        controller.Missions = MissionCatalogue.Parse("""
            { "missions": [
              { "name": "Collect 25 coins in one round", "category": "ReachRoundAmount", "type": "CoinAmount", "target": 25 },
              { "name": "Bite 5 humans in total", "category": "ReachTotalAmount", "type": "BrainAmount", "target": "5" },
              { "name": "Break 3 glass panes", "category": "ReachTotalAmount", "type": "GlassBreakAmount", "target": 3 },
              { "name": "Play 3 rounds", "category": "ReachTotalAmount", "type": "RoundAmount", "target": 3 },
              { "name": "Win 1 round", "category": "ReachTotalAmount", "type": "RoundWinAmount", "target": 1 },
              { "name": "Grow a horde of 3 zombies", "category": "ReachRoundAmount", "type": "MultiplierAmount", "target": 3 }
            ] }
            """, "Missions.json", game.Engine.Log);
        record.UpcomingMissionIndex = 4;
        record.CurrentMissions = new List<Mission>
        {
            new() { Index = 2, CurrentAmount = 3, IsCompleted = true }, new() { Index = 3, CurrentAmount = 1 }, new() { Index = 0 },
        };
        controller.Initialize();
        // The slots follow the order of the saved entries, 2, 3, 0. Had the skipped entry closed
        // the gap, each saved number above 1 would name the mission after the right one.
        Assert.Equal(new[] { ("Break 3 glass panes", true), ("Play 3 rounds", false), ("Collect 25 coins in one round", false) },
            Enumerable.Range(0, 3).Select(k => (controller.GetMission(k)!.Name, controller.GetMission(k)!.IsCompleted)));

        // Claims and switches go on along the catalogue's positions.
        controller.ClaimMissionReward(0, 2);
        // The first switch hands out position 4, "Win 1 round", and the second position 5, the
        // horde mission. After that the catalogue is used up, which the last assert checks.
        controller.SwitchMission(0);
        controller.SwitchMission(0);
        Assert.Equal(new[] { "Grow a horde of 3 zombies", "Play 3 rounds", "Collect 25 coins in one round" },
            Enumerable.Range(0, 3).Select(k => controller.GetMission(k)?.Name));
        Assert.False(controller.IsAnyMissionAvailable());
    }
}

/// <summary>
/// Covers reading the catalogue: the game's own file must be free of complaints, and faulty input
/// costs only the entry it is in, unless the file as a whole cannot be read.
/// </summary>
public class MissionCatalogueTests
{
    [Fact]
    public void TheCatalogueFileIsReadWholeAndEachTextNamesItsTarget()
    {
        using var h = new EngineHarness();
        var read = MissionCatalogue.Read(MissionCatalogue.FilePath(GameContent.ResourcesFolder), h.Engine.Log);
        // A skipped entry writes a log line, so an empty log means that the whole file was
        // accepted.
        Assert.Empty(h.LogEntries);
        Assert.DoesNotContain(null, read);
        var missions = read.Select(m => m!).ToList();
        Assert.True(missions.Count >= 60, missions.Count + " missions");
        // The target must stand in the name as a number of its own: for a target of 5 "Bite 5
        // humans" matches, but "Collect 25 coins" does not, because a digit comes before the 5.
        Assert.All(missions, m => Assert.Matches(@"(^|\D)" + m.TargetAmount + @"(\D|$)", m.Name));
        Assert.All(missions, m => Assert.True(MissionCatalogue.CanProgress(m.Category, m.Type), m.Name));
        var kinds = missions.Select(m => m.Type).ToHashSet();
        // A kind belongs here if it can progress in at least one of the two categories; the next
        // check then asks for a mission of each such kind.
        var progressing = Enum.GetValues<MissionType>().Where(t => MissionCatalogue.CanProgress(MissionCategory.ReachTotalAmount, t) ||
            MissionCatalogue.CanProgress(MissionCategory.ReachRoundAmount, t));
        Assert.All(progressing, t => Assert.Contains(t, kinds));
        Assert.Contains(missions, m => m.Category == MissionCategory.ReachRoundAmount);
        Assert.Contains(missions, m => m.Category == MissionCategory.ReachTotalAmount);
        Assert.Equal(missions.Count, missions.Select(m => m.Name).Distinct().Count());
    }

    [Fact]
    public void BadEntriesAreSkippedWithALineAndTheRestIsKept()
    {
        using var h = new EngineHarness();
        // The leading comment and the comma after the last entry are accepted without a log line.
        // Five of the seven entries have one fault each; the first and the last are good.
        const string json = """
            // a designer's draft
            { "missions": [
              { "name": "Collect 30 coins in one round", "category": "ReachRoundAmount", "type": "CoinAmount", "target": 30, "reward": 40 },
              { "name": "Break 5 panes", "category": "ReachTotalAmount", "type": "GlasBreakAmount", "target": 5 },
              { "name": "Grow a horde of 9 in total", "category": "ReachTotalAmount", "type": "MultiplierAmount", "target": 9 },
              { "name": "Bite 0 humans", "category": "ReachTotalAmount", "type": "BrainAmount", "target": 0 },
              { "category": "ReachTotalAmount", "type": "BrainAmount", "target": 3 },
              { "name": "Play 4 rounds", "category": "1", "type": "RoundAmount", "target": 4 },
              { "name": "Win 2 rounds", "category": "ReachTotalAmount", "type": "RoundWinAmount", "target": 2 },
            ] }
            """;
        var missions = MissionCatalogue.Parse(json, "test.json", h.Engine.Log);
        // A skipped entry leaves its position empty: the others keep the index saves know them by.
        Assert.Equal(new[] { "Collect 30 coins in one round", null, null, null, null, null, "Win 2 rounds" }, missions.Select(m => m?.Name));
        // The last entry names no reward and gets 10, while the first keeps its own 40.
        Assert.Equal((40, 10), (missions[0]!.Reward, missions[6]!.Reward));
        // Entries are counted from 0. Entry 4 has no name, so its line gives the number alone. The
        // category "1" is refused because only names are accepted, not the numbers behind them.
        Assert.Equal(
            new[]
            {
                "test.json: entry 1 (\"Break 5 panes\") is skipped: \"type\" names no known MissionType (\"GlasBreakAmount\").",
                "test.json: entry 2 (\"Grow a horde of 9 in total\") is skipped: \"type\" MultiplierAmount never progresses as ReachTotalAmount.",
                "test.json: entry 3 (\"Bite 0 humans\") is skipped: \"target\" must be a whole number from 1 to 1000000, not 0.",
                "test.json: entry 4 is skipped: \"name\" must be a text that is not empty, not missing.",
                "test.json: entry 5 (\"Play 4 rounds\") is skipped: \"category\" names no known MissionCategory (\"1\").",
            },
            h.LogEntries.Select(e => e.Message));

        // Text that breaks off gives an empty list, not an exception.
        Assert.Empty(MissionCatalogue.Parse("{ \"missions\": [ ", "broken.json", h.Engine.Log));
        // The log still holds the five lines from above, so the last entry is the one to look at.
        Assert.StartsWith("broken.json cannot be used (it is not valid JSON", h.LogEntries[^1].Message);
    }

    // Values of the wrong kind, out of their bounds or of the wrong shape skip their entry alone, with
    // one line naming the file, the entry and the field; nothing throws.
    [Theory]
    [InlineData("\"target\": \"25\"", "\"target\" must be a whole number from 1 to 1000000, not \"25\"")]
    [InlineData("\"target\": 2.5", "\"target\" must be a whole number from 1 to 1000000, not 2.5")]
    [InlineData("\"target\": 1e400", "\"target\" must be a whole number from 1 to 1000000, not 1e400")]
    [InlineData("\"target\": 5, \"reward\": \"50\"", "\"reward\" must be a whole number from 0 to 100000, not \"50\"")]
    [InlineData("\"target\": 5, \"reward\": 100001", "\"reward\" must be a whole number from 0 to 100000, not 100001")]
    [InlineData("\"target\": 5, \"reward\": [50]", "\"reward\" must be a whole number from 0 to 100000, not a list")]
    [InlineData("\"target\": { \"value\": 5 }", "\"target\" must be a whole number from 1 to 1000000, not an object")]
    public void AValueOfTheWrongKindOrOutOfBoundsSkipsItsEntryAlone(string fields, string problem)
    {
        using var h = new EngineHarness();
        // The fields under test go into entry 0 and entry 1 is good throughout, so its survival
        // shows that the fault stayed within its entry.
        string json = "{ \"missions\": [ { \"name\": \"Bite 5\", \"category\": \"ReachTotalAmount\", \"type\": \"BrainAmount\", " + fields + " }," +
                      " { \"name\": \"Bite 6\", \"category\": \"ReachTotalAmount\", \"type\": \"BrainAmount\", \"target\": 6 } ] }";
        var missions = MissionCatalogue.Parse(json, "Missions.json", h.Engine.Log);
        Assert.Equal(new[] { null, "Bite 6" }, missions.Select(m => m?.Name));
        // Assert.Single fails on more than one line, so the faulty value is reported once. Numbers
        // and texts are quoted as they were written, such as 1e400, while lists and objects are
        // only named by kind.
        Assert.Equal("Missions.json: entry 0 (\"Bite 5\") is skipped: " + problem + ".", Assert.Single(h.LogEntries).Message);
    }

    [Theory]
    [InlineData("{ \"missions\": [] }", "Missions.json has no \"missions\" list with entries; there are no missions.")]
    [InlineData("{ \"missions\": 3 }", "Missions.json cannot be used (the value at $.missions has the wrong kind, line 1); there are no missions.")]
    [InlineData("{ \"missions\": [ 3, \"x\" ] }", "Missions.json: no entry is usable; there are no missions.")]
    public void AFileWithoutUsableMissionsSaysSo(string json, string line)
    {
        using var h = new EngineHarness();
        // Passes for an empty list as well as for one that holds only nulls, since both mean that
        // no mission can be used.
        Assert.All(MissionCatalogue.Parse(json, "Missions.json", h.Engine.Log), Assert.Null);
        // Only the last line is compared, so lines about single entries may come before it.
        Assert.Equal(line, h.LogEntries[^1].Message);
    }
}
