using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Physics;

/// <summary>
/// Two solid capsules (the horde's bodies) are solved by the engine's exact capsule contact rather than
/// the library's general solver. Each arrangement is played both ways in fresh scenes: the contact the
/// first step reports and where the two bodies have been pushed after a second must agree, so a wrong
/// normal, a swapped pair or a point off the surface shows at once.
/// </summary>
public class CapsulePairTests
{
    private const float Radius = 0.35f;
    private const float Height = 1.5f;

    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3> Arrangements => new()
    {
        // name, position and Euler angles (degrees) of the first capsule, then of the second
        { "side by side, shallow", Vector3.Zero, Vector3.Zero, new Vector3(0.69f, 0.1f, 0f), Vector3.Zero },
        { "side by side, deep", Vector3.Zero, Vector3.Zero, new Vector3(0.45f, -0.2f, 0.1f), Vector3.Zero },
        { "crossed", Vector3.Zero, Vector3.Zero, new Vector3(0.1f, 0.3f, 0.55f), new Vector3(0f, 0f, 90f) },
        { "cap on cap", Vector3.Zero, Vector3.Zero, new Vector3(0.05f, 1.42f, 0f), Vector3.Zero },
        { "tilted against upright", new Vector3(0f, 0.2f, 0f), new Vector3(0f, 0f, 30f), new Vector3(0.6f, 0f, 0.05f), Vector3.Zero },
        { "end into side", Vector3.Zero, new Vector3(0f, 0f, 90f), new Vector3(1.0f, 0.1f, 0f), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Arrangements))]
    public void ExactContactAgreesWithTheGeneralSolver(string name, Vector3 positionA, Vector3 anglesA, Vector3 positionB, Vector3 anglesB)
    {
        var exact = Play(exactCapsules: true, positionA, anglesA, positionB, anglesB);
        var general = Play(exactCapsules: false, positionA, anglesA, positionB, anglesB);

        Assert.True(exact.Contacts.Length > 0, $"{name}: no contact reported");
        Assert.True(general.Contacts.Length > 0, $"{name}: the general solver reported no contact");
        var exactNormal = Vector3.Normalize(exact.Contacts.Aggregate(Vector3.Zero, (sum, c) => sum + c.Normal));
        var generalNormal = Vector3.Normalize(general.Contacts.Aggregate(Vector3.Zero, (sum, c) => sum + c.Normal));
        Assert.True(Vector3.Dot(exactNormal, generalNormal) > 0.998f, $"{name}: normal {exactNormal} against {generalNormal}");

        // Every reported point lies in the overlap the capsules started with: midway between the two
        // surfaces, so within half its depth of each (the general solver may report fewer points for a
        // shallow side-by-side touch; the exact normal finds the whole line of it).
        float startDepth = 2f * Radius - exact.StartAxisDistance;
        foreach (var contact in exact.Contacts)
        {
            Assert.True(contact.Separation < 0.005f, $"{name}: point {contact.Point} separated by {contact.Separation:F3}");
            foreach (var axis in new[] { exact.AxisA, exact.AxisB })
            {
                float off = MathF.Abs(DistanceToAxis(contact.Point, axis) - Radius);
                Assert.True(off <= startDepth * 0.5f + 0.02f, $"{name}: point {contact.Point} is {off:F3} off a surface, overlap {startDepth:F3}");
            }
        }

        // Pushed apart the same way, and no longer overlapping.
        Assert.True(Vector3.Distance(exact.PositionA, general.PositionA) < 0.03f, $"{name}: first body at {exact.PositionA}, {general.PositionA}");
        Assert.True(Vector3.Distance(exact.PositionB, general.PositionB) < 0.03f, $"{name}: second body at {exact.PositionB}, {general.PositionB}");
        Assert.True(exact.AxisDistance > 2f * Radius - 0.02f, $"{name}: still overlapping, axes {exact.AxisDistance:F3} apart");
    }

    [Fact]
    public void PackedPileSettlesWithoutSinkingIntoItself()
    {
        // Thirty capsules dropped into a narrow bin, overlapping as a horde made up in a column does.
        using var scene = new PhysicsScene();
        scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        scene.Box("Left", new Vector3(-1.75f, 3f, 0f), new Vector3(0.5f, 8f, 6f));
        scene.Box("Right", new Vector3(1.75f, 3f, 0f), new Vector3(0.5f, 8f, 6f));
        scene.Box("Back", new Vector3(0f, 3f, -1.25f), new Vector3(6f, 8f, 0.5f));
        scene.Box("Front", new Vector3(0f, 3f, 1.25f), new Vector3(6f, 8f, 0.5f));
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 30; i++)
        {
            var capsule = scene.Capsule($"Capsule{i}", new Vector3((i % 4 - 1.5f) * 0.55f, 1f + i / 4 * 0.6f, (i % 3 - 1) * 0.4f), Radius, Height);
            bodies.Add(PhysicsScene.MakeBody(capsule));
        }

        scene.Steps(50 * 6);

        var capsules = bodies.Select(b => b.SceneObject.GetComponent<CapsuleCollider>()!).ToList();
        for (int i = 0; i < capsules.Count; i++)
        {
            var p = capsules[i].Transform.Position;
            Assert.True(p.Y > Radius - 0.05f && MathF.Abs(p.X) < 1.5f && MathF.Abs(p.Z) < 1f, $"capsule {i} left the bin: {p}");
            Assert.True(bodies[i].Velocity.Length() < 0.5f, $"capsule {i} still moving at {bodies[i].Velocity}");
            for (int j = i + 1; j < capsules.Count; j++)
            {
                float distance = AxisDistance(capsules[i], capsules[j]);
                Assert.True(distance > 2f * Radius - 0.06f, $"capsules {i} and {j} sunk into each other: axes {distance:F3} apart");
            }
        }
    }

    private readonly record struct Outcome(ContactPoint[] Contacts, (Vector3, Vector3) AxisA, (Vector3, Vector3) AxisB, float StartAxisDistance,
        Vector3 PositionA, Vector3 PositionB, float AxisDistance);

    private static Outcome Play(bool exactCapsules, Vector3 positionA, Vector3 anglesA, Vector3 positionB, Vector3 anglesB)
    {
        using var scene = new PhysicsScene();
        scene.World.SolvesCapsulePairs = exactCapsules;
        var a = scene.Capsule("A", positionA, Radius, Height);
        a.Transform.Rotation = MathUtil.Euler(anglesA.X, anglesA.Y, anglesA.Z);
        var b = scene.Capsule("B", positionB, Radius, Height);
        b.Transform.Rotation = MathUtil.Euler(anglesB.X, anglesB.Y, anglesB.Z);
        foreach (var capsule in new[] { a, b })
        {
            var body = PhysicsScene.MakeBody(capsule);
            body.UseGravity = false;
            body.Drag = 2f;
            body.AngularDrag = 2f;
        }

        var recorder = a.SceneObject.AddComponent<ContactRecorder>();
        var (axisA, axisB, start) = (Axis(a), Axis(b), AxisDistance(a, b));
        scene.Steps(50);
        return new Outcome(recorder.EnterContacts, axisA, axisB, start, a.Transform.Position, b.Transform.Position, AxisDistance(a, b));
    }

    // The distance between two capsules' axis segments (their surfaces touch at twice the radius).
    private static float AxisDistance(CapsuleCollider a, CapsuleCollider b)
    {
        var (a0, a1) = Axis(a);
        var (b0, b1) = Axis(b);
        float best = float.MaxValue;
        for (int i = 0; i <= 200; i++)
        {
            var p = Vector3.Lerp(a0, a1, i / 200f);
            var d = b1 - b0;
            float t = Math.Clamp(Vector3.Dot(p - b0, d) / d.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, b0 + d * t));
        }

        return best;
    }

    private static float DistanceToAxis(Vector3 point, (Vector3 Start, Vector3 End) axis)
    {
        var d = axis.End - axis.Start;
        float t = Math.Clamp(Vector3.Dot(point - axis.Start, d) / d.LengthSquared(), 0f, 1f);
        return Vector3.Distance(point, axis.Start + d * t);
    }

    private static (Vector3, Vector3) Axis(CapsuleCollider capsule)
    {
        var up = Vector3.Transform(Vector3.UnitY, capsule.Transform.Rotation) * (capsule.Height * 0.5f - capsule.Radius);
        var centre = capsule.Transform.Position;
        return (centre - up, centre + up);
    }
}
