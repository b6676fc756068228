/*
 * Covers adverts from the request to the answer: rewarded videos, the skippable video shown on
 * every third check, and the game's own advert card. Tests about the controllers replace the
 * engine's advert service with ScriptedAdverts, which answers at once or holds the callback until
 * Close; the others keep the service the harness starts with, whose card freezes the game. Results
 * are read from game state, logged messages and the analytics file. The scripted service is
 * installed before the step that requests an advert, since requests go through the engine's
 * current service.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Services;

/// <summary>An advertisement service whose readiness and answer a test sets; it records what was shown.</summary>
internal sealed class ScriptedAdverts : IAdvertisementService
{
    public bool Ready = true;
    /// <summary>
    /// A value is answered inside Show itself; null leaves the advert open until the test calls
    /// Close.
    /// </summary>
    public AdvertResult? Answer = AdvertResult.Finished;
    public readonly List<string> Shown = new();
    public Action<AdvertResult>? Pending;

    /// <summary>
    /// True between a Show without a scripted answer and its Close. It follows the stored callback,
    /// so a Show with a null callback does not count as showing.
    /// </summary>
    public bool IsShowing => Pending != null;

    public bool IsReady(string placementId) => Ready;

    public void Show(string placementId, Action<AdvertResult>? onResult)
    {
        // Recorded before the answer goes out, so a callback can already find its placement in the
        // list.
        Shown.Add(placementId);
        if (Answer is { } answer)
        {
            onResult?.Invoke(answer);
        }
        else
        {
            Pending = onResult;
        }
    }

    public void Close(AdvertResult result)
    {
        var callback = Pending;
        // Cleared before the callback runs: the callback then sees IsShowing as false, and a new
        // advert it opens keeps its own Pending instead of having it wiped afterwards.
        Pending = null;
        callback?.Invoke(result);
    }
}

public sealed class RewardedAdvertTests
{
    /// <summary>
    /// A missing file reads as empty text, so a test can search for an event without first asking
    /// whether anything was written.
    /// </summary>
    private static string Events(GameHarness game) =>
        File.Exists(Path.Combine(game.DataDirectory, AnalyticsService.FileName))
            ? File.ReadAllText(Path.Combine(game.DataDirectory, AnalyticsService.FileName))
            : "";

    [Theory]
    [InlineData(true, false, true, "Finished")] // adverts on, a video ready: shown, reported, answered
    [InlineData(false, false, false, null)] // adverts on, none ready: nothing shown, no answer
    [InlineData(true, true, false, "Skipped")] // adverts off, exhibition mode: answered at the frame's end, not reported
    public void ARewardedRequestIsShownOnlyWhenReadyOrAnsweredByTheExhibition(bool ready, bool exhibition, bool reported,
        string? answer)
    {
        using var game = new GameHarness();
        var adverts = new ScriptedAdverts { Ready = ready };
        game.Engine.Adverts = adverts;
        game.StartMainScene();
        var controller = GameController.Instance!;
        controller.AdMode = !exhibition;
        controller.ExhibitionMode = exhibition;
        var answers = new List<AdvertResult>();

        // The last callback adds 99, which is none of the results the table expects. If it ran in
        // the row with no video ready, the answer would read "99" instead of null and the test
        // would fail.
        AdController.Instance!.PlayRewardedAd(AdPlacement.Continue, answers.Add, () => answers.Add((AdvertResult)99));
        if (exhibition)
        {
            Assert.Empty(answers); // not before the end of the frame
        }

        game.Step();
        // Assert.Single also rejects a second answer, so a request may be answered once at most.
        Assert.Equal(answer, answers.Count == 0 ? null : Assert.Single(answers).ToString());
        Assert.Equal(ready && !exhibition ? new[] { "rewardedVideo" } : Array.Empty<string>(), adverts.Shown);
        // The two texts are looked up separately in the whole file; the placement need not stand
        // on the line that carries the event name.
        Assert.Equal(reported, Events(game).Contains("\"name\":\"AdWatch\",") && Events(game).Contains("\"Placement\":\"Continue\""));
    }

    /// <summary>
    /// Skipped and Failed are listed beside Finished because the player is revived in all three
    /// cases; the result only changes the logged message.
    /// </summary>
    [Theory]
    [InlineData(AdvertResult.Finished)]
    [InlineData(AdvertResult.Skipped)]
    [InlineData(AdvertResult.Failed)]
    public void TheContinueRunsWhateverTheAdvertAnswers(AdvertResult result)
    {
        using var f = new RoundFixture();
        var adverts = new ScriptedAdverts { Answer = result };
        f.Engine.Adverts = adverts;
        f.StartRound();
        f.First.Kill(Player.DeathType.Saw);
        // The revive offer appears a while after the last player dies, so the test waits before it
        // checks the state.
        f.Game.Host.RunSeconds(1.6f);
        Assert.Equal(GameState.Revive, f.Controller.GameState);

        f.Round.AdToContinue();
        f.Steps(2);
        Assert.Equal(GameState.Game, f.Controller.GameState);
        // The horde was empty after the death, so a count of 1 means that the continue brought one
        // player back.
        Assert.Equal(1, f.Horde.PlayerEntitiesCount);
        Assert.Contains("AD: Continue: " + result, f.Game.Messages);
    }

    [Fact]
    public void TheGameIsFrozenUnderTheCardAndClosingItEarlySkipsToTheContinue()
    {
        using var f = new RoundFixture();
        f.StartRound();
        f.First.Kill(Player.DeathType.Saw);
        f.Game.Host.RunSeconds(1.6f);
        var revive = f.Engine.FindActiveObjectOfType<ReviveView>()!;
        // Read before the advert opens, to be compared with the timer after three seconds behind
        // the card.
        float offered = revive.timer;

        f.Round.AdToContinue();
        var card = f.Engine.FindActiveObjectOfType<HouseAdvertCard>()!;
        Assert.True(card.IsShowing && f.Engine.Adverts.IsShowing);
        Assert.False(f.Engine.Adverts.IsReady("rewardedVideo"));
        // The host's seconds go on although the time scale is 0, and the card counts those: three
        // of its five seconds pass, which leaves about two.
        f.Game.Host.RunSeconds(3f);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.Equal(offered, revive.timer); // the countdown does not run on behind the card
        Assert.InRange(card.Remaining, 1.9f, 2.1f);

        // Keys reach only the card: the revive screen's button cannot be focused or pressed under it.
        f.Game.Press(Key.Tab);
        Assert.Same(card.CloseButton, UiSystem.For(f.Engine).FocusedButton);
        // Escape neither closes the card nor reaches the revive screen; both checks below would
        // notice.
        f.Game.Press(Key.Escape);
        Assert.Equal(GameState.Revive, f.Controller.GameState);
        Assert.True(card.IsShowing);

        // Tab has put the focus on the close button, so Enter presses it. Closing early reports
        // Skipped, continues the round and restores the time scale.
        f.Game.Press(Key.Enter);
        Assert.False(card.IsShowing);
        Assert.Contains("AD: Continue: Skipped", f.Game.Messages);
        Assert.Equal(GameState.Game, f.Controller.GameState);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    [Fact]
    public void APressOutsideTheCardReachesNothingBelowIt()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        GameController.Instance!.GameData.IsGameTutorialEnabled = false;
        GameController.Instance.GameData.IsTutorialEnabled = false;
        // The tutorial flags are changed after the first start, so the main scene is loaded again
        // to build the start screen without the tutorial.
        game.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        game.Step(3);
        var ui = UiSystem.For(game.Engine);
        var play = game.Engine.FindActiveObjectOfType<StartView>()!.SceneObject.Find("Play")!.GetComponent<UiButton>()!;
        var area = play.Rect.ScreenRect;
        var centre = new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
        // Makes sure the point really hits the Play button or one of its children before the card
        // opens. Without this, the opposite check below could pass simply because the point was
        // wrong.
        Assert.True(ui.HitTest(centre) is { } before && play.SceneObject.IsAncestorOrSelf(before.SceneObject));

        game.Engine.Adverts.Show("video", null);
        game.Step();
        Assert.True(ui.IsModalActive && ui.IsPointerOverUi);
        Assert.False(ui.HitTest(centre) is { } hit && play.SceneObject.IsAncestorOrSelf(hit.SceneObject));
        // The press and the release each get a step, so the interface sees a full click and not
        // two changes within one frame.
        game.Engine.Input.SetPointer(true, centre);
        game.Step();
        game.Engine.Input.SetPointer(false, centre);
        game.Step(2);
        // A click that got through to Play would have left the start state.
        Assert.Equal(GameState.Start, GameController.Instance!.GameState);
    }
}

public sealed class SkippableAdvertCycleTests
{
    /// <summary>
    /// Sets up a game in which a check may show the video: tutorial off, seven minutes of session
    /// time and the skippable advert enabled. The callback setUp runs last, so a test can undo any
    /// one of these. The adverts have no scripted answer, so a shown video stays open until Close.
    /// The caller disposes the returned game.
    /// </summary>
    private static (GameHarness Game, ScriptedAdverts Adverts, AdController Ads) Start(Action<GameController, AdController>? setUp = null)
    {
        var game = new GameHarness();
        var adverts = new ScriptedAdverts { Answer = null };
        game.Engine.Adverts = adverts;
        game.StartMainScene();
        var controller = GameController.Instance!;
        controller.GameData.IsTutorialEnabled = false;
        controller.GameSessionTime = TimeSpan.FromMinutes(7);
        var ads = AdController.Instance!;
        ads.IsSkippableAdEnabled = true;
        setUp?.Invoke(controller, ads);
        return (game, adverts, ads);
    }

    [Fact]
    public void EveryThirdCheckShowsTheVideoOverTheOverlayAndItsAnswerStartsTheCountAgain()
    {
        var (game, adverts, ads) = Start();
        using var _ = game;
        ads.Initialize();
        ads.Initialize();
        Assert.Equal(2, ads.currentSkippableAdCycle);
        Assert.Empty(adverts.Shown);

        // The count stands at 2 after two checks, and this third one shows the video instead of
        // only counting.
        ads.Initialize();
        Assert.Equal(new[] { "video" }, adverts.Shown);
        // The overlay is up while the answer is outstanding; Close below takes it down and sets
        // the count back to 0.
        Assert.True(LoadingOverlay.IsLoadingOverlayActive);
        Assert.Contains("\"Placement\":\"Cycle\"", File.ReadAllText(Path.Combine(game.DataDirectory, AnalyticsService.FileName)));

        adverts.Close(AdvertResult.Finished);
        Assert.Equal(0, ads.currentSkippableAdCycle);
        Assert.False(LoadingOverlay.IsLoadingOverlayActive);
        Assert.Contains("AD: Cycle AD: Finished", game.Messages);
    }

    /// <summary>
    /// Each entry breaks a single condition of the setup in Start, so a failure points at that
    /// condition. The first uses 6 * 60 + 59 = 419 seconds, one second short of the 420 that Start
    /// allows.
    /// </summary>
    public static TheoryData<string, Action<GameController, AdController>> Refusals => new()
    {
        { "session 6:59", (game, _) => game.GameSessionTime = TimeSpan.FromSeconds(6 * 60 + 59) },
        { "mission menu requested", (game, _) => game.OpenMissionMenuRequest = true },
        { "daily word reward requested", (game, _) => game.OpenDailyWordRewardMenuRequest = true },
        { "tutorial still on", (game, _) => game.GameData.IsTutorialEnabled = true },
        { "adverts off", (game, _) => game.AdMode = false },
        { "cycle not allowed", (_, ads) => ads.IsSkippableAdEnabled = false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ACheckThatMayNotShowDoesNotCount(string why, Action<GameController, AdController> setUp)
    {
        var (game, adverts, ads) = Start(setUp);
        using var _ = game;
        // Four checks are one more than a video needs, so a refusal that still counted would be
        // seen either in the count or in the shown list.
        for (int i = 0; i < 4; i++)
        {
            ads.Initialize();
        }

        Assert.True(ads.currentSkippableAdCycle == 0, why);
        Assert.Empty(adverts.Shown);
    }

    [Fact]
    public void ARoundWithDoubledCoinsClearsTheFlagAndShowsNothing()
    {
        // With the count at 2, the next check would normally show the video, so an empty list can
        // only come from the flag.
        var (game, adverts, ads) = Start((_, a) => a.currentSkippableAdCycle = 2);
        using var _ = game;
        GameController.Instance!.IsLastRoundCoinAmountDoubled = true;
        ads.Initialize();
        // The flag is used up by the check that it stops. The count keeps its 2, so the video is
        // put off and not lost.
        Assert.False(GameController.Instance.IsLastRoundCoinAmountDoubled);
        Assert.Equal(2, ads.currentSkippableAdCycle);
        Assert.Empty(adverts.Shown);
    }

    [Fact]
    public void TheStartScreenAfterARoundRunsTheCheckAndTheFirstStartScreenDoesNot()
    {
        var (game, _, ads) = Start();
        using var _ = game;
        Assert.Equal(0, ads.currentSkippableAdCycle);
        // Marks the round as finished before the scene is loaded again; the next start screen then
        // runs one check. The same ads object is read after both reloads, so the controller and
        // its count have to outlive the scene.
        RoundController.Instance!.IsRoundOver = true;
        game.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        game.Step(3);
        Assert.Equal(1, ads.currentSkippableAdCycle);
        game.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex); // a reload without a finished round
        game.Step(3);
        Assert.Equal(1, ads.currentSkippableAdCycle);
    }
}

public sealed class HouseAdvertCardTests
{
    [Fact]
    public void ACardRunsFiveRealSecondsThenFinishesAndGivesTheTimeScaleBack()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        // A scale other than 1 tells giving back the earlier value apart from simply setting it to
        // 1.
        game.Engine.Time.TimeScale = 0.5f;
        var results = new List<AdvertResult>();
        game.Engine.Adverts.Show("rewardedVideo", results.Add);
        game.Engine.Adverts.Show("rewardedVideo", results.Add); // one at a time: the second cannot be shown
        // The refused second request is answered at once, while the first stays open without an
        // answer. That is why Failed comes first in the list.
        Assert.Equal(new[] { AdvertResult.Failed }, results);
        Assert.Equal(0f, game.Engine.Time.TimeScale);

        // 4.9 s and then 0.2 s more put the checks just before and just after the five-second
        // mark.
        game.Host.RunSeconds(4.9f);
        Assert.Single(results);
        game.Host.RunSeconds(0.2f);
        Assert.Equal(new[] { AdvertResult.Failed, AdvertResult.Finished }, results);
        Assert.Equal(0.5f, game.Engine.Time.TimeScale);
        Assert.False(game.Engine.Adverts.IsShowing);
    }

    [Fact]
    public void CardsTakeTurnsWithCharactersNotOwnedAndBuildingsNotReachedBeforeRepeating()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        var characters = CharacterController.Instance!;
        GameController.Instance!.GameData.TotalRoundAmount = 3; // Mall to Fifties reached
        var adverts = new HouseAdverts();
        // One HouseAdverts instance deals all 200 cards, because the turn-taking and the avoidance
        // of repeats depend on what it has dealt before.
        var cards = Enumerable.Range(0, 200).Select(_ => adverts.Next("video")).ToList();

        var characterCards = cards.Where(c => c.Heading.EndsWith("CHARACTER")).Select(c => c.Title).ToList();
        // The titles a character card may carry: locked characters whose theme is neither None nor
        // Others, in capitals as on the card. A set is used, so two characters with the same name
        // would count once.
        var offered = characters.Characters
            .Where(c => characters.IsCharacterLocked(c.Type) && c.ThemeType is not (ThemeType.None or ThemeType.Others))
            .Select(c => c.Name.ToUpperInvariant()).ToHashSet();
        Assert.True(offered.Count > 10);
        // With n characters on offer, the first n character cards must hold n different titles; a
        // repeat among them would lower the distinct count.
        Assert.Equal(offered.Count, characterCards.Take(offered.Count).Distinct().Count()); // every one before any repeat
        Assert.All(characterCards, title => Assert.Contains(title, offered));

        var buildings = cards.Where(c => c.Heading == "NEW BUILDING").Select(c => c.Title).ToList();
        var notReached = ThemeController.Instance!.Themes.Where(t => t.Type is > ThemeType.Fifties and <= ThemeType.Sports)
            .Select(t => t.Name.ToUpperInvariant()).Order();
        // Both sides are sorted, so the order of dealing is free, but the first four building
        // cards must be exactly the themes after Fifties up to and including Sports.
        Assert.Equal(notReached, buildings.Take(4).Order());
        Assert.Equal(cards.Count / 2, buildings.Count); // they take turns
    }
}
