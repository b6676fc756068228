using System.Collections;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The character catalogue: which characters are offered and owned, their screen order, the
/// character worn and the one previewed, the look-ups of the horde, the humans and the screens, and
/// the purchases (bought directly or drawn at random).
/// </summary>
public sealed class CharacterController : ControllerBehaviour<CharacterController>
{
    // Set in the scene.
    /// <summary>The full catalogue in configured order.</summary>
    public List<Character> Characters = new();

    /// <summary>One body shape per <see cref="CharacterPhysiqueType"/>.</summary>
    public List<CharacterPhysique> Physiques = new();

    public CharacterView? characterView;

    /// <summary>The order of the theme groups on the character screen (each theme once).</summary>
    public List<ThemeType> CharacterThemeOrder = new();

    /// <summary>Whether the worn character's own body shape is used, or only its gender's default.</summary>
    public bool UseVaryingPhysiqueTypes = true;

    public string RandomCharacterName = "Win a Zombie!";
    public string RandomCharacterDescription = "Insert Coins to get a random Zombie!";
    public float randomCharacterDelayTime = 3f;
    /// <summary>
    /// Compared with a random value in PurchaseRandomCharacter: at 0.1, a value of 0.05 draws from
    /// the rare characters and 0.1 or more from the common ones, as long as both pools have locked
    /// characters.
    /// </summary>
    public float RareCharacterRandomChance = 0.1f;
    /// <summary>
    /// Makes the first draw give ForceFirstRandomCharacterType, provided that type is still locked
    /// and nothing beyond the default zombie is owned.
    /// </summary>
    public bool ForceInitialRandomCharacterType = true;
    public CharacterType ForceFirstRandomCharacterType = CharacterType.NinjaGuy;
    /// <summary>
    /// Used for a body shape that has no entry in Physiques.
    /// </summary>
    public float defaultCharacterTorsoColliderSize = 0.22f;

    /// <summary>Raised when the randomizer tile is chosen.</summary>
    public static event Action? OnCharacterRandomizerSelected;

    /// <summary>Raised when the screen's main button is pressed.</summary>
    public static event Action? OnCharacterSelectOrPurchaseButtonPressed;

    /// <summary>Raised after a random draw.</summary>
    public static event Action? OnRandomCharacterPurchased;

    /// <summary>Raised after a direct purchase.</summary>
    public static event Action? OnCharacterPurchased;

    private CharacterType selectedCharacterType;
    /// <summary>
    /// Decides what the main button does. It is set by choosing the randomizer and cleared by
    /// previewing a character; a draw leaves it set, so the next press draws again.
    /// </summary>
    private bool isRandomizerSelected;

    /// <summary>
    /// The characters of offered themes, plus owned ones from themes that are not offered. Most
    /// look-ups, the counts and the sort work on this dictionary.
    /// </summary>
    private readonly Dictionary<CharacterType, Character> characters = new();
    /// <summary>
    /// Every configured character, offered or not. It serves to check the saved character, to find
    /// owned characters of hidden themes and as the second source of GetCharacter.
    /// </summary>
    private readonly Dictionary<CharacterType, Character> allCharacters = new();
    private readonly Dictionary<CharacterPhysiqueType, CharacterPhysique> physiques = new();
    /// <summary>
    /// After Awake each type in characters is in either the unlocked or the locked list, and again
    /// in the matching common or rare list. MoveToOwned changes the four lists together; a change
    /// to only one would upset the counts and the draw.
    /// </summary>
    private readonly List<CharacterType> unlockedCharacterTypes = new();
    private readonly List<CharacterType> lockedCharacterTypes = new();
    private readonly List<CharacterType> unlockedCommonCharacterTypes = new();
    private readonly List<CharacterType> lockedCommonCharacterTypes = new();
    private readonly List<CharacterType> rareCharacterTypes = new();
    private readonly List<CharacterType> unlockedRareCharacterTypes = new();
    private readonly List<CharacterType> lockedRareCharacterTypes = new();
    private readonly List<Character> sortedCharacters = new();
    /// <summary>
    /// The position of each type in sortedCharacters, so it has to be rebuilt whenever that list is
    /// sorted.
    /// </summary>
    private readonly Dictionary<CharacterType, int> sortedCharacterTypes = new();
    private readonly Dictionary<ThemeType, List<CharacterType>> sortedThemeCharacterTypes = new();

    private static readonly int physiqueTypeAmount = Enum.GetValues<CharacterPhysiqueType>().Length;

    public CharacterType CurrentCharacterType { get; set; }

    public float RandomCharacterDelayTime => randomCharacterDelayTime;

    /// <summary>The character previewed on the character screen (<see cref="CharacterType.Random"/> for the randomizer).</summary>
    public CharacterType SelectedCharacterType => selectedCharacterType;

    public bool IsRandomizerSelected => isRandomizerSelected;

    public int TotalCharacterAmount => characters.Count;

    public int UnlockedCharacterAmount => unlockedCharacterTypes.Count;

    public int LockedCharacterAmount => lockedCharacterTypes.Count;

    /// <summary>The characters in screen order (read-only view; do not keep).</summary>
    public IReadOnlyList<Character> SortedCharacters => sortedCharacters;

    /// <summary>The types of one theme in screen order (empty for a theme without characters).</summary>
    public IReadOnlyList<CharacterType> GetThemeCharacterTypes(ThemeType themeType) =>
        sortedThemeCharacterTypes.TryGetValue(themeType, out var types) ? types : [];

    /// <summary>
    /// Static events outlive the controller, so handlers from an earlier run would stay subscribed
    /// and be called again if they were not dropped here.
    /// </summary>
    internal static void ResetProcessState()
    {
        OnCharacterRandomizerSelected = null;
        OnCharacterSelectOrPurchaseButtonPressed = null;
        OnRandomCharacterPurchased = null;
        OnCharacterPurchased = null;
    }

    /// <summary>
    /// Prefers the running game's data and falls back to the static one while there is no
    /// GameController or it has none. It can still be null, which is why the callers check it.
    /// </summary>
    private static GameData? Record => GameController.Instance?.GameData ?? GameData.CurrentGameData;

    // Creation and the start-up both run here: the horde, the zombies and the humans read the worn
    // character and the body shapes in their own first frames, so the catalogue must be ready first.
    protected override void Awake()
    {
        base.Awake();
        foreach (var character in Characters)
        {
            allCharacters[character.Type] = character;
            if (character.ThemeType is not (ThemeType.Others or ThemeType.None))
            {
                characters[character.Type] = character;
                if (character.IsRare)
                {
                    rareCharacterTypes.Add(character.Type);
                }
            }
        }

        foreach (var physique in Physiques)
        {
            physiques[physique.Type] = physique;
        }

        var record = Record;
        // A replay wears the character it was recorded with.
        CurrentCharacterType = (CharacterType)Math.Max(0, RoundController.Instance?.Plan.Playback?.Character ?? record?.CharacterIndex ?? 0);
        if (!allCharacters.ContainsKey(CurrentCharacterType))
        {
            // The screen and the horde need an entry for the worn character.
            Log.Warning("CharacterController: Saved character (" + CurrentCharacterType + ") is not in the catalogue, wearing Zombie");
            CurrentCharacterType = CharacterType.Zombie;
        }

        selectedCharacterType = CurrentCharacterType;
        CheckPurchasedCharacters(record);
        CheckDefaultCharacter();
        SortCharacters();
        if (record != null)
        {
            record.TotalCharacterAmount = unlockedCharacterTypes.Count;
        }
    }

    protected override void Start()
    {
        // The view is initialised in Start, when this controller's Awake has already built the
        // lists and the order.
        characterView?.Initialize();
        Log.Info("Unlocked characters: " + unlockedCharacterTypes.Count + " of " + characters.Count + " (Locked characters: " +
                 lockedCharacterTypes.Count + ")");
        // There is no list of all common characters, so their total is the sum of the owned and
        // the locked ones.
        Log.Info("Unlocked common characters: " + unlockedCommonCharacterTypes.Count + " of " +
                 (unlockedCommonCharacterTypes.Count + lockedCommonCharacterTypes.Count) + " (Locked common characters: " +
                 lockedCommonCharacterTypes.Count + ")");
        Log.Info("Unlocked rare characters: " + unlockedRareCharacterTypes.Count + " of " + rareCharacterTypes.Count +
                 " (Locked rare characters: " + lockedRareCharacterTypes.Count + ")");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The event is static and would go on calling a disabled controller, so OnDisable has to
        // remove the same handler.
        GameController.OnGameStateChanged += ChangeToDefaultCharacter;
    }

    protected override void OnDisable()
    {
        GameController.OnGameStateChanged -= ChangeToDefaultCharacter;
        base.OnDisable();
    }

    private void CheckPurchasedCharacters(GameData? record)
    {
        // Everything offered starts as locked, and the loop over the purchases then moves the
        // owned types across. Without a record the second loop has nothing to go through.
        foreach (var type in characters.Keys)
        {
            lockedCharacterTypes.Add(type);
            (IsRareCharacter(type) ? lockedRareCharacterTypes : lockedCommonCharacterTypes).Add(type);
        }

        foreach (var data in record?.PurchasedCharacters ?? [])
        {
            // Skips null entries as well as those not marked as purchased.
            if (data is not { IsPurchased: true })
            {
                continue;
            }

            var type = (CharacterType)data.CharacterIndex;
            if (characters.ContainsKey(type))
            {
                // A second record of the same type no longer finds it locked and is ignored, so no
                // type enters the owned lists twice.
                if (lockedCharacterTypes.Contains(type))
                {
                    MoveToOwned(type);
                }
            }
            else if (allCharacters.TryGetValue(type, out var hidden))
            {
                // An owned character of a theme that is not offered: shown because it is owned.
                characters[type] = hidden;
                unlockedCharacterTypes.Add(type);
                // This type was in no locked list, so it is added to the owned lists directly. A
                // rare one also has to join rareCharacterTypes, or IsRareCharacter would call it
                // common.
                if (hidden.IsRare)
                {
                    unlockedRareCharacterTypes.Add(type);
                    rareCharacterTypes.Add(type);
                }
                else
                {
                    unlockedCommonCharacterTypes.Add(type);
                }
            }
        }
    }

    /// <summary>
    /// The zombie is owned without a purchase, so a new player starts with a count of 1. The
    /// Contains checks keep it from being listed twice when the save already names it.
    /// </summary>
    private void CheckDefaultCharacter()
    {
        if (!unlockedCharacterTypes.Contains(CharacterType.Zombie))
        {
            unlockedCharacterTypes.Add(CharacterType.Zombie);
        }

        if (!unlockedCommonCharacterTypes.Contains(CharacterType.Zombie))
        {
            unlockedCommonCharacterTypes.Add(CharacterType.Zombie);
        }

        lockedCharacterTypes.Remove(CharacterType.Zombie);
        lockedCommonCharacterTypes.Remove(CharacterType.Zombie);
    }

    /// <summary>
    /// Screen order: each listed theme's characters follow one another in the themes' order, each
    /// theme in its configured order; characters of unlisted themes come first.
    /// </summary>
    /// <summary>Tiles in a group of the character screen: one run of a theme.</summary>
    public const int GroupSize = 5;

    /// <summary>Groups the screen shows: the full runs of the listed themes, then the owned characters of no listed theme.</summary>
    public int GroupCount { get; private set; }

    /// <summary>Groups of the listed themes; the groups after them are "Others".</summary>
    public int ThemedGroupCount { get; private set; }

    /// <summary>
    /// Screen order: the listed themes' characters in theme order, each run by its order; then the
    /// owned characters of no listed theme ("Others") in a group of their own, so every run of five keeps
    /// its theme; characters of a theme beyond its last full run come after everything shown.
    /// </summary>
    public void SortCharacters()
    {
        sortedCharacters.Clear();
        sortedCharacters.AddRange(characters.Values);
        sortedThemeCharacterTypes.Clear();
        for (int p = 0; p < CharacterThemeOrder.Count; p++)
        {
            var theme = CharacterThemeOrder[p];
            var themed = new List<Character>();
            foreach (var character in sortedCharacters)
            {
                if (character.ThemeType == theme)
                {
                    character.OrderInTheme += (p + 1) * 100;
                    themed.Add(character);
                }
            }

            themed.Sort((a, b) => a.OrderInTheme.CompareTo(b.OrderInTheme));
            sortedThemeCharacterTypes[theme] = themed.ConvertAll(c => c.Type);
        }

        var others = sortedCharacters.FindAll(c => !CharacterThemeOrder.Contains(c.ThemeType));
        others.Sort((a, b) => a.OrderInTheme != b.OrderInTheme ? a.OrderInTheme.CompareTo(b.OrderInTheme) : a.Type.CompareTo(b.Type));
        sortedCharacters.RemoveAll(c => !CharacterThemeOrder.Contains(c.ThemeType));
        sortedCharacters.Sort((a, b) => a.OrderInTheme.CompareTo(b.OrderInTheme));
        ThemedGroupCount = sortedCharacters.Count / GroupSize;
        GroupCount = ThemedGroupCount + (others.Count + GroupSize - 1) / GroupSize;
        sortedCharacters.InsertRange(ThemedGroupCount * GroupSize, others);
        sortedCharacterTypes.Clear();
        for (int i = 0; i < sortedCharacters.Count; i++)
        {
            sortedCharacterTypes[sortedCharacters[i].Type] = i;
        }
    }

    /// <summary>False only for an owned character (a type outside the catalogue counts as locked).</summary>
    public bool IsCharacterLocked(CharacterType characterType) => !unlockedCharacterTypes.Contains(characterType);

    /// <summary>
    /// Knows only offered or owned characters; a rare one of a hidden theme that is not owned
    /// counts as common.
    /// </summary>
    public bool IsRareCharacter(CharacterType characterType) => rareCharacterTypes.Contains(characterType);

    public Character? GetCharacter(CharacterType characterType)
    {
        if (characters.TryGetValue(characterType, out var character))
        {
            return character;
        }

        // Reached for characters of hidden themes that are not owned. A type in neither dictionary
        // gives null.
        if (allCharacters.TryGetValue(characterType, out character))
        {
            Log.Info("Returned a character from 'allCharacters' collection: " + characterType);
            return character;
        }

        return null;
    }

    public Character? GetSortedCharacter(int index) =>
        index >= 0 && index < sortedCharacters.Count ? sortedCharacters[index] : null;

    public int GetCharacterOrderByType(CharacterType characterType)
    {
        if (sortedCharacterTypes.TryGetValue(characterType, out int order))
        {
            return order;
        }

        // The draw's Random, and characters the screen does not list, have no tile: not a fault.
        Log.Info("CharacterController: Character (" + characterType + ") order could not be fetched");
        return -1;
    }

    public CharacterType GetCharacterTypeByOrder(int order)
    {
        if (order >= 0 && order < sortedCharacters.Count)
        {
            return sortedCharacters[order].Type;
        }

        Log.Warning("CharacterController: Character (" + order + ") type could not be fetched");
        // Mirrors the -1 of GetCharacterOrderByType: it is a marker for a bad position, not a
        // character, so callers have to test for it.
        return (CharacterType)(-1);
    }

    public int GetThemeOrderByCharacterType(CharacterType characterType)
    {
        if (!characters.TryGetValue(characterType, out var character))
        {
            Log.Warning("CharacterController: Theme (" + characterType + ") order could not be fetched");
            return -1;
        }

        // Also gives -1, without a warning, when the character is known but its theme is not in
        // CharacterThemeOrder.
        return CharacterThemeOrder.IndexOf(character.ThemeType);
    }

    public ThemeType GetCharacterThemeType(CharacterType characterType) =>
        characters.TryGetValue(characterType, out var character) ? character.ThemeType : ThemeType.Adventure;

    public AccessoryType GetCharacterAccessoryType(CharacterType characterType) =>
        characters.TryGetValue(characterType, out var character) ? character.AccessoryType : AccessoryType.None;

    public CharacterPhysiqueType GetPhysiqueType(CharacterType characterType) =>
        characters.TryGetValue(characterType, out var character) ? character.PhysiqueType : CharacterPhysiqueType.DefaultMale;

    /// <summary>
    /// Goes by the numeric values: 3, 4 and 5 are female, the rest male. Reordering the enum would
    /// change the result.
    /// </summary>
    public static CharacterGender GetGender(CharacterPhysiqueType physiqueType) =>
        (int)physiqueType is >= 3 and <= 5 ? CharacterGender.Female : CharacterGender.Male;

    /// <summary>
    /// The upper bound is exclusive, so this draws 1 or 2 and leaves out 0.
    /// </summary>
    public CharacterGender GetRandomGender() => (CharacterGender)Random.RangeExclusive(1, 3);

    public CharacterPhysiqueType GetRandomPhysiqueType(CharacterGender gender)
    {
        // Expects the male shapes in the first half of the enum and the female ones in the second.
        // With six values, half is 3, so males draw 0 to 2 and females 3 to 5, which agrees with
        // GetGender. An added shape would need both methods checked.
        int half = physiqueTypeAmount / 2;
        return gender switch
        {
            CharacterGender.Female => (CharacterPhysiqueType)Random.RangeExclusive(half, physiqueTypeAmount),
            CharacterGender.Male => (CharacterPhysiqueType)Random.RangeExclusive(0, half),
            _ => (CharacterPhysiqueType)Random.RangeExclusive(0, physiqueTypeAmount),
        };
    }

    public Mesh? GetPhysiqueMesh(CharacterPhysiqueType physiqueType) =>
        physiques.TryGetValue(physiqueType, out var physique) ? physique.Mesh : null;

    public float GetPhysiqueColliderSize(CharacterPhysiqueType physiqueType) =>
        physiques.TryGetValue(physiqueType, out var physique) ? physique.TorsoColliderSize : defaultCharacterTorsoColliderSize;

    /// <summary>
    /// Shows a character without wearing it. The randomizer shows the character worn: a draw then
    /// reveals its own prize, not the last character previewed.
    /// </summary>
    public void ChangePreviewCharacter(CharacterType characterType)
    {
        isRandomizerSelected = characterType == CharacterType.Random;
        selectedCharacterType = characterType;
        var shown = isRandomizerSelected ? CurrentCharacterType : characterType;
        PlayerController.Instance?.ChangeCharacter(shown, GetPhysiqueType(shown));
    }

    /// <summary>Wears an owned character and saves; a locked one is only previewed.</summary>
    public void ChangeCharacter(CharacterType characterType)
    {
        selectedCharacterType = characterType;
        // A purchase has to call MoveToOwned first; otherwise the type still counts as locked and
        // is neither worn nor saved.
        if (!IsCharacterLocked(characterType))
        {
            CurrentCharacterType = characterType;
            if (Record is { } record)
            {
                record.CharacterIndex = (int)characterType;
            }

            SaveController.Save();
        }

        PlayerController.Instance?.ChangeCharacter(characterType, GetPhysiqueType(characterType));
    }

    /// <summary>Puts the worn character back on the figures when the menu or the character screen opens.</summary>
    public void ChangeToDefaultCharacter()
    {
        var state = GameController.Instance?.GameState;
        // Runs on every change of game state but acts only in these two, and only if the preview
        // differs from what is worn. ChangeCharacter makes the two equal again, so the next change
        // returns here.
        if (state is not (GameState.Start or GameState.Character) || CurrentCharacterType == selectedCharacterType)
        {
            return;
        }

        ChangeCharacter(CurrentCharacterType);
        Log.Info("Changed to default character: " + CurrentCharacterType);
    }

    public void RaiseOnCharacterRandomizerSelected()
    {
        OnCharacterRandomizerSelected?.Invoke();
        // Set after the event, so the flag ends up true even if a subscriber previews a character
        // and thereby clears it.
        isRandomizerSelected = true;
    }

    public void RaiseOnCharacterSelectOrPurchaseButtonPressed()
    {
        // Subscribers run before the action and so still see the selection, coins and locks as
        // they were before a purchase.
        OnCharacterSelectOrPurchaseButtonPressed?.Invoke();
        CheckSelectOrPurchase();
    }

    // Purchases.

    private static int Coins => Record?.SoftCurrencyAmount ?? 0;

    public bool IsAnyCharacterAvailable() => lockedCharacterTypes.Count > 0;

    public int GetPrice(CharacterType characterType) => IsRareCharacter(characterType)
        ? GameController.RareCharacterSoftCurrencyPrice
        : GameController.CharacterSoftCurrencyPrice;

    /// <summary>Whether the buy button may offer the character: one of the screen's, locked and affordable.</summary>
    public bool CanPurchaseCharacter(CharacterType characterType) =>
        IsAnyCharacterAvailable() && IsCharacterLocked(characterType) && characters.ContainsKey(characterType) &&
        Coins >= GetPrice(characterType);

    /// <summary>
    /// Differs from CanPurchaseCharacter in not asking for a type: one locked character of any kind
    /// is enough, at the draw's own price.
    /// </summary>
    public bool CanPurchaseRandomCharacter() =>
        IsAnyCharacterAvailable() && Coins >= GameController.RandomCharacterSoftCurrencyPrice;

    /// <summary>The main button: a draw for the randomizer, a purchase for a locked character, else wear it and go back.</summary>
    public void CheckSelectOrPurchase()
    {
        // Tested first because the selected type may be Random, which is not an owned type and
        // would otherwise count as locked and lead to PurchaseCharacter.
        if (isRandomizerSelected)
        {
            PurchaseRandomCharacter();
        }
        else if (IsCharacterLocked(selectedCharacterType))
        {
            PurchaseCharacter();
        }
        else
        {
            // Wearing comes before the change of state. In the other order
            // ChangeToDefaultCharacter could find the old character still worn on entering Start
            // and undo the choice.
            ChangeCharacter(selectedCharacterType);
            GameController.Instance?.SetGameState(GameState.Start, ViewActionType.Switch, false);
        }
    }

    /// <summary>Buys the previewed character at its price and wears it.</summary>
    public void PurchaseCharacter()
    {
        var type = selectedCharacterType;
        if (!IsCharacterLocked(type))
        {
            Log.Warning("CharacterController: Tried to purchase already unlocked character!");
            return;
        }

        // Only catalogue entries can be bought (a type outside it has no price to pay for).
        int price = GetPrice(type);
        // All conditions are checked before anything changes, so a refused purchase leaves coins,
        // lists and record untouched.
        if (Coins < price || !characters.ContainsKey(type) || Record is not { } record)
        {
            return;
        }

        // Ownership has to come first, because ChangeCharacter wears and saves only an unlocked
        // type.
        MoveToOwned(type);
        ChangeCharacter(type);
        // The save inside ChangeCharacter happened before this line, so the later call to Save is
        // the one that stores the payment and the purchase.
        record.SoftCurrencyAmount -= price;
        record.PurchasedCharacters ??= new List<CharacterData>();
        // CheckPurchasedCharacters reads this entry on the next start; without it the character
        // would be locked again.
        record.PurchasedCharacters.Add(new CharacterData((int)type, true));
        record.TotalCharacterAmount = unlockedCharacterTypes.Count;
        CurrencyController.Instance?.RequestTotalCoinUpdate();
        OnCharacterPurchased?.Invoke();
        SaveController.Save();
        Celebrate();
        SendUnlockAnalytics(type, false, record);
    }

    /// <summary>One random draw: commons are likelier, the first draw gives a fixed prize, the reveal comes after a delay.</summary>
    public void PurchaseRandomCharacter()
    {
        if (Record is not { } record || Coins < GameController.RandomCharacterSoftCurrencyPrice || lockedCharacterTypes.Count == 0)
        {
            return;
        }

        float r = Random.Value;
        bool rare = lockedRareCharacterTypes.Count > 0 && r < RareCharacterRandomChance;
        // With no locked commons left the rare pool is used whatever the random value was. The
        // chosen pool is not empty, since the check above found a locked character and each one is
        // in one of the two lists.
        var pool = lockedCommonCharacterTypes.Count == 0 || rare ? lockedRareCharacterTypes : lockedCommonCharacterTypes;
        var type = pool[Random.RangeExclusive(0, pool.Count)];
        // Replaces the drawn type. The count still has its value from before this draw, so 1 means
        // only the zombie is owned; a direct purchase raises it to 2 and ends the forced prize.
        if (ForceInitialRandomCharacterType && lockedCharacterTypes.Contains(ForceFirstRandomCharacterType) &&
            record.TotalCharacterAmount <= 1)
        {
            type = ForceFirstRandomCharacterType;
        }

        MoveToOwned(type);
        selectedCharacterType = type;
        // The sequence only delays the reveal. Payment, record and save follow in this method
        // without waiting for it.
        StartSequence(ChangeCharacterWithDelay(type, randomCharacterDelayTime, true));
        record.SoftCurrencyAmount -= GameController.RandomCharacterSoftCurrencyPrice;
        record.PurchasedCharacters ??= new List<CharacterData>();
        record.PurchasedCharacters.Add(new CharacterData((int)type, true));
        record.TotalCharacterAmount = unlockedCharacterTypes.Count;
        CurrencyController.Instance?.RequestTotalCoinUpdate();
        OnRandomCharacterPurchased?.Invoke();
        SaveController.Save();
        AudioController.Instance?.Play(AudioController.AudioType.Fanfare);
        SendUnlockAnalytics(type, true, record);
    }

    /// <summary>The draw's reveal: the prize is worn at once, shown on the figures after the delay.</summary>
    public IEnumerator ChangeCharacterWithDelay(CharacterType characterType, float delayTime, bool showConfetti)
    {
        // Both are set before the wait, so a change of state in the meantime finds them equal and
        // ChangeToDefaultCharacter does not cut the reveal short. The record's CharacterIndex
        // follows in ChangeCharacter after the delay.
        CurrentCharacterType = characterType;
        selectedCharacterType = characterType;
        yield return new WaitSeconds(delayTime);
        ChangeCharacter(characterType);
        if (showConfetti)
        {
            Celebrate();
        }
    }

    /// <summary>
    /// Expects a locked type: the removals would pass over any other, but the additions would list
    /// it twice. The callers check this first. The type's rarity picks the second pair of lists.
    /// </summary>
    private void MoveToOwned(CharacterType type)
    {
        lockedCharacterTypes.Remove(type);
        unlockedCharacterTypes.Add(type);
        if (IsRareCharacter(type))
        {
            lockedRareCharacterTypes.Remove(type);
            unlockedRareCharacterTypes.Add(type);
        }
        else
        {
            lockedCommonCharacterTypes.Remove(type);
            unlockedCommonCharacterTypes.Add(type);
        }
    }

    private static void Celebrate()
    {
        CameraController.Instance?.ShowConfettiParticles();
        AudioController.Instance?.Play(AudioController.AudioType.Surprise);
    }

    /// <summary>
    /// Called after MoveToOwned, so the amount sent already includes the new character. Without a
    /// TimeController the play time is sent as 0.
    /// </summary>
    private void SendUnlockAnalytics(CharacterType type, bool isRandom, GameData record) =>
        AnalyticsController.Instance?.SendCharacterUnlockAnalytics(AnalyticsEventType.CharacterUnlock, type.ToString(), isRandom,
            UnlockedCharacterAmount, record.TotalRoundAmount, record.TotalSessionAmount,
            TimeController.Instance?.GetTotalPlayTimeSeconds() ?? 0d);
}
