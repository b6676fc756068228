/*
 * Runs effect components in an engine stepped by hand and checks what they do to transforms,
 * particle systems and active flags. The mover, orbiter and shake tests each build a small scene
 * in a LoadScene callback on a bare EngineHarness, then advance it by a number of frames, in some
 * tests with a given frame length. The speech bubble and highlight tests use RoundFixture instead,
 * because they need a round that can be started with StartRound. Results depend on the simulated
 * time that has passed, so the step counts and the expected values have to be changed together.
 */
using System.Numerics;
using Quorvel.Platform;
using Quorvel.Tests.Round;

namespace Quorvel.Tests.Services;

public sealed class ParticleMoverTests
{
    /// <summary>
    /// Puts the mover at (2, 0, 0) with its target 4 units straight up, so the tests only need to
    /// watch Y. The result is assigned inside the callback, which therefore has to run before
    /// LoadScene returns.
    /// </summary>
    private static ParticleMover Place(EngineHarness h, bool ignoreTimeScale)
    {
        ParticleMover? mover = null;
        h.LoadScene(engine =>
        {
            var obj = engine.CreateObject("Mover");
            obj.Transform.Position = new Vector3(2f, 0f, 0f);
            var system = obj.AddComponent<ParticleSystem>();
            // With play on awake off, an emitting system in the test shows that the mover started
            // it.
            system.PlayOnAwake = false;
            mover = obj.AddComponent<ParticleMover>();
            mover.TargetPosition = new Vector3(2f, 4f, 0f);
            mover.ParticleAmount = 20;
            mover.ignoreTimeScale = ignoreTimeScale;
        });
        return mover!;
    }

    [Fact]
    public void ItFliesToItsTargetInASecondEmittingOnTheWayAndGoesAfterTheDelay()
    {
        using var h = new EngineHarness();
        var mover = Place(h, ignoreTimeScale: false);
        var system = mover.GetComponent<ParticleSystem>()!;
        // No step has been asked for yet, so emission has to begin as part of loading the scene.
        Assert.True(system.IsEmitting);
        Assert.Equal(20f, system.RateOverTime);
        Assert.Equal(1f, system.Duration);

        h.Step(5, 0.1f);
        // Five steps of 0.1 s are half of the one-second flight: half of 4 units is 2.
        Assert.Equal(2f, mover.Transform.Position.Y, 3);
        Assert.True(system.ParticleCount > 0);
        h.Step(5, 0.1f);
        // The comparison is exact, so the flight has to end on the target itself and not merely
        // near it.
        Assert.Equal(new Vector3(2f, 4f, 0f), mover.Transform.Position);

        // Arrived at 1 s; destroyed once 1.3 s have passed.
        h.Step(2, 0.1f);
        // Twelve steps make 1.2 s and the next two make 1.4 s, so the checks lie on both sides of
        // the limit and rounding in the summed time cannot decide them.
        Assert.True(SceneObject.Exists(mover.SceneObject));
        h.Step(2, 0.1f);
        Assert.False(SceneObject.Exists(mover.SceneObject));
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 0f)]
    public void OnlyAMoverOnRealTimeFliesThroughAPause(bool ignoreTimeScale, float risen)
    {
        using var h = new EngineHarness();
        var mover = Place(h, ignoreTimeScale);
        // Half a second passes in frames while scaled time stands still. A mover on real time
        // covers half of its 4 units, the other stays at 0.
        h.Engine.Time.TimeScale = 0f;
        h.Step(5, 0.1f);
        Assert.Equal(risen, mover.Transform.Position.Y, 3);
    }
}

public sealed class ParticleOrbiterTests
{
    [Fact]
    public void ItLeavesItsParentThenFollowsItAndSpins()
    {
        using var h = new EngineHarness();
        SceneObject? parent = null;
        ParticleOrbiter? orbiter = null;
        h.LoadScene(engine =>
        {
            parent = engine.CreateObject("Coin");
            var obj = engine.CreateObject("Sparkle", parent);
            obj.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
            orbiter = obj.AddComponent<ParticleOrbiter>();
            orbiter.z = 90;
        });
        // Loading alone has detached the object. The former parent is still held in Followed,
        // which is how the orbiter can keep up with it.
        Assert.Null(orbiter!.SceneObject.Parent);
        Assert.Same(parent, orbiter.Followed);

        parent!.Transform.Position = new Vector3(3f, -2f, 0f);
        h.Step(10, 0.1f);
        // The position equals the parent's exactly, so the local offset of 0.5 the object was
        // created with is not kept.
        Assert.Equal(new Vector3(3f, -2f, 0f), orbiter.Transform.Position);
        Assert.Equal(90f, MathUtil.ToEuler(orbiter.Transform.Rotation).Z, 1);
    }
}

public sealed class ShakeGUITests
{
    [Fact]
    public void AShakeLastsFiftyFramesWithTheDefaultsThenTheElementIsBackInPlace()
    {
        using var h = new EngineHarness();
        ShakeGUI? shake = null;
        UiRect? element = null;
        h.LoadScene(engine =>
        {
            element = engine.CreateObject("Button").AddComponent<UiRect>();
            element.AnchoredPosition = new Vector2(40f, -12f);
            shake = engine.CreateObject("Shake").AddComponent<ShakeGUI>();
            shake.ShakableGUI = element;
        });
        // Idle frames come first, to show that the element stays put until Shake is called.
        h.Step(3);
        Assert.Equal(new Vector2(40f, -12f), element!.AnchoredPosition);

        shake!.Shake();
        int shaken = 0;
        float largest = 0f;
        // Runs past the expected 50 frames, so 30 frames at rest are covered too and a shake that
        // went on too long would raise the count.
        for (int frame = 0; frame < 80; frame++)
        {
            h.Step();
            // A turned element marks a shaken frame. The offset from the rest position is measured
            // in those frames only.
            if (element.Transform.LocalRotation != Quaternion.Identity)
            {
                shaken++;
                largest = MathF.Max(largest, (element.AnchoredPosition - new Vector2(40f, -12f)).Length());
            }
        }

        Assert.Equal(50, shaken);
        // The lower bound proves that the element really moved, the upper one limits how far it
        // strays from its place.
        Assert.InRange(largest, 0.01f, 0.15f);
        Assert.Equal(new Vector2(40f, -12f), element.AnchoredPosition);
        Assert.Equal(Quaternion.Identity, element.Transform.LocalRotation);
    }
}

public sealed class RoundStartEffectsTests
{
    [Fact]
    public void ASpeechBubbleGoesWhenTheRoundStarts()
    {
        using var f = new RoundFixture();
        // Looked up before the test adds bubbles of its own, so this can only be the one the
        // fixture's scene came with.
        var startBubble = f.Engine.FindActiveObjectOfType<SpeechBubble>()!.SceneObject;
        var bubble = f.Engine.CreateObject("Bubble");
        bubble.AddComponent<SpeechBubble>();
        var resting = f.Engine.CreateObject("RestingBubble");
        resting.AddComponent<SpeechBubble>();
        // Switched off before a single step has run, so it is inactive all through the start of
        // the round.
        resting.SetActive(false);
        f.Steps();

        f.StartRound();
        Assert.False(bubble.ActiveSelf);
        Assert.False(startBubble.ActiveSelf, "the start screen's bubble pops away at once");

        // A bubble that was away when play started does not hear it.
        resting.SetActive(true);
        f.Steps();
        Assert.True(resting.ActiveSelf);
    }

    [Fact]
    public void TheHighlightsFollowTheHeldSideAtFullSpeedOnly()
    {
        using var f = new RoundFixture();
        // The test steers with the arrow keys, so swipe input has to be off.
        f.Horde.UseSwipeInput = false;
        // The round screen's edge glows.
        var highlights = Highlights.Instance!;
        var root = highlights.SceneObject;
        Assert.True(highlights.IsActive);
        Assert.NotNull(highlights.LeftHighlight);
        Assert.NotNull(highlights.RightHighlight);
        f.StartRound();

        // Sets both keys on each call, so holding one side releases the other and null releases
        // both. The two steps give the input time to reach the highlights.
        void Hold(Key? key)
        {
            f.Engine.Input.SetKey(Key.Left, key == Key.Left);
            f.Engine.Input.SetKey(Key.Right, key == Key.Right);
            f.Steps(2);
        }

        Hold(Key.Left);
        Assert.Equal((true, false), (highlights.LeftHighlight!.ActiveSelf, highlights.RightHighlight.ActiveSelf));
        Hold(Key.Right);
        Assert.Equal((false, true), (highlights.LeftHighlight.ActiveSelf, highlights.RightHighlight.ActiveSelf));
        Hold(null);
        Assert.Equal((false, false), (highlights.LeftHighlight.ActiveSelf, highlights.RightHighlight.ActiveSelf));

        // Slowed down, they keep what they show.
        f.Engine.Time.TimeScale = 0.5f;
        Hold(Key.Left);
        // Both sides were dark before the slowdown, so the held key must leave the left one dark.
        // The same key lights it once the time scale is back at 1.
        Assert.False(highlights.LeftHighlight.ActiveSelf);
        f.Engine.Time.TimeScale = 1f;
        Hold(Key.Left);
        Assert.True(highlights.LeftHighlight.ActiveSelf);

        highlights.ActiveState(false);
        Assert.False(root.ActiveSelf);
        Assert.False(highlights.IsActive);
    }
}
