using System.Collections;
using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// The guided round's running order, calling the tutorial's phases as the round gets there: the
/// tutorial wakes once the round is prepared (with the indicators on show in a tutorial round under
/// hold steering, so a new player sees where to hold from the first frame); the first press starts
/// the lesson in the sky (or, on a retry after the sky lesson was passed, drops the zombie at once);
/// the drop brings the saw's warnings and then the floor phase; the end of the tutorial brings the
/// "more zombies" tip and the player's camera mode.
/// </summary>
public sealed class TutorialTimeline : Component
{
    public Tutorial? tutorial;

    /// <summary>Game seconds between the drop into the building and the saw's warnings.</summary>
    public float sawEffectsDelay;

    /// <summary>Game seconds between the end of the tutorial and the "more zombies" tip.</summary>
    public float multiplierTipDelay = 1.5f;

    private bool isWoken;

    protected override void Update()
    {
        if (isWoken || tutorial == null || RoundController.Instance is not { } round || PlayerController.Instance is not
            { IsAnyPlayerEntityAlive: true } horde)
        {
            return;
        }

        // The round is prepared once its first zombie stands there.
        isWoken = true;
        var game = GameController.Instance;
        tutorial.AlwaysShowHoldIndicators = round.IsTutorialRound && !horde.UseSwipeInput;
        tutorial.SceneObject.SetActive(true);
        if (round.IsTutorialRound)
        {
            // The guide's own indicators teach the steering; the normal rounds' hint would repeat them.
            if (round.controlView is { IsActive: true } hint)
            {
                hint.Disable(true);
            }

            StartSequence(Guide(tutorial, game));
        }
    }

    private IEnumerator Guide(Tutorial guided, GameController? game)
    {
        while (!guided.HasFirstPress)
        {
            yield return null;
        }

        // The panels on show from the start were there to say where to hold; from here on the
        // lesson's steps show and hide them, and they stay hidden after it (and after a continue).
        guided.AlwaysShowHoldIndicators = false;

        if (game is { IsFreefallTutorialDone: true })
        {
            guided.EnableTutorial();
        }
        else
        {
            guided.EnableFreefallTutorial();
        }

        while (!guided.IsFreefallReleased)
        {
            yield return null;
        }

        if (game != null)
        {
            game.IsFreefallTutorialDone = true;
        }

        guided.PlaySawEffects(sawEffectsDelay);
        while (!guided.IsOver)
        {
            yield return null;
        }

        guided.SetPreferredCameraOffsetMode();
        yield return new WaitSeconds(multiplierTipDelay);
        guided.MultiplierTutorial(0f);
    }
}
