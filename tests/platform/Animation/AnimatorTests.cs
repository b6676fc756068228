/*
 * Checks the Animator state machine, its clips and the Easing curves by stepping an EngineHarness
 * with known frame lengths. A test builds an AnimatorController from states, clips and
 * transitions, gives it to an Animator while the scene loads, then sets parameters and steps. A
 * parameter change takes effect in the next step, and a state entered by a transition begins at
 * time zero in that step and advances from the following one. Expected values are worked out from
 * that timing, so changing a step count or frame length changes the result.
 */
using System.Numerics;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Animation;

public class AnimatorTests
{
    /// <summary>A human's fright: idle, frightened on a trigger for a 0.5 s one-shot, then idle again.</summary>
    private static AnimatorController Fright(out AnimatorState idle, out AnimatorState scared)
    {
        // The first state added is the one the animator starts in, so Idle has to come before
        // Scared.
        var controller = new AnimatorController();
        idle = controller.AddState("Idle", tag: "Calm");
        scared = controller.AddState("Scared", tag: "Fright",
            new AnimationClip("Jump", 0.5f).Move("", AnimationKey.At(0f, Vector3.Zero), AnimationKey.At(0.25f, new Vector3(0f, 1f, 0f), Ease.OutQuad),
                AnimationKey.At(0.5f, Vector3.Zero, Ease.InQuad)));
        idle.AddTransition(scared).WhenTrigger("Fright");
        // Exit time is counted in plays of the clip: 1 means one full play, here 0.5 s.
        scared.AddTransition(idle).AfterExitTime(1f);
        return controller;
    }

    private static (EngineHarness Harness, Animator Animator) Start(AnimatorController controller, AnimatorUpdateMode mode = AnimatorUpdateMode.Normal)
    {
        var harness = new EngineHarness();
        Animator animator = null!;
        harness.LoadScene(engine =>
        {
            animator = engine.CreateObject("Human").AddComponent<Animator>();
            animator.UpdateMode = mode;
            animator.Controller = controller;
        });
        // One step puts the animator into its first state before the test begins. That frame also
        // counts as playing time for the state.
        harness.Step();
        return (harness, animator);
    }

    [Fact]
    public void ATriggerFiresItsTransitionOnceAndTheStateTagFollows()
    {
        var (harness, animator) = Start(Fright(out _, out _));
        using var run = harness;
        Assert.True(animator.IsInStateWithTag("Calm"));

        animator.SetTrigger("Fright");
        harness.Step();
        Assert.True(animator.IsInStateWithTag("Fright"));
        Assert.Equal("Scared", animator.CurrentStateName);
        // Consumed by the transition it fired.
        Assert.False(animator.IsTriggerSet("Fright"));

        // Halfway up the jump after a quarter second; back down and calm once the one-shot has played.
        harness.Step(15, 1f / 60f);
        Assert.InRange(animator.Transform.LocalPosition.Y, 0.95f, 1f);
        // Another 15 frames reach 0.5 s, the exit time, and the state changes in that same step.
        harness.Step(15, 1f / 60f);
        Assert.True(animator.IsInStateWithTag("Calm"));
        Assert.Equal(Vector3.Zero, animator.Transform.LocalPosition);
    }

    [Fact]
    public void AnUnusedTriggerStaysSetUntilResetAndTakesEffectWhenAWayOpens()
    {
        var (harness, animator) = Start(Fright(out _, out _));
        using var run = harness;

        // While frightened nothing uses the trigger: it waits, and fires the moment the state is idle again.
        animator.SetTrigger("Fright");
        harness.Step();
        // Scared has no transition that uses the trigger, so setting it here leaves it pending.
        animator.SetTrigger("Fright");
        harness.Step(5);
        Assert.True(animator.IsTriggerSet("Fright"));
        // 45 frames have now passed since the fright began. The first one ends after 30, Idle then
        // uses the waiting trigger, and the animator is some 15 frames into a second fright.
        harness.Step(40);
        Assert.True(animator.IsInState("Scared"));
        Assert.False(animator.IsTriggerSet("Fright"));

        // A reset trigger fires nothing.
        harness.Step(60);
        animator.SetTrigger("Fright");
        animator.ResetTrigger("Fright");
        harness.Step();
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void BoolsIntegersAndAnyStateTransitionsChooseTheState()
    {
        var controller = new AnimatorController();
        var hidden = controller.AddState("Hidden", "Off");
        var shown = controller.AddState("Shown", "On");
        var party = controller.AddState("Party", "On");
        hidden.AddTransition(shown).WhenBool("Visible");
        shown.AddTransition(hidden).WhenBool("Visible", false);
        // Both conditions must hold. This transition can start from any state, so it competes with
        // the one from Hidden to Shown once Visible is true.
        controller.AddAnyStateTransition(party).WhenInteger("Combo", IntCompare.Greater, 2).WhenBool("Visible");
        party.AddTransition(shown).WhenInteger("Combo", IntCompare.Less, 3);
        var (harness, animator) = Start(controller);
        using var _ = harness;

        // Combo alone meets only half of the any-state condition, so nothing moves.
        animator.SetInteger("Combo", 5);
        harness.Step();
        Assert.True(animator.IsInState("Hidden"));

        animator.SetBool("Visible", true);
        harness.Step();
        // Hidden to Shown is open as well, yet a single step ends in Party: the any-state
        // transition wins. The state is checked by name because Shown and Party share the tag
        // "On".
        Assert.True(animator.IsInState("Party"));
        harness.Step(3);
        Assert.True(animator.IsInState("Party"));

        // Lowering Combo to 1 closes the way into Party and opens the way out. Visible is still
        // true, so Shown holds.
        animator.SetInteger("Combo", 1);
        harness.Step();
        Assert.True(animator.IsInState("Shown"));
        animator.SetBool("Visible", false);
        harness.Step();
        Assert.True(animator.IsInStateWithTag("Off"));
    }

    /// <summary>
    /// The cases differ in clock and time scale. At scale 0 the normal clock stands still and alpha
    /// stays 0, while the unscaled clock runs on; at scale 1 the normal clock gives the same 0.5.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, 0.5f)]
    [InlineData(AnimatorUpdateMode.Normal, 1f, 0.5f)]
    public void ClipsRunOnTheChosenClockAtTheAnimatorsSpeed(AnimatorUpdateMode mode, float timeScale, float expectedAlpha)
    {
        var controller = new AnimatorController();
        controller.AddState("Fade", clip: new AnimationClip("In", 2f, AnimationWrap.Loop)
            .Fade("Panel", AnimationKey.At(0f, 0f), AnimationKey.At(2f, 1f)));
        var harness = new EngineHarness();
        using var _ = harness;
        Animator animator = null!;
        UiGroup group = null!;
        // The scene is built here and not by Start, because the clip fades a child panel of a
        // canvas and Start's extra step would add playing time.
        harness.LoadScene(engine =>
        {
            var canvas = Ui.CreateCanvas(engine, "Canvas");
            group = Ui.CreateRect(canvas.SceneObject, "Panel").SceneObject.AddComponent<UiGroup>();
            animator = canvas.SceneObject.AddComponent<Animator>();
            animator.UpdateMode = mode;
            animator.Speed = 2f;
            animator.Controller = controller;
        });
        harness.Engine.Time.TimeScale = timeScale;

        // Half a second at speed 2 is a second of the clip: half way.
        harness.Step(5, 0.1f);
        Assert.Equal(expectedAlpha, group.Alpha, 3);

        // A loop starts over: 1.25 s at speed 2 is 2.5 s, a quarter into the second play.
        harness.Step(7, 0.107142857f);
        if (expectedAlpha > 0f)
        {
            Assert.Equal(0.25f, group.Alpha, 2);
            // NormalizedTime keeps counting across plays: 2.5 s of a 2 s clip is 1.25, while the
            // alpha restarts and reads 0.25.
            Assert.InRange(animator.NormalizedTime, 1.2f, 1.3f);
        }
    }

    [Fact]
    public void EasedKeysScaleAndBlendInFromWhereTheObjectWas()
    {
        var controller = new AnimatorController();
        var rest = controller.AddState("Rest");
        var pop = controller.AddState("Pop", clip: new AnimationClip("Pop", 1f)
            .Scale("", AnimationKey.At(0f, Vector3.One), AnimationKey.At(1f, new Vector3(3f), Ease.InQuad)));
        // The blend lasts 0.5 s, half the clip, so the steps below see it at its start, middle and
        // end.
        rest.AddTransition(pop).WhenTrigger("Go").BlendOver(0.5f);
        var (harness, animator) = Start(controller);
        using var _ = harness;
        // A scale that no key of the clip holds, so the starting point of the blend can be told
        // from the clip's own values.
        animator.Transform.LocalScale = new Vector3(5f);

        // The state starts in the frame the trigger fires and plays from the next one.
        animator.SetTrigger("Go");
        harness.Step(1, 0.25f);
        Assert.True(animator.IsInState("Pop"));
        Assert.Equal(5f, animator.Transform.LocalScale.X, 3);
        harness.Step(1, 0.25f);
        // The clip gives 1 + 2 × 0.25² = 1.125 at 0.25 s; half of the blend from 5 is done.
        Assert.Equal(5f + (1.125f - 5f) * 0.5f, animator.Transform.LocalScale.X, 3);
        harness.Step(1, 0.25f);
        // At 0.5 s the blend is over and the clip alone counts: 1 + 2 × 0.5² = 1.5.
        Assert.Equal(1.5f, animator.Transform.LocalScale.X, 3);
        // Three more steps go to 1.25 s, past the end of the clip, and the last key's value is
        // held.
        harness.Step(3, 0.25f);
        Assert.Equal(3f, animator.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The middle value tells the curves apart: 0.5² = 0.25 for InQuad and 1 - 0.5² = 0.75 for
    /// OutQuad. Step stays at 0 until the end, where it must still give 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.Step, 0f)]
    public void EasesShapeTheMiddleAndKeepTheEnds(Ease ease, float middle)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f), 4);
        Assert.Equal(middle, Easing.Apply(ease, 0.5f), 4);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 4);
    }

    [Fact]
    public void OvershootingEasesPassTheEnd()
    {
        Assert.True(Easing.Apply(Ease.OutBack, 0.6f) > 1f);
        Assert.True(Easing.Apply(Ease.OutElastic, 0.15f) > 1f);
        // The bounce stays below the end here. The usual formula gives about 0.766 at half time.
        Assert.InRange(Easing.Apply(Ease.OutBounce, 0.5f), 0.7f, 0.8f);
    }
}

public class AnimatorCopyTests
{
    [Fact]
    public void CopiesOfATemplateAnimateTheirOwnObjects()
    {
        using var harness = new EngineHarness();
        var template = SceneObject.CreateTemplate("Human");
        template.CreateChild("Body");
        // One controller serves both copies, so current state, time and triggers have to be kept
        // by each Animator.
        var controller = new AnimatorController();
        // "Body" is looked up under each animator's own object; a lookup kept from the template
        // would make the copies move the same child.
        var idle = controller.AddState("Idle", "Calm", new AnimationClip("Breathe", 1f, AnimationWrap.PingPong)
            .Scale("Body", AnimationKey.At(0f, Vector3.One), AnimationKey.At(1f, new Vector3(1.5f))));
        var scared = controller.AddState("Scared", "Fright", new AnimationClip("Shrink", 1f)
            .Scale("Body", AnimationKey.At(0f, Vector3.One), AnimationKey.At(1f, new Vector3(0.5f))));
        idle.AddTransition(scared).WhenTrigger("Fright");
        template.AddComponent<Animator>().Controller = controller;
        SceneObject first = null!, second = null!;
        harness.LoadScene(engine =>
        {
            first = engine.Instantiate(template);
            second = engine.Instantiate(template);
        });
        harness.Step();

        first.GetComponent<Animator>()!.SetTrigger("Fright");
        // One frame starts the shrink and 30 play it: half of the way from 1 to 0.5 is 0.75. The
        // calm copy also counts the step before the trigger, 32 frames in all, still on the
        // forward leg of its ping-pong.
        harness.Step(31, 1f / 60f);

        // The frightened copy shrinks; the calm one breathes at its own pace (32 frames in); the template keeps still.
        Assert.Equal(0.75f, first.Find("Body")!.Transform.LocalScale.X, 2);
        Assert.Equal(1f + 0.5f * 32f / 60f, second.Find("Body")!.Transform.LocalScale.X, 3);
        Assert.Equal(1f, template.Find("Body")!.Transform.LocalScale.X);
        Assert.True(second.GetComponent<Animator>()!.IsInStateWithTag("Calm"));
    }
}
