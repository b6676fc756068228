/*
 * Checks how the keyboard and mouse are turned into touches and a primary pointer. A test sets
 * keys or the pointer on the engine's input, steps the engine, and reads what an InputProbe
 * component recorded in its Update, which is what game code would see. Start creates the harness,
 * probe, screen size and steering mode, and steps one frame with no input. That idle frame is the
 * first record, so tests that read the whole history skip it. Input written between steps shows in
 * the next frame.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Input;

/// <summary>Records what a component sees of the input in its per-frame callback.</summary>
internal sealed class InputProbe : Component
{
    public readonly List<Touch[]> Frames = new();
    public readonly List<(bool Held, bool Pressed, bool Released, Vector2 Position, bool Synthetic)> Pointer = new();

    protected internal override void Update()
    {
        // Copied into an array so that the record of this frame stands on its own when later
        // frames change the touches.
        Frames.Add(Input.Touches.ToArray());
        Pointer.Add((Input.PointerHeld, Input.PointerPressed, Input.PointerReleased, Input.PointerPosition, Input.PointerIsSynthetic));
    }

    /// <summary>
    /// Needs at least one recorded frame; Start sees to that with its own step.
    /// </summary>
    public Touch[] Last => Frames[^1];
}

public class KeyFingerTests
{
    private static (EngineHarness Harness, InputProbe Probe) Start(int width, int height, KeySteering steering)
    {
        var harness = new EngineHarness();
        InputProbe? probe = null;
        harness.LoadScene(engine => probe = engine.CreateObject("Probe").AddComponent<InputProbe>());
        // Set before the first step and before any key, because key fingers are placed by the
        // screen size.
        harness.Engine.Input.SetScreenSize(width, height);
        harness.Engine.Input.SteerKeysAsTouch = steering;
        harness.Step();
        return (harness, probe!);
    }

    [Theory]
    [InlineData(Key.Left, 540, 960, 135f)]
    [InlineData(Key.A, 540, 960, 135f)]
    [InlineData(Key.Right, 540, 960, 405f)]
    [InlineData(Key.D, 1080, 1920, 810f)]
    public void HoldSteeringKeyIsAFingerHeldOnThatSide(Key key, int width, int height, float expectedX)
    {
        var (harness, probe) = Start(width, height, KeySteering.Hold);
        using var _ = harness;
        var input = harness.Engine.Input;

        input.SetKey(key, true);
        harness.Step(3);
        input.SetKey(key, false);
        harness.Step();
        harness.Step();

        // Five frames remain: three held, one with the release and one after it. The lifted finger
        // is still listed once as Ended, then is gone.
        var frames = probe.Frames.Skip(1).ToList();
        var expected = new Vector2(expectedX, height / 2f);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Stationary, TouchPhase.Ended },
            frames.Take(4).Select(f => Assert.Single(f).Phase));
        Assert.All(frames.Take(4), f => Assert.Equal((InputState.SteerFingerId, expected), (f[0].FingerId, f[0].Position)));
        Assert.Empty(frames[4]);

        // The key finger is also the primary pointer, marked as synthetic.
        var pointer = probe.Pointer.Skip(1).ToList();
        Assert.Equal((true, true, false, expected, true), pointer[0]);
        Assert.Equal((true, false, false, expected, true), pointer[1]);
        // On the release frame the pointer is no longer held, and Released is true for that frame.
        Assert.Equal((false, false, true), (pointer[3].Held, pointer[3].Pressed, pointer[3].Released));
    }

    [Fact]
    public void BothSidesHeldSteerByTheLaterKeyAndARealPointerTakesOver()
    {
        var (harness, probe) = Start(540, 960, KeySteering.Hold);
        using var _ = harness;
        var input = harness.Engine.Input;

        input.SetKey(Key.Left, true);
        harness.Step();
        input.SetKey(Key.D, true);
        harness.Step();
        // The later key wins while both are down. The same finger slides from 135 to 405 as Moved;
        // it does not lift and begin anew.
        Assert.Equal((TouchPhase.Moved, 405f), (probe.Last[0].Phase, probe.Last[0].Position.X));

        // The mouse goes down: the key finger lifts and the mouse is finger 0 and the primary pointer.
        input.SetPointer(true, new Vector2(50, 60));
        harness.Step();
        // Both fingers are listed in the frame of the change, the mouse first, so the key finger's
        // end is not lost.
        Assert.Equal(new[] { (0, TouchPhase.Began), (InputState.SteerFingerId, TouchPhase.Ended) },
            probe.Last.Select(t => (t.FingerId, t.Phase)));
        Assert.Equal((true, true, new Vector2(50, 60), false),
            (probe.Pointer[^1].Held, probe.Pointer[^1].Pressed, probe.Pointer[^1].Position, probe.Pointer[^1].Synthetic));

        // Held without a new write, the mouse stays down where it was.
        harness.Step();
        Assert.Equal(new Touch(0, new Vector2(50, 60), Vector2.Zero, TouchPhase.Stationary), Assert.Single(probe.Last));

        // Released while the keys are still held: the key finger comes back in the next frame.
        input.SetPointer(false, new Vector2(50, 60));
        harness.Step();
        Assert.Equal(TouchPhase.Ended, Assert.Single(probe.Last).Phase);
        harness.Step();
        // The finger returns at 405 because D, pressed after Left, is still the side that counts.
        // It begins as a new touch, one frame after the mouse has ended.
        Assert.Equal((InputState.SteerFingerId, TouchPhase.Began, 405f),
            (probe.Last[0].FingerId, probe.Last[0].Phase, probe.Last[0].Position.X));
    }

    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.A, -1f)]
    public void SwipeSteeringKeySlidesAFingerAtASteadySpeed(Key key, float direction)
    {
        var (harness, probe) = Start(540, 960, KeySteering.Swipe);
        using var _ = harness;
        var input = harness.Engine.Input;
        // Speed is in screen widths per second, so the distance in pixels grows with the screen.
        input.SwipeKeySpeed = 0.5f;

        input.SetKey(key, true);
        harness.Step(1, 0.05f);
        // The finger begins at the centre of the screen and does not move in that first frame,
        // though 0.05 s passes.
        Assert.Equal(new Touch(InputState.SteerFingerId, new Vector2(270, 480), Vector2.Zero, TouchPhase.Began), probe.Last[0]);

        // Half a screen width per second: 13.5 pixels per 0.05 s frame, and 27 per 0.1 s frame.
        harness.Step(4, 0.05f);
        // Four frames move it 4 * 13.5 = 54 pixels, to 324 for the right key or 216 for the left.
        Assert.Equal(270f + direction * 4 * 13.5f, probe.Last[0].Position.X, 3);
        Assert.Equal(direction * 13.5f, probe.Last[0].DeltaPosition.X, 3);
        Assert.Equal(TouchPhase.Moved, probe.Last[0].Phase);
        harness.Step(1, 0.1f);
        // The longer frame adds 27 to the 54, making 81: 351 to the right or 189 to the left.
        // Movement follows elapsed time, not the number of frames.
        Assert.Equal(270f + direction * 81f, probe.Pointer[^1].Position.X, 3);

        input.SetKey(key, false);
        harness.Step();
        Assert.Equal(TouchPhase.Ended, probe.Last[0].Phase);
    }

    [Fact]
    public void ThreeFingerKeyHoldsThreeStillFingersAlongsideThePointer()
    {
        var (harness, probe) = Start(540, 960, KeySteering.Off);
        using var _ = harness;
        var input = harness.Engine.Input;

        // With steering off this key must add no touch, so the count of three below also proves
        // that it is ignored.
        input.SetKey(Key.Left, true);
        input.SetKey(InputState.ThreeFingerKey, true);
        harness.Step();
        Assert.Equal(3, probe.Last.Length);
        Assert.All(probe.Last, t => Assert.Equal(TouchPhase.Began, t.Phase));
        // The three fingers do not press the primary pointer, so the gesture does not act as a
        // click or drag.
        Assert.False(probe.Pointer[^1].Held);

        harness.Step(2);
        Assert.Equal(new[] { 11, 12, 13 }, probe.Last.Select(t => t.FingerId));
        Assert.All(probe.Last, t => Assert.Equal((TouchPhase.Stationary, Vector2.Zero), (t.Phase, t.DeltaPosition)));
        // The fingers need different positions to count as three separate touches on the screen.
        Assert.Equal(3, probe.Last.Select(t => t.Position).Distinct().Count());

        input.SetKey(InputState.ThreeFingerKey, false);
        harness.Step();
        Assert.All(probe.Last, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        harness.Step();
        // As with the steering finger, the touches are reported as Ended for one frame and then
        // removed.
        Assert.Empty(probe.Last);
    }

    [Fact]
    public void MouseIsTheFirstFingerThroughAPress()
    {
        var (harness, probe) = Start(540, 960, KeySteering.Hold);
        using var _ = harness;
        var input = harness.Engine.Input;

        input.SetPointer(true, new Vector2(10, 20));
        harness.Step();
        input.SetPointer(true, new Vector2(15, 20));
        harness.Step();
        input.SetPointer(false, new Vector2(15, 20));
        harness.Step();

        // The delta is the change since the frame before: 15 - 10 gives (5, 0) while moving. The
        // release is at the same point as the last move, so its delta is zero.
        Assert.Equal(new[]
        {
            new Touch(0, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began),
            new Touch(0, new Vector2(15, 20), new Vector2(5, 0), TouchPhase.Moved),
            new Touch(0, new Vector2(15, 20), Vector2.Zero, TouchPhase.Ended),
        }, probe.Frames.Skip(1).Select(f => Assert.Single(f)));
        // Pressed and Released each hold for one frame, at the two ends of the press, and Held is
        // already false when Released is true.
        Assert.Equal(new[] { (true, true, false), (true, false, false), (false, false, true) },
            probe.Pointer.Skip(1).Select(p => (p.Held, p.Pressed, p.Released)));
    }
}
