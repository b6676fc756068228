using System.Globalization;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The in-round overlay: the round's coins, the horde's size with its icon, and the pause button
/// (hidden while paused, and while no zombie is left: a round that is over cannot be paused).
/// </summary>
public sealed class GameView : ViewBehaviour
{
    public UiText? roundCoinAmount;

    /// <summary>The counter's coin icon, where collected coins fly (<see cref="CameraController.GetCameraCoinTargetPosition"/>).</summary>
    public UiRect? roundCoinIcon;
    public UiText? currentCharacterAmount;
    public SceneObject? pauseButton;

    /// <summary>Plays a short pop of the coin count when its trigger "Show" is set.</summary>
    public Animator? roundCoinAmountAnimator;
    public UiImage? characterImage;
    public UiSprite? characterSprite;
    public UiSprite? deadCharacterSprite;

    private Action? pausedHandler;
    private Action? unpausedHandler;
    private Action? coinsHandler;
    private Action? hordeHandler;
    private bool isPaused;
    private bool isHordeAlive = true;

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
        pausedHandler ??= () => SetPaused(true);
        unpausedHandler ??= () => SetPaused(false);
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
        roundCoinAmountAnimator?.SetTrigger("Show");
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

        isHordeAlive = count > 0;
        pauseButton?.SetActive(!isPaused && isHordeAlive);
    }

    private void SetPaused(bool paused)
    {
        isPaused = paused;
        pauseButton?.SetActive(!isPaused && isHordeAlive);
    }
}
