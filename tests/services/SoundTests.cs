/*
 * Drives the audio system inside a running game and checks what comes out: music parameters and
 * bus volumes, voices, rendered samples, instance counts and the paths in the sound bank. A test
 * builds its own GameHarness, gets the main scene up and then reaches the controllers through
 * their static Instance. Tests that count voices or read samples call OpenManual first, then Play
 * or Click, then Render, and look at the result after the render.
 */
using System.Numerics;
using System.Reflection;
using Quorvel.Platform;

namespace Quorvel.Tests.Services;

public class SoundTests
{
    private static AudioSystem Audio(GameHarness game) => AudioSystem.For(game.Engine);

    /// <summary>
    /// Root of the mean square, summed in double. Samples 0.3 and 0.4 give 0.25 / 2 = 0.125, so
    /// about 0.354. Math.Max(1, ...) makes an empty span return 0 instead of dividing 0 by 0 into
    /// NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * s;
        }

        return (float)Math.Sqrt(sum / Math.Max(1, samples.Length));
    }

    [Fact]
    public void TheMusicTracksSetTheirParametersAndTheAmbienceOnlyWhenTheTrackChanges()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        var music = MusicController.Instance!;
        var instance = MusicController.GameplayMusicEventInstance!;
        var ambient = Audio(game).GetBus(AudioSystem.AmbientBus);
        Assert.True(instance.IsPlaying); // started a frame after the scene loaded

        music.Play(MusicTrack.Game);
        music.Play(MusicTrack.Pause);
        Assert.Equal((1f, 1f, 0f), (instance.GetParameter("gamePaused"), instance.GetParameter("gameOn"), ambient.Volume));

        // The same track again changes nothing, even after the values were moved by hand.
        instance.SetParameter("gamePaused", 0.5f);
        // Both values now differ from what Pause set (1 and 0), so a second Pause that applied
        // anything would show up as 1 or 0 instead of 0.5.
        ambient.Volume = 0.5f;
        music.Play(MusicTrack.Pause);
        Assert.Equal((0.5f, 0.5f), (instance.GetParameter("gamePaused"), ambient.Volume));

        music.Play(MusicTrack.Game);
        Assert.Equal((0f, 1f, 1f), (instance.GetParameter("gamePaused"), instance.GetParameter("gameOn"), ambient.Volume));

        music.Play(MusicTrack.Party);
        Assert.Equal((1f, 1f, 0f), (instance.GetParameter("partyOn"), instance.GetParameter("gameOn"), ambient.Volume));
        // GameOver clears gameOn but leaves partyOn at 1 from the party before it; the switch to
        // Menu is what brings partyOn and gameOver back to 0.
        music.Play(MusicTrack.GameOver);
        Assert.Equal((0f, 1f, 1f, 0f), (instance.GetParameter("gameOn"), instance.GetParameter("gameOver"), instance.GetParameter("partyOn"),
            ambient.Volume));
        music.Play(MusicTrack.Menu);
        Assert.Equal((0f, 0f, 1f), (instance.GetParameter("gameOver"), instance.GetParameter("partyOn"), ambient.Volume));

        music.ChangeMusicTheme(ThemeType.Vacation);
        Assert.Equal(6f, instance.GetParameter("theme"));
        Assert.True(instance.IsPlaying); // never stopped
    }

    [Fact]
    public void KindsWithoutASoundPlayNothingAndSayNothingWhileTheOthersAreHeardPannedByX()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        var audio = Audio(game);
        audio.OpenManual();
        audio.Render(new float[512]);
        var controller = AudioController.Instance!;
        int logged = game.LogEntries.Count;

        // The cast works in C# whether or not 37 has a name in the enum, so a bare number goes
        // down the same path as the named silent kinds.
        foreach (var silent in new[] { AudioController.AudioType.Wood, AudioController.AudioType.Floor, AudioController.AudioType.Brain,
                     AudioController.AudioType.Zombie, AudioController.AudioType.MallAmbience, (AudioController.AudioType)37 })
        {
            controller.Play(silent, Vector3.Zero);
        }

        controller.Play(AudioController.GuiAudioType.Appear);
        audio.Render(new float[512]);
        Assert.Equal(0, audio.ActiveVoices);
        Assert.Equal(logged, game.LogEntries.Count);

        // A coin to the right of the camera is heard, louder on the right.
        audio.ListenerPosition = Vector3.Zero;
        controller.Play(AudioController.AudioType.Coin, new Vector3(4f, 0f, 0f));
        // Samples are interleaved, left on even indexes and right on odd ones: 4096 values are
        // 2048 per side.
        var mix = new float[4096];
        audio.Render(mix);
        Assert.Equal(1, audio.ActiveVoices);
        float left = Rms(mix.Where((_, i) => i % 2 == 0).ToArray()), right = Rms(mix.Where((_, i) => i % 2 == 1).ToArray());
        // The ratio proves the pan, and left above 0 proves the coin is not pushed wholly to one
        // side; with both sides silent, 0 > 0 would fail too.
        Assert.True(right > 1.5f * left && left > 0f, $"left {left}, right {right}");
    }

    [Fact]
    public void WithSoundOffInTheRecordEffectsAreSilentFromTheFirstFrameByTheBusAndMusicKeepsItsSetting()
    {
        string dir = TempFolder.Create();
        try
        {
            // Closed before the second game opens the same folder, so the setting reaches that
            // game through the saved record.
            using (var first = new GameHarness(dataDirectory: dir))
            {
                first.StartMainScene();
                GameController.Instance!.GameData.IsSoundEnabled = false;
                SaveController.Save();
            }

            // Not started by the harness, so the test can stop at the first moment the controller
            // exists. Declared inside the try, it is disposed before the finally deletes its
            // folder.
            using var game = new GameHarness(dataDirectory: dir, startGame: false);
            GameApp.Start(game.Engine);
            var audio = Audio(game);
            // Set before anything plays: the controllers apply the record when they are made.
            game.Host.RunUntil(() => AudioController.Instance != null, 100);
            Assert.Equal(0f, audio.GetBus(AudioSystem.EffectsBus).Volume);
            Assert.Equal(1f, audio.GetBus(AudioSystem.MusicBus).Volume);

            audio.OpenManual();
            AudioController.Instance!.Play(AudioController.AudioType.HugeImpact, Vector3.Zero);
            var mix = new float[8192];
            audio.Render(mix);
            Assert.Equal(1, audio.ActiveVoices); // playing, but not heard
            Assert.Equal(0f, Rms(mix));
            Assert.True(AudioController.Instance.sawAmbienceInstance != null);
        }
        finally
        {
            TempFolder.Delete(dir);
        }
    }

    [Fact]
    public void ReloadingTheMainSceneGivesBackTheInstancesOfItsEmittersAndKeepsTheControllersOnes()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        var audio = Audio(game);
        var music = MusicController.GameplayMusicEventInstance;
        // ToList creates the three objects once. Left as a lazy query, any further pass over it
        // would create three more.
        var platforms = Enumerable.Range(0, 3).Select(i => game.Engine.CreateObject("Platform" + i)).ToList();
        foreach (var platform in platforms)
        {
            platform.AddComponent<EventEmitter>().EventPath = SoundBank.PlatformMotor;
        }

        int withPlatforms = audio.InstanceCount;
        Assert.True(withPlatforms >= 3 + platforms.Count, $"{withPlatforms} instances"); // music, saw, bite and the motors
        for (int load = 0; load < 3; load++)
        {
            GameController.Instance!.SetGameState(GameState.Start, ViewActionType.Switch, true);
            game.Step(3);
        }

        // Three reloads rather than one make a leak add up. Starting from 6, say, exactly 3 must
        // remain: fewer means a controller's instance went, more means an emitter's stayed.
        Assert.Equal(withPlatforms - platforms.Count, audio.InstanceCount);
        Assert.Same(music, MusicController.GameplayMusicEventInstance);
        Assert.True(music!.IsPlaying); // started again by each load
    }

    [Fact]
    public void TheScreensButtonsPlayTheirInterfaceSounds()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        GameController.Instance!.SetGameState(GameState.Start, ViewActionType.Switch, false);
        game.Step(30);
        var audio = Audio(game);
        audio.OpenManual();
        var sounds = game.Engine.FindActiveObjectOfType<StartView>()!.SceneObject.GetComponentsInChildren<ButtonSound>();
        Assert.Contains(sounds, s => s.sound == AudioController.GuiAudioType.PopupOpen); // settings stacks a page
        Assert.Contains(sounds, s => s.sound == AudioController.GuiAudioType.Button);

        var settings = sounds.First(s => s.sound == AudioController.GuiAudioType.PopupOpen).GetComponent<UiButton>()!;
        Assert.True(settings.Click());
        audio.Render(new float[512]);
        Assert.Equal(1, audio.ActiveVoices);
        Assert.Equal(GameState.Settings, GameController.Instance!.GameState);
    }

    [Fact]
    public void EveryEventPathOfTheControllersIsInTheBankWithAtLeastThreeVariations()
    {
        using var game = new GameHarness();
        game.StartMainScene();
        var bank = Audio(game).Bank;
        // Reflection picks up the public string fields, so a path added to the controller is
        // tested without editing a list here; the count below has to follow, though: 37 fields
        // plus the music event make 38.
        var paths = typeof(AudioController).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(string))
            .Select(f => (f.Name, Path: (string)f.GetValue(AudioController.Instance)!))
            .Append((Name: "GameplayMusicEvent", Path: MusicController.Instance!.GameplayMusicEvent))
            .ToList();
        Assert.Equal(38, paths.Count);
        foreach (var (name, path) in paths)
        {
            var found = bank.Find(path);
            Assert.True(found != null, $"{name} → '{path}' is not in the bank");
            found.Load();
            Assert.True(found.IsGenerated || found.Variations.Count >= 3, $"{path} has {found.Variations.Count} variations");
        }

        // Two fields with the same path would leave 37 distinct paths against 38 entries and fail.
        Assert.Equal(paths.Select(p => p.Path).Distinct().Count(), paths.Count);
    }
}
