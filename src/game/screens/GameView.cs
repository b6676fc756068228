using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The in-round overlay: the round's coins, the horde's size with its icon, and the pause button.</summary>
public sealed class GameView : ViewBehaviour
{
    public UiText? roundCoinAmount;
    public UiText? currentCharacterAmount;
    public SceneObject? pauseButton;
    public UiImage? characterImage;
    public UiSprite? characterSprite;
    public UiSprite? deadCharacterSprite;

    /// <summary>Length of the coin count's pop when coins arrive.</summary>
    public float showTime = 0.25f;

    private Action? pausedHandler;
    private Action? unpausedHandler;
    private Action? coinsHandler;
    private Action? hordeHandler;

    // No fader: the overlay always shows and hides at once.
    protected override void Awake()
    {
        if (roundCoinAmount != null)
        {
            roundCoinAmount.Text = "0";
        }

        if (currentCharacterAmount != null)
        {
            currentCharacterAmount.Text = "1";
        }

        pauseButton?.SetActive(true);
    }

    protected override void OnEnable()
    {
        pausedHandler ??= () => pauseButton?.SetActive(false);
        unpausedHandler ??= () => pauseButton?.SetActive(true);
        coinsHandler ??= UpdateCoins;
        hordeHandler ??= UpdateHorde;
        GameController.OnGamePaused += pausedHandler;
        GameController.OnGameUnpaused += unpausedHandler;
        CurrencyController.OnRoundCoinAmountChanged += coinsHandler;
        PlayerController.OnPlayerEntityAmountChanged += hordeHandler;
    }

    protected override void OnDisable()
    {
        GameController.OnGamePaused -= pausedHandler;
        GameController.OnGameUnpaused -= unpausedHandler;
        CurrencyController.OnRoundCoinAmountChanged -= coinsHandler;
        PlayerController.OnPlayerEntityAmountChanged -= hordeHandler;
    }

    private void UpdateCoins()
    {
        if (roundCoinAmount == null)
        {
            return;
        }

        roundCoinAmount.SetNumber(CurrencyController.Instance?.RoundCoinAmount ?? 0);
        StopAllSequences();
        StartSequence(Show(roundCoinAmount.Transform));
    }

    private void UpdateHorde()
    {
        int count = PlayerController.Instance?.PlayerEntitiesCount ?? 0;
        if (currentCharacterAmount != null)
        {
            currentCharacterAmount.SetNumber(count);
        }

        if (characterImage != null)
        {
            characterImage.Sprite = count <= 0 ? deadCharacterSprite : characterSprite;
        }
    }

    // A quick pop of the coin count, in real time.
    private IEnumerator Show(Transform target)
    {
        float progress = 0f;
        while (progress < 1f)
        {
            progress = MathF.Min(1f, progress + Time.UnscaledDeltaTime / showTime);
            float scale = 1f + 0.3f * MathF.Sin(progress * MathF.PI);
            target.LocalScale = new Vector3(scale, scale, 1f);
            yield return null;
        }

        target.LocalScale = Vector3.One;
    }
}
