/*
 * Checks the saw in scenes built by RoundFixture: spin-up and its sound, blood on a blade, the
 * introduction, the tutorial warning, and the blade's height on screen during a chase. A test
 * builds its fixture first, because the controllers are then read from static Instance properties.
 * It calls the saw code or the camera directly, advances game time with RunSeconds or Steps, and
 * reads the resulting state.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Round;

public sealed class SawTests
{
    [Fact]
    public void TheBladesSpinUpAfterTheStartDelayAndARestartBeginsAtZero()
    {
        using var f = new RoundFixture();
        var saws = SawController.Instance!;
        var audio = AudioController.Instance!;
        saws.StartSawRotation();
        // 0.7 s still lies inside the start delay, so the speed must be exactly 0. At 2.2 s in
        // total it must have passed 0.3.
        f.Game.Host.RunSeconds(0.7f);
        Assert.Equal(0f, saws.SawSpeed);
        f.Game.Host.RunSeconds(1.5f);
        Assert.True(saws.SawSpeed > 0.3f);
        Assert.Equal(1f, audio.sawAmbienceInstance!.GetParameter("sawOn"));
        // The blades turn through their own SpinAnimator components, so the controller's speed has
        // to reach all those under the holder.
        Assert.All(f.Camera.FlexibleSawController!.GetComponentsInChildren<SpinAnimator>(), a => Assert.Equal(saws.SawSpeed, a.Speed));

        // Starting again without a stop drops the speed to 0 within the call, before a frame runs,
        // and plays the appearing sound a second time.
        saws.StartSawRotation();
        Assert.Equal(0f, saws.SawSpeed);
        Assert.Equal(2, audio.PlayCount(AudioController.AudioType.SawAppearing));

        f.Game.Host.RunSeconds(5f); // each step waits at least a frame: two frames at 60 per second
        Assert.Equal(1f, saws.SawSpeed);
        saws.StopSawRotation();
        // Stopping switches the ambience parameter within the call, while the blades get three
        // seconds to run down to 0.
        Assert.Equal(0f, audio.sawAmbienceInstance!.GetParameter("sawOn"));
        f.Game.Host.RunSeconds(3f);
        Assert.Equal(0f, saws.SawSpeed);
    }

    [Fact]
    public void ABladeCountsEachZombieOnceInARowAndOnlyInGame()
    {
        using var f = new RoundFixture();
        var blade = f.Camera.FlexibleSawController!.GetComponentsInChildren<Saw>()[0];
        var image = blade.SceneObject.GetComponentInChildren<SpriteRenderer>()!;
        var clean = image.Texture;
        var first = f.First.GetComponent<Collider>()!;
        var second = f.AddZombie(new Vector3(1f, -3f, 0f)).GetComponent<Collider>()!;
        f.Steps();

        blade.OnTriggerEnter(first); // state Start: no blood
        Assert.Equal(0, blade.ImpactAmount);
        Assert.Same(clean, image.Texture);

        f.Controller.SetGameState(GameState.Game, ViewActionType.Switch, false);
        // The same zombie entering twice in a row adds one impact, which is enough for the low
        // blood texture.
        blade.OnTriggerEnter(first);
        blade.OnTriggerEnter(first);
        Assert.Equal(1, blade.ImpactAmount);
        Assert.Same(SawController.Instance!.SawImpactLow, image.Texture);
        // A different zombie in between makes the first one count again: 1 + 3 alternating hits
        // give 4. A maximum above 4 would need more hits here.
        blade.OnTriggerEnter(second);
        blade.OnTriggerEnter(first);
        blade.OnTriggerEnter(second);
        Assert.Equal(SawController.ImpactAmountMax, blade.ImpactAmount);
        Assert.Same(SawController.Instance!.SawImpactHigh, image.Texture);
    }

    [Fact]
    public void TheIntroductionSlidesTheSawInThenItAcceleratesOverPassedPieces()
    {
        using var f = new RoundFixture();
        f.StartRound();
        RoundFixture.Pin(f.First, new Vector3(0f, -3f, 0f));
        f.Camera.IntroduceSaw();
        Assert.Equal(SawMode.Override, f.Camera.CurrentSawMode);
        // At 3.9 s the introduction still holds the saw, and by 4.1 s it has handed over, so its
        // end is pinned to that short window.
        f.Game.Host.RunSeconds(3.9f);
        Assert.Equal(SawMode.Override, f.Camera.CurrentSawMode);
        // The height is taken relative to the camera, because the introduction places the saw by
        // its distance from the camera and not by a world position.
        float held = f.Camera.FlexibleSawController!.Transform.LocalPosition.Y - f.Camera.Transform.LocalPosition.Y;
        Assert.Equal(f.Camera.SawIntroductionDistance, held, 2);
        f.Game.Host.RunSeconds(0.2f);
        Assert.Equal(SawMode.Accelerating, f.Camera.CurrentSawMode);
    }

    [Fact]
    public void TheWarningShowsOnlyInTheTutorialRoundAndOnceAtATime()
    {
        // The normal round has its own block so that it is disposed before the tutorial fixture is
        // built. Instance is read anew afterwards.
        using (var normal = new RoundFixture())
        {
            DangerController.Instance!.EnableIndicators();
            Assert.False(DangerController.Instance!.IsDisplaying);
        }

        using var f = new RoundFixture(tutorial: true);
        var danger = DangerController.Instance!;
        danger.EnableIndicators();
        // The second call arrives while the warning is running and must be ignored; the alarm
        // count of 1 below proves it.
        danger.EnableIndicators();
        Assert.True(danger.IsDisplaying);
        f.Game.Host.RunSeconds(1.1f);
        Assert.True(danger.DangerIndicators!.ActiveSelf);
        Assert.Equal(1, AudioController.Instance!.PlayCount(AudioController.AudioType.SawAlarm));
        f.Game.Host.RunSeconds(5f);
        Assert.False(danger.DangerIndicators!.ActiveSelf);
        Assert.False(danger.IsDisplaying);
    }
}

public sealed class SawInViewTests
{
    [Fact]
    public void DuringAChaseTheBladesShowAtTheTopEdgeAndComeLowerWhenTheHordeSlows()
    {
        using var f = new RoundFixture();
        f.StartRound();
        // Setting the mode directly skips the introduction and puts the saw straight into the
        // chase.
        f.Camera.CurrentSawMode = SawMode.Normal;
        var camera = f.Camera.Camera!;
        var holder = f.Camera.FlexibleSawController!.Transform;
        var blade = holder.SceneObject.GetComponentsInChildren<Saw>().First();
        // The deadly trigger sits on the blade itself and the picture on its Spin child, so the
        // two can drift apart. Both are measured for that reason.
        var trigger = blade.SceneObject.GetComponent<SphereCollider>()!;
        var spin = blade.SceneObject.Find("Spin")!.Transform;
        float radius = RoundTemplates.BladeRadius;

        // Viewport heights (0 bottom, 1 top) of the drawn blade's lowest point and of its trigger's.
        (float Drawn, float Kills) Heights() => (
            camera.WorldToViewportPoint(spin.Position - new Vector3(0f, radius, 0f)).Y,
            camera.WorldToViewportPoint(blade.Transform.Position - new Vector3(0f, trigger.Radius, 0f)).Y);

        f.Game.Host.RunSeconds(0.5f, EngineTime.FixedStep);
        // Fifty fixed steps are one second of chase, and both heights must hold at each of them,
        // not just at the end.
        for (int i = 0; i < 50; i++)
        {
            f.Steps();
            var (drawn, kills) = Heights();
            Assert.InRange(drawn, 0.6f, 0.97f); // part of the blade shows below the top edge
            Assert.True(kills < 1f, "the blade kills only where it is seen");
        }

        float chasing = Heights().Drawn;
        // Pinning the zombie where it stands stops the horde. Within 1.5 s the blade must then
        // sink by more than a tenth of the screen height.
        RoundFixture.Pin(f.First, f.First.Transform.Position);
        f.Game.Host.RunSeconds(1.5f, EngineTime.FixedStep);
        Assert.True(Heights().Drawn < chasing - 0.1f, $"the saw stayed at {Heights().Drawn} over a stopped horde");
    }
}
