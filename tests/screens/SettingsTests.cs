/*
 * Checks that the steering choice is saved to the settings file, read back by a later run and
 * shown in the round's hint, and that an unreadable choice falls back to holding. Each test gives
 * its game harness a temporary data folder and deletes it in a finally block, after the harness
 * using it is disposed.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Screens;

public class SettingsTests
{
    /// <summary>
    /// Needs the settings view to be active, so call it only after the game has entered the
    /// Settings state and taken a step.
    /// </summary>
    private static SceneObject Page() => Engine.Current!.FindActiveObjectOfType<SettingsView>()!.SceneObject;

    [Fact]
    public void TheSteeringRowSwitchesTheSchemeKeepsItInItsOwnFileAndTheHintFollows()
    {
        string dir = TempFolder.Create();
        try
        {
            using (var g = new GameHarness(dataDirectory: dir))
            {
                g.StartMainScene();
                var game = GameController.Instance!;
                Assert.False(PlayerController.Instance!.UseSwipeInput); // holding a side is the default
                game.SetGameState(GameState.Settings, ViewActionType.Stack, false);
                g.Step();
                var row = Page().GetComponentsInChildren<SteeringAction>().Single();
                Assert.Equal("HOLD", row.valueText!.Text);
                row.SceneObject.GetComponent<UiButton>()!.OnClick.Invoke();
                Assert.Equal("SWIPE", row.valueText.Text);
                Assert.True(PlayerController.Instance.UseSwipeInput);
                // Read while the first game is still running, so the choice must be written at the
                // click and not on exit.
                Assert.Contains("Swipe", File.ReadAllText(Path.Combine(dir, PlayerSettings.FileName)));
            }

            // A second game on the same folder; the file is what carries the choice over.
            using (var g = new GameHarness(dataDirectory: dir))
            {
                g.StartMainScene();
                Assert.True(PlayerController.Instance!.UseSwipeInput, "the choice outlives the run");
                GameController.Instance!.SetGameState(GameState.Game, ViewActionType.Switch, false);
                g.Step();
                Assert.Equal("SWIPE", RoundController.Instance!.controlView!.hintText!.Text);
            }
        }
        finally
        {
            TempFolder.Delete(dir);
        }
    }

    [Theory]
    [InlineData("{\"Steering\":\"Sideways\"}")]
    [InlineData("{\"Steering\":7}")]
    [InlineData("[1,2]")]
    [InlineData("{\"Steer")]
    public void ABrokenSettingsFileGivesHoldSteering(string text)
    {
        string dir = TempFolder.Create();
        try
        {
            // Written before the harness starts, so the game meets it on loading. The cases are an
            // unknown name, a number, a wrong root type and text cut short.
            File.WriteAllText(Path.Combine(dir, PlayerSettings.FileName), text);
            using var g = new GameHarness(dataDirectory: dir);
            g.StartMainScene();
            Assert.Equal(SteeringScheme.Hold, GameController.Instance!.Settings.Steering);
            Assert.Contains(g.LogEntries, e => e.Level == LogLevel.Warning && e.Message.StartsWith(PlayerSettings.FileName));
        }
        finally
        {
            TempFolder.Delete(dir);
        }
    }
}
