using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Debug;

/// <summary>The autoplay's judgement on a small floor: it takes the way down a fair player would.</summary>
public class AutoplayFingerTests
{
    // A floor at y = -3 across the building with two gaps, at x = -2.6 and x = 2.6 (2.2 wide).
    private static void Floor(Engine e)
    {
        foreach (var (x0, x1) in new[] { (-4f, -3.7f), (-1.5f, 1.5f), (3.7f, 4f) })
        {
            var block = e.CreateObject("Floor");
            block.Layer = Layers.Level;
            block.Transform.Position = new Vector3((x0 + x1) / 2f, -3.25f, 0f);
            block.AddComponent<BoxCollider>().Size = new Vector3(x1 - x0, 0.5f, 2.4f);
        }
    }

    private static void Beam(Engine e, float x, float y)
    {
        var beam = e.CreateObject("Beam");
        beam.Tag = "DeathElectric";
        beam.Layer = Layers.Level;
        beam.Transform.Position = new Vector3(x, y, 0f);
        var trigger = beam.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2.3f, 0.35f, 1.6f);
        trigger.IsTrigger = true;
    }

    [Theory]
    [InlineData(0.4f, false, 2.6f)]   // right of the middle: the nearer gap, on the right
    [InlineData(-0.4f, false, -2.6f)] // left of the middle: the left one
    [InlineData(0.4f, true, -2.6f)]   // the right gap is live: the other one, though it is further
    public void ItStepsToTheNearestWayDownThatIsNotLive(float fromX, bool rightGapLive, float expectedX)
    {
        using var h = new EngineHarness();
        h.LoadScene(e =>
        {
            Floor(e);
            if (rightGapLive)
            {
                Beam(e, 2.6f, -5.5f);
            }
        });
        h.Step(1, EngineTime.FixedStep);
        float target = AutoplayFinger.Plan(h.Engine.Physics, new Vector3(fromX, -2.5f, 0f));
        Assert.InRange(target, expectedX - 1.1f, expectedX + 1.1f);
    }

    [Fact]
    public void WithNoOpenWayDownItPushesOverTheStepToTheNearestOne()
    {
        using var h = new EngineHarness();
        h.LoadScene(e =>
        {
            Floor(e);
            // A step on the floor between the zombie and the right gap; a wall closes the left one.
            foreach (var (x, width, height) in new[] { (1.2f, 0.3f, 0.8f), (-2.6f, 2.2f, 0.5f) })
            {
                var block = e.CreateObject("Step");
                block.Layer = Layers.Level;
                block.Transform.Position = new Vector3(x, -3f + height / 2f, 0f);
                block.AddComponent<BoxCollider>().Size = new Vector3(width, height, 2.4f);
            }
        });
        h.Step(1, EngineTime.FixedStep);
        float target = AutoplayFinger.Plan(h.Engine.Physics, new Vector3(0.3f, -2.5f, 0f));
        Assert.InRange(target, 1.5f, 3.7f);
    }

    [Fact]
    public void ItStaysOutOfALiveColumnWhileFalling()
    {
        using var h = new EngineHarness();
        h.LoadScene(e => Beam(e, 0f, -6f));
        h.Step(1, EngineTime.FixedStep);
        float target = AutoplayFinger.Plan(h.Engine.Physics, new Vector3(0f, 0f, 0f));
        Assert.True(MathF.Abs(target) > 1.4f, $"steers to {target}, over the beam");
    }
}
