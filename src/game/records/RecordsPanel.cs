using System.Globalization;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The RECORDS panel, stacked over the start screen (the state stays Start): the player's bests,
/// lifetime totals and the best depth in each theme. BACK, the back key or the pad's B close it and
/// give the focus back to the RECORDS button.
/// </summary>
public sealed class RecordsPanel : Component
{
    /// <summary>The values by row, in <see cref="Captions"/> order.</summary>
    public UiText[] Values = Array.Empty<UiText>();

    /// <summary>The best depth in each theme, in <see cref="ThemeType"/> order.</summary>
    public UiText[] ThemeValues = Array.Empty<UiText>();

    public UiButton? BackButton;
    public UiButton? WatchButton;

    /// <summary>Why the best round cannot be watched, when it cannot.</summary>
    public UiText? Notice;

    public const string NoBestText = "Play a round first: your best round will be here to watch.";
    public UiButton? OpenButton;
    public UiGroup? Group;

    public static readonly string[] Captions =
    {
        "BEST DEPTH", "LARGEST HORDE", "MOST HUMANS BITTEN", "MOST COINS", "ROUNDS PLAYED", "ROUNDS WON",
        "TOTAL DEPTH", "TOTAL HUMANS BITTEN", "PLAY TIME", "CHARACTERS", "MISSIONS COMPLETED",
    };

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>Shows the panel with the current records; the start screen behind takes no presses.</summary>
    public void Open()
    {
        if (GameController.Instance is not { GameState: GameState.Start })
        {
            return;
        }

        Fill();
        if (Notice != null)
        {
            Notice.Text = "";
        }

        SceneObject.SetActive(true);
        StartScreen()?.SetInteractability(false);
        UiSystem.For(Engine).SetFocus(BackButton);
    }

    public void Close()
    {
        SceneObject.SetActive(false);
        StartScreen()?.SetInteractability(GameController.Instance is { GameState: GameState.Start });
        UiSystem.For(Engine).SetFocus(OpenButton);
    }

    protected override void Update()
    {
        // The back key on the start screen belongs to this panel while it is open.
        if (Input.BackKeyDown || GameController.Instance is not { GameState: GameState.Start })
        {
            Close();
        }
    }

    /// <summary>Plays the kept best round back in the Game state (a new load of the main scene).</summary>
    public void WatchBest()
    {
        var game = GameController.Instance;
        if (game == null)
        {
            return;
        }

        string? path = ReplayLibrary.BestPath(Engine.Storage);
        string error = "";
        Replay? replay = null;
        if (path == null || !ReplayLibrary.TryLoad(path, game.ContentHash, out replay, out error))
        {
            error = path == null ? NoBestText : error == Replay.MismatchText ? error : "The best round's replay could not be read.";
            if (Notice != null)
            {
                Notice.Text = error;
            }

            return;
        }

        game.RequestedRound = RoundPlan.ToPlay(replay!);
        game.SetGameState(GameState.Start, ViewActionType.Switch, true);
    }

    private static StartView? StartScreen() => ViewController.Instance?.GetView(GameState.Start) as StartView;

    /// <summary>The texts of the rows, for the records and the player record given.</summary>
    public static string[] RowTexts(PlayerRecords records, GameData record, int charactersOwned, int charactersOffered)
    {
        var culture = CultureInfo.InvariantCulture;
        long seconds = record.TotalPlayTime / TimeSpan.TicksPerSecond;
        return new[]
        {
            records.BestDepth.ToString(culture) + ResultView.DepthUnit,
            NumberStrings.Of(records.LargestHorde),
            NumberStrings.Of(records.MostBitten),
            NumberStrings.Of(records.MostCoins),
            NumberStrings.Of(record.TotalFallAmount),
            NumberStrings.Of(record.TotalRoundAmount),
            record.TotalFallDistance.ToString(culture) + ResultView.DepthUnit,
            NumberStrings.Of(record.TotalBrainAmount),
            string.Format(culture, "{0}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60),
            charactersOwned.ToString(culture) + " / " + charactersOffered.ToString(culture),
            NumberStrings.Of(record.TotalMissionAmount),
        };
    }

    private void Fill()
    {
        var game = GameController.Instance;
        if (game == null)
        {
            return;
        }

        var characters = CharacterController.Instance;
        string[] rows = RowTexts(game.Records, game.GameData, characters?.UnlockedCharacterAmount ?? 0, characters?.TotalCharacterAmount ?? 0);
        for (int i = 0; i < Values.Length && i < rows.Length; i++)
        {
            Values[i].Text = rows[i];
        }

        for (int i = 0; i < ThemeValues.Length; i++)
        {
            int best = game.Records.BestDepthIn((ThemeType)i);
            ThemeValues[i].Text = best > 0 ? best.ToString(CultureInfo.InvariantCulture) + ResultView.DepthUnit : "-";
        }
    }
}
