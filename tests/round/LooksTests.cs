using System.Globalization;
using System.Text;
using Quorvel.Platform;

namespace Quorvel.Tests.Round;

/// <summary>Screen shake, flashes and the text size are looks: a round plays the same whatever they are.</summary>
public sealed class LooksTests
{
    // A seeded round in the generated building, steered by a fixed pattern of keys, shaken and
    // flashed on a fixed beat; the horde's places and the next random number at the end.
    private static string Play(int shake, FlashMode flashes, int textSize)
    {
        using var g = new GameHarness(seed: 5);
        g.StartMainScene();
        var game = GameController.Instance!;
        game.GameData.IsGameTutorialEnabled = false;
        game.GameData.IsTutorialEnabled = false;
        var first = RoundController.Instance;
        g.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        Assert.True(g.Host.RunUntil(() => RoundController.Instance != first && PlayerController.Instance is { PlayerEntitiesCount: 1 }, 30));
        game.Settings.ScreenShake = shake;
        game.Settings.Flashes = flashes;
        game.Settings.TextSize = textSize;
        game.ApplySettings();
        game.SetGameState(GameState.Game, ViewActionType.Switch, false);
        var input = g.Engine.Input;
        for (int frame = 0; frame < 900; frame++)
        {
            input.SetKey(Key.A, frame / 45 % 3 == 0);
            input.SetKey(Key.D, frame / 45 % 3 == 1);
            if (frame % 50 == 0)
            {
                CameraController.Instance?.ShakeCamera(CameraShakeType.High);
                EventController.Instance?.FlashTopGradient();
            }

            g.Host.RunFrames(1, 1f / 60f);
        }

        var text = new StringBuilder();
        foreach (var zombie in PlayerController.Instance!.PlayerEntities)
        {
            var p = zombie.Transform.Position;
            text.Append(CultureInfo.InvariantCulture, $"{p.X:R},{p.Y:R};");
        }

        text.Append(CultureInfo.InvariantCulture, $"{RoundController.Instance!.RoundBrainAmount}|{g.Engine.Random.Value:R}");
        return text.ToString();
    }

    [Fact]
    public void ShakeFlashesAndTextSizeDoNotChangeTheRound()
    {
        string plain = Play(100, FlashMode.Full, 100);
        Assert.Equal(plain, Play(0, FlashMode.Reduced, 150));
        Assert.Equal(plain, Play(50, FlashMode.Full, 125));
    }
}
