/*
 * Checks how ViewController shows, stacks and hides views, and how their fades change alpha and
 * interactability. Scene builds one faded TestView per requested state and registers it with a
 * controller; the tests then call the controller or a view and advance the engine step by step. A
 * step is a sixtieth of a second, so Step(60) lets a fade finish, while a handful of steps stops
 * in the middle of one.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Screens;

public class ViewTests
{
    /// <summary>
    /// Adds nothing of its own, so the tests see the plain behaviour of ViewBehaviour.
    /// </summary>
    private sealed class TestView : ViewBehaviour
    {
    }

    private sealed class Views
    {
        public readonly Dictionary<GameState, TestView> ByState = new();
        public ViewController Controller = null!;
    }

    /// <summary>
    /// States left out of the list get no view and no reference, which is how a test obtains an
    /// unregistered state. The caller owns the returned harness and must dispose it.
    /// </summary>
    private static (EngineHarness H, Views V) Scene(params GameState[] states)
    {
        var h = new EngineHarness();
        var v = new Views();
        h.LoadScene(e =>
        {
            var canvas = Ui.CreateCanvas(e, "Canvas");
            foreach (var state in states)
            {
                var obj = Ui.CreateRect(canvas.SceneObject, state + "View").SceneObject;
                obj.AddComponent<UiGroup>();
                obj.AddComponent<ViewFader>();
                v.ByState[state] = obj.AddComponent<TestView>();
            }

            v.Controller = e.CreateObject("ViewController").AddComponent<ViewController>();
            foreach (var (state, view) in v.ByState)
            {
                // The references are added while the scene loads, before the first step runs.
                v.Controller.viewReferences.Add(new ViewReference { ViewType = state, View = view });
            }
        });
        h.Step();
        return (h, v);
    }

    /// <summary>
    /// Expects a UiGroup on the view's own object, which Scene adds to each one.
    /// </summary>
    private static float Alpha(ViewBehaviour view) => view.GetComponent<UiGroup>()!.Alpha;

    [Fact]
    public void SwitchingHidesEverythingAtOnceAndFadesTheNewViewIn()
    {
        var (h, v) = Scene(GameState.Start, GameState.Game, GameState.Pause);
        using var _ = h;
        Assert.All(v.ByState.Values, view => Assert.False(view.IsActive)); // nothing shows at the start

        v.Controller.SwitchView(GameState.Game);
        h.Step(60);
        v.Controller.EnableView(GameState.Pause);
        h.Step(60);
        Assert.True(v.ByState[GameState.Game].IsActive);
        Assert.True(v.ByState[GameState.Pause].IsActive);

        v.Controller.SwitchView(GameState.Start);
        // No step lies between the switch and these checks: SwitchView hides the old views within
        // the call, whereas DisableView lets them fade out.
        Assert.False(v.ByState[GameState.Game].IsActive);
        Assert.False(v.ByState[GameState.Pause].IsActive);
        Assert.True(v.ByState[GameState.Start].IsActive);
        Assert.InRange(Alpha(v.ByState[GameState.Start]), 0f, 0.2f); // from 0, one blend step in
        h.Step();
        // The view accepts input one step into its fade-in, not only once it is fully visible.
        Assert.True(v.ByState[GameState.Start].GetComponent<UiGroup>()!.Interactable);
        h.Step(40);
        Assert.Equal(1f, Alpha(v.ByState[GameState.Start]));
    }

    [Fact]
    public void EnablingAViewInTheMiddleOfItsFadeOutRestartsItsFadeIn()
    {
        var (h, v) = Scene(GameState.Settings);
        using var _ = h;
        var view = v.ByState[GameState.Settings];
        v.Controller.SwitchView(GameState.Settings);
        h.Step(60);
        v.Controller.DisableView(GameState.Settings);
        h.Step(5);
        // Five steps are about 0.08 s, so the fade-out is still under way; the strict bounds rule
        // out a view that has not started or has already finished. Input is refused during the
        // whole of this state, although the view can still be seen.
        Assert.True(Alpha(view) < 1f && Alpha(view) > 0f);
        Assert.False(view.GetComponent<UiGroup>()!.Interactable);

        v.Controller.EnableView(GameState.Settings);
        Assert.InRange(Alpha(view), 0f, 0.2f); // restarted from 0, one blend step in
        // If the interrupted fade-out were still running, it would lower the alpha or hide the
        // view within this second.
        h.Step(60);
        Assert.True(view.IsActive);
        Assert.Equal(1f, Alpha(view));
    }

    [Fact]
    public void DisablingAHiddenViewKeepsItHidden()
    {
        var (h, v) = Scene(GameState.Win);
        using var _ = h;
        var view = v.ByState[GameState.Win];
        view.Disable(false);
        // A second is longer than a fade takes, so a fade started by mistake on the hidden view
        // would have run its course before the checks.
        h.Step(60);
        Assert.False(view.IsActive);
        Assert.Equal(1f, Alpha(view));
    }

    [Fact]
    public void UnregisteredStatesAreInteractableAndStillAnnounce()
    {
        var (h, v) = Scene(GameState.Character);
        using var _ = h;
        int switched = 0, stacked = 0;
        ViewController.OnViewSwitched += () => switched++;
        ViewController.OnViewStacked += () => stacked++;
        // Mission has no view here, so no group could refuse input and the answer is true.
        Assert.True(v.Controller.IsViewGroupInteractable(GameState.Mission));
        v.Controller.SwitchView(GameState.Mission);
        v.Controller.EnableView(GameState.Mission);
        // Each call raises its own event once even without a view to show: SwitchView the first,
        // EnableView the second. A switch that also announced a stacked view would give (1, 2).
        Assert.Equal((1, 1), (switched, stacked));

        v.Controller.SwitchView(GameState.Character);
        h.Step(60);
        // With a registered view the answer comes from that view, so turning its input off shows
        // through the controller.
        v.ByState[GameState.Character].SetInteractability(false);
        Assert.False(v.Controller.IsViewGroupInteractable(GameState.Character));
    }

    [Fact]
    public void FadesRunInRealTimeWhileTheGameIsPaused()
    {
        var (h, v) = Scene(GameState.Pause);
        using var _ = h;
        // At a time scale of 0 a fade driven by game time would stay at alpha 0, and the range
        // check below would fail.
        h.Engine.Time.TimeScale = 0f;
        v.Controller.SwitchView(GameState.Pause);
        h.Step(18); // 0.3 s
        float half = Alpha(v.ByState[GameState.Pause]);
        Assert.InRange(half, 0.8f, 0.95f);
        h.Step(24); // 0.7 s in all
        Assert.Equal(1f, Alpha(v.ByState[GameState.Pause]));
    }
}
