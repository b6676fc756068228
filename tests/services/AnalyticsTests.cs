/*
 * Tests analytics at two levels: what the controller hands to a service, and what the file-writing
 * service puts on disk. Most controller tests start a game on GameHarness and call the Send
 * methods through AnalyticsController.Instance, which needs the main scene to have started. Some
 * of them swap in a recording service first; others keep the game's own service and read its
 * events file back. The file tests need no scene: they build an AnalyticsService on a temporary
 * folder and compare text, sizes and result codes.
 */
using System.Text.Json;
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Services;

/// <summary>An analytics service that keeps what it was given.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    /// <summary>
    /// CustomEvent and Transaction below record even while this is false, so an empty list in a
    /// test shows that the controller itself held the event back.
    /// </summary>
    public bool IsEnabled { get; set; } = true;

    public readonly List<(string Name, IReadOnlyDictionary<string, object> Values)> Events = new();

    public readonly List<StoreProduct> Transactions = new();

    // The sender refills its fields for the next event, so a copy is kept.
    public AnalyticsResult CustomEvent(string name, AnalyticsFields fields)
    {
        Events.Add((name, fields.ToDictionary()));
        return AnalyticsResult.Ok;
    }

    /// <summary>
    /// The signature and the store flag are dropped, as the tests ask only whether a transaction
    /// arrived.
    /// </summary>
    public AnalyticsResult Transaction(StoreProduct product, string? signature, bool usingStoreService)
    {
        Transactions.Add(product);
        return AnalyticsResult.Ok;
    }
}

public sealed class AnalyticsEventTests
{
    /// <summary>
    /// Puts the recorder into the engine before the main scene starts, so events sent during
    /// start-up go to it and not to a file. The caller owns the returned game and must dispose it.
    /// </summary>
    private static (GameHarness Game, RecordingAnalytics Service) Start()
    {
        var game = new GameHarness();
        var service = new RecordingAnalytics();
        game.Engine.Analytics = service;
        game.StartMainScene();
        // Start-up can send events of its own, such as SessionStart; left in the list, they would
        // break the Assert.Single of a test that makes one send.
        service.Events.Clear();
        return (game, service);
    }

    // Each send, the event name it must carry, and its keys with their value types, in order.
    public static TheoryData<string, Action<AnalyticsController>, string, string> Sends => new()
    {
        { "session start", a => a.SendSessionStartAnalytics(AnalyticsEventType.SessionStart, 3), "SessionStart", "TotalSessionAmount:int" },
        { "tutorial step", a => a.SendTutorialAnalytics(TutorialAnalyticsEventType.HoldRight1), "Tutorial", "Tutorial:text=HoldRight1" },
        { "round start", a => a.SendRoundStartAnalytics(AnalyticsEventType.RoundStart, 2, 3), "RoundStart", "TotalRoundAmount:int TotalSessionAmount:int" },
        {
            "death", a => a.SendDeathAnalytics(AnalyticsEventType.Death, "Saw", "2_4", "3_1", 5), "Death",
            "CauseOfDeath:text=Saw PreviousLevelName:text=Level_2_4 CurrentLevelName:text=Level_3_1 PreviousLevelDifficulty:int=2 CurrentLevelDifficulty:int=3 PassedLevelAmount:int=6"
        },
        {
            "round over", a => a.SendRoundAnalytics(AnalyticsEventType.RoundOver, 300, 120, 14, 6, true, 71.5), "RoundOver",
            "RoundFallDistance:int RoundSoftCurrency:int RoundBrainAmount:int RoundDeathAmount:int RoundContinueUsed:bool RoundPlayTime:double"
        },
        { "round quit", a => a.SendRoundAnalytics(AnalyticsEventType.RoundQuit, 1, 2, 3, 4, false, 5.0), "RoundQuit",
            "RoundFallDistance:int RoundSoftCurrency:int RoundBrainAmount:int RoundDeathAmount:int RoundContinueUsed:bool RoundPlayTime:double" },
        { "proceed", a => a.SendRoundOverProceedAnalytics(AnalyticsEventType.RoundOverProceed, false, 3), "RoundOverProceed", "RoundDoubleCoinsUsed:bool TotalSessionAmount:int" },
        { "gift", a => a.SendGiftOpenAnalytics(AnalyticsEventType.GiftOpen, 1, 3), "GiftOpen", "TotalGiftAmount:int TotalSessionAmount:int" },
        {
            "daily word", a => a.SendDailyWordCompleteAnalytics(AnalyticsEventType.DailyWordComplete, 1, 2, 3, 4), "DailyWordComplete",
            "TotalDailyWordsCompleted:int TotalRoundAmount:int DailyWordRoundAmount:int TotalSessionAmount:int"
        },
        { "mission", a => a.SendMissionCompleteAnalytics(AnalyticsEventType.MissionComplete, 7, 3), "MissionComplete", "TotalMissionsCompleted:int TotalSessionAmount:int" },
        { "advert", a => a.SendAdWatchAnalytics(AnalyticsEventType.AdWatch, "Continue", 3), "AdWatch", "Placement:text=Continue TotalSessionAmount:int" },
        {
            "feature", a => a.SendFeatureUnlockAnalytics(AnalyticsEventType.FeatureUnlock, GameFeatureType.Character, 612.5, 3), "FeatureUnlock",
            "FeatureType:text=Character TotalPlayTime:double TotalSessionAmount:int"
        },
        {
            "character", a => a.SendCharacterUnlockAnalytics(AnalyticsEventType.CharacterUnlock, "NinjaGuy", true, 2, 5, 3, 900.0), "CharacterUnlock",
            "CharacterName:text=NinjaGuy IsRandom:bool TotalUnlockedCharacters:int TotalRoundAmount:int TotalSessionAmount:int TotalPlayTime:double"
        },
        {
            "soft currency", a => a.SendSoftCurrencyPurchaseAnalytics(AnalyticsEventType.SoftCurrencyPurchase, 100, 300, 3), "SoftCurrencyPurchase",
            "PurchasedSoftCurrency:int TotalPurchasedSoftCurrency:int TotalSessionAmount:int"
        },
        { "notification", a => a.SendNotificationAnalytics(AnalyticsEventType.Notification, "Day3", 3), "Notification", "NotificationId:text=Day3 TotalSessionAmount:int" },
    };

    /// <summary>
    /// Writes the sent values in the table's notation, so one string comparison covers keys, types,
    /// order and count. With Placement "Continue" and TotalSessionAmount 3, the advert row gives
    /// "Placement:text=Continue TotalSessionAmount:int": the 3 is left out because the table gives
    /// no value there. A surplus key is still written, and so fails the comparison.
    /// </summary>
    private static string Describe(IReadOnlyDictionary<string, object> values, string expected)
    {
        // Entries are split at spaces, so a value given in the table cannot contain one.
        var wanted = expected.Split(' ');
        return string.Join(' ', values.Select((pair, i) =>
        {
            // A type outside these four appears under its runtime name, so a long would read Int64
            // and fail against "int".
            string type = pair.Value switch { int => "int", double => "double", bool => "bool", string => "text", _ => pair.Value.GetType().Name };
            string described = pair.Key + ":" + type;
            // A value is compared only where the table gives one.
            return i < wanted.Length && wanted[i].Contains('=') ? described + "=" + pair.Value : described;
        }));
    }

    /// <summary>
    /// The death row also pins what the controller derives: "2_4" and "3_1" are sent as Level_2_4
    /// and Level_3_1 with difficulties 2 and 3, and the last argument, 5, goes out as a
    /// PassedLevelAmount of 6.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sends))]
    public void EverySendCarriesItsNameKeysAndValueTypes(string what, Action<AnalyticsController> send, string name, string keys)
    {
        var (game, service) = Start();
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the game at the end of the test.
        using var _ = game;
        send(AnalyticsController.Instance!);
        var (sentName, values) = Assert.Single(service.Events);
        // Compared through Assert.True so that a failure shows the row's label.
        Assert.True(name == sentName, what);
        Assert.Equal(keys, Describe(values, keys));
    }

    [Fact]
    public void NothingIsSentWhileAnalyticsIsOffHereOrInTheService()
    {
        var (game, service) = Start();
        using var _ = game;
        var analytics = AnalyticsController.Instance!;
        analytics.isAnalyticsActive = false;
        analytics.SendSessionStartAnalytics(AnalyticsEventType.SessionStart, 1);
        // The controller's own switch goes back on, so from here only the service's IsEnabled can
        // stop the sends.
        analytics.isAnalyticsActive = true;
        service.IsEnabled = false;
        analytics.SendSessionStartAnalytics(AnalyticsEventType.SessionStart, 1);
        analytics.SendTransactionAnalytics(new StoreProduct("coins_small", 0.99m, "EUR", null));
        Assert.Empty(service.Events);
        Assert.Empty(service.Transactions);

        // With both switches on again, only the empty identifier can hold this event back; the
        // table's "Day3" row shows that a filled one is sent.
        service.IsEnabled = true;
        analytics.SendNotificationAnalytics(AnalyticsEventType.Notification, "", 1); // an empty identifier is not news
        Assert.Empty(service.Events);
    }

    [Theory]
    [InlineData(false, false)] // the player's game never logs events, whatever the scene asked
    [InlineData(true, true)] // a development host does
    public void EventsAreLoggedOnlyInADevelopmentHost(bool developmentHost, bool logged)
    {
        using var game = new GameHarness(startGame: false);
        game.Engine.Options.IsDevelopmentHost = developmentHost;
        var obj = game.Engine.CreateObject("Analytics");
        // The flags are set while the object is inactive, so they are in place when it is switched
        // on.
        obj.SetActive(false);
        var analytics = obj.AddComponent<AnalyticsController>();
        analytics.isLoggingActive = true;
        analytics.isEditorAnalyticsActive = true;
        obj.SetActive(true);
        analytics.SendAdWatchAnalytics(AnalyticsEventType.AdWatch, "Cycle", 4);
        // Logging was asked for in both cases, so the host option alone decides. The text ends
        // with the service's result, so the line can only be written after the send.
        Assert.Equal(logged, game.Messages.Contains(
            "<color=yellow>AnalyticsController: <b>AdWatch</b>: [Placement, Cycle] / Analytics Result: Ok</color>"));
    }

    [Fact]
    public void SendingEventsInPlayAllocatesNothing()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        var analytics = AnalyticsController.Instance!;
        void SendSome()
        {
            analytics.SendDeathAnalytics(AnalyticsEventType.Death, nameof(Player.DeathType.Saw), "2_4", "3_1", 5);
            analytics.SendMissionCompleteAnalytics(AnalyticsEventType.MissionComplete, 7, 3);
            analytics.SendRoundAnalytics(AnalyticsEventType.RoundOver, 300, 120, 14, 6, true, 71.5);
            analytics.SendAdWatchAnalytics(AnalyticsEventType.AdWatch, "Continue", 3);
            analytics.SendFeatureUnlockAnalytics(AnalyticsEventType.FeatureUnlock, GameFeatureType.Character, 612.5, 3);
        }

        SendSome(); // opens the file and compiles the path
        // This counter covers the current thread only, so allocations on other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SendSome();
        SendSome();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var lines = File.ReadAllLines(Path.Combine(game.DataDirectory, AnalyticsService.FileName));
        // SendSome ran three times with one death event each, hence three lines. This shows that
        // the sends reached the file, so the zero below cannot come from analytics being switched
        // off.
        Assert.Equal(3, lines.Count(line => line.Contains("\"CurrentLevelName\":\"Level_3_1\"")));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void APlayedAndLostRoundLeavesItsEventsInTheFileInOrder()
    {
        using var f = new RoundFixture();
        f.StartRound();
        f.First.Kill(Player.DeathType.Saw);
        f.Game.Host.RunSeconds(1.6f);
        f.Round.SetLoseGameState(); // the offer is given up
        f.Game.Host.RunSeconds(2f);
        Assert.Equal(GameState.Lose, f.Controller.GameState);

        var lines = File.ReadAllLines(Path.Combine(f.Game.DataDirectory, AnalyticsService.FileName));
        var names = lines.Select(line => JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()).ToList();
        // The list must match exactly, so an extra event, such as a RoundOver beside the
        // RoundQuit, fails just as a missing one does.
        Assert.Equal(new[] { "SessionStart", "RoundStart", "Death", "RoundQuit" }, names);
        foreach (string line in lines)
        {
            // GetDateTime gives the Utc kind only for text ending in Z; a time with an offset
            // would come back as Local, and one with neither as Unspecified.
            var time = JsonDocument.Parse(line).RootElement.GetProperty("time").GetDateTime();
            Assert.Equal(DateTimeKind.Utc, time.Kind);
        }
    }
}

public sealed class AnalyticsFileTests
{
    [Fact]
    public void AnEventIsOneLineOfItsNameTimeAndParametersInOrder()
    {
        string folder = TempFolder.Create();
        try
        {
            // A fixed clock makes the whole line predictable; its 89 milliseconds appear as
            // .0890000, since seven decimals are written.
            var time = new EngineTime { UtcClock = () => new DateTime(2026, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc) };
            using (var service = new AnalyticsService(new DataStorage(folder), time))
            {
                var values = new AnalyticsFields().Add("CauseOfDeath", "Saw").Add("PreviousLevelName", "Level_", "2_4")
                    .Add("CurrentLevelName", "Level_", null).Add("Passed", 6).Add("Continued", true).Add("PlayTime", 71.25)
                    .Add("Odd", double.NaN).Add("Quote", "a \"b\"").Add("Nothing", null);
                Assert.Equal(AnalyticsResult.Ok, service.CustomEvent("Death", values));
                Assert.Equal(AnalyticsResult.Ok, service.CustomEvent("MissionComplete", new AnalyticsFields().Add("TotalMissionsCompleted", 7)));
            }

            // The whole file is compared after the service is disposed, so each line must end in a
            // bare \n on every platform, the last one too.
            Assert.Equal(
                "{\"name\":\"Death\",\"time\":\"2026-03-04T05:06:07.0890000Z\",\"parameters\":{\"CauseOfDeath\":\"Saw\"," +
                "\"PreviousLevelName\":\"Level_2_4\",\"CurrentLevelName\":\"Level_\",\"Passed\":6,\"Continued\":true,\"PlayTime\":71.25," +
                "\"Odd\":\"NaN\",\"Quote\":\"a \\u0022b\\u0022\",\"Nothing\":null}}\n" +
                "{\"name\":\"MissionComplete\",\"time\":\"2026-03-04T05:06:07.0890000Z\",\"parameters\":{\"TotalMissionsCompleted\":7}}\n",
                File.ReadAllText(Path.Combine(folder, AnalyticsService.FileName)));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    [Fact]
    public void TheFileIsRotatedAtItsCapKeepingOneOlderFile()
    {
        string folder = TempFolder.Create();
        try
        {
            var service = new AnalyticsService(new DataStorage(folder), new EngineTime()) { MaximumFileBytes = 400 };
            // Such an event takes about 118 bytes with its line end, so three (354) fit under the
            // cap of 400 and a fourth does not. Thirty events therefore force several rotations.
            var values = new AnalyticsFields().Add("TotalSessionAmount", 1).Add("Placement", "Continue");
            for (int i = 0; i < 30; i++)
            {
                Assert.Equal(AnalyticsResult.Ok, service.CustomEvent("AdWatch", values));
            }

            string current = Path.Combine(folder, AnalyticsService.FileName);
            string old = Path.Combine(folder, AnalyticsService.OldFileName);
            Assert.InRange(new FileInfo(current).Length, 1, 400);
            Assert.InRange(new FileInfo(old).Length, 1, 400);
            // After several rotations there are still two files, so each rotation must replace the
            // older file and not add another.
            Assert.Equal(2, Directory.GetFiles(folder).Length);
            // Parsing every line shows that a rotation falls between events and does not cut one
            // in half.
            Assert.All(File.ReadAllLines(old).Concat(File.ReadAllLines(current)), line => JsonDocument.Parse(line));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }

    [Fact]
    public void AFailedWriteIsLoggedOnceAndDropsTheEvents()
    {
        string folder = TempFolder.Create();
        // A path that names a file where a folder is needed makes the write fail without touching
        // permissions.
        string notAFolder = Path.Combine(folder, "file");
        File.WriteAllText(notAFolder, "");
        try
        {
            using var game = new GameHarness(startGame: false);
            var service = new AnalyticsService(new DataStorage(notAFolder), game.Engine.Time);
            var values = new AnalyticsFields().Add("TotalSessionAmount", 1);
            Assert.Equal(AnalyticsResult.WriteFailed, service.CustomEvent("SessionStart", values));
            // The second failure must still be reported to the caller, yet add no second log line,
            // which Assert.Single below would catch.
            Assert.Equal(AnalyticsResult.WriteFailed, service.CustomEvent("SessionStart", values));
            Assert.Single(game.Messages, m => m.StartsWith("Analytics: the events file cannot be written"));
        }
        finally
        {
            TempFolder.Delete(folder);
        }
    }
}
