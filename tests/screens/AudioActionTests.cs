/*
 * Checks the audio toggles against the saved record, the real sound and music outputs, and the
 * button sprite. The settings test runs two harnesses one after the other on the same data folder,
 * so the second acts as a restart that reads what the first one saved. The other tests build a
 * toggle by hand on a canvas of their own, for cases the settings page does not offer.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Screens;

public class AudioActionTests
{
    /// <summary>
    /// Needs the settings page to be open, because the search covers active objects. Single also
    /// fails the test if the page has no row, or two rows, for the category.
    /// </summary>
    private static AudioAction Toggle(AudioCategory category) =>
        Engine.Current!.FindActiveObjectOfType<SettingsView>()!.SceneObject.GetComponentsInChildren<AudioAction>()
            .Single(a => a.toggleAudioType == category);

    private static bool Flag(GameData record, AudioCategory category) => category switch
    {
        AudioCategory.Music => record.IsMusicEnabled,
        AudioCategory.Sound => record.IsSoundEnabled,
        _ => record.IsVibrationEnabled,
    };

    [Theory]
    [InlineData(AudioCategory.Sound)]
    [InlineData(AudioCategory.Music)]
    public void ASettingsToggleShowsTheRecordsChoiceFlipsItSwitchesTheOutputAndRemembersItAfterARestart(AudioCategory category)
    {
        string dir = TempFolder.Create();
        try
        {
            using (var g = new GameHarness(dataDirectory: dir))
            {
                g.StartMainScene();
                var game = GameController.Instance!;
                game.SetGameState(GameState.Settings, ViewActionType.Stack, false);
                g.Step();
                var toggle = Toggle(category);
                // A new data folder starts with the setting on, so the click below turns it off.
                Assert.True(toggle.toggle);
                Assert.Same(toggle.enabledSprite, toggle.buttonImage!.Sprite);

                Assert.True(toggle.GetComponent<UiButton>()!.Click());
                Assert.False(Flag(game.GameData, category));
                Assert.Same(toggle.disabledSprite, toggle.buttonImage.Sprite);
                // The record and the output are separate states. Checking the controller proves
                // that the click also silenced the game and did not merely store a flag.
                bool output = category == AudioCategory.Sound
                    ? AudioController.Instance!.IsSoundOutputEnabled
                    : MusicController.Instance!.IsMusicOutputEnabled;
                Assert.False(output);
                Assert.True(Flag(game.GameData, category == AudioCategory.Sound ? AudioCategory.Music : AudioCategory.Sound)); // the other stays
            }

            // The first harness is disposed by now, so the choice can come back only from the
            // folder.
            using (var g = new GameHarness(dataDirectory: dir))
            {
                g.StartMainScene();
                Assert.False(Flag(GameController.Instance!.GameData, category));
                Assert.False(category == AudioCategory.Sound
                    ? AudioController.Instance!.IsSoundOutputEnabled
                    : MusicController.Instance!.IsMusicOutputEnabled); // off from the first frame
                // The output was checked before this page opens, which shows that loading applies
                // the choice without help from the toggle.
                GameController.Instance.SetGameState(GameState.Settings, ViewActionType.Stack, false);
                g.Step();
                var toggle = Toggle(category);
                Assert.False(toggle.toggle);
                Assert.Same(toggle.disabledSprite, toggle.buttonImage!.Sprite);
            }
        }
        finally
        {
            // Runs after both harnesses are disposed, and also when an assertion fails.
            TempFolder.Delete(dir);
        }
    }

    [Fact]
    public void TheVibrationToggleChangesNothing()
    {
        using var g = new GameHarness();
        g.StartMainScene();
        GameController.Instance!.SetGameState(GameState.Settings, ViewActionType.Stack, false);
        g.Step();
        // The settings page has no vibration row on the desktop; the toggle itself still works alone.
        var image = Ui.CreateImage(Ui.CreateCanvas(g.Engine, "Canvas").SceneObject, "Vibration", null, Color.White);
        // The object stays inactive while the component is added and filled in, so that the toggle
        // reads its category and sprites on activation with the fields already set.
        image.SceneObject.SetActive(false);
        var toggle = image.SceneObject.AddComponent<AudioAction>();
        toggle.toggleAudioType = AudioCategory.Vibration;
        toggle.buttonImage = image;
        toggle.enabledSprite = UiSprites.Star;
        toggle.disabledSprite = UiSprites.Lock;
        image.SceneObject.SetActive(true);
        // Pressing leaves the toggle on, the record unchanged and the enabled sprite in place.
        toggle.ToggleAudio();
        Assert.True(toggle.toggle);
        Assert.True(GameController.Instance.GameData.IsVibrationEnabled);
        Assert.Same(toggle.enabledSprite, toggle.buttonImage!.Sprite);
    }

    [Fact]
    public void AMusicAndSoundToggleIsOffWhileEitherIsOffAndOutsideTheSettingsItDoesNotSave()
    {
        using var g = new GameHarness();
        g.StartMainScene();
        var record = GameController.Instance!.GameData;
        // One flag is turned off before the toggle wakes, giving the mixed case. toggleAudioType
        // keeps its default, which covers music and sound together.
        record.IsSoundEnabled = false;
        var image = Ui.CreateImage(Ui.CreateCanvas(g.Engine, "Canvas").SceneObject, "Both", null, Color.White);
        image.SceneObject.SetActive(false);
        var toggle = image.SceneObject.AddComponent<AudioAction>();
        toggle.buttonImage = image;
        toggle.enabledSprite = UiSprites.Star;
        toggle.disabledSprite = UiSprites.Lock;
        image.SceneObject.SetActive(true);
        Assert.False(toggle.toggle);
        Assert.Same(UiSprites.Lock, image.Sprite);

        // Saves made during start-up are counted first, so that the comparison below sees just
        // those caused by the toggle.
        int saves = g.Messages.Count(m => m == "SaveController: Saved game.");
        // From the mixed state both flags go on. Flipping them one by one would have turned the
        // music off.
        toggle.ToggleAudio();
        Assert.True(record.IsSoundEnabled && record.IsMusicEnabled);
        Assert.True(AudioController.Instance!.IsSoundOutputEnabled && MusicController.Instance!.IsMusicOutputEnabled);
        Assert.Same(UiSprites.Star, image.Sprite);
        Assert.Equal(saves, g.Messages.Count(m => m == "SaveController: Saved game."));
    }
}
