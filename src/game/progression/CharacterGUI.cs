/*
 * Drives one figure card from a character type, taking its materials, part meshes and body shape
 * from CharacterController. Initialize comes first: it fills the renderer and rigidbody lists that
 * the look, lock, visibility and physics methods loop over, so until then those loops find
 * nothing. ChangeCharacter applies a look, LockCharacter and UnlockCharacter store the ownership
 * state and tint the figure, and SelectCharacter and ZoomIn show the glow of a rare one. A card
 * with IsRandom set leaves both lists empty and switches RandomCharacterEffect instead.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// A three-dimensional character card: a figure in a character's look that zooms in and out, jumps
/// when touched, greys out while locked and glows when rare. The character screen works with icon
/// tiles; the card is kept for screens that show figures instead.
/// </summary>
public sealed class CharacterGUI : Component
{
    private const float lockDimStrength = 0.5f;
    private const float grayscaleStrength = 1f;
    private const string grayscalePropertyID = "_EffectAmount";
    private const float touchReactionForce = 10f;

    public Animator? ZoomAnimator;
    public UiButton? SelectButton;
    public CapsuleCollider? TorsoCollider;
    public Animator? RareEffectAnimator;
    public UiImage? RareEffectImage;
    public bool IsRandom;
    public SceneObject? RandomCharacterEffect;

    private readonly List<MeshRenderer> meshRenderers = new();
    private readonly List<Rigidbody> rigidbodies = new();
    /// <summary>
    /// Starts true, so a first EnablePhysics does nothing; SetPhysics touches the bodies only when
    /// the state really changes.
    /// </summary>
    private bool isPhysicsEnabled = true;

    public CharacterType CharacterType { get; private set; }

    public bool IsUnlocked { get; private set; }

    public bool IsRare { get; private set; }

    public void Initialize(CharacterType characterType, CharacterPhysiqueType physiqueType, bool isRare)
    {
        // The randomizer card counts as unlocked and is given no rarity, so IsRare stays false and
        // the glow is skipped for it.
        if (IsRandom)
        {
            UnlockCharacter();
            RandomCharacterEffect?.SetActive(false);
        }
        else
        {
            // Inactive children are included so that parts switched off now still get later looks
            // and tints. Children added afterwards are not in the lists.
            SceneObject.GetComponentsInChildren(meshRenderers, includeInactive: true);
            SceneObject.GetComponentsInChildren(rigidbodies, includeInactive: true);
            IsRare = isRare;
            // Unless UnlockCharacter ran earlier, IsUnlocked is still false here: accessories
            // start dimmed, while the other renderers get no tint until LockCharacter or
            // UnlockCharacter is called.
            ChangeCharacter(characterType, physiqueType);
        }

        SelectButton?.OnClick.AddListener(SelectCharacterButton);
    }

    private void SelectCharacterButton()
    {
    }

    public void ChangeCharacter(CharacterType characterType, CharacterPhysiqueType physiqueType)
    {
        CharacterType = characterType;
        var characters = CharacterController.Instance;
        // The type is stored before this exit, so a type the catalogue lacks changes CharacterType
        // but leaves the figure's look as it was.
        if (IsRandom || characters?.GetCharacter(characterType) is not { } character)
        {
            return;
        }

        // Also true without a GameController; only a PhysiqueMode of false keeps the body mesh and
        // torso collider unchanged.
        bool reshape = GameController.Instance is not { PhysiqueMode: false };
        foreach (var renderer in meshRenderers)
        {
            if (renderer.CompareTag(Figures.BodyTag))
            {
                // A missing material or mesh falls back to what the renderer already has, so an
                // incomplete catalogue entry does not blank the figure.
                renderer.SharedMaterial = character.OutlineMaterial ?? renderer.SharedMaterial;
                if (reshape)
                {
                    renderer.Mesh = characters.GetPhysiqueMesh(physiqueType) ?? renderer.Mesh;
                }
            }
            else if (renderer.CompareTag(Figures.EyeTag))
            {
                renderer.SharedMaterial = character.Material ?? renderer.SharedMaterial;
            }
            else if (character.PartMeshes?.TryGetValue(renderer.SceneObject.Name, out var mesh) == true)
            {
                // Parts are matched by scene object name, so a child renamed without its
                // PartMeshes key keeps its old mesh.
                renderer.Mesh = mesh;
            }
        }

        if (reshape && TorsoCollider != null)
        {
            // A shape without a physique entry gets the controller's default radius, 0.22 unless
            // the scene sets another.
            TorsoCollider.Radius = characters.GetPhysiqueColliderSize(physiqueType);
        }

        // The mode pattern is tested as a whole before the look-up, so a missing GameController is
        // treated like Rare.
        if (GameController.Instance?.AccessoryMode is null or AccessoryMode.Rare && GetComponent<CharacterAccessory>() is { } accessory)
        {
            accessory.ChangeAccessory(characterType);
            // Dimmed after the change so that the new accessory takes the current lock state.
            accessory.DimAccessories(!IsUnlocked);
        }
    }

    public void LockCharacter() => SetLocked(true);

    public void UnlockCharacter() => SetLocked(false);

    private void SetLocked(bool locked)
    {
        // Stored before the early exit so that the randomizer card reports its state too.
        IsUnlocked = !locked;
        if (IsRandom)
        {
            return;
        }

        var accessory = GetComponent<CharacterAccessory>();
        foreach (var renderer in meshRenderers)
        {
            // Accessories are greyed out by their own rule.
            if (accessory != null && accessory.IsSlot(renderer.SceneObject))
            {
                continue;
            }

            var material = renderer.Material;
            material.Color = locked ? new Color(lockDimStrength, lockDimStrength, lockDimStrength) : Color.White;
            material.SetFloat(grayscalePropertyID, locked ? grayscaleStrength : 0f);
        }

        accessory?.DimAccessories(locked);
    }

    public void SelectCharacter()
    {
        if (!IsRare)
        {
            return;
        }

        ShowRareEffect(true);
        if (RareEffectAnimator != null)
        {
            // Speed 0 freezes the glow of a locked rare card, which is also drawn at alpha 0.25
            // instead of 0.5.
            RareEffectAnimator.Speed = IsUnlocked ? 1f : 0f;
        }

        if (RareEffectImage != null)
        {
            RareEffectImage.Color = RareEffectImage.Color.WithAlpha(IsUnlocked ? 0.5f : 0.25f);
        }
    }

    public void UnselectCharacter() => ShowRareEffect(false);

    public void ZoomIn()
    {
        if (ZoomAnimator is { IsActiveAndEnabled: true })
        {
            // Both triggers are cleared first so that an unconsumed zoom request cannot play after
            // this one.
            ZoomAnimator.ResetTrigger("ZoomIn");
            ZoomAnimator.ResetTrigger("ZoomOut");
            ZoomAnimator.SetTrigger("ZoomIn");
        }

        if (!IsRandom)
        {
            foreach (var body in rigidbodies)
            {
                body.AddForce(RandomPush(), ForceMode.Impulse);
                body.AddTorque(RandomPush(), ForceMode.Impulse);
            }
        }

        if (IsRare)
        {
            ShowRareEffect(true);
        }

        if (IsRandom && CharacterController.Instance is { } characters)
        {
            // The effect appears only while a draw is affordable and something is left to win;
            // ZoomOut hides it again.
            RandomCharacterEffect?.SetActive(characters.CanPurchaseRandomCharacter());
        }
    }

    public void ZoomOut()
    {
        ZoomAnimator?.ResetTrigger("ZoomIn");
        ZoomAnimator?.ResetTrigger("ZoomOut");
        ZoomAnimator?.SetTrigger("ZoomOut");
        ShowRareEffect(false);
        RandomCharacterEffect?.SetActive(false);
    }

    /// <summary>
    /// Each call draws new values, so every body gets its own push and spin, from -10 to 10 in X
    /// and Y.
    /// </summary>
    private Vector3 RandomPush() => new(Random.Range(-touchReactionForce, touchReactionForce), Random.Range(-touchReactionForce, touchReactionForce), 0f);

    private void ShowRareEffect(bool show) => RareEffectImage?.SceneObject.SetActive(show);

    public void ShowRenderer() => SetRenderers(true);

    public void HideRenderer() => SetRenderers(false);

    private void SetRenderers(bool enabled)
    {
        if (IsRandom)
        {
            return;
        }

        foreach (var renderer in meshRenderers)
        {
            renderer.Enabled = enabled;
        }
    }

    public void EnablePhysics() => SetPhysics(true);

    public void DisablePhysics() => SetPhysics(false);

    private void SetPhysics(bool enabled)
    {
        if (IsRandom || isPhysicsEnabled == enabled)
        {
            return;
        }

        isPhysicsEnabled = enabled;
        foreach (var body in rigidbodies)
        {
            if (enabled)
            {
                body.WakeUp();
            }
            else
            {
                body.Sleep();
            }
        }
    }
}
