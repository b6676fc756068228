using System.Collections;
using System.Globalization;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// A round's closing screen: counts the round's coins up from zero, then the round at a glance (the
/// depth reached, the humans bitten, the largest horde) one after another, then reveals its continue
/// button.
/// </summary>
public abstract class ResultView : ViewBehaviour
{
    public UiText? coinAmountText;
    public UiButton? continueButton;
    public float initialWaitTime;
    public float transitionTime;

    /// <summary>The depth reached, in metres (one unit of the building is a metre).</summary>
    public UiText? depthText;

    /// <summary>The humans bitten in the round.</summary>
    public UiText? bittenText;

    /// <summary>The most zombies the horde held at once.</summary>
    public UiText? hordeText;

    /// <summary>Duration of each of the three counts after the coins, in real seconds.</summary>
    public float statTransitionTime = 0.35f;

    /// <summary>Pause before each of the three counts, in real seconds.</summary>
    public float statWaitTime = 0.1f;

    public const string DepthUnit = " m";

    /// <summary>The records the round broke ("NEW BEST DEPTH!").</summary>
    public UiText? recordsText;

    /// <summary>On the daily building: today's best and the attempts.</summary>
    public UiText? dailyText;

    protected override void OnEnable()
    {
        continueButton?.SceneObject.SetActive(false);
        ShowDetails();
        SetStat(depthText, 0, DepthUnit);
        SetStat(bittenText, 0, "");
        SetStat(hordeText, 0, "");
        if (recordsText != null)
        {
            recordsText.Text = "";
        }

        if (dailyText != null)
        {
            dailyText.Text = "";
        }

        StartSequence(CountRound());
    }

    /// <summary>The depth the round reached, whole metres below the top of the building.</summary>
    public static int DepthReached()
    {
        float deepest = PlayerController.Instance?.GetPlayerMaxHeightVerticalPosition() ?? 0f;
        return Math.Max(0, (int)MathF.Round(-deepest, MidpointRounding.ToEven));
    }

    private IEnumerator CountRound()
    {
        yield return StartSequence(CountCoins(0, CurrencyController.Instance?.RoundCoinAmount ?? 0));
        yield return StartSequence(CountStat(depthText, DepthReached(), DepthUnit));
        yield return StartSequence(CountStat(bittenText, RoundController.Instance?.RoundBrainAmount ?? 0, ""));
        yield return StartSequence(CountStat(hordeText, PlayerController.Instance?.RoundLargestHordeAmount ?? 0, ""));
        ShowRecords();
        continueButton?.SceneObject.SetActive(true);
    }

    /// <summary>The lines naming the records a round broke, in the order the screen lists them.</summary>
    public static string RecordsLine(RecordKinds broken)
    {
        var names = new List<string>(6);
        if ((broken & RecordKinds.Depth) != 0)
        {
            names.Add("BEST DEPTH");
        }
        else if ((broken & RecordKinds.ThemeDepth) != 0)
        {
            names.Add("BEST DEPTH IN THIS THEME");
        }

        if ((broken & RecordKinds.DailyBest) != 0)
        {
            names.Add("TODAY'S BEST");
        }

        if ((broken & RecordKinds.Horde) != 0)
        {
            names.Add("LARGEST HORDE");
        }

        if ((broken & RecordKinds.Bitten) != 0)
        {
            names.Add("MOST HUMANS BITTEN");
        }

        if ((broken & RecordKinds.Coins) != 0)
        {
            names.Add("MOST COINS");
        }

        return names.Count == 0 ? "" : "<color=#FFE23D>NEW RECORD" + (names.Count > 1 ? "S" : "") + "!</color> " + string.Join(", ", names);
    }

    private void ShowRecords()
    {
        var game = GameController.Instance;
        if (recordsText != null)
        {
            recordsText.Text = game == null ? "" : RecordsLine(game.LastRoundRecords);
        }

        if (dailyText != null)
        {
            var daily = RoundController.Instance?.Plan.Daily;
            var day = daily == null ? null : game?.Records.Day(daily.Key);
            dailyText.Text = day == null ? "" : "TODAY'S BEST " + day.BestDepth.ToString(CultureInfo.InvariantCulture) + DepthUnit +
                                                "   ATTEMPTS " + NumberStrings.Of(day.Attempts);
        }
    }

    private IEnumerator CountStat(UiText? text, int target, string unit)
    {
        if (text == null)
        {
            yield break;
        }

        yield return new WaitRealSeconds(statWaitTime);
        float progress = 0f;
        int current = 0;
        while (current < target)
        {
            progress += Time.UnscaledDeltaTime / statTransitionTime;
            current = (int)MathF.Round(target * MathF.Min(progress, 1f), MidpointRounding.ToEven);
            SetStat(text, current, unit);
            yield return null;
        }

        SetStat(text, target, unit);
    }

    private static void SetStat(UiText? text, int value, string unit)
    {
        if (text != null)
        {
            text.Text = unit.Length == 0 ? NumberStrings.Of(value) : value.ToString(CultureInfo.InvariantCulture) + unit;
        }
    }

    protected override void OnDisable() => StopAllSequences();

    protected virtual void ShowDetails()
    {
    }

    private IEnumerator CountCoins(int start, int target)
    {
        Show(start);
        yield return new WaitRealSeconds(initialWaitTime);
        int current = start;
        float progress = 0f;
        while (current < target)
        {
            progress += Time.UnscaledDeltaTime / transitionTime;
            current = (int)MathF.Round(start + (target - start) * MathF.Min(progress, 1f), MidpointRounding.ToEven);
            Show(current);
            yield return null;
        }

        Show(target);
    }

    private void Show(int amount)
    {
        if (coinAmountText != null)
        {
            coinAmountText.Text = amount.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>The win screen.</summary>
public sealed class WinView : ResultView
{
    public WinView()
    {
        initialWaitTime = 1f;
        transitionTime = 0.5f;
    }
}

/// <summary>The lose screen, which also names the cause of death.</summary>
public sealed class LoseView : ResultView
{
    public UiText? causeOfDeathText;

    /// <summary>Shown when the lost round was the first one, whose reward only a finish pays.</summary>
    public SceneObject? tutorialRewardNotice;

    public LoseView()
    {
        initialWaitTime = 0.5f;
        transitionTime = 1f;
    }

    protected override void ShowDetails()
    {
        tutorialRewardNotice?.SetActive(RoundController.Instance is { PaysTutorialReward: true });
        if (causeOfDeathText == null)
        {
            return;
        }

        var player = PlayerController.Instance;
        causeOfDeathText.Text = player != null && player.DeathStrings.TryGetValue(player.LastDeathType, out var text) ? text : "";
    }
}
