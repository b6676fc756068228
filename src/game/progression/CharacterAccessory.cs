using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The six accessory slots of a figure (zombie, human or preview): shows, combines, removes and
/// greys out what it wears, by the game's accessory mode.
/// </summary>
public sealed class CharacterAccessory : Component
{
    private static readonly Color dimColor = new(0.5f, 0.5f, 0.5f, 1f);
    private const float dimGreyscale = 0.5f;

    /// <summary>In the random mode, the figure draws a random accessory (humans) instead of taking the last bitten human's (zombies).</summary>
    public bool IsRandomAccessorySet;

    // The slots, children at the figure's attachment points, each with a renderer.
    public SceneObject? HeadwearObject;
    public SceneObject? EyewearObject;
    public SceneObject? BackObject;
    public SceneObject? FrontObject;
    public SceneObject? LeftHandObject;
    public SceneObject? RightHandObject;

    private MeshRenderer? headwearRenderer;
    private MeshRenderer? eyewearRenderer;
    private MeshRenderer? backRenderer;
    private MeshRenderer? frontRenderer;
    private MeshRenderer? leftHandRenderer;
    private MeshRenderer? rightHandRenderer;
    private bool isInitialized;

    public AccessorySet CurrentAccessorySet { get; set; } = new();

    public bool IsInitialized => isInitialized;

    private static AccessoryMode Mode => GameController.Instance?.AccessoryMode ?? AccessoryMode.Rare;

    protected override void Awake() => CheckInitialization();

    private void CheckInitialization()
    {
        if (isInitialized)
        {
            return;
        }

        if (Mode == AccessoryMode.Off)
        {
            Enabled = false;
            return;
        }

        headwearRenderer = HeadwearObject?.GetComponent<MeshRenderer>();
        eyewearRenderer = EyewearObject?.GetComponent<MeshRenderer>();
        backRenderer = BackObject?.GetComponent<MeshRenderer>();
        frontRenderer = FrontObject?.GetComponent<MeshRenderer>();
        leftHandRenderer = LeftHandObject?.GetComponent<MeshRenderer>();
        rightHandRenderer = RightHandObject?.GetComponent<MeshRenderer>();
        CurrentAccessorySet = new AccessorySet();
        isInitialized = true;
        SetupAccessories();
    }

    /// <summary>
    /// Dresses the figure again as a new one would be: nothing shown, then what a new figure puts on
    /// (a reused zombie takes the set of the human bitten last).
    /// </summary>
    internal void DressAsNew()
    {
        if (!isInitialized)
        {
            CheckInitialization();
            return;
        }

        RemoveAccessories();
        if (Mode == AccessoryMode.Random)
        {
            CurrentAccessorySet = new AccessorySet();
        }

        SetupAccessories();
    }

    /// <summary>Shows one accessory in its slot, alone or beside what the other slots show.</summary>
    public void ChangeAccessory(Accessory? accessory, bool combineAccessories)
    {
        if (accessory == null || !accessory.IsShowable)
        {
            return;
        }

        CheckInitialization();
        if (!isInitialized)
        {
            return;
        }

        if (!combineAccessories)
        {
            RemoveAccessories();
        }

        var copy = new Accessory(accessory);
        var set = CurrentAccessorySet;
        switch (accessory.Category)
        {
            case AccessoryCategory.Headwear:
                set.HeadwearAccessory = copy;
                Show(HeadwearObject, headwearRenderer, copy);
                break;
            case AccessoryCategory.Eyewear:
                set.EyewearAccessory = copy;
                Show(EyewearObject, eyewearRenderer, copy);
                break;
            case AccessoryCategory.Back:
                set.BackAccessory = copy;
                Show(BackObject, backRenderer, copy);
                break;
            case AccessoryCategory.Front:
                set.FrontAccessory = copy;
                Show(FrontObject, frontRenderer, copy);
                break;
            case AccessoryCategory.LeftHand:
                set.LeftHandAccessory = copy;
                Show(LeftHandObject, leftHandRenderer, copy);
                break;
            case AccessoryCategory.RightHand:
                set.RightHandAccessory = copy;
                Show(RightHandObject, rightHandRenderer, copy);
                break;
        }
    }

    /// <summary>
    /// The rare-mode rule: a rare character wears its signature accessory alone, any other figure
    /// none. A rare character without one wears nothing either, rather than keeping the last one's.
    /// </summary>
    public void ChangeAccessory(CharacterType characterType)
    {
        var characters = CharacterController.Instance;
        if (characters == null || !characters.IsRareCharacter(characterType))
        {
            RemoveAccessories();
            return;
        }

        var type = characters.GetCharacterAccessoryType(characterType);
        if (type == AccessoryType.None)
        {
            RemoveAccessories();
            return;
        }

        ChangeAccessory(AccessoryController.Instance?.GetAccessory(type), false);
    }

    /// <summary>Shows a whole set; slots the set leaves empty keep what they showed.</summary>
    public void ChangeAccessorySet(AccessorySet? accessorySet)
    {
        if (accessorySet == null)
        {
            return;
        }

        CurrentAccessorySet = new AccessorySet(accessorySet);
        ChangeAccessory(accessorySet.HeadwearAccessory, true);
        ChangeAccessory(accessorySet.EyewearAccessory, true);
        ChangeAccessory(accessorySet.BackAccessory, true);
        ChangeAccessory(accessorySet.FrontAccessory, true);
        ChangeAccessory(accessorySet.LeftHandAccessory, true);
        ChangeAccessory(accessorySet.RightHandAccessory, true);
    }

    /// <summary>The random-mode rule: a random accessory, or the set of the human bitten last.</summary>
    public void SetupAccessories()
    {
        if (Mode != AccessoryMode.Random)
        {
            return;
        }

        var controller = AccessoryController.Instance;
        if (IsRandomAccessorySet)
        {
            ChangeAccessory(controller?.GetRandomAccessory(), true);
        }
        else if (controller?.LastInfectionAccessorySet is { } last)
        {
            ChangeAccessorySet(last);
        }
    }

    /// <summary>Hides all six slots (what the set says the figure wears stays as it was).</summary>
    public void RemoveAccessories()
    {
        HeadwearObject?.SetActive(false);
        EyewearObject?.SetActive(false);
        BackObject?.SetActive(false);
        FrontObject?.SetActive(false);
        LeftHandObject?.SetActive(false);
        RightHandObject?.SetActive(false);
    }

    /// <summary>Greys the shown accessories out (a locked preview) or gives them their colours back.</summary>
    public void DimAccessories(bool dim)
    {
        Dim(HeadwearObject, headwearRenderer, dim);
        Dim(EyewearObject, eyewearRenderer, dim);
        Dim(BackObject, backRenderer, dim);
        Dim(FrontObject, frontRenderer, dim);
        Dim(LeftHandObject, leftHandRenderer, dim);
        Dim(RightHandObject, rightHandRenderer, dim);
    }

    /// <summary>The slots that are shown now, in slot order (for checks and screenshots).</summary>
    public IEnumerable<AccessoryCategory> ShownSlots()
    {
        var slots = new[] { HeadwearObject, EyewearObject, BackObject, FrontObject, LeftHandObject, RightHandObject };
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is { ActiveSelf: true })
            {
                yield return (AccessoryCategory)i;
            }
        }
    }

    /// <summary>Whether an object is one of the six slots.</summary>
    public bool IsSlot(SceneObject obj) =>
        obj == HeadwearObject || obj == EyewearObject || obj == BackObject || obj == FrontObject || obj == LeftHandObject ||
        obj == RightHandObject;

    /// <summary>The renderer of a slot (none before initialisation).</summary>
    public MeshRenderer? SlotRenderer(AccessoryCategory category) => category switch
    {
        AccessoryCategory.Headwear => headwearRenderer,
        AccessoryCategory.Eyewear => eyewearRenderer,
        AccessoryCategory.Back => backRenderer,
        AccessoryCategory.Front => frontRenderer,
        AccessoryCategory.LeftHand => leftHandRenderer,
        AccessoryCategory.RightHand => rightHandRenderer,
        _ => null,
    };

    private static void Show(SceneObject? slot, MeshRenderer? renderer, Accessory accessory)
    {
        if (slot == null || renderer == null)
        {
            return;
        }

        renderer.Mesh = accessory.Mesh;
        renderer.SharedMaterial = accessory.Renderer!.SharedMaterial;
        slot.SetActive(true);
    }

    private static void Dim(SceneObject? slot, MeshRenderer? renderer, bool dim)
    {
        if (slot is not { ActiveSelf: true } || renderer == null)
        {
            return;
        }

        var material = renderer.Material;
        material.Color = dim ? dimColor : Color.White;
        material.SetFloat(Material.EffectAmountProperty, dim ? dimGreyscale : 0f);
    }
}
