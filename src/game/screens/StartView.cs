using System.Collections;
using System.Globalization;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The main menu over the waiting round: the coin total (counting to each new total), play,
/// characters, missions and settings, a notice mark on the character button while a random
/// character can be bought, and the camera's move between the menu and the character framing.
/// </summary>
public sealed class StartView : ViewBehaviour
{
    public UiText? totalCoinAmount;
    public SceneObject? speechBubble;
    public SceneObject? characterIndicator;
    public SceneObject? missionIndicator;
    public SceneObject? settingsButton;

    /// <summary>The daily building's button: shown once the tutorial is won.</summary>
    public SceneObject? dailyButton;

    /// <summary>The line that says the level files are broken (shown while the catalogue has no start piece).</summary>
    public SceneObject? contentNotice;
    public float initialWaitTime = 0.1f;
    public float transitionTime = 0.5f;
    public int previousCoinAmount;

    private bool isFirstActivation = true;
    private Action? stateChangedHandler;
    private Action? totalChangedHandler;

    protected override void OnEnable()
    {
        stateChangedHandler ??= CheckStartViewState;
        totalChangedHandler ??= CheckTotalCoinAmount;
        GameController.OnGameStateChanged += stateChangedHandler;
        CurrencyController.OnTotalCoinAmountChanged += totalChangedHandler;
        if (isFirstActivation)
        {
            isFirstActivation = false;
            SetTotalCoinAmount(SoftCurrency);
            CheckCharacterIndicatorState();
            missionIndicator?.SetActive(false);
            dailyButton?.SetActive(GameController.Instance is { GameData.IsGameTutorialEnabled: false });
        }
    }

    protected override void OnDisable()
    {
        GameController.OnGameStateChanged -= stateChangedHandler;
        CurrencyController.OnTotalCoinAmountChanged -= totalChangedHandler;
    }

    private static int SoftCurrency => GameController.Instance?.GameData.SoftCurrencyAmount ?? 0;

    private void SetTotalCoinAmount(int amount)
    {
        if (totalCoinAmount != null)
        {
            totalCoinAmount.Text = amount.ToString(CultureInfo.InvariantCulture);
        }

        previousCoinAmount = amount;
    }

    protected override void Update()
    {
        bool broken = LevelUtility.Instance is { HasStartPieces: false };
        if (contentNotice != null && contentNotice.ActiveSelf != broken)
        {
            contentNotice.SetActive(broken);
        }
    }

    private void CheckStartViewState()
    {
        var state = GameController.Instance?.GameState;
        settingsButton?.SetActive(state == GameState.Start);
        dailyButton?.SetActive(GameController.Instance is { GameData.IsGameTutorialEnabled: false });
        // The character screen shows the zombie where the bubble would be.
        speechBubble?.SetActive(state != GameState.Character);

        // A page stacked over the menu takes the presses and the keyboard focus from it.
        SetInteractability(state == GameState.Start);
        if (state == GameState.Character)
        {
            CameraController.Instance?.ZoomIn();
        }
        else if (state == GameState.Start)
        {
            CameraController.Instance?.ZoomOut();
        }

        CheckCharacterIndicatorState();
    }

    private void CheckCharacterIndicatorState()
    {
        var characters = CharacterController.Instance;
        characterIndicator?.SetActive(characters != null && characters.IsAnyCharacterAvailable() && characters.CanPurchaseRandomCharacter());
    }

    private void CheckTotalCoinAmount()
    {
        int target = SoftCurrency;
        StartSequence(CountTotal(previousCoinAmount, target));
        previousCoinAmount = target;
    }

    private IEnumerator CountTotal(int start, int target)
    {
        Show(start);
        yield return new WaitRealSeconds(initialWaitTime);
        float progress = 0f;
        do
        {
            progress += Time.UnscaledDeltaTime / transitionTime;
            Show((int)MathF.Round(start + (target - start) * MathF.Min(progress, 1f), MidpointRounding.ToEven));
            yield return null;
        }
        while (progress < 1f);
        Show(target);
    }

    private void Show(int amount)
    {
        if (totalCoinAmount != null)
        {
            totalCoinAmount.Text = amount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
