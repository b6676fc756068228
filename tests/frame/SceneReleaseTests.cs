using System.Runtime.CompilerServices;
using Quorvel.Platform;

namespace Quorvel.Tests.Frame;

public class SceneReleaseTests
{
    [Fact]
    public void NothingOfAPlayedMainSceneStaysReachableAfterFiftyLoads()
    {
        using var game = new GameHarness();
        game.Engine.Options.Flags.Add(RoundAutoplay.Flag);
        game.StartMainScene();
        var record = GameController.Instance!.GameData;
        record.IsGameTutorialEnabled = false;
        record.IsTutorialEnabled = false;

        // A round that has been played: zombies fell, touched floors and humans, pools were used.
        game.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        game.Step(60 * 12);
        var firstLoad = Track(game.Engine);
        Assert.NotEmpty(firstLoad);

        // The scene before the last load is checked too: nothing may hold on to the previous round.
        List<WeakReference> lastButOne = [];
        for (int i = 0; i < 50; i++)
        {
            game.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
            // The last load is checked at once: not even the load's own lists may keep the scene it replaced.
            game.Step(i == 49 ? 1 : i % 10 == 0 ? 60 * 3 : 20);
            if (i == 48)
            {
                game.Step(60 * 6);
                lastButOne = Track(game.Engine);
            }
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        foreach (var weak in firstLoad.Concat(lastButOne))
        {
            if (weak.Target is { } survivor)
            {
                Assert.Fail($"{Describe(survivor)} of an unloaded scene is still reachable:\n  {Retention.PathTo(survivor, game.Engine) ?? "(from a root outside the search)"}");
            }
        }
    }

    // Weak references to every root of the loaded scene and to each zombie, the dead ones included
    // (made here, so that no local of the test holds them).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> Track(Engine engine)
    {
        var tracked = engine.RootObjects.Where(o => !o.IsPersistent).Select(o => new WeakReference(o)).ToList();
        var horde = PlayerController.Instance!;
        tracked.AddRange(horde.PlayerEntities.Select(p => new WeakReference(p.SceneObject)));
        return tracked;
    }

    private static string Describe(object survivor) => survivor is SceneObject o ? $"Object '{o.Name}'" : survivor.GetType().Name;
}
