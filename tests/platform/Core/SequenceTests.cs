/*
 * Checks sequences, which are iterator methods the engine resumes as their waits finish, and timed
 * calls. Make builds a harness with one Host component, and Mark is a small sequence that logs
 * before and after a given wait. The tests start sequences on the host, step frames and read the
 * log to see what resumed, in which order, and what was stopped.
 */
using System.Collections;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Core;

public class SequenceTests
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Steps one frame so that the host is started before use. The caller owns the harness and must
    /// dispose it.
    /// </summary>
    private static (EngineHarness Harness, Host Host) Make()
    {
        var h = new EngineHarness();
        Host host = null!;
        h.LoadScene(e => host = e.CreateObject("Host").AddComponent<Host>());
        h.Step();
        return (h, host);
    }

    /// <summary>
    /// Runs up to the yield as soon as it is started. A null wait resumes in the next frame.
    /// </summary>
    private static IEnumerator Mark(List<string> log, string label, object? wait)
    {
        log.Add(label + " start");
        yield return wait;
        log.Add(label + " done");
    }

    [Fact]
    public void GameTimeWaitsStopAtTimeScaleZeroWhileRealTimeWaitsGoOn()
    {
        var (h, host) = Make();
        using var _ = h;
        var log = new List<string>();
        host.StartSequence(Mark(log, "game", new WaitSeconds(0.5f)));
        host.StartSequence(Mark(log, "real", new WaitRealSeconds(0.5f)));
        // Set after both sequences have started, so it stops a game-time wait already under way;
        // the 60 frames pass in real time alone.
        h.Engine.Time.TimeScale = 0f;
        h.Step(60);
        Assert.Contains("real done", log);
        Assert.DoesNotContain("game done", log);

        h.Engine.Time.TimeScale = 1f;
        h.Step(35);
        Assert.Contains("game done", log);
    }

    [Fact]
    public void NestedSequencesAndConditionsResumeTheirParents()
    {
        var (h, host) = Make();
        using var _ = h;
        var log = new List<string>();
        bool gate = false;

        IEnumerator Outer()
        {
            log.Add("outer start");
            yield return Mark(log, "inner", null);
            log.Add("after inner");
            yield return new WaitUntil(() => gate);
            log.Add("after gate");
            var child = host.StartSequence(Mark(log, "child", new WaitSeconds(0.1f)));
            // Yielding the handle of a sequence started separately waits for it to end, as
            // yielding the iterator does.
            yield return child;
            log.Add("after child");
        }

        host.StartSequence(Outer());
        // Starting the outer sequence also runs the nested one to its first yield, so both entries
        // exist before any step.
        Assert.Equal(new[] { "outer start", "inner start" }, log);
        h.Step();
        // The inner sequence ends and its parent goes on within the same frame; no frame is lost
        // on the return.
        Assert.Equal("after inner", log[^1]);
        h.Step(5);
        Assert.Equal("after inner", log[^1]);
        // The condition is asked again as frames pass, and the lambda reads the local variable
        // itself, so this change is seen in the next step.
        gate = true;
        h.Step();
        Assert.Equal(new[] { "after gate", "child start" }, log.TakeLast(2));
        h.Step(10);
        Assert.Equal(new[] { "child done", "after child" }, log.TakeLast(2));
    }

    [Fact]
    public void SequencesStopOneByOneAllAtOnceAndWithTheirObject()
    {
        var (h, host) = Make();
        using var _ = h;
        var log = new List<string>();
        var a = host.StartSequence(Mark(log, "a", new WaitSeconds(0.1f)));
        host.StartSequence(Mark(log, "b", new WaitSeconds(0.1f)));
        a.Stop();
        Assert.False(a.IsRunning);
        h.Step(10);
        Assert.DoesNotContain("a done", log);
        Assert.Contains("b done", log);

        host.StartSequence(Mark(log, "c", new WaitSeconds(0.1f)));
        host.StopAllSequences();
        // Started after StopAllSequences, so nothing but the deactivation can end it. Activating
        // the object again does not bring it back.
        host.StartSequence(Mark(log, "d", new WaitSeconds(0.1f)));
        host.SceneObject.SetActive(false);
        host.SceneObject.SetActive(true);
        h.Step(10);
        Assert.DoesNotContain("c done", log);
        Assert.DoesNotContain("d done", log);
    }

    [Fact]
    public void RepeatingCallsRunInGameTimeUntilCancelled()
    {
        var (h, host) = Make();
        using var _ = h;
        int ticks = 0, once = 0;
        host.Repeat(() => ticks++, 0.5f, 0.5f);
        host.Invoke(() => once++, 0.25f);
        h.Step(150, 1f / 60f); // 2.5 s: calls at 0.5, 1.0, 1.5, 2.0, 2.5 (frame rounding may put the last just after)
        Assert.InRange(ticks, 4, 5);
        Assert.Equal(1, once);
        h.Engine.Time.TimeScale = 0f;
        // Taken once time has stopped, so both later checks compare with the same count.
        int before = ticks;
        h.Step(120);
        Assert.Equal(before, ticks);
        // Time must run again before the cancel is tested, or the stopped clock alone would keep
        // the count still.
        h.Engine.Time.TimeScale = 1f;
        host.CancelRepeats();
        h.Step(120);
        Assert.Equal(before, ticks);
    }
}
