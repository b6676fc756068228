using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Physics;

public class SteadyStepTests
{
    [Fact]
    public void FirstContactsOfNewBodiesAndTheirIslandsMergingAllocateNothing()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(6f, 1f, 6f));
        var atFloor = floor.SceneObject.AddComponent<ContactRecorder>();

        // A first pile brings the world's own working lists to their size; it is then cleared away
        // and an identical pile of new bodies dropped, as a round drops new zombies and pieces.
        DropPile(scene, "First");
        scene.Steps(150);
        foreach (var ball in scene.Engine.Lifecycle.Roots.Where(r => r.Name.StartsWith("First", StringComparison.Ordinal)).ToList())
        {
            scene.Engine.Destroy(ball);
        }

        int landedBefore = atFloor.CollisionEnters;
        DropPile(scene, "Second");
        scene.Steps(2); // the new bodies join the simulation (making them allocates)
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Steps(150);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(atFloor.CollisionEnters - landedBefore >= 5, "the second pile did not reach the floor");
        Assert.Equal(0, spent);
    }

    // Thirty balls from staggered heights into a narrow pile: every step brings first contacts with
    // the floor and with each other, and the islands merge until the pile is one.
    private static void DropPile(PhysicsScene scene, string name)
    {
        for (int i = 0; i < 30; i++)
        {
            var position = new Vector3((i % 5) * 0.3f - 0.6f, 1f + i * 0.6f, (i % 3) * 0.3f - 0.3f);
            PhysicsScene.MakeBody(scene.Sphere(name + i, position, 0.25f));
        }
    }
}
