/*
 * Plays rounds and screens in a running game and checks what the records code stores and shows.
 * The round tests build a RoundFixture, set the old bests before StartRound, then pin the first
 * player entity at a height and step the game. The screen tests drive a GameHarness, one of them
 * by key presses alone. Depth is the negative of the Y position, so a player at -21 is 21 m deep.
 * The controllers are reached through static instances, so a fixture or harness must be created
 * before they are read.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Records;

/// <summary>The records in the game: a round's commit, the RECORDS panel on the start screen, the best-depth sign.</summary>
public class RecordsInPlayTests
{
    /// <summary>
    /// Puts the camera half a unit below the height offset - distance: with a distance of 100 and
    /// an offset of 3 it goes to -97.5. The player stays where it was pinned, so the depth reached
    /// is chosen apart from the finish.
    /// </summary>
    private static void PassFinish(RoundFixture f) =>
        f.Camera.Transform.Position = new Vector3(0f, f.Round.finishLineDistanceOffset - f.Round.FinishLineDistance - 0.5f, 0f);

    [Fact]
    public void AWonRoundWritesItsRecordsAndTheResultScreenNamesThoseThatFell()
    {
        using var f = new RoundFixture(totalRounds: 3);
        var records = f.Controller.Records;
        var theme = ThemeController.Instance!.CurrentThemeType;
        // The depth bests are low enough to fall, while 7 coins can't beat 1000, so the round must
        // raise two flags and leave the third.
        records.BestDepth = 10;
        records.BestDepthByTheme[(int)theme] = 10;
        records.MostCoins = 1000;
        f.StartRound();
        CurrencyController.Instance!.AddRoundCoins(7);
        RoundFixture.Pin(f.First, new Vector3(0f, -f.Round.FinishLineDistance + 5f, 0f));
        PassFinish(f);
        f.Steps();
        f.Game.Host.RunSeconds(2f);
        Assert.Equal(GameState.Win, f.Controller.GameState);

        int depth = MathUtil.RoundToInt(f.Round.FinishLineDistance - 5f);
        // The mask drops other kinds of record that this win may also have set.
        Assert.Equal(RecordKinds.Depth | RecordKinds.ThemeDepth, f.Controller.LastRoundRecords & (RecordKinds.Depth | RecordKinds.ThemeDepth | RecordKinds.Coins));
        // Loaded anew from the data folder, so these are the values on disk and not those still in
        // memory.
        var written = PlayerRecords.Load(new DataStorage(f.Game.DataDirectory), f.Engine.Log, f.Record);
        Assert.Equal(depth, written.BestDepth);
        Assert.Equal(depth, written.BestDepthIn(theme));
        Assert.Equal(1000, written.MostCoins);
        Assert.Equal(4, written.RoundsWon); // the record's total, repeated

        f.Game.Host.RunSeconds(4f); // the counts run, then the lines show
        var win = (WinView)ViewController.Instance!.GetView(GameState.Win)!;
        Assert.Contains("BEST DEPTH", win.recordsText!.Text);
        Assert.Equal("", win.dailyText!.Text); // not the daily building
    }

    [Fact]
    public void TheRecordsPanelOpensFromTheStartScreenByKeyboardShowsTheRecordsAndTheBackKeyClosesIt()
    {
        using var g = new GameHarness();
        g.StartMainScene();
        var game = GameController.Instance!;
        game.GameData.IsGameTutorialEnabled = false;
        game.GameData.IsTutorialEnabled = false;
        game.GameData.TotalFallAmount = 3;
        game.Records.BestDepth = 412;
        game.Records.BestDepthByTheme[(int)ThemeType.Adventure] = 77;
        // The scene is loaded again so that the start screen comes up with the values just set.
        g.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        Assert.True(g.Host.RunUntil(() => GameController.Instance!.GameState == GameState.Start && PlayerController.Instance is { PlayerEntitiesCount: 1 }, 60));
        g.Step(30);

        var ui = UiSystem.For(g.Engine);
        var start = ViewController.Instance!.GetView(GameState.Start)!;
        var panel = start.SceneObject.Parent!.Find("RecordsPanel")!.GetComponent<RecordsPanel>()!;
        var records = start.SceneObject.Find("Records")!.GetComponent<UiButton>()!;
        Assert.True(start.SceneObject.Find("Daily")!.ActiveSelf); // the tutorial is won
        // Bounded at 20 presses, so a button that Tab can't reach fails the check below and
        // doesn't hang the run.
        for (int i = 0; i < 20 && ui.FocusedButton != records; i++)
        {
            g.Press(Key.Tab);
        }

        Assert.Same(records, ui.FocusedButton);
        g.Press(Key.Enter);
        Assert.True(panel.IsOpen);
        Assert.Equal(GameState.Start, game.GameState); // stacked on the start screen, no state of its own
        Assert.Same(panel.BackButton, ui.FocusedButton);
        Assert.False(start.IsGroupInteractable);
        // Values runs parallel to Captions; a caption that is no longer there gives index -1, and
        // the lookup throws.
        Assert.Equal("412 m", panel.Values[Array.IndexOf(RecordsPanel.Captions, "BEST DEPTH")].Text);
        Assert.Equal("3", panel.Values[Array.IndexOf(RecordsPanel.Captions, "ROUNDS PLAYED")].Text);
        Assert.Equal("77 m", panel.ThemeValues[(int)ThemeType.Adventure].Text);
        Assert.Equal("-", panel.ThemeValues[(int)ThemeType.Sports].Text);

        g.Press(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.Equal(GameState.Start, game.GameState);
        Assert.True(start.IsGroupInteractable);
        Assert.Same(records, ui.FocusedButton);
    }

    [Fact]
    public void TheDailyButtonWaitsForTheTutorialToBeWon()
    {
        using var g = new GameHarness();
        g.StartMainScene();
        g.Step(5);
        var start = ViewController.Instance!.GetView(GameState.Start)!;
        Assert.True(GameController.Instance!.GameData.IsGameTutorialEnabled);
        Assert.False(start.SceneObject.Find("Daily")!.ActiveSelf);
    }

    [Theory]
    [InlineData(60f, false)] // the best far below: not yet marked
    [InlineData(24f, true)] // within a screen height of the view
    public void TheBestDepthIsMarkedOnceItIsWithinAScreenHeightOfTheView(float best, bool shown)
    {
        using var f = new RoundFixture(totalRounds: 3);
        f.Controller.Records.BestDepthByTheme[(int)ThemeController.Instance!.CurrentThemeType] = (int)best;
        f.StartRound();
        RoundFixture.Pin(f.First, new Vector3(0f, -2f, 0f));
        // From a camera at -5 the sign for 24 lies 19 units below and the one for 60 lies 55
        // below; the limit must fall between them. The sign is placed and lettered in both cases,
        // and only IsShown differs.
        f.Camera.Transform.Position = new Vector3(0f, -5f, f.Camera.Transform.Position.Z);
        f.Steps(2);
        var sign = f.Engine.FindActiveObjectOfType<BestDepthSign>()!;
        Assert.Equal((int)best, sign.Best);
        Assert.Equal(shown, sign.IsShown);
        Assert.Equal(-best, sign.Sign!.Transform.Position.Y);
        Assert.Equal("BEST " + (int)best + " m", sign.SignText!.Text);
    }

    [Fact]
    public void PassingTheBestPopsNewBestOnceWithTheMissionBannersSound()
    {
        using var f = new RoundFixture(totalRounds: 3);
        f.Controller.Records.BestDepthByTheme[(int)ThemeController.Instance!.CurrentThemeType] = 20;
        f.StartRound();
        var sign = f.Engine.FindActiveObjectOfType<BestDepthSign>()!;
        var audio = AudioController.Instance!;
        // Counted before the pass and compared as a difference, so earlier plays of the same sound
        // don't matter.
        int sounds = audio.PlayCount(AudioController.AudioType.AllLetters);
        // One metre short of the best of 20: nothing may pop yet. The second pin, at 21, is one
        // metre past it.
        RoundFixture.Pin(f.First, new Vector3(0f, -19f, 0f));
        f.Steps(2);
        Assert.False(sign.IsPassed);
        Assert.False(sign.Pop!.ActiveSelf);

        RoundFixture.Pin(f.First, new Vector3(0f, -21f, 0f));
        f.Steps(2);
        Assert.True(sign.IsPassed);
        Assert.True(sign.Pop.ActiveSelf);
        Assert.Equal(sounds + 1, audio.PlayCount(AudioController.AudioType.AllLetters));
        f.Steps(5);
        Assert.Equal(sounds + 1, audio.PlayCount(AudioController.AudioType.AllLetters)); // once
        f.Game.Host.RunSeconds(BestDepthSign.PopTime + 0.2f);
        Assert.False(sign.Pop.ActiveSelf);
    }
}
