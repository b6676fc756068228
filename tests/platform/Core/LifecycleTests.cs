/*
 * Checks when the engine calls component callbacks, and how objects and scenes come and go.
 * Recorder components append their label and callback name to a journal list shared with the test,
 * so one list shows the order across several objects. A typical test builds a scene through the
 * harness, clears the journal, steps one or more frames and compares the entries. Steps take an
 * explicit frame time where fixed updates are counted. The later tests look at deferred
 * destruction, scene changes, background loading and object search instead of the journal alone.
 */
using System.Collections;
using Quorvel.Platform;

namespace Quorvel.Tests.Platform.Core;

/// <summary>Writes every callback it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Must be set before Awake runs, since each callback writes to it without a null check.
    /// </summary>
    public List<string> Journal = null!;
    public string Label = "";

    protected internal override void Awake() => Journal.Add(Label + ".Awake");

    protected internal override void OnEnable() => Journal.Add(Label + ".OnEnable");

    protected internal override void Start()
    {
        Journal.Add(Label + ".Start");
        // The sequence runs at once up to its first yield, which writes nothing, so its first
        // entry appears one frame after Start.
        StartSequence(Routine());
    }

    protected internal override void FixedUpdate() => Journal.Add(Label + ".FixedUpdate");

    protected internal override void Update() => Journal.Add(Label + ".Update");

    protected internal override void LateUpdate() => Journal.Add(Label + ".LateUpdate");

    protected internal override void OnDisable() => Journal.Add(Label + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Label + ".OnDestroy");

    /// <summary>
    /// Writes one entry after Update and one at the end of the frame, then waits for the next
    /// frame. It has no end of its own, so it runs until the component is disabled or destroyed.
    /// </summary>
    private IEnumerator Routine()
    {
        while (true)
        {
            yield return null;
            Journal.Add(Label + ".Sequence");
            yield return WaitEndOfFrame.Instance;
            Journal.Add(Label + ".EndOfFrame");
        }
    }
}

/// <summary>Adds the recorder's values after creation, as a scene would.</summary>
internal static class RecorderExtensions
{
    public static Recorder AddRecorder(this SceneObject obj, List<string> journal, string label)
    {
        // The values are set before attaching because on a live object AttachComponent runs Awake
        // and OnEnable at once, and both need the journal.
        var recorder = new Recorder { Journal = journal, Label = label };
        obj.AttachComponent(recorder);
        return recorder;
    }
}

public class LifecycleTests
{
    [Fact]
    public void FrameRunsCallbacksInTheDocumentedOrder()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        h.LoadScene(e => e.CreateObject("A").AddRecorder(journal, "A"));
        // Awake and OnEnable have run by the time the load returns, before any frame is stepped;
        // Start waits for the first frame.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, journal);

        // Fixed steps come first in a frame, but a component gets none before its Start.
        journal.Clear();
        h.Step(frameTime: 0.02f);
        Assert.Equal(new[] { "A.Start", "A.Update", "A.LateUpdate" }, journal);

        journal.Clear();
        h.Step(frameTime: 0.02f);
        // The second frame has its fixed step, as Start is now behind it. The sequence resumes
        // between Update and LateUpdate, and its end-of-frame wait finishes after LateUpdate.
        Assert.Equal(new[] { "A.FixedUpdate", "A.Update", "A.Sequence", "A.LateUpdate", "A.EndOfFrame" }, journal);
    }

    [Fact]
    public void FixedStepsFollowScaledTimeAndStopAtTimeScaleZero()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        h.LoadScene(e => e.CreateObject("A").AddRecorder(journal, "A"));
        // A frame of zero length gets Start out of the way without adding time towards a fixed
        // step, so the counts below begin from nothing.
        h.Step(frameTime: 0f);
        journal.Clear();
        h.Step(frameTime: 0.1f);
        // 0.1 s at 0.02 s a step is 5 steps.
        Assert.Equal(5, journal.Count(j => j == "A.FixedUpdate"));

        journal.Clear();
        h.Engine.Time.TimeScale = 0.5f;
        h.Step(frameTime: 0.08f);
        // Scaled time is 0.08 * 0.5 = 0.04 s, which is 2 steps.
        Assert.Equal(2, journal.Count(j => j == "A.FixedUpdate"));

        journal.Clear();
        h.Engine.Time.TimeScale = 0f;
        h.Step(5, 0.1f);
        Assert.DoesNotContain("A.FixedUpdate", journal);
        Assert.Contains("A.Update", journal);

        // A stall is clamped to a third of a second: at most 16 fixed steps (1/3 s / 0.02 s).
        journal.Clear();
        h.Engine.Time.TimeScale = 1f;
        h.Step(frameTime: 5f);
        // One third of a second divided by 0.02 is 16.67, so the range leaves room for one more
        // step should earlier time be left over.
        Assert.InRange(journal.Count(j => j == "A.FixedUpdate"), 16, 17);
        // The clamp also applies to the unscaled delta: a 5 s frame reports 0.333 s.
        Assert.Equal(1f / 3f, h.Engine.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void DeactivationDisablesTheSubtreeAndEndsItsSequences()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        SceneObject parent = null!;
        h.LoadScene(e =>
        {
            parent = e.CreateObject("Parent");
            parent.AddRecorder(journal, "P");
            parent.CreateChild("Child").AddRecorder(journal, "C");
        });
        h.Step();
        // One sequence per recorder, started in its Start; this is why a frame is stepped first.
        Assert.Equal(2, h.Engine.Sequences.RunningCount);

        journal.Clear();
        parent.SetActive(false);
        // The callbacks run inside SetActive, parent before child, so no step is needed to see
        // them.
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable" }, journal);
        Assert.False(parent.GetChild(0).ActiveInHierarchy);
        Assert.Equal(0, h.Engine.Sequences.RunningCount);

        journal.Clear();
        h.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        // Coming back brings OnEnable alone; Awake is not repeated.
        Assert.Equal(new[] { "P.OnEnable", "C.OnEnable" }, journal);
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrame()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        SceneObject obj = null!;
        h.LoadScene(e => obj = e.CreateObject("A"));
        obj.AddRecorder(journal, "A");
        h.Step();
        journal.Clear();

        h.Engine.Destroy(obj);
        // Destroy just marks the object. It stays usable until the frame ends, so code that holds
        // it in the same frame must check IsPendingDestroy to learn that it is going.
        Assert.False(obj.IsDestroyed);
        Assert.True(obj.IsPendingDestroy);
        h.Step();
        // OnDestroy is the last thing written; OnDisable has come at some point before it.
        Assert.Equal("A.OnDestroy", journal[^1]);
        Assert.Contains("A.OnDisable", journal);
        Assert.True(obj.IsDestroyed);
        Assert.False(SceneObject.Exists(obj));
        Assert.DoesNotContain(obj, h.Engine.RootObjects);
    }

    [Fact]
    public void ComponentCreatedDuringUpdateStartsNextFrameBeforeItsFirstUpdate()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        var spawner = new Spawner { Journal = journal };
        h.LoadScene(e => e.CreateObject("Spawner").AttachComponent(spawner));
        h.Step();
        // B is created inside the spawner's Update, so it gets Awake and OnEnable at once but no
        // Start, Update or LateUpdate in that frame.
        Assert.Equal(new[] { "B.Awake", "B.OnEnable" }, journal);
        journal.Clear();
        h.Step();
        Assert.Equal(new[] { "B.Start", "B.Update", "B.LateUpdate" }, journal);
    }

    [Fact]
    public void SceneValuesAreInPlaceBeforeCreationAndLoadedNotificationPrecedesStart()
    {
        using var h = new EngineHarness();
        var journal = new List<string>();
        // Subscribed before the load, or the notification would already have passed.
        h.Engine.Scenes.SceneLoaded += (scene, _) => journal.Add("SceneLoaded " + scene.BuildIndex);
        h.LoadScene(e =>
        {
            var obj = e.CreateObject("A");
            // During a scene build Awake is held back until the build delegate has returned. Were
            // it run inside AddComponent, it would meet a null journal.
            var recorder = obj.AddComponent<Recorder>();
            recorder.Journal = journal; // set after AddComponent, as a scene sets values
            recorder.Label = "A";
        });
        h.Step();
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "SceneLoaded 0", "A.Start", "A.Update", "A.LateUpdate" }, journal);
    }

    [Fact]
    public void SceneLoadReplacesObjectsExceptThoseKeptAcrossScenes()
    {
        using var h = new EngineHarness();
        SceneObject kept = null!, dropped = null!;
        h.Engine.Scenes.Register(1, "Second", e => e.CreateObject("New"));
        h.LoadScene(e =>
        {
            kept = e.CreateObject("Kept");
            dropped = e.CreateObject("Dropped");
            e.KeepAcrossScenes(kept);
        });
        h.Engine.Scenes.LoadScene(1);
        // LoadScene only requests the change; the old objects live until the next step carries it
        // out.
        Assert.False(dropped.IsDestroyed);
        h.Step();
        Assert.True(dropped.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        // The kept object stays a root and comes before those the new scene creates.
        Assert.Equal(new[] { "Kept", "New" }, h.Engine.RootObjects.Select(r => r.Name));
        Assert.Equal(1, h.Engine.Scenes.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void BackgroundLoadWaitsForPermissionToActivate()
    {
        using var h = new EngineHarness();
        h.Engine.Scenes.Register(1, "Second", e => e.CreateObject("New"));
        h.LoadScene(e => e.CreateObject("Old"));
        var operation = h.Engine.Scenes.LoadSceneAsync(1);
        // Without permission the load stops at 0.9 however many frames pass, and the old scene
        // stays active. Once permission is given, a single step completes it.
        operation.AllowSceneActivation = false;
        h.Step(10);
        Assert.False(operation.IsDone);
        Assert.Equal(0.9f, operation.Progress, 3);
        Assert.Equal(0, h.Engine.Scenes.ActiveScene!.BuildIndex);
        operation.AllowSceneActivation = true;
        h.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(1, h.Engine.Scenes.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void FindsOnlyActiveObjectsOfAClass()
    {
        using var h = new EngineHarness();
        SceneObject first = null!;
        h.LoadScene(e =>
        {
            first = e.CreateObject("First");
            first.CreateChild("Deep").AddComponent<Marker>();
            e.CreateObject("Second").AddComponent<Marker>();
        });
        var found = h.Engine.FindActiveObjectOfType<Marker>();
        // The search goes through a root's descendants before the next root, so the child of First
        // is found ahead of Second.
        Assert.Equal("Deep", found!.SceneObject.Name);
        // The marker sits on the child, so this also shows that an inactive parent hides it from
        // the search.
        first.SetActive(false);
        Assert.Equal("Second", h.Engine.FindActiveObjectOfType<Marker>()!.SceneObject.Name);
    }

    private sealed class Marker : Component
    {
    }

    private sealed class Spawner : Component
    {
        public List<string> Journal = null!;
        /// <summary>
        /// Limits the spawner to one B; otherwise the second frame would create another and add its
        /// entries to the journal.
        /// </summary>
        private bool spawned;

        protected internal override void Update()
        {
            if (!spawned)
            {
                spawned = true;
                Engine.CreateObject("B").AddRecorder(Journal, "B");
            }
        }
    }
}
