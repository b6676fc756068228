using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Development autoplay (--autoplay): plays the tutorial round as a player following its hints (holds
/// the side the hand points at, presses OK on a highlight), starts a round half a second after the
/// start screen, steers with a scripted finger as a fair player would (<see cref="AutoplayFinger"/>:
/// toward ways down, coins and humans, away from electricity and the saw), and
/// goes on two seconds after a round has ended (by way of the mission screen when it comes).
/// </summary>
internal sealed class RoundAutoplay : Component
{
    public const string Flag = "autoplay";

    private readonly AutoplayFinger finger = new();
    private readonly HashSet<HardCurrency> gemsSeen = new();
    private int gems;
    private bool isSummaryLogged;
    private float stateTime;
    private GameState lastState;

    protected override void Update()
    {
        var game = GameController.Instance;
        var horde = PlayerController.Instance;
        if (game == null || horde == null || AdController.Instance?.IsAdPlaying() == true)
        {
            return; // an advert has the screen: a player could press nothing under it
        }

        if (game.GameState != lastState)
        {
            lastState = game.GameState;
            stateTime = 0f;
        }

        stateTime += Time.UnscaledDeltaTime;
        switch (game.GameState)
        {
            case GameState.Start when stateTime > 0.5f:
                game.SetGameState(GameState.Game, ViewActionType.Switch, false);
                break;
            case GameState.Game:
                Steer(horde);
                CountGems();
                break;
            case GameState.Tutorial:
                FollowTutorial(horde);
                break;
            case GameState.Revive when stateTime > 0.5f:
                RoundController.Instance?.AdToContinue();
                break;
            case GameState.Win or GameState.Lose when !isSummaryLogged:
                LogSummary(game.GameState == GameState.Win);
                break;
            case GameState.Win or GameState.Lose when stateTime > 2f:
                // As the player goes on, once the result screen shows its button: through the mission
                // screen when the round moved a mission (a screen without the button: a reload).
                if (FindActiveObjectOfType<RoundOverAction>() is { } next)
                {
                    next.ContinueAfterRound();
                    stateTime = 0f;
                }
                else if (stateTime > 8f)
                {
                    Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
                    stateTime = 0f;
                }

                break;
            case GameState.Mission when stateTime > 3f && RoundController.Instance is { IsRoundOver: true }:
                Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
                stateTime = 0f;
                break;
        }
    }

    // Gems collected this round (each item counted once per life in the building).
    private void CountGems()
    {
        if (ItemController.Instance is not { } items)
        {
            return;
        }

        foreach (var gem in items.hardCurrencyItems)
        {
            if (gem.IsCollected && gemsSeen.Add(gem))
            {
                gems++;
            }
            else if (!gem.IsCollected)
            {
                gemsSeen.Remove(gem);
            }
        }
    }

    // One line per round for unattended measuring: the pieces built and what the horde met.
    private void LogSummary(bool isWon)
    {
        isSummaryLogged = true;
        var levels = LevelUtility.Instance;
        var round = RoundController.Instance;
        if (levels == null || round == null)
        {
            return;
        }

        int pieces = 0, distinct = 0, drills = 0, movers = 0, springs = 0, electric = 0, glass = 0;
        var names = new List<string>();
        foreach (var (template, count) in levels.BuiltCounts)
        {
            if (LevelUtility.GetLevelDifficulty(template.Name) == 0 && !template.Name.StartsWith('0'))
            {
                continue; // start, tutorial, continue and filler pieces
            }

            pieces += count;
            distinct++;
            names.Add(count > 1 ? $"{template.Name}x{count}" : template.Name);
            drills += template.GetComponentsInChildren<Drill>(true).Count > 0 ? count : 0;
            movers += template.GetComponentsInChildren<MovingPlatform>(true).Count > 0 ? count : 0;
            springs += template.GetComponentsInChildren<Spring>(true).Count > 0 ? count : 0;
            glass += template.GetComponentsInChildren<Glass>(true).Count > 0 ? count : 0;
            electric += template.GetComponentsInChildren<Flicker>(true).Count > 0 ? count : 0;
        }

        names.Sort(StringComparer.Ordinal);
        Log.Info($"Autoplay round {(isWon ? "won" : "lost")}: {pieces} pieces, {distinct} distinct, {pieces - distinct} repeats; " +
                 $"coins {CurrencyController.Instance?.RoundCoinAmount ?? 0}, gems {gems}, brains {round.RoundBrainAmount}; " +
                 $"zombies in view at the finish {(isWon ? round.ZombiesInViewAtFinish : 0)}; " +
                 $"continue {(!round.IsContinueUsed ? "not taken" : !round.IsContinueFreefall ? "came into the building" : isWon ? "on its way in at the finish" : "lost on its way in")}; " +
                 $"first bite {(round.FirstBiteSeconds is { } bite ? bite.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s" : "none")} after the release; " +
                 $"glass broken {round.RoundGlassBreakAmount}, spring bounces {round.RoundSpringBounceAmount}, " +
                 $"electrocutions {round.RoundElectrocutionAmount}; pieces with glass {glass}, springs {springs}, " +
                 $"moving floors {movers}, electricity {electric}, drills {drills}; built: {string.Join(" ", names)}");
    }

    // Hold where the hand points; with no hand on show the first press (right) starts the fall, and
    // between the lessons the finger plays as in a round. A highlight is read for a second, then OK.
    private void FollowTutorial(PlayerController horde)
    {
        if (TutorialHighlighter.Instance is { IsHighlighting: true, OkButton: { } ok } && ok.SceneObject.ActiveSelf)
        {
            horde.Finger.ScriptedFingerX = null;
            okWait += Time.UnscaledDeltaTime;
            if (okWait > 1f)
            {
                okWait = 0f;
                ok.Click();
            }

            return;
        }

        var tutorial = Tutorial.Instance;
        float width = Input.ScreenWidth;
        float x = horde.IsAnyPlayerEntityAlive ? horde.GetLowestPlayerPosition().X : 0f;
        if (tutorial is { HoldLeftHand.ActiveSelf: true })
        {
            // A player lets go once the zombie is over there, rather than pushing it into the wall.
            Push(horde, x > -3f ? -1 : 0);
        }
        else if (tutorial is { HoldRightHand.ActiveSelf: true } or { HasFirstPress: false })
        {
            Push(horde, x < 3f ? 1 : 0);
        }
        else if (tutorial is { IsActive: true, IsFreefallReleased: false })
        {
            horde.Finger.ScriptedFingerX = null; // the drop into the building: hands off
        }
        else
        {
            Steer(horde);
        }
    }

    private float okWait;

    private void Steer(PlayerController horde) => Push(horde, finger.Update(Engine, horde, Time.DeltaTime));

    // Hold steering holds the chosen side; swipe steering slides the finger that way from where it went down.
    private void Push(PlayerController horde, int side)
    {
        float width = Input.ScreenWidth;
        if (!horde.UseSwipeInput)
        {
            horde.Finger.ScriptedFingerX = side == 0 ? null : width * (side < 0 ? 0.25f : 0.75f);
            return;
        }

        if (side == 0)
        {
            horde.Finger.ScriptedFingerX = null;
            return;
        }

        float x = horde.Finger.ScriptedFingerX ?? width * 0.5f;
        x += side * width * 1.2f * Time.UnscaledDeltaTime;
        // Off the screen's edge the finger is lifted and put down in the middle again.
        horde.Finger.ScriptedFingerX = x < 0f || x > width ? null : x;
    }
}
