/*
 * Builds the tile grid from CharacterController's sorted list and keeps selection, price and key
 * navigation in step with it. A tile click reaches SetSelectedCharacter, which previews the
 * character, moves the outline and sets up the main button. CharacterAction passes button presses
 * to the controller, whose static events come back to CharacterView while it is enabled. After a
 * purchase the tiles are refreshed at once, then Reselect moves the selection to the worn
 * character, with a delay for a random draw. Tiles are found by screen position, so Initialize
 * must have built the groups first.
 */
using System.Collections;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The character screen: the catalogue as tiles in titled groups of five on a scrolling grid, the
/// randomizer tile, the selected character's name and description, and one main button that
/// selects an owned character or buys (at its price) a locked one or a random draw.
/// </summary>
public sealed class CharacterView : ViewBehaviour
{
    // Set in the scene.
    public SceneObject? characterGroupViewTemplate;
    public UiRect? scrollViewContent;
    public UiText? selectedCharacterNameText;
    public UiText? selectedCharacterDescriptionText;
    public UiButton? purchaseCharacterButton;
    public UiText? purchaseCharacterPriceText;
    public SceneObject? purchaseCharacterContainer;
    public SceneObject? selectCharacterContainer;
    public UiButton? selectCharacterButton;
    public SceneObject? randomizerIndicator;
    public SceneObject? randomizerOutline;
    public Animator? randomizerAnimator;
    public UiButton? randomizerButton;
    /// <summary>
    /// Tiles per group. A partly filled last group is built only while this equals
    /// CharacterController.GroupSize; with another value Initialize counts full groups alone.
    /// </summary>
    public int characterGroupButtonAmount = 5;

    /// <summary>Canvas units from one group's top to the next one's, and above the first (the randomizer's row).</summary>
    public float groupSpacing = 290f;

    public float gridTop = 250f;

    /// <summary>
    /// Keyed by group number from 0 and filled once by Initialize.
    /// </summary>
    private readonly Dictionary<int, CharacterGroupView> characterGroupViews = new();
    /// <summary>
    /// The last group's tile buttons, kept because their Down link changes with the main button in
    /// use.
    /// </summary>
    private readonly List<UiButton> lastRowButtons = new();
    /// <summary>
    /// Also -1 for a type without a tile, since GetCharacterOrderByType returns that for both.
    /// </summary>
    private int selectedCharacterIndex = -1;
    private bool isInitialized;
    /// <summary>
    /// Set while a reselection is waiting; OnDisable reads it to know whether input may still be
    /// held.
    /// </summary>
    private Sequence? reselection;

    /// <summary>Screen position of the selected tile, -1 for the randomizer.</summary>
    public int SelectedCharacterIndex => selectedCharacterIndex;

    public int GroupCount => characterGroupViews.Count;

    public CharacterGroupView? GetGroup(int group) => characterGroupViews.TryGetValue(group, out var view) ? view : null;

    /// <summary>The tile at a screen position, if it is shown.</summary>
    public CharacterButton? GetButton(int index)
    {
        // The lower bound of 1 avoids a division by zero. With groups of five, position 7 is tile
        // 2 of group 1. A negative position or an unbuilt group gives null, but a tile hidden for
        // lack of a character is still returned.
        int size = Math.Max(1, characterGroupButtonAmount);
        return index >= 0 && characterGroupViews.TryGetValue(index / size, out var group) && index % size < group.characterButtons.Count
            ? group.characterButtons[index % size]
            : null;
    }

    /// <summary>Builds the grid once (the catalogue's start-up asks first; the screen's own start-up again).</summary>
    public void Initialize()
    {
        var characters = CharacterController.Instance;
        // isInitialized stays false while the controller, template or content is missing, so a
        // later call from Start or Enable can still build the grid.
        if (isInitialized || characters == null || characterGroupViewTemplate == null || scrollViewContent == null)
        {
            return;
        }

        isInitialized = true;
        int size = Math.Max(1, characterGroupButtonAmount);
        // The controller's count includes the partly filled Others group. The division rounds
        // down: 23 characters in groups of four make 5 groups, and the last 3 characters get no
        // tile.
        int groups = size == CharacterController.GroupSize ? characters.GroupCount : characters.TotalCharacterAmount / size;
        for (int g = 0; g < groups; g++)
        {
            var obj = Instantiate(characterGroupViewTemplate, scrollViewContent.SceneObject);
            obj.Name = "CharacterGroup" + g;
            obj.SetActive(true);
            var rect = obj.GetComponent<UiRect>()!;
            // Y runs downwards as negative values: with the default spacing, group 0 sits at -250
            // and group 1 at -540.
            rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, -gridTop - g * groupSpacing);
            var group = obj.GetComponent<CharacterGroupView>()!;
            // A themed group takes its title from the theme of its first tile.
            group.SetCharacterGroupName(g >= characters.ThemedGroupCount && size == CharacterController.GroupSize
                ? nameof(ThemeType.Others)
                : characters.GetSortedCharacter(g * size)?.ThemeType.ToString() ?? "");
            characterGroupViews[g] = group;
            // Also bounded by the tiles the template really has, in case it holds fewer than the
            // group size.
            for (int i = 0; i < size && i < group.characterButtons.Count; i++)
            {
                var character = characters.GetSortedCharacter(g * size + i);
                // The Others group's tiles beyond its characters stay empty.
                group.characterButtons[i].SceneObject.SetActive(character != null);
                if (character == null)
                {
                    continue;
                }

                var c = character;
                // The click handler keeps this character, and later refreshes pass no new one, so
                // the sort order must not change once the grid is built.
                group.InitializeCharacterButton(i, c.CharacterIcon, c.BackgroundIcon, characters.IsCharacterLocked(c.Type), c.IsRare,
                    () => SetSelectedCharacter(c.Type, c.Name, c.Description, false));
            }
        }

        // With the defaults, three groups need 250 + 3 * 290 + 40 = 1160 units, the last 40 being
        // room below the grid.
        scrollViewContent.SizeDelta = new System.Numerics.Vector2(scrollViewContent.SizeDelta.X, gridTop + groups * groupSpacing + 40f);
        characterGroupViewTemplate.SetActive(false);
        // Runs after the loop because the links find their neighbours through GetButton, which
        // needs every group registered.
        LinkNavigation(groups, size);
    }

    // The arrow keys walk the grid: Left and Right along the tiles, Up and Down a row at a time; the
    // randomizer tile sits above the first row and the main button below the last.
    private void LinkNavigation(int groups, int size)
    {
        lastRowButtons.Clear();
        for (int g = 0; g < groups; g++)
        {
            for (int i = 0; i < size; i++)
            {
                var button = GetButton(g * size + i)?.PurchaseButton;
                if (button == null)
                {
                    continue;
                }

                // Working on positions lets Left and Right cross group borders: with five per
                // group, Right from position 4 leads to 5, the next group's first tile. Before the
                // first and after the last position the link is null.
                button.NavigateLeft = GetButton(g * size + i - 1)?.PurchaseButton;
                button.NavigateRight = GetButton(g * size + i + 1)?.PurchaseButton;
                button.NavigateUp = g == 0 ? randomizerButton : GetButton((g - 1) * size + i)?.PurchaseButton;
                // Null in the last row until SetCharacterPurchaseButtonState points it at the main
                // button in use.
                button.NavigateDown = GetButton((g + 1) * size + i)?.PurchaseButton;
                if (g == groups - 1)
                {
                    lastRowButtons.Add(button);
                }
            }
        }

        if (randomizerButton != null)
        {
            randomizerButton.NavigateDown = GetButton(0)?.PurchaseButton;
        }
    }

    protected override void Start() => Initialize();

    public override void Enable(bool isInstant)
    {
        base.Enable(isInstant);
        Initialize();
        // Must come before the focus step below, which reads the position set here.
        SelectWornCharacter();
        CheckRandomizerIndicatorState();
        // The events are static and keep these handlers until Disable removes them, so each Enable
        // needs its Disable; otherwise one purchase would run the handlers twice.
        CharacterController.OnCharacterRandomizerSelected += SetRandomizerSelected;
        CharacterController.OnCharacterPurchased += UpdateCharacterGroupViewsInstantly;
        CharacterController.OnRandomCharacterPurchased += UpdateCharacterGroupViewsWithDelay;
        // The keys start on the worn character's tile.
        if (GetButton(selectedCharacterIndex)?.PurchaseButton is { } tile)
        {
            UiSystem.For(Engine).SetFocus(tile);
            GetComponentInChildren<UiScrollView>()?.ScrollIntoView(tile.Rect);
        }
    }

    public override void Disable(bool isInstant)
    {
        CharacterController.OnCharacterRandomizerSelected -= SetRandomizerSelected;
        CharacterController.OnCharacterPurchased -= UpdateCharacterGroupViewsInstantly;
        CharacterController.OnRandomCharacterPurchased -= UpdateCharacterGroupViewsWithDelay;
        base.Disable(isInstant);
    }

    protected override void OnDisable()
    {
        // A reveal cut short by leaving the screen must not leave the page without input.
        if (reselection != null)
        {
            // The selection is not moved here; the next Enable selects the worn character again.
            reselection = null;
            SetInteractability(true);
        }
    }

    private void SelectWornCharacter()
    {
        var characters = CharacterController.Instance;
        // This is the worn type, not the previewed one. After a purchase it is already the new
        // character, so the same method serves to reselect.
        if (characters?.GetCharacter(characters.CurrentCharacterType) is { } worn)
        {
            SetSelectedCharacter(worn.Type, worn.Name, worn.Description, false);
        }
    }

    public void SetSelectedCharacter(CharacterType characterType, string characterName, string characterDescription, bool isRandomizer)
    {
        var characters = CharacterController.Instance;
        int previous = selectedCharacterIndex;
        selectedCharacterIndex = characters?.GetCharacterOrderByType(characterType) ?? -1;
        if (selectedCharacterNameText != null)
        {
            selectedCharacterNameText.Text = characterName;
        }

        if (selectedCharacterDescriptionText != null)
        {
            selectedCharacterDescriptionText.Text = characterDescription;
        }

        // This also updates the controller's isRandomizerSelected, which decides whether the main
        // button makes a draw.
        characters?.ChangePreviewCharacter(characterType);
        // Off must come before on, because switching off clears the whole group. Going from
        // position 6 to 8 in the reverse order would wipe the new outline, as both lie in group 1;
        // reselecting the same tile would also end without one.
        ToggleCharacterButtonSelection(previous, false);
        ToggleCharacterButtonSelection(selectedCharacterIndex, true);
        SetCharacterPurchaseButtonState(characterType, isRandomizer);
    }

    public void SetRandomizerSelected()
    {
        var characters = CharacterController.Instance;
        // Random has no tile, so the position becomes -1 and the randomizer's own outline is lit.
        SetSelectedCharacter(CharacterType.Random, characters?.RandomCharacterName ?? "", characters?.RandomCharacterDescription ?? "", true);
    }

    public void ToggleCharacterButtonSelection(int characterIndex, bool toggle)
    {
        int size = Math.Max(1, characterGroupButtonAmount);
        if (characterIndex >= 0)
        {
            if (characterGroupViews.TryGetValue(characterIndex / size, out var group))
            {
                group.ToggleCharacterButtonSelection(characterIndex % size, toggle);
            }
        }
        else if (characterIndex == -1)
        {
            randomizerOutline?.SetActive(toggle);
        }
    }

    public void SetCharacterPurchaseButtonState(CharacterType characterType, bool isRandomizer)
    {
        var characters = CharacterController.Instance;
        if (characters == null)
        {
            return;
        }

        // Three cases: a draw while something is still locked, wearing an owned character, and
        // buying a locked one. With everything owned, the randomizer falls into the last case,
        // where CanPurchaseCharacter is false and the buy button is disabled.
        bool buy;
        if (isRandomizer && characters.IsAnyCharacterAvailable())
        {
            SetPurchaseButton(characters.CanPurchaseRandomCharacter(), GameController.RandomCharacterSoftCurrencyPrice);
            buy = true;
        }
        else if (!isRandomizer && !characters.IsCharacterLocked(characterType))
        {
            buy = false;
        }
        else
        {
            SetPurchaseButton(characters.CanPurchaseCharacter(characterType), characters.GetPrice(characterType));
            buy = true;
        }

        purchaseCharacterContainer?.SetActive(buy);
        selectCharacterContainer?.SetActive(!buy);
        var main = buy ? purchaseCharacterButton : selectCharacterButton;
        // The buy and select buttons replace each other, so Down from the last row is redirected
        // on each selection.
        foreach (var button in lastRowButtons)
        {
            button.NavigateDown = main;
        }

        if (main != null)
        {
            // Position -1 is raised to 0, so Up leads to the first tile while the randomizer is
            // selected.
            main.NavigateUp = GetButton(Math.Max(0, selectedCharacterIndex))?.PurchaseButton;
            // The keys stay on the main button when it turns from buying to selecting, or back.
            var other = buy ? selectCharacterButton : purchaseCharacterButton;
            if (other != null && UiSystem.For(Engine) is { } ui && ui.FocusedButton == other)
            {
                ui.SetFocus(main);
            }
        }
    }

    private void SetPurchaseButton(bool enabled, int price)
    {
        if (purchaseCharacterButton != null)
        {
            purchaseCharacterButton.Interactable = enabled;
        }

        // The price is written even when the button is disabled, so the player sees what is
        // needed.
        purchaseCharacterPriceText?.SetNumber(price);
    }

    public void SetCharacterIndicator(bool toggle) => randomizerIndicator?.SetActive(toggle);

    public void CheckRandomizerIndicatorState()
    {
        var characters = CharacterController.Instance;
        SetCharacterIndicator(characters != null && characters.IsAnyCharacterAvailable() && characters.CanPurchaseRandomCharacter());
    }

    /// <summary>
    /// Lock icons change at once even for a draw, because the controller moves the prize to the
    /// owned lists before raising its event. Only the selection waits for the delay.
    /// </summary>
    public void UpdateCharacterGroupViews(float delayTime)
    {
        var characters = CharacterController.Instance;
        if (characters != null)
        {
            int size = Math.Max(1, characterGroupButtonAmount);
            foreach (var (g, group) in characterGroupViews)
            {
                for (int i = 0; i < size && i < group.characterButtons.Count; i++)
                {
                    if (characters.GetSortedCharacter(g * size + i) is { } c)
                    {
                        // Null keeps the click handler bound in Initialize. The call also switches
                        // the tile's outline off, which the reselection below restores.
                        group.InitializeCharacterButton(i, c.CharacterIcon, c.BackgroundIcon, characters.IsCharacterLocked(c.Type), c.IsRare, null);
                    }
                }
            }
        }

        SetSelectedCharacterWithDelay(delayTime);
    }

    public void UpdateCharacterGroupViewsInstantly() => UpdateCharacterGroupViews(0f);

    public void UpdateCharacterGroupViewsWithDelay()
    {
        UpdateCharacterGroupViews(CharacterController.Instance?.RandomCharacterDelayTime ?? 3f);
        randomizerAnimator?.SetTrigger("Show");
        // Hidden during the reveal; Reselect works it out again afterwards, as the coins may cover
        // another draw.
        randomizerIndicator?.SetActive(false);
    }

    public void SetSelectedCharacterWithDelay(float delayTime)
    {
        // Only one reselection may wait at a time, or the older one would move the selection again
        // later.
        if (reselection != null)
        {
            StopSequence(reselection);
        }

        reselection = StartSequence(Reselect(delayTime));
    }

    private IEnumerator Reselect(float delayTime)
    {
        var ui = UiSystem.For(Engine);
        // Read before input is held, because the focus may be gone when the wait ends.
        bool keys = ui.IsFocusVisible && ui.FocusedButton != null;
        if (delayTime > 0f)
        {
            SetInteractability(false);
        }

        // At least until the next frame.
        if (delayTime > 0f)
        {
            yield return new WaitSeconds(delayTime);
        }
        else
        {
            // If the sequence ended inside StartSequence, the caller's assignment would overwrite
            // the null set below and the field would look pending for good.
            yield return null;
        }

        if (delayTime > 0f)
        {
            SetInteractability(true);
        }

        // The wait is over and input is back, so OnDisable has nothing left to undo.
        reselection = null;
        // Besides moving the outline, this preview ends the controller's randomizer mode;
        // otherwise the next press of the main button would make another draw.
        SelectWornCharacter();
        CheckRandomizerIndicatorState();
        if (GetButton(selectedCharacterIndex)?.PurchaseButton is { } tile)
        {
            // The prize is shown where it landed on the grid.
            GetComponentInChildren<UiScrollView>()?.ScrollIntoView(tile.Rect);
        }

        // Input was held while the prize was drawn; a player on the keys gets the main button back.
        if (keys && ui.FocusedButton == null)
        {
            // SelectWornCharacter has just switched the containers, so the active one tells which
            // main button is in use.
            ui.SetFocus(selectCharacterContainer is { ActiveSelf: true } ? selectCharacterButton : purchaseCharacterButton);
        }
    }
}

/// <summary>One titled group of character tiles on the character screen.</summary>
public sealed class CharacterGroupView : Component
{
    public UiText? categoryNameText;
    public List<CharacterButton> characterButtons = new();

    /// <summary>
    /// Serves both building and refreshing: a null selectCharacter leaves the click handlers alone.
    /// The tile ends unselected, so the caller has to restore the selection.
    /// </summary>
    public void InitializeCharacterButton(int index, UiSprite? characterIcon, UiSprite? backgroundIcon, bool isLocked, bool isRare,
        Action? selectCharacter)
    {
        if (index < 0 || index >= characterButtons.Count)
        {
            return;
        }

        var button = characterButtons[index];
        if (selectCharacter != null && button.PurchaseButton != null)
        {
            // Cleared so that binding again does not stack handlers; this drops the press sound
            // too, which is why it is added back first.
            button.PurchaseButton.OnClick.RemoveAllListeners();
            if (button.PurchaseButton.SceneObject.GetComponent<ButtonSound>() is { } sound)
            {
                // The tile's own press sound stays.
                button.PurchaseButton.OnClick.AddListener(sound.Play);
            }

            button.PurchaseButton.OnClick.AddListener(selectCharacter);
        }

        if (button.CharacterIcon != null)
        {
            button.CharacterIcon.Sprite = characterIcon;
        }

        if (button.BackgroundIcon != null)
        {
            button.BackgroundIcon.Sprite = backgroundIcon;
        }

        button.LockIcon?.SceneObject.SetActive(isLocked);
        button.DimOverlay?.SceneObject.SetActive(isLocked);
        button.RareIcon?.SceneObject.SetActive(isRare);
        ToggleCharacterButtonSelection(index, false);
    }

    /// <summary>
    /// Every tile is set, so at most one outline is lit in a group, and a false toggle clears them
    /// all whatever the index.
    /// </summary>
    public void ToggleCharacterButtonSelection(int index, bool toggle)
    {
        for (int i = 0; i < characterButtons.Count; i++)
        {
            characterButtons[i].Outline?.SetActive(toggle && i == index);
        }
    }

    public void SetCharacterGroupName(string categoryName)
    {
        if (categoryNameText != null)
        {
            categoryNameText.Text = categoryName;
        }
    }
}

/// <summary>The widgets of one character tile.</summary>
public sealed class CharacterButton : Component
{
    public UiButton? PurchaseButton;
    public UiImage? CharacterIcon;
    public UiImage? BackgroundIcon;
    /// <summary>
    /// Follows the same locked flag as LockIcon.
    /// </summary>
    public UiImage? DimOverlay;
    public UiImage? LockIcon;
    public UiImage? RareIcon;

    /// <summary>The selection outline.</summary>
    public SceneObject? Outline;
}

/// <summary>Forwards the character screen's button presses to the catalogue.</summary>
public sealed class CharacterAction : Component
{
    /// <summary>
    /// The controller raises its event first, then draws, buys or wears according to its own
    /// selected type and randomizer flag.
    /// </summary>
    public void SelectOrPurchaseCharacter()
    {
        Log.Info("RaiseOnCharacterSelectOrPurchaseButtonPressed()");
        CharacterController.Instance?.RaiseOnCharacterSelectOrPurchaseButtonPressed();
    }

    /// <summary>
    /// The view selects the randomizer in answer to the controller's event, so the name, price and
    /// outline change only while the screen is subscribed.
    /// </summary>
    public void SelectCharacterRandomizer()
    {
        Log.Info("RaiseOnCharacterRandomizerSelected()");
        CharacterController.Instance?.RaiseOnCharacterRandomizerSelected();
    }
}
