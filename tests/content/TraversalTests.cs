using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Content;

/// <summary>
/// Every piece of the Mall can be fallen through: each is built alone between the side walls, and
/// stand-in zombies (the zombie's capsule, mass and drag, pushed sideways as hold steering pushes)
/// are dropped at several places across it, each steered toward the nearest way down like a
/// player would. Every one must leave the piece's bottom in time; a piece that holds one for good
/// fails with its name and where the zombie was stuck. The tutorial's pieces are checked as the
/// stack the first round plays.
/// </summary>
public class TraversalTests
{
    private const float zombieRadius = PhysiqueCatalogue.DefaultTorsoColliderSize;
    private const float pieceHeight = 12f;
    private static readonly float[] dropXs = { -3.2f, -1.6f, 0f, 1.6f, 3.2f };

    public static IEnumerable<object[]> Pieces()
    {
        foreach (string folder in new[] { "0", "1", "2", "3", "4", "5", "Start", "Continue", "Empty" })
        {
            foreach (string file in Directory.GetFiles(Path.Combine(GameContent.ResourcesFolder, "Levels", "Mall", folder), "*.json").Order())
            {
                yield return new object[] { folder + "/" + Path.GetFileNameWithoutExtension(file) };
            }
        }
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void AHordeFallsThroughEveryPiece(string piece)
    {
        using var world = new TraversalWorld();
        world.Build(new[] { piece });
        world.HumansStandOnSomething();
        world.DropAndFall(seconds: 14f);
    }

    [Fact]
    public void AHordeFallsThroughTheTutorialSequence()
    {
        string folder = Path.Combine(GameContent.ResourcesFolder, "Levels", "Mall", "Tutorial");
        var pieces = Directory.GetFiles(folder, "*.json").Order().Select(f => "Tutorial/" + Path.GetFileNameWithoutExtension(f)).ToArray();
        Assert.NotEmpty(pieces);
        using var world = new TraversalWorld();
        world.Build(pieces);
        world.DropAndFall(seconds: 8f * pieces.Length);
    }

    /// <summary>A bare engine with the Mall's props, pieces stacked from the origin down, and the side walls.</summary>
    private sealed class TraversalWorld : IDisposable
    {
        private readonly EngineHarness harness = new(seed: 5);
        private readonly List<Rigidbody> zombies = new();
        private readonly List<Transform> linkers = new();
        private float bottom;
        private string names = "";

        public void Build(string[] pieces)
        {
            var engine = harness.Engine;
            engine.Gravity = new Vector3(0f, -12.772f, 0f);
            var kit = new MallKit();
            MallProps.Register(engine.Resources, kit);
            MallItems.Register(engine.Resources, kit);
            var blocks = new MallBlocks(kit);
            names = string.Join(", ", pieces);
            harness.LoadScene(e =>
            {
                var at = Vector3.Zero;
                foreach (string piece in pieces)
                {
                    string path = Path.Combine(GameContent.ResourcesFolder, "Levels", "Mall", piece + ".json");
                    var template = LevelFile.Parse(File.ReadAllText(path), "Levels/Mall/" + piece, e.Resources, blocks);
                    var copy = e.Instantiate(template);
                    var linker = copy.Find("Linker")!.Transform;
                    linker.Position = at;
                    linkers.Add(linker);
                    foreach (var platform in copy.GetComponentsInChildren<MovingPlatform>())
                    {
                        platform.Setup(true);
                    }

                    at = linker.Find("Target")!.Position;
                }

                bottom = at.Y;
                float height = -bottom + 6f;
                foreach (float side in new[] { -1f, 1f })
                {
                    var wall = e.CreateObject(side < 0 ? "WallLeft" : "WallRight");
                    wall.Layer = Layers.Level;
                    wall.Transform.Position = new Vector3(side * 4.3f, bottom + height * 0.5f - 3f, 0f);
                    wall.AddComponent<BoxCollider>().Size = new Vector3(0.6f, height, 3f);
                }

                for (int i = 0; i < dropXs.Length; i++)
                {
                    zombies.Add(StandIn(e, new Vector3(dropXs[i], 1f + (i % 2) * 0.6f, 0f)));
                }
            });
            engine.Physics.IgnoreLayerCollision(Layers.Player, Layers.Player, true);
        }

        private static Rigidbody StandIn(Engine e, Vector3 position)
        {
            var zombie = e.CreateObject("Zombie");
            zombie.Tag = "Player";
            zombie.Layer = Layers.Player;
            zombie.Transform.Position = position;
            var capsule = zombie.AddComponent<CapsuleCollider>();
            capsule.Radius = zombieRadius;
            capsule.Height = 1f;
            var body = zombie.AddComponent<Rigidbody>();
            body.Mass = 100f;
            body.Drag = 1f;
            body.AngularDrag = 1f;
            body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
            // Springs throw whatever zombie they find on the body; switched off, the zombie takes
            // no deaths, so the check is about ways down, not about who survives them.
            var player = zombie.AddComponent<Player>();
            player.Body = body;
            player.Enabled = false;
            return body;
        }

        // Every human marker stands on a floor, a ramp or a counter: humans do not fall, so one
        // placed in the air would hover there.
        public void HumansStandOnSomething()
        {
            harness.Step(1, EngineTime.FixedStep);
            var found = new List<Collider>();
            foreach (var linker in linkers)
            {
                foreach (var marker in linker.SceneObject.Children)
                {
                    if (marker.Tag is "Human" or "HumanAlways")
                    {
                        var p = marker.Transform.Position;
                        found.Clear();
                        harness.Engine.Physics.OverlapSphere(p - new Vector3(0f, 0.35f, 0f), 0.4f, found, 1 << Layers.Level, hitTriggers: false);
                        Assert.True(found.Count > 0,
                            $"{names}: the human at ({marker.Transform.LocalPosition.X}, {marker.Transform.LocalPosition.Y}) stands on nothing");
                    }
                }
            }
        }

        public void DropAndFall(float seconds)
        {
            var physics = harness.Engine.Physics;
            int steps = (int)(seconds / EngineTime.FixedStep);
            var through = new bool[zombies.Count];
            var lastMove = new int[zombies.Count];
            var lastPlace = zombies.Select(z => z.Transform.Position).ToArray();
            for (int step = 0; step < steps && through.Contains(false); step++)
            {
                for (int i = 0; i < zombies.Count; i++)
                {
                    if (through[i])
                    {
                        continue;
                    }

                    var body = zombies[i];
                    var p = body.Transform.Position;
                    if (p.Y < bottom - 1f)
                    {
                        through[i] = true;
                        body.SceneObject.SetActive(false);
                        continue;
                    }

                    float target = NearestWayDown(physics, p);
                    if (MathF.Abs(target - p.X) > 0.1f)
                    {
                        // Hold steering: the game's push of 60 per physics step toward the held side.
                        body.AddForce(new Vector3(MathF.Sign(target - p.X) * 60f, 0f, 0f), ForceMode.Impulse);
                    }

                    if (Vector3.Distance(p, lastPlace[i]) > 0.5f)
                    {
                        lastPlace[i] = p;
                        lastMove[i] = step;
                    }
                }

                harness.Step(1, EngineTime.FixedStep);
            }

            for (int i = 0; i < zombies.Count; i++)
            {
                var p = zombies[i].Transform.Position;
                Assert.True(through[i], $"{names}: a zombie dropped at x = {dropXs[i]} is held at ({p.X:0.00}, {p.Y:0.00}) " +
                                        $"(it last moved {(steps - lastMove[i]) * EngineTime.FixedStep:0.0} s before the end)");
            }
        }

        // The x nearest to the zombie from which a zombie-wide probe falls past the ground it stands over.
        private static float NearestWayDown(PhysicsWorld physics, Vector3 p)
        {
            const int mask = 1 << Layers.Level;
            float below = Drop(physics, p.X, p.Y);
            if (below > 2.5f)
            {
                return p.X;
            }

            float best = p.X, bestDistance = float.MaxValue;
            for (float x = -3.7f; x <= 3.7f; x += 0.1f)
            {
                float distance = MathF.Abs(x - p.X);
                if (distance < bestDistance && Drop(physics, x, p.Y) > below + 1.2f &&
                    !physics.SphereCast(new Vector3(p.X, p.Y, 0f), zombieRadius, new Vector3(MathF.Sign(x - p.X), 0f, 0f), out _, distance, mask, hitTriggers: false))
                {
                    best = x;
                    bestDistance = distance;
                }
            }

            return best;

            // How far a zombie-wide probe falls from (x, y); glass gives way, so the probe goes on below it.
            static float Drop(PhysicsWorld physics, float x, float y)
            {
                float fallen = 0f;
                while (fallen < 20f && physics.SphereCast(new Vector3(x, y - fallen, 0f), zombieRadius + 0.05f, -Vector3.UnitY,
                           out var hit, 20f - fallen, mask, hitTriggers: false))
                {
                    if (hit.Collider.GetComponent<Glass>() == null)
                    {
                        return fallen + hit.Distance;
                    }

                    fallen += hit.Distance + 0.5f;
                }

                return 20f;
            }
        }

        public void Dispose() => harness.Dispose();
    }
}
