/*
 * Checks the reminders scheduled at each game start, the reporting of a chosen notification
 * action, and the loading scene with its time-out and overlay. The notification tests start the
 * game through StartAt with a fixed clock and a data folder of their own, so a second start in the
 * same folder finds the schedule that the first one left on disk. They compare both the pending
 * list in memory and the schedule file. The loading tests use GameHarness directly and judge by
 * the active scene and the logged messages.
 */
using System.Text.Json;
using Quorvel.Platform;

namespace Quorvel.Tests.Services;

public sealed class NotificationTests
{
    /// <summary>
    /// A fixed moment makes the due times exact. It is UTC because the clock and the times read
    /// back from the file are UTC as well.
    /// </summary>
    private static readonly DateTime FirstStart = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// Creates the harness without starting the game, because the clock, the chosen action and
    /// whatever beforeStart changes must be in place when GameApp.Start runs. Only the first entry
    /// of actionChosen is used; with none, the flag stays unset.
    /// </summary>
    private static GameHarness StartAt(DateTime utc, string data, Action<GameHarness>? beforeStart = null, params string[] actionChosen)
    {
        var game = new GameHarness(dataDirectory: data, startGame: false);
        game.Engine.Time.UtcClock = () => utc;
        if (actionChosen.Length > 0)
        {
            game.Engine.Options.FlagValues[NotificationController.ActionFlag] = actionChosen[0];
        }

        beforeStart?.Invoke(game);
        GameApp.Start(game.Engine);
        game.StartMainScene();
        return game;
    }

    private static List<(int Id, DateTime Due)> ScheduleFile(string data)
    {
        // Reads what was written to disk, so the tests see what would outlast the running game.
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, ScheduleFileNotificationService.FileName)));
        return document.RootElement.GetProperty("notifications").EnumerateArray()
            .Select(n => (n.GetProperty("id").GetInt32(), n.GetProperty("due").GetDateTime().ToUniversalTime())).ToList();
    }

    [Fact]
    public void EachStartPushesTheFiveRemindersOutFromItsOwnMoment()
    {
        string data = TempFolder.Create();
        // The games are disposed inside the try block, before the finally part deletes the folder
        // they write to.
        try
        {
            using (var first = StartAt(FirstStart, data))
            {
                var pending = first.Engine.Notifications.Pending;
                Assert.Equal(new[] { 6, 7, 8, 9, 10 }, pending.Select(p => p.Notification.Id));
                // The cast drops fractions, so a reminder due a moment early would show up, 23.99
                // hours becoming 23.
                Assert.Equal(new[] { 24, 36, 42, 72, 168 }, pending.Select(p => (int)(p.DueUtc - FirstStart).TotalHours));
                Assert.All(pending, p =>
                {
                    Assert.Equal("Quorvel 3D", p.Notification.Title);
                    Assert.Equal("Quorvel", p.Notification.ChannelIdentifier);
                    Assert.False(string.IsNullOrWhiteSpace(p.Notification.Message));
                    var action = Assert.Single(p.Notification.Actions);
                    // The action carries the enum name of its id, for example Day3 for 9, so a
                    // choice can be traced back to its notification.
                    Assert.Equal(((NotificationId)p.Notification.Id).ToString(), action.Identifier);
                    Assert.Equal("Play", action.Title);
                });
                // One cancellation is logged for each reminder, even on a first start with nothing
                // scheduled yet.
                Assert.Equal(5, first.Messages.Count(m => m.StartsWith("<color=cyan>NotificationController: Canceled notifications (")));
                Assert.Contains("<color=cyan>NotificationController: Notification scheduled (Day3): " + pending[3].Notification.Message + "</color>",
                    first.Messages);
            }

            // The second start comes 40 minutes later. Entries kept from the first would be due in
            // 23 hours and 20 minutes, which the cast turns into 23 instead of 24, and entries
            // added to them would make ten.
            var secondStart = FirstStart.AddMinutes(40);
            using (var second = StartAt(secondStart, data))
            {
                var schedule = ScheduleFile(data);
                Assert.Equal(new[] { 6, 7, 8, 9, 10 }, schedule.Select(s => s.Id)); // one of each, not two
                Assert.Equal(new[] { 24, 36, 42, 72, 168 }, schedule.Select(s => (int)(s.Due - secondStart).TotalHours));
            }
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    [Fact]
    public void WithNotificationsOffTheStartCancelsTheRemindersAndSchedulesNone()
    {
        string data = TempFolder.Create();
        try
        {
            // Started and closed at once, only to leave five reminders on disk for the next start
            // to cancel.
            using (StartAt(FirstStart, data))
            {
            }

            using var game = StartAt(FirstStart.AddHours(2), data, g =>
            {
                // The record is read at the main scene's creation; switch the flag as soon as it is there.
                g.Engine.Scenes.SceneLoaded += (_, _) =>
                {
                    // The handler runs for each loaded scene, and there may be no controller yet,
                    // so those loads are passed over.
                    if (GameController.Instance is { } controller)
                    {
                        controller.GameData.IsNotificationsEnabled = false;
                    }
                };
            });
            // Both places have to be empty: a reminder left in the file alone would still be there
            // at the next start.
            Assert.Empty(game.Engine.Notifications.Pending);
            Assert.Empty(ScheduleFile(data));
            Assert.DoesNotContain(game.Messages, m => m.Contains("Notification scheduled"));
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    [Fact]
    public void AGivenTextIsUsedAsItIsAndCancellingLogsWhatWasCancelled()
    {
        string data = TempFolder.Create();
        try
        {
            using var game = StartAt(FirstStart, data);
            var notifications = NotificationController.Instance!;
            notifications.ScheduleNotification(NotificationId.Gift, 3600, "Your gift is here");
            Assert.Equal("Your gift is here", game.Engine.Notifications.Pending.Single(p => p.Notification.Id == 1).Notification.Message);
            // The button title depends on the kind: Gift here, while the daily reminders use Play.
            Assert.Equal("Gift", game.Engine.Notifications.Pending.Single(p => p.Notification.Id == 1).Notification.Actions[0].Title);

            notifications.CancelNotification(NotificationId.Day3);
            Assert.DoesNotContain(game.Engine.Notifications.Pending, p => p.Notification.Id == 9);
            // Takes the last message, so the cancellation has to log after anything else it
            // causes.
            Assert.Equal("<color=cyan>NotificationController: Canceled notifications (Day3).</color>", game.Messages.Last());

            notifications.CancelAllNotifications();
            Assert.Empty(game.Engine.Notifications.Pending);
            Assert.Equal("<color=cyan>NotificationController: Canceled all notifications.</color>", game.Messages.Last());
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }

    [Fact]
    public void EveryTextListHasTextsToPickFrom()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        var notifications = NotificationController.Instance!;
        // Finds the public text lists by reflection, so a new one is checked without being named
        // here. The count below then has to be raised with it.
        var lists = typeof(NotificationController).GetFields()
            .Where(f => f.FieldType == typeof(List<string>))
            .Select(f => (f.Name, Texts: (List<string>)f.GetValue(notifications)!)).ToList();
        Assert.Equal(14, lists.Count);
        Assert.All(lists, list => Assert.True(list.Texts.Count >= 3 && list.Texts.All(t => t.Length > 10), list.Name));
    }

    [Fact]
    public void AChosenActionIsReportedAndAnEmptyOneIsNot()
    {
        string data = TempFolder.Create();
        try
        {
            var analytics = new RecordingAnalytics();
            // The recorder is put in before the start, because the event is sent while the game
            // starts.
            using var game = StartAt(FirstStart, data, g => g.Engine.Analytics = analytics, "Day1_36");
            var (name, values) = Assert.Single(analytics.Events, e => e.Name == "Notification");
            Assert.Equal("Day1_36", values["NotificationId"]);
            Assert.Equal(1, values["TotalSessionAmount"]); // the action arrives as the game starts, after the session counted

            NotificationController.Instance!.GetComponent<NotificationReceiver>()!.OnNotificationAction("");
            // Still the one event from the start, so the empty action has added none.
            Assert.Single(analytics.Events, e => e.Name == "Notification");
        }
        finally
        {
            TempFolder.Delete(data);
        }
    }
}

public sealed class LoadingTests
{
    [Fact]
    public void AHeldBackLoadIsLetThroughAfterTwentySecondsAndTheTimeOutIsLoggedOnce()
    {
        using var game = new GameHarness(startGame: false);
        // Registered under the loading scene's own index before the start, so that the game loads
        // this version, whose activation is held back.
        game.Engine.Scenes.Register(LoadingScene.BuildIndex, "Loading", engine =>
        {
            LoadingScene.Build(engine);
            engine.FindActiveObjectOfType<Loading>()!.allowSceneActivation = false;
        });
        GameApp.Start(game.Engine);
        // Half a second before the limit the loading scene must still be active. One more second
        // passes it, and the five steps leave room for the scene change.
        game.Host.RunSeconds(19.5f);
        Assert.Equal(LoadingScene.BuildIndex, game.Engine.Scenes.ActiveScene!.BuildIndex);
        Assert.True(Loading.IsDoneLoading == false);

        game.Host.RunSeconds(1f);
        game.Step(5);
        Assert.Equal(GameController.MainSceneBuildIndex, game.Engine.Scenes.ActiveScene!.BuildIndex);
        // Waits for longer than a whole further time-out, so a timer that kept running would log a
        // second message.
        game.Host.RunSeconds(21f);
        Assert.Single(game.Messages, m => m == "Loading: Time out!");
    }

    [Fact]
    public void TheOverlayShowsAndHidesAndHidingItHiddenStillTellsTheLog()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        Assert.False(LoadingOverlay.IsLoadingOverlayActive);
        LoadingOverlay.Hide();
        Assert.False(LoadingOverlay.IsLoadingOverlayActive);
        // Compares the whole log, so hiding an overlay that is already hidden must write exactly
        // this one line although the state does not change.
        Assert.Equal(new[] { "LoadingOverlay: Hide" }, ScreenLog.Messages);
        LoadingOverlay.Show();
        Assert.True(LoadingOverlay.IsLoadingOverlayActive);
        Assert.Equal("LoadingOverlay: Show", ScreenLog.Messages[^1]);
    }
}
