/*
 * Runs the tutorial round's danger warning: a second after the request the signs appear with an
 * alarm, then one sequence flashes the top while another hides the signs.
 */
using System.Collections;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>The danger warning of the tutorial round: warning signs and a few flashes along the top.</summary>
public sealed class DangerController : ControllerBehaviour<DangerController>
{
    private const float enableDelay = 1f;
    private const float disableDelay = 5f;
    private const float gradientFlashDelay = 1f;
    private const int gradientFlashAmountMax = 5;

    /// <summary>Warning signs shown on screen.</summary>
    public SceneObject? DangerIndicators;

    private float gradientFlashAmount;
    private bool displaying;

    public bool IsDisplaying => displaying;

    public void EnableIndicators()
    {
        if (displaying || RoundController.Instance is not { IsTutorialRound: true })
        {
            return;
        }

        // Set before the first delay, so a repeated call during that second is already turned
        // away.
        displaying = true;
        StartSequence(Warning());
    }

    private IEnumerator Warning()
    {
        yield return new WaitSeconds(enableDelay);
        DangerIndicators?.SetActive(true);
        AudioController.Instance?.Play(AudioController.AudioType.SawAlarm);
        StartSequence(Flashes());
        yield return StartSequence(Hide());
    }

    private IEnumerator Flashes()
    {
        // The first warning flashes at about 0, 1, 2, 3 and 4 seconds after the signs appear,
        // ending before they hide at 5.
        while (gradientFlashAmount < gradientFlashAmountMax)
        {
            EventController.Instance?.FlashTopGradient();
            gradientFlashAmount += 1;
            yield return new WaitSeconds(gradientFlashDelay);
        }
    }

    private IEnumerator Hide()
    {
        yield return new WaitSeconds(disableDelay);
        DangerIndicators?.SetActive(false);
        displaying = false;
        // Comes last because it stops this sequence too; the signs and flag must be reset by then.
        StopAllSequences();
    }
}
