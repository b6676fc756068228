/*
 * Checks how the player's settings are read from JSON, written to disk and put into effect. The
 * reading tests pass text to PlayerSettings.FromText through Read, which gathers the warnings. The
 * others run a whole game, and one starts a second game on the same folder to see what the first
 * one saved. The rule throughout is that a bad value costs only its own setting, except for
 * clashing bindings, which send the whole table back to its defaults.
 */
using System.Text;
using Quorvel.Platform;

namespace Quorvel.Tests.Frame;

/// <summary>Settings.json: every value checked on reading, the first form of the file, writing and reading back.</summary>
public class PlayerSettingsTests
{
    private static (PlayerSettings Settings, List<string> Warnings) Read(string json)
    {
        var warnings = new List<string>();
        // Problems come back through the callback and not as exceptions, so bad text still yields
        // a complete settings object.
        var settings = PlayerSettings.FromText(json, warnings.Add);
        return (settings, warnings);
    }

    // A bad value of one setting: the warning names it, it keeps its default, the good setting beside it is kept.
    [Theory]
    [InlineData("\"Steering\":\"1\"", "Steering")] // a number in a string is no scheme's name
    [InlineData("\"Steering\":1", "Steering")]
    [InlineData("\"Steering\":\"swipe\"", "Steering")]
    [InlineData("\"MasterVolume\":55", "MasterVolume")]
    [InlineData("\"MusicVolume\":\"80\"", "MusicVolume")]
    [InlineData("\"EffectsVolume\":110", "EffectsVolume")]
    [InlineData("\"FrameCap\":45", "FrameCap")]
    [InlineData("\"VSync\":\"yes\"", "VSync")]
    [InlineData("\"FullScreen\":1", "FullScreen")]
    [InlineData("\"ScreenShake\":75", "ScreenShake")]
    [InlineData("\"Flashes\":\"1\"", "Flashes")]
    [InlineData("\"TextSize\":200", "TextSize")]
    [InlineData("\"Keys\":{\"Pause\":\"Banana\"}", "Keys.Pause")]
    [InlineData("\"Keys\":{\"Pause\":\"F11\"}", "Keys.Pause")] // F11 belongs to the window
    [InlineData("\"Pad\":{\"Confirm\":\"Count\"}", "Pad.Confirm")]
    [InlineData("\"Pad\":{\"Jump\":\"South\"}", "Jump")]
    [InlineData("\"Keys\":[1]", "Keys")]
    public void ABadValueIsReportedAndKeepsItsDefault(string field, string named)
    {
        var defaults = new PlayerSettings();
        // A good value beside the bad one (the text size, or the shake when the text size is the bad one).
        bool textSizeIsBad = field.StartsWith("\"TextSize\"", StringComparison.Ordinal);
        string good = textSizeIsBad ? "\"ScreenShake\":50" : "\"TextSize\":125";
        // Steering is left out when it is the setting under test, so that the name does not appear
        // twice. The FrameCap row, for example, reads
        // {"Steering":"Hold","TextSize":125,"FrameCap":45}.
        string steering = field.StartsWith("\"Steering\"", StringComparison.Ordinal) ? "" : "\"Steering\":\"Hold\",";
        var (settings, warnings) = Read("{" + steering + good + "," + field + "}");
        // The good neighbour must be taken over while the other value stays at 100. This shows
        // that reading goes on past a bad value and does not give up on the file.
        Assert.Equal(textSizeIsBad ? (100, 50) : (125, 100), (settings.TextSize, settings.ScreenShake));
        if (!textSizeIsBad)
        {
            defaults.TextSize = 125;
        }

        // Exactly one warning for one bad value, and it must name the setting so that a player can
        // find it.
        string warning = Assert.Single(warnings);
        Assert.Contains(named, warning);
        // Steering is written as Hold in the other rows, so this comparison also relies on Hold
        // being the default.
        Assert.Equal(defaults.Steering, settings.Steering);
        Assert.Equal(defaults.MasterVolume, settings.MasterVolume);
        Assert.Equal(defaults.MusicVolume, settings.MusicVolume);
        Assert.Equal(defaults.EffectsVolume, settings.EffectsVolume);
        Assert.Equal(defaults.FrameCap, settings.FrameCap);
        Assert.Equal(defaults.VSync, settings.VSync);
        Assert.Equal(defaults.FullScreen, settings.FullScreen);
        Assert.Equal(defaults.Flashes, settings.Flashes);
        Assert.Equal(defaults.Keys, settings.Keys);
        Assert.Equal(defaults.Pad, settings.Pad);
    }

    [Fact]
    public void BindingsThatGiveOneInputToTwoActionsFallBackToTheDefaultControls()
    {
        // Only one key and one button are given; each clashes with the default binding of another
        // action. The tables are judged after the file's values have been laid over the defaults.
        var (settings, warnings) = Read("{\"Steering\":\"Hold\",\"Keys\":{\"SteerLeft\":\"Enter\"},\"Pad\":{\"Back\":\"West\"}}");
        Assert.Contains(warnings, w => w.Contains("two actions"));
        // The whole table falls back, the binding from the file included, so no action is left
        // without an input.
        Assert.Equal(PlayerSettings.DefaultKeys(), settings.Keys);
        Assert.Equal(PlayerSettings.DefaultPad(), settings.Pad);

        // Pause and back may share: no warning.
        (settings, warnings) = Read("{\"Steering\":\"Hold\",\"Keys\":{\"Pause\":\"P\",\"Back\":\"P\"}}");
        Assert.Empty(warnings);
        // Key tables are indexed by the action's number.
        Assert.Equal(Key.P, settings.Keys[(int)InputAction.Back]);
    }

    [Theory]
    [InlineData("{\"Steering\":\"Swipe\"}", SteeringScheme.Swipe)]
    [InlineData("{\"Steering\":\"Hold\"}", SteeringScheme.Hold)]
    public void TheFirstFormOfTheFileReadsWithoutWarningsAndTheRestAtDefaults(string json, SteeringScheme expected)
    {
        var (settings, warnings) = Read(json);
        Assert.Empty(warnings);
        Assert.Equal(expected, settings.Steering);
        // Comparing the written JSON covers all the settings that are saved, so a setting added
        // later is checked here without a change to the test. Text is compared and not bytes,
        // which makes a failure readable.
        Assert.Equal(Encoding.UTF8.GetString(new PlayerSettings { Steering = expected }.ToJson()), Encoding.UTF8.GetString(settings.ToJson()));
    }

    [Fact]
    public void EverySettingIsWrittenAtomicallyAndReadBackInTheNextRun()
    {
        string dir = TempFolder.Create();
        try
        {
            // The first game is disposed before the second starts on the same folder, so what the
            // second knows can only come from the file.
            using (var g = new GameHarness(dataDirectory: dir))
            {
                g.StartMainScene();
                var s = GameController.Instance!.Settings;
                s.Steering = SteeringScheme.Swipe;
                s.MasterVolume = 30;
                s.MusicVolume = 0;
                s.EffectsVolume = 70;
                s.FrameCap = 120;
                s.VSync = false;
                s.FullScreen = true;
                s.ScreenShake = 50;
                s.Flashes = FlashMode.Reduced;
                s.TextSize = 150;
                // The bindings are changed on the live input and not on the settings object, so
                // SaveSettings has to pick them up from there.
                g.Engine.Input.Bindings.Bind(InputAction.Confirm, Key.Space);
                g.Engine.Input.Bindings.Bind(InputAction.Back, PadButton.North);
                GameController.Instance.SaveSettings();
                // The file is written under a temporary name first and then moved into place. A
                // leftover means that the last step did not happen.
                Assert.False(File.Exists(Path.Combine(dir, PlayerSettings.FileName + ".tmp")), "no half-written file is left");
            }

            using (var g = new GameHarness(dataDirectory: dir))
            {
                g.StartMainScene();
                var s = GameController.Instance!.Settings;
                Assert.Equal((SteeringScheme.Swipe, 30, 0, 70, 120, false, true, 50, FlashMode.Reduced, 150),
                    (s.Steering, s.MasterVolume, s.MusicVolume, s.EffectsVolume, s.FrameCap, s.VSync, s.FullScreen, s.ScreenShake, s.Flashes,
                        s.TextSize));
                // Reading back values the game wrote itself must not raise a warning, or the
                // writer and the checks disagree.
                Assert.DoesNotContain(g.LogEntries, e => e.Level == LogLevel.Warning && e.Message.StartsWith(PlayerSettings.FileName));
                // In effect from the start: the bindings, the buses, the text size, the display.
                var input = g.Engine.Input;
                Assert.Equal(Key.Space, input.Bindings.KeyOf(InputAction.Confirm));
                Assert.Equal(PadButton.North, input.Bindings.PadOf(InputAction.Back));
                var audio = AudioSystem.For(g.Engine);
                // Settings hold volumes as percentages and the buses as fractions: 30 becomes 0.3.
                Assert.Equal(0.3f, audio.GetBus(AudioSystem.MasterBus).Volume, 3);
                Assert.Equal(0.7f, audio.GetBus(AudioSystem.EffectsBus).Volume, 3);
                Assert.Equal(0f, audio.GetBus(AudioSystem.MusicBus).Volume, 3);
                // A text size of 150 percent becomes a scale of 1.5.
                Assert.Equal(1.5f, UiSystem.For(g.Engine).TextScale);
                Assert.Equal((120, false, true), (g.Engine.TargetFrameRate, g.Engine.VSync, g.Engine.FullScreen));
            }
        }
        finally
        {
            TempFolder.Delete(dir);
        }
    }

    [Fact]
    public void TheMutesStayOverTheVolumes()
    {
        using var g = new GameHarness();
        g.StartMainScene();
        var game = GameController.Instance!;
        game.Settings.EffectsVolume = 40;
        // Changing the setting does not by itself promise a change of the bus; this call carries
        // it over.
        game.ApplySettings();
        var effects = AudioSystem.For(g.Engine).GetBus(AudioSystem.EffectsBus);
        Assert.Equal(0.4f, effects.Volume, 3);
        AudioController.Instance!.ToggleAudioOutput(false);
        Assert.Equal(0f, effects.Volume);
        AudioController.Instance.ToggleAudioOutput(true);
        // Sound comes back at the player's 40 percent and not at full volume, so unmuting must
        // work from the setting.
        Assert.Equal(0.4f, effects.Volume, 3);
    }
}
