using Quorvel.Platform;

namespace Quorvel;

/// <summary>
/// Development autoplay (--autoplay): skips the tutorial, starts a round half a second after the
/// start screen, steers with a scripted finger that sweeps from side to side in strokes, and
/// goes on two seconds after a round has ended (by way of the mission screen when it comes).
/// </summary>
internal sealed class RoundAutoplay : Component
{
    public const string Flag = "autoplay";

    private float stateTime;
    private GameState lastState;

    protected override void Awake()
    {
        if (GameController.Instance is { } game)
        {
            game.GameData.IsGameTutorialEnabled = false;
            game.GameData.IsTutorialEnabled = false;
        }
    }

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
                break;
            case GameState.Revive when stateTime > 0.5f:
                RoundController.Instance?.AdToContinue();
                break;
            case GameState.Win or GameState.Lose when stateTime > 2f:
                // As the player goes on: through the mission screen when the round moved a mission.
                if (FindActiveObjectOfType<RoundOverAction>() is { } next)
                {
                    next.ContinueAfterRound();
                }
                else
                {
                    Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
                }

                stateTime = 0f;
                break;
            case GameState.Mission when stateTime > 3f && RoundController.Instance is { IsRoundOver: true }:
                Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
                stateTime = 0f;
                break;
        }
    }

    // Strokes of 0.9 s with 0.3 s pauses, the finger sweeping along a slow sine.
    private void Steer(PlayerController horde)
    {
        float t = (float)Time.Time;
        bool down = t % 1.2f < 0.9f;
        horde.Finger.ScriptedFingerX = down ? Input.ScreenWidth * (0.5f + 0.35f * MathF.Sin(t * 1.7f)) : null;
    }
}
