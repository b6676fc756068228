using System.Numerics;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>Turns the human into a new zombie of the horde when a living zombie bites it during a round.</summary>
public sealed class Infect : Component
{
    public bool IsInfected;

    private Human? human;
    private CharacterAccessory? characterAccessory;

    protected override void Awake()
    {
        human = GetComponent<Human>();
        characterAccessory = GetComponent<CharacterAccessory>();
    }

    /// <summary>A touch of one of the body parts by <paramref name="other"/>.</summary>
    public void CheckInfection(SceneObject other)
    {
        var round = RoundController.Instance;
        if (round == null || !(round.IsGameActive || round.IsTutorialActive) || IsInfected || !other.CompareTag("Player"))
        {
            return;
        }

        var player = other.GetComponentInParent<Player>();
        if (player != null && player.IsAlive)
        {
            InfectHuman();
        }
    }

    public void InfectHuman()
    {
        IsInfected = true;
        // The bitten human's accessories are kept before the zombie is made: the new zombie puts on
        // the stored set as it is created, so storing it afterwards would dress it as the human
        // bitten before.
        bool passAccessories = GameController.Instance?.AccessoryMode == AccessoryMode.Random && characterAccessory != null;
        if (passAccessories)
        {
            AccessoryController.Instance?.StoreInfectionAccessorySet(new AccessorySet(characterAccessory!.CurrentAccessorySet));
        }

        var horde = PlayerController.Instance;
        if (horde != null)
        {
            horde.LastInfectedPhysiqueType = human?.PhysiqueType ?? horde.DefaultPhysiqueType;
            horde.CreatePlayerEntity(Transform.LocalPosition + new Vector3(0f, 0.5f, 0f), Quaternion.Identity, false);
        }

        if (passAccessories)
        {
            characterAccessory!.SetupAccessories();
        }

        RoundController.Instance?.AddBrainAmount();
        var position = Transform.Position;
        ParticleController.Instance?.Emit(ParticleType.Infection, position);
        ParticleController.Instance?.Emit(ParticleType.InfectionText, position);
        AudioController.Instance?.Play(AudioController.AudioType.Infection, position);
        SceneObject.SetActive(false);
    }
}

/// <summary>One body-part collider of a human: a zombie's touch may infect the human.</summary>
public sealed class InfectBodypart : Component
{
    private Infect? infect;

    protected override void Awake() => infect = GetComponentInParent<Infect>();

    protected override void OnCollisionEnter(Collision collision) => infect?.CheckInfection(collision.SceneObject);

    protected override void OnTriggerEnter(Collider other) => infect?.CheckInfection(other.SceneObject);
}
