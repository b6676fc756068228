/*
 * Checks the start screen in the real main scene. One test watches the waiting zombie and the roof
 * for a while, then starts play and expects the same roof to break. The other compares the menu's
 * buttons with the pages that ViewController knows.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Screens;

public class MenuSceneTests
{
    [Fact]
    public void TheStartScreenShowsTheRoofJustBelowTheWaitingZombieAndTheRoofHoldsUntilPlay()
    {
        using var g = new GameHarness();
        g.StartMainScene();
        var record = GameController.Instance!.GameData;
        // The tutorials are switched off in the record first, and the scene is then loaded again
        // so that it is built with those flags.
        record.IsGameTutorialEnabled = false;
        record.IsTutorialEnabled = false;
        g.Engine.Scenes.LoadScene(GameController.MainSceneBuildIndex);
        Assert.True(g.Host.RunUntil(() => PlayerController.Instance is { PlayerEntitiesCount: 1 } && GameController.Instance.GameState == GameState.Start, 30));

        var roof = g.Engine.FindActiveObjectOfType<Roof>()!;
        var camera = CameraController.Instance!.Camera!;
        var zombie = PlayerController.Instance!.PlayerEntities[0];
        var clouds = SkyScroller.Instance!.SceneObject.GetComponentInChildren<ParticleSystem>()!;
        float lowest = float.MaxValue;
        // 1200 frames are 20 s at 60 per second. The lowest point is kept because a single reading
        // could miss the moment when the zombie comes closest to the roof.
        for (int i = 0; i < 20 * 60; i++)
        {
            g.Step();
            lowest = MathF.Min(lowest, zombie.Transform.Position.Y);
        }

        Assert.False(roof.IsBroken, "the waiting zombie broke the roof in the menu");
        float roofTop = RoundScene.MenuRoofHeight;
        Assert.InRange(lowest - roofTop, 0.5f, 2f); // waiting just above it
        var view = camera.WorldToViewportPoint(new System.Numerics.Vector3(0f, roofTop, 0f));
        Assert.InRange(view.Y, 0.05f, 0.4f); // the roof is in view, in the lower part
        Assert.True(clouds.IsEmitting && clouds.ParticleCount > 0);

        GameController.Instance.SetGameState(GameState.Game, ViewActionType.Switch, false);
        Assert.False(clouds.IsEmitting); // the sky stops with play
        Assert.True(g.Host.RunUntil(() => roof.IsBroken, 120), "the zombie did not break through the roof");
    }

    [Fact]
    public void EveryButtonOfTheMenuThatTakesPressesLeadsToAPageThatExists()
    {
        using var g = new GameHarness();
        g.StartMainScene();
        var references = ViewController.Instance!.viewReferences;
        var pages = references.Select(r => r.ViewType).ToHashSet();
        var start = references.Single(r => r.ViewType == GameState.Start).View!;
        // Passing true includes inactive objects, so hidden buttons are checked as well.
        var actions = start.SceneObject.GetComponentsInChildren<GameStateAction>(true);
        // Without this, an empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(actions);
        foreach (var action in actions)
        {
            bool pressable = action.GetComponent<UiButton>()!.Interactable;
            // The equality works both ways: a button with a page must take presses, and one
            // without a page must refuse them.
            Assert.Equal(pages.Contains(action.stateType), pressable);
        }
    }
}
