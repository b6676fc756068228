using System.Collections;
using System.Globalization;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>A round's closing screen: counts the round's coins up from zero, then reveals its continue button.</summary>
public abstract class ResultView : ViewBehaviour
{
    public UiText? coinAmountText;
    public UiButton? continueButton;
    public float initialWaitTime;
    public float transitionTime;

    protected override void OnEnable()
    {
        continueButton?.SceneObject.SetActive(false);
        ShowDetails();
        StartSequence(CountCoins(0, CurrencyController.Instance?.RoundCoinAmount ?? 0));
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
        continueButton?.SceneObject.SetActive(true);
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

    public LoseView()
    {
        initialWaitTime = 0.5f;
        transitionTime = 1f;
    }

    protected override void ShowDetails()
    {
        if (causeOfDeathText == null)
        {
            return;
        }

        var player = PlayerController.Instance;
        causeOfDeathText.Text = player != null && player.DeathStrings.TryGetValue(player.LastDeathType, out var text) ? text : "";
    }
}
