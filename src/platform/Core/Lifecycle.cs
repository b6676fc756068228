/*
 * Carries components through awake, enable, start, per-frame calls, disable and destroy as their
 * scene objects appear, switch on or off and go. A component enters through OnComponentAdded or
 * Activate; Awaken leads into DoEnable, which asks CallbackMap for the callback lists to join and
 * queues the component for RunStarts. Flags on the component (Awoken, EnabledState, Started,
 * QueuedForStart) are the shared state that stops a step from repeating. Callbacks may change the
 * tree while it is walked, so state is rechecked after them. Calls to BeginDeferredCreation and
 * EndDeferredCreation must pair, and objects passed to Destroy stay until ProcessDestroyQueues.
 */
namespace Quorvel.Platform;

/// <summary>
/// The engine's bookkeeping of scene objects and components: roots, activation, the callback lists
/// of the frame, the start queue and deferred destruction.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine engine;
    private readonly List<SceneObject> roots = new();
    /// <summary>
    /// Each list keeps its position index in its own field of the component, so a component can sit
    /// in all three lists and leave any of them without a search.
    /// </summary>
    private readonly CallbackList updates = new(c => ref c.UpdateSlot);
    private readonly CallbackList fixedUpdates = new(c => ref c.FixedSlot);
    private readonly CallbackList lateUpdates = new(c => ref c.LateSlot);
    private readonly List<Component> startQueue = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<Component> deferredCreations = new();
    /// <summary>
    /// Pools rather than one shared buffer: a callback run during a walk can start another
    /// activation or destruction, which needs a list of its own while the outer one is still being
    /// read.
    /// </summary>
    private readonly Stack<List<SceneObject>> objectListPool = new();
    private readonly Stack<List<Component>> componentListPool = new();
    /// <summary>
    /// Nesting depth of deferred creation; above zero, new components are collected instead of
    /// awoken.
    /// </summary>
    private int deferDepth;

    public Lifecycle(Engine engine)
    {
        this.engine = engine;
    }

    public IReadOnlyList<SceneObject> Roots => roots;

    public int ActiveSceneIndex { get; set; } = -1;

    public void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    public void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    public int RootIndex(SceneObject obj) => roots.IndexOf(obj);

    public SceneObject CreateRoot(string name)
    {
        var obj = new SceneObject(engine, name, isTemplate: false) { SceneIndex = ActiveSceneIndex };
        roots.Add(obj);
        // The flag is set directly instead of through Activate, so no callbacks run here;
        // components reported to OnComponentAdded afterwards find the object active and awaken
        // there.
        obj.ActiveInHierarchy = true;
        return obj;
    }

    // ----- scene building: creation steps wait until the scene's objects and values are all in place

    public void BeginDeferredCreation() => deferDepth++;

    public void EndDeferredCreation()
    {
        // Only the outermost end releases the queue: with two nested begins the depth goes 2, 1, 0
        // and the components awaken at 0.
        if (--deferDepth > 0)
        {
            return;
        }

        for (int i = 0; i < deferredCreations.Count; i++)
        {
            var component = deferredCreations[i];
            // An earlier Awake in this loop may have destroyed this component or switched its
            // object off. One on an inactive object is dropped from the queue and awakens when
            // Activate reaches it.
            if (!component.IsDestroyed && component.SceneObject.ActiveInHierarchy)
            {
                Awaken(component);
            }
        }

        deferredCreations.Clear();
    }

    // ----- components

    public void OnComponentAdded(Component component)
    {
        // Nothing is lost by returning: a component on an inactive object awakens when Activate
        // later finds it not yet awoken.
        if (!component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (deferDepth > 0)
        {
            deferredCreations.Add(component);
        }
        else
        {
            Awaken(component);
        }
    }

    public void OnComponentEnabledChanged(Component component)
    {
        // Before Awake a change of Enabled needs no action, because Awaken reads the current value
        // itself; on an inactive object, Activate does so later.
        if (!component.Awoken || component.IsDestroyed || !component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (component.Enabled && !component.EnabledState)
        {
            DoEnable(component);
        }
        else if (!component.Enabled && component.EnabledState)
        {
            DoDisable(component);
        }
    }

    private void Awaken(Component component)
    {
        if (component.Awoken)
        {
            return;
        }

        // Set before the call so that an Awake which toggles its object or itself cannot bring
        // about a second Awake.
        component.Awoken = true;
        engine.Guard(component, static c => c.Awake(), "Awake");
        // Awake may have destroyed or disabled the component, or deactivated its object. It may
        // also have switched Enabled off and on, which already ran DoEnable, hence the
        // EnabledState test.
        if (!component.IsDestroyed && component.Enabled && component.SceneObject.ActiveInHierarchy && !component.EnabledState)
        {
            DoEnable(component);
        }
    }

    private void DoEnable(Component component)
    {
        component.EnabledState = true;
        var callbacks = CallbackMap.Of(component.GetType());
        if ((callbacks & Callbacks.Update) != 0)
        {
            updates.Add(component);
        }

        if ((callbacks & Callbacks.FixedUpdate) != 0)
        {
            fixedUpdates.Add(component);
        }

        if ((callbacks & Callbacks.LateUpdate) != 0)
        {
            lateUpdates.Add(component);
        }

        // Start runs once in a component's life, so only unstarted ones are queued. QueuedForStart
        // survives a disable, so off and on again before RunStarts still leaves one entry.
        if (!component.Started && !component.QueuedForStart)
        {
            component.QueuedForStart = true;
            startQueue.Add(component);
        }

        engine.Guard(component, static c => c.OnEnable(), "OnEnable");
    }

    /// <summary>
    /// Leaves the start queue alone: RunStarts drops an entry that is disabled when its turn comes,
    /// and the next DoEnable queues it again.
    /// </summary>
    private void DoDisable(Component component)
    {
        component.EnabledState = false;
        updates.Remove(component);
        fixedUpdates.Remove(component);
        lateUpdates.Remove(component);
        engine.Guard(component, static c => c.OnDisable(), "OnDisable");
    }

    // ----- activation

    public void OnActiveSelfChanged(SceneObject obj) => OnHierarchyActivityMaybeChanged(obj, obj.ActiveInHierarchy);

    /// <summary>
    /// The caller passes the state from before its change, since only a difference between old and
    /// new runs callbacks.
    /// </summary>
    public void OnHierarchyActivityMaybeChanged(SceneObject obj, bool wasActive)
    {
        bool nowActive = obj.ComputeActiveInHierarchy();
        if (nowActive == wasActive)
        {
            obj.ActiveInHierarchy = nowActive;
            return;
        }

        if (nowActive)
        {
            Activate(obj);
        }
        else
        {
            Deactivate(obj);
        }
    }

    private void Activate(SceneObject obj)
    {
        var list = RentObjects();
        CollectActivating(obj, list);
        // All flags are set before the first callback, so an Awake or OnEnable sees the whole
        // subtree active, not just the part walked so far.
        for (int i = 0; i < list.Count; i++)
        {
            list[i].ActiveInHierarchy = true;
        }

        for (int i = 0; i < list.Count; i++)
        {
            var node = list[i];
            var components = node.ComponentList;
            for (int c = 0; c < components.Count; c++)
            {
                // A callback of an earlier component can deactivate this object again; the rest of
                // its components must then not be awoken or enabled.
                if (!node.ActiveInHierarchy)
                {
                    break;
                }

                var component = components[c];
                if (component.IsDestroyed)
                {
                    continue;
                }

                if (deferDepth > 0)
                {
                    if (!component.Awoken)
                    {
                        deferredCreations.Add(component);
                    }

                    continue;
                }

                if (!component.Awoken)
                {
                    Awaken(component);
                }
                else if (component.Enabled && !component.EnabledState)
                {
                    DoEnable(component);
                }
            }
        }

        ReturnObjects(list);
    }

    /// <summary>
    /// Mirror of Activate: the flags drop across the whole subtree first, so OnDisable already sees
    /// it inactive. Sequences are stopped for disabled components too, since they are not tied to
    /// EnabledState here.
    /// </summary>
    private void Deactivate(SceneObject obj)
    {
        var list = RentObjects();
        CollectActive(obj, list);
        for (int i = 0; i < list.Count; i++)
        {
            list[i].ActiveInHierarchy = false;
        }

        for (int i = 0; i < list.Count; i++)
        {
            var components = list[i].ComponentList;
            for (int c = 0; c < components.Count; c++)
            {
                var component = components[c];
                engine.Sequences.StopEverythingOf(component);
                if (component.EnabledState)
                {
                    DoDisable(component);
                }
            }
        }

        ReturnObjects(list);
    }

    // Objects below (and including) obj that become active: their own flag set, all the way down.
    private static void CollectActivating(SceneObject obj, List<SceneObject> list)
    {
        // A child whose own flag is off cuts off its whole branch, even if objects further down
        // have theirs on. Parents are listed before their children, which sets the callback order.
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        list.Add(obj);
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectActivating(children[i], list);
        }
    }

    private static void CollectActive(SceneObject obj, List<SceneObject> list)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        list.Add(obj);
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectActive(children[i], list);
        }
    }

    // ----- destruction

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsPendingDestroy)
        {
            return;
        }

        // Marks the subtree at once, so a later Destroy of a child is ignored: it goes with its
        // parent. RunStarts also reads the mark and starts nothing on a doomed object.
        MarkPending(obj);
        destroyQueue.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed || component.IsPendingDestroy)
        {
            return;
        }

        component.IsPendingDestroy = true;
        componentDestroyQueue.Add(component);
    }

    private static void MarkPending(SceneObject obj)
    {
        obj.IsPendingDestroy = true;
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            MarkPending(children[i]);
        }
    }

    public void ProcessDestroyQueues()
    {
        // Count is read anew on each turn, so components queued by an OnDestroy in this loop go in
        // the same pass. Those queued during the object loop below wait for the next call.
        for (int i = 0; i < componentDestroyQueue.Count; i++)
        {
            DestroyComponentNow(componentDestroyQueue[i]);
        }

        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            DestroyNow(destroyQueue[i]);
        }

        destroyQueue.Clear();
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Repeated here because direct callers skip Destroy; with the marks set, a callback that
        // calls Destroy on part of this subtree has no effect.
        MarkPending(obj);
        // Deactivating first gives each enabled component its OnDisable before any OnDestroy of
        // the subtree.
        if (obj.ActiveInHierarchy)
        {
            Deactivate(obj);
        }

        var list = RentObjects();
        CollectAll(obj, list);
        for (int i = 0; i < list.Count; i++)
        {
            var components = list[i].ComponentList;
            for (int c = 0; c < components.Count; c++)
            {
                var component = components[c];
                engine.Sequences.StopEverythingOf(component);
                // A component that never awoke gets no OnDestroy, so Awake and OnDestroy stay
                // paired.
                if (component.Awoken && !component.IsDestroyed)
                {
                    engine.Guard(component, static x => x.OnDestroy(), "OnDestroy");
                }

                component.IsDestroyed = true;
            }
        }

        // Only after the callbacks, so that OnDestroy still finds the object in its place in the
        // tree.
        obj.Detach();
        for (int i = 0; i < list.Count; i++)
        {
            list[i].IsDestroyed = true;
            list[i].ActiveInHierarchy = false;
        }

        ReturnObjects(list);
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        engine.Sequences.StopEverythingOf(component);
        if (component.EnabledState)
        {
            DoDisable(component);
        }

        if (component.Awoken)
        {
            engine.Guard(component, static c => c.OnDestroy(), "OnDestroy");
        }

        component.IsDestroyed = true;
        component.SceneObject.RemoveComponent(component);
    }

    private static void CollectAll(SceneObject obj, List<SceneObject> list)
    {
        list.Add(obj);
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectAll(children[i], list);
        }
    }

    /// <summary>Destroys every root not marked to survive scene loads, at once.</summary>
    public void DestroySceneObjects()
    {
        ProcessDestroyQueues();
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            // Runs backwards because roots shrinks along the way; one OnDestroy may remove several
            // roots, leaving i past the end, so the bound is checked again.
            if (i < roots.Count && !roots[i].IsPersistent)
            {
                DestroyNow(roots[i]);
            }
        }
    }

    public void DestroyEverything()
    {
        ProcessDestroyQueues();
        // Persistent roots go too. The loop relies on a destroyed object no longer being in roots,
        // since DestroyNow returns at once for one.
        while (roots.Count > 0)
        {
            DestroyNow(roots[^1]);
        }
    }

    // ----- the frame's callback steps

    public void RunStarts()
    {
        // A component enabled by another's Start is appended and, as Count is read each turn,
        // starts in this same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var component = startQueue[i];
            // Cleared even when the entry is skipped, or a component disabled now could not be
            // queued again when it is enabled.
            component.QueuedForStart = false;
            if (component.Started || component.IsDestroyed || component.IsPendingDestroy ||
                component.SceneObject.IsPendingDestroy || !component.EnabledState)
            {
                continue;
            }

            component.Started = true;
            engine.Guard(component, static c => c.Start(), "Start");
        }

        startQueue.Clear();
    }

    public void RunFixedUpdates() => fixedUpdates.Run(engine, static c => c.FixedUpdate(), "FixedUpdate");

    public void RunUpdates() => updates.Run(engine, static c => c.Update(), "Update");

    public void RunLateUpdates() => lateUpdates.Run(engine, static c => c.LateUpdate(), "LateUpdate");

    /// <summary>Every enabled component of an active object, in tree order.</summary>
    public void CollectActiveComponents(List<Component> results)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            CollectActiveComponents(roots[i], results);
        }
    }

    private static void CollectActiveComponents(SceneObject obj, List<Component> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].EnabledState)
            {
                results.Add(components[i]);
            }
        }

        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectActiveComponents(children[i], results);
        }
    }

    public T? FindActiveObjectOfType<T>() where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive: false);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// The renter must hand the list back once and not touch it afterwards: it is emptied and goes
    /// to the next renter.
    /// </summary>
    public List<Component> RentComponents() => componentListPool.Count > 0 ? componentListPool.Pop() : new List<Component>();

    public void ReturnComponents(List<Component> list)
    {
        list.Clear();
        componentListPool.Push(list);
    }

    private List<SceneObject> RentObjects() => objectListPool.Count > 0 ? objectListPool.Pop() : new List<SceneObject>();

    private void ReturnObjects(List<SceneObject> list)
    {
        list.Clear();
        objectListPool.Push(list);
    }

    /// <summary>
    /// Components with one per-frame callback, in the order they were enabled. Removal leaves a hole
    /// that is closed before the next pass, so the list can change while it runs.
    /// </summary>
    private sealed class CallbackList
    {
        public delegate ref int SlotAccessor(Component component);

        private readonly List<Component?> items = new();
        private readonly SlotAccessor slot;
        private bool hasHoles;

        public CallbackList(SlotAccessor slot)
        {
            this.slot = slot;
        }

        public void Add(Component component)
        {
            ref int index = ref slot(component);
            if (index >= 0)
            {
                return;
            }

            index = items.Count;
            items.Add(component);
        }

        public void Remove(Component component)
        {
            ref int index = ref slot(component);
            if (index < 0)
            {
                return;
            }

            // The entry is blanked rather than removed, as shifting the others would make a
            // running pass skip one and would invalidate their stored indexes.
            items[index] = null;
            index = -1;
            hasHoles = true;
        }

        public void Run(Engine engine, Action<Component> call, string step)
        {
            Compact();
            // The count is fixed up front, so a component enabled during the pass is first called
            // in the next one.
            int count = items.Count;
            for (int i = 0; i < count; i++)
            {
                var component = items[i];
                // A component enabled after RunStarts is already listed but not yet started; it is
                // passed over so that Start comes before its first per-frame call.
                if (component == null || !component.Started || !component.EnabledState)
                {
                    continue;
                }

                engine.Guard(component, call, step);
            }
        }

        private void Compact()
        {
            if (!hasHoles)
            {
                return;
            }

            int write = 0;
            for (int read = 0; read < items.Count; read++)
            {
                var component = items[read];
                if (component == null)
                {
                    continue;
                }

                // Survivors keep their order and get new indexes: from [A, null, C], C moves from
                // 2 to 1 and the one spare entry at the end is cut off.
                slot(component) = write;
                items[write++] = component;
            }

            items.RemoveRange(write, items.Count - write);
            hasHoles = false;
        }
    }
}

/// <summary>
/// Bits that combine: a class overriding Update and LateUpdate has 1 | 4 = 5.
/// </summary>
[Flags]
internal enum Callbacks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

/// <summary>Which per-frame callbacks a component class overrides, found once per class.</summary>
internal static class CallbackMap
{
    /// <summary>
    /// Static, so engines in one process share it. Two threads may both compute a new type, but
    /// they reach the same value.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Callbacks> cache = new();

    public static Callbacks Of(Type type) => cache.GetOrAdd(type, Compute);

    private static Callbacks Compute(Type type)
    {
        var result = Callbacks.None;
        if (Overrides(type, nameof(Component.Update)))
        {
            result |= Callbacks.Update;
        }

        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            result |= Callbacks.FixedUpdate;
        }

        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            result |= Callbacks.LateUpdate;
        }

        return result;
    }

    private static bool Overrides(Type type, string method)
    {
        // The lookup returns the most derived parameterless method, so its declaring type is
        // Component only when no class in between overrides it; an override inherited from a
        // middle class counts.
        var info = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic |
                                          System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return info != null && info.DeclaringType != typeof(Component);
    }
}
