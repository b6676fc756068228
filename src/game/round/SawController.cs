using System.Collections;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Spins the saw's blades up and down and switches the saw sound. Its object holds the blades
/// (each with a <see cref="Saw"/> and a spin animation below it).
/// </summary>
public sealed class SawController : ControllerBehaviour<SawController>
{
    public const int ImpactAmountMax = 3;
    private const float sawSpeedMin = 0f;
    private const float sawSpeedMax = 1f;
    private const float sawSpeedRate = 0.01f;
    private const float sawStartDelay = 0.75f;
    private const float sawSpeedIncreaseDelay = 0.02f;
    private const float sawSpeedDecreaseDelay = 0.01f;

    /// <summary>Blade images after 1, 2 and 3 or more hit zombies.</summary>
    public Texture2D? SawImpactLow, SawImpactMedium, SawImpactHigh;

    private float sawSpeed;
    private readonly List<Animator> sawAnimators = new();
    private readonly List<Saw> sawBuffer = new();

    public float SawSpeed => sawSpeed;

    protected override void Awake()
    {
        base.Awake();
        if (AudioController.Instance is { } audio)
        {
            audio.SawAmbienceInstance.SetParameter("sawOn", 0f);
            audio.SawAmbienceInstance.Volume = 0f;
        }
    }

    protected override void Start()
    {
        SceneObject.GetComponentsInChildren(sawBuffer, includeInactive: true);
        foreach (var saw in sawBuffer)
        {
            var animator = saw.SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
            if (animator != null)
            {
                sawAnimators.Add(animator);
            }
        }

        SetSawSpeed(sawSpeed);
    }

    public void StartSawRotation()
    {
        SetSawSpeed(0f);
        PlaySawAppearSound();
        StopAllSequences();
        StartSequence(StartSequenceSteps());
    }

    public void StopSawRotation()
    {
        StopAllSequences();
        StartSequence(SpinDown());
        AudioController.Instance?.SawAmbienceInstance.SetParameter("sawOn", 0f);
    }

    public void SetSawSpeed(float speed)
    {
        sawSpeed = Math.Clamp(speed, sawSpeedMin, sawSpeedMax);
        foreach (var animator in sawAnimators)
        {
            animator.Speed = sawSpeed;
        }
    }

    public void PlaySawAppearSound() => AudioController.Instance?.Play(AudioController.AudioType.SawAppearing);

    private IEnumerator StartSequenceSteps()
    {
        yield return new WaitSeconds(sawStartDelay);
        StartSequence(SpinUp());
        yield return new WaitSeconds(sawStartDelay);
        var audio = AudioController.Instance;
        audio?.Play(AudioController.AudioType.SawAmbience);
        audio?.SawAmbienceInstance.SetParameter("sawOn", 1f);
    }

    // One step after another; each wait lasts at least a frame.
    private IEnumerator SpinUp()
    {
        while (sawSpeed < sawSpeedMax)
        {
            yield return new WaitSeconds(sawSpeedIncreaseDelay);
            SetSawSpeed(sawSpeed + sawSpeedRate);
        }
    }

    private IEnumerator SpinDown()
    {
        while (sawSpeed > sawSpeedMin)
        {
            yield return new WaitSeconds(sawSpeedDecreaseDelay);
            SetSawSpeed(sawSpeed - sawSpeedRate);
        }
    }
}
