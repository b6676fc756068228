using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// A human standing on a floor: never moved by physics, frightened once when a zombie comes near,
/// dressed at random by gender, body shape and skin each time it is made or reused.
/// </summary>
public sealed class Human : Component
{
    public CapsuleCollider? TorsoCollider;
    public CharacterPhysiqueType PhysiqueType = CharacterPhysiqueType.DefaultMale;
    public int IdleAnimationCount = 3;
    public int ScareAnimationCount = 3;

    /// <summary>The renderer that takes the body shape's mesh.</summary>
    public MeshRenderer? BodyRenderer;

    /// <summary>Shown for women only.</summary>
    public SceneObject? LongHair;

    /// <summary>The animator's state at rest, played again when the human is reused.</summary>
    public string IdleStateName = "IdleBreath";

    private Rigidbody? humanBody;
    private bool hasJumped;
    private Quaternion defaultRotation;
    private MeshRenderer[] skinnedMeshRenderers = Array.Empty<MeshRenderer>();
    private Animator? animator;
    private Infect? infect;
    private bool hasStarted;

    public CharacterGender Gender { get; private set; } = CharacterGender.Male;

    public HumanCharacterType CharacterType { get; private set; } = HumanCharacterType.GenericMan;

    /// <summary>Whether the fright has played since the human was made or last reused.</summary>
    public bool HasJumped => hasJumped;

    public Animator? Animator => animator;

    // Cached at creation so that a reuse before the first frame still finds them.
    protected override void Awake()
    {
        humanBody = GetComponent<Rigidbody>();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        infect = GetComponent<Infect>();
        skinnedMeshRenderers = SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
    }

    protected override void Start()
    {
        if (humanBody != null)
        {
            var game = GameController.Instance;
            humanBody.Mass = game?.PlayerMass ?? 100f;
            humanBody.Drag = game?.LinearDrag ?? 1f;
            humanBody.AngularDrag = game?.AngularDrag ?? 1f;
            humanBody.IsKinematic = true;
            humanBody.UseGravity = false;
        }

        defaultRotation = Transform.Rotation;
        animator?.SetBool("Idle", true);
        hasStarted = true;
        SetRandomAppearance();
    }

    /// <summary>Reuse of a pooled human: back at <paramref name="position"/>, uninfected, standing, in a new look.</summary>
    public void ResetHuman(Vector3 position)
    {
        Transform.Position = position;
        if (humanBody != null)
        {
            humanBody.Velocity = Vector3.Zero;
            humanBody.IsKinematic = true;
            humanBody.UseGravity = false;
        }

        if (infect != null)
        {
            infect.IsInfected = false;
        }

        if (hasStarted)
        {
            Transform.Rotation = defaultRotation;
            SetRandomAppearance();
        }

        hasJumped = false;
        SceneObject.SetActive(true);
        if (animator != null)
        {
            // The animator keeps its state while inactive; a reused human stands again.
            animator.SetBool("Idle", true);
            animator.ResetTrigger("Scare");
            animator.Play(IdleStateName);
        }
    }

    /// <summary>The fright: once per life, when a zombie enters the human's own trigger, in any game state.</summary>
    public void Scare(Collider other)
    {
        if (hasJumped || !other.CompareTag("Player"))
        {
            return;
        }

        AudioController.Instance?.Play(AudioController.AudioType.Human, Transform.Position);
        int variant = Random.Range(1, Math.Max(1, ScareAnimationCount));
        if (animator != null)
        {
            animator.SetBool("Idle", false);
            animator.SetInteger("ScareAnimation", variant);
            animator.SetTrigger("Scare");
        }

        hasJumped = true;
    }

    private void SetRandomAppearance()
    {
        Gender = Random.Range(1, 2) == 1 ? CharacterGender.Male : CharacterGender.Female;
        if (GameController.Instance is not { PhysiqueMode: false })
        {
            PhysiqueType = RandomPhysiqueType(Gender);
            var characters = CharacterController.Instance;
            if (characters != null)
            {
                if (BodyRenderer != null)
                {
                    BodyRenderer.Mesh = characters.GetPhysiqueMesh(PhysiqueType) ?? BodyRenderer.Mesh;
                }

                if (TorsoCollider != null)
                {
                    TorsoCollider.Radius = characters.GetPhysiqueColliderSize(PhysiqueType);
                }
            }
        }

        LongHair?.SetActive(Gender == CharacterGender.Female);
        var humans = HumanController.Instance;
        if (humans is { IsDiverseHumanMode: true })
        {
            CharacterType = humans.GetRandomHumanCharacterType(Gender);
            var character = humans.GetHumanCharacter(CharacterType);
            if (character != null)
            {
                ApplySkin(character);
            }
        }
    }

    private void ApplySkin(HumanCharacter character)
    {
        foreach (var renderer in skinnedMeshRenderers)
        {
            var material = renderer.SceneObject.Tag switch
            {
                Figures.HumanBodyTag => character.OutlineMaterial,
                Figures.EyeTag => character.Material,
                Figures.HumanSkinTag => character.SkinMaterial,
                Figures.HumanHairTag => character.HairMaterial,
                _ => null,
            };
            if (material != null)
            {
                renderer.SharedMaterial = material;
            }
        }
    }

    // Body shapes are listed male first (0..2), then female (3..5).
    private CharacterPhysiqueType RandomPhysiqueType(CharacterGender gender)
    {
        int first = gender == CharacterGender.Female ? (int)CharacterPhysiqueType.DefaultFemale : (int)CharacterPhysiqueType.DefaultMale;
        return (CharacterPhysiqueType)Random.Range(first, first + 2);
    }
}

/// <summary>The human's own trigger around it: a zombie entering it frightens the human.</summary>
public sealed class HumanScareZone : Component
{
    public Human? Human;

    protected override void OnTriggerEnter(Collider other) => Human?.Scare(other);
}

/// <summary>
/// Sets the animator's "IdleAnimation" to a random variant each time it enters an idle state, so
/// humans do not stand in step. The count comes from the <see cref="Human"/> above, read once.
/// </summary>
public sealed class HumanIdleVariety : Component
{
    private Animator? animator;
    private AnimatorState? lastState;
    private float lastStateTime;
    private int idleAnimationCount = -1;

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void LateUpdate()
    {
        if (animator == null)
        {
            return;
        }

        var state = animator.CurrentState;
        bool entered = state != lastState || animator.StateTime < lastStateTime;
        lastState = state;
        lastStateTime = animator.StateTime;
        if (!entered || state == null || state.Tag is not ("Idle" or "idle"))
        {
            return;
        }

        if (idleAnimationCount < 0)
        {
            idleAnimationCount = GetComponentInParent<Human>()?.IdleAnimationCount ?? 1;
        }

        animator.SetInteger("IdleAnimation", Random.Range(1, Math.Max(1, idleAnimationCount)));
    }
}
