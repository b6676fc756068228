/*
 * Decides, when the component starts, whether to point the player at one start-screen feature, and
 * shows or hides that pointer. CheckTutorial tests the flags of the game record in a fixed order,
 * clears the flag of the first rule that holds and passes its type to SetupTutorial. That method
 * places the shared overlay and switches on the indicator found by IndicatorOf, and
 * DisableTutorial hides them again. Since the rules form one else-if chain, a check shows at most
 * one pointer.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The menu's feature pointers.</summary>
public enum MenuTutorialType
{
    Character = 0,
    CharacterPurchase = 1,
    DailyWord = 2,
    Gift = 3,
}

/// <summary>
/// Points at a start-screen button the first time its feature matters: the character screen once a
/// character can be drawn, then the purchase on a later visit, and the daily word and the gift when
/// the record enables them. The rules are read once per load of the main scene, on the start screen.
/// </summary>
public sealed class MenuTutorial : Component
{
    public UiRect? TutorialOverlay;
    public Vector2 CharacterTutorialOverlayPosition;
    public SceneObject? CharacterIndicator;
    public Vector2 CharacterPurchaseTutorialOverlayPosition;
    public SceneObject? CharacterPurchaseIndicator;
    public Vector2 DailyWordTutorialOverlayPosition;
    public SceneObject? DailyWordIndicator;
    public Vector2 GiftTutorialOverlayPosition;
    public SceneObject? GiftIndicator;

    public bool IsTutorialActive { get; private set; }

    public MenuTutorialType? ShownType { get; private set; }

    protected override void Start() => CheckTutorial();

    public void CheckTutorial()
    {
        var game = GameController.Instance;
        // Returning here leaves the flags untouched, so a pointer held back by another state or by
        // a requested menu can still come at a later check.
        if (game is not { GameState: GameState.Start } || game.OpenMissionMenuRequest || game.OpenDailyWordRewardMenuRequest)
        {
            return;
        }

        var record = game.GameData;
        int unlocked = CharacterController.Instance?.UnlockedCharacterAmount ?? 1;
        // Both character rules need the price of a random draw and nothing unlocked beyond the
        // first character. Without a CharacterController the count is taken as 1, so the currency
        // alone decides.
        bool canDraw = record.SoftCurrencyAmount >= GameController.RandomCharacterSoftCurrencyPrice && unlocked <= 1;
        if (record.IsCharacterTutorialEnabled && canDraw)
        {
            // Cleared before showing, so the rule holds once. The purchase rule is an else branch
            // and waits for a later check, even though canDraw is still true now.
            record.IsCharacterTutorialEnabled = false;
            AnalyticsController.Instance?.SendFeatureUnlockAnalytics(AnalyticsEventType.FeatureUnlock, GameFeatureType.Character,
                TimeController.Instance?.GetTotalPlayTimeSeconds() ?? 0.0, record.TotalSessionAmount);
            SetupTutorial(MenuTutorialType.Character);
        }
        else if (record.IsCharacterPurchaseTutorialEnabled && canDraw)
        {
            record.IsCharacterPurchaseTutorialEnabled = false;
            SetupTutorial(MenuTutorialType.CharacterPurchase);
        }
        else if (record.IsDailyWordTutorialEnabled && record.TotalRoundAmount >= GameController.DailyWordRoundRequirement &&
                 record.TotalDailyWordAmount <= 0)
        {
            // If the gift is due in the same check, it keeps its flag and waits its turn.
            record.IsDailyWordTutorialEnabled = false;
            SetupTutorial(MenuTutorialType.DailyWord);
        }
        else if (record.IsGiftTutorialEnabled && record.TotalRoundAmount >= GameController.GiftRoundRequirement &&
                 record.TotalGiftAmount <= 0)
        {
            record.IsGiftTutorialEnabled = false;
            SetupTutorial(MenuTutorialType.Gift);
        }
    }

    public void SetupTutorial(MenuTutorialType type)
    {
        IsTutorialActive = true;
        ShownType = type;
        // Without an overlay the tutorial still counts as active, but no indicator is switched on.
        if (TutorialOverlay == null)
        {
            return;
        }

        // The anchor sits at mid height: on the left edge for the daily word, on the right edge
        // for the gift, in the centre for both character types. The configured positions are
        // offsets from it.
        float x = type switch { MenuTutorialType.DailyWord => 0f, MenuTutorialType.Gift => 1f, _ => 0.5f };
        TutorialOverlay.AnchorMin = new Vector2(x, 0.5f);
        TutorialOverlay.AnchorMax = new Vector2(x, 0.5f);
        TutorialOverlay.AnchoredPosition = type switch
        {
            MenuTutorialType.Character => CharacterTutorialOverlayPosition,
            MenuTutorialType.CharacterPurchase => CharacterPurchaseTutorialOverlayPosition,
            MenuTutorialType.DailyWord => DailyWordTutorialOverlayPosition,
            _ => GiftTutorialOverlayPosition,
        };
        IndicatorOf(type)?.SetActive(true);
        TutorialOverlay.SceneObject.SetActive(true);
    }

    public void DisableTutorial()
    {
        // ShownType is not reset, so it keeps the last type shown.
        IsTutorialActive = false;
        TutorialOverlay?.SceneObject.SetActive(false);
        CharacterIndicator?.SetActive(false);
        CharacterPurchaseIndicator?.SetActive(false);
        DailyWordIndicator?.SetActive(false);
        GiftIndicator?.SetActive(false);
    }

    /// <summary>
    /// Gift takes the default arm here and in the position switch, so a new enum value would get
    /// the gift's pointer until both are extended.
    /// </summary>
    private SceneObject? IndicatorOf(MenuTutorialType type) => type switch
    {
        MenuTutorialType.Character => CharacterIndicator,
        MenuTutorialType.CharacterPurchase => CharacterPurchaseIndicator,
        MenuTutorialType.DailyWord => DailyWordIndicator,
        _ => GiftIndicator,
    };
}
