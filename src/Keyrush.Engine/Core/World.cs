/*
 * Drives the running engine: Frame advances the clocks and then runs systems, component passes,
 * routines, destroys and scene switches in a fixed order. A component enters through
 * ComponentAdded, gets Awake and OnEnable at once if its object is active, waits in pendingStart
 * for Start, and then joins the update lists if its type overrides those methods. Queued destroys
 * and scene switches wait until late in the frame. Exceptions from component messages are caught
 * and logged, so one failing component does not stop the others. The constructor makes the new
 * world the current one, which creating a SceneObject depends on.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Keyrush.Engine.Routines;

namespace Keyrush.Engine.Core;

/// <summary>
/// The running engine: scenes, objects, the component passes and the fixed frame order
/// (input, main-thread queue, fixed step, start, UI, update, routines, tweens, animation, late update,
/// audio, render, end of frame, destroys, scene switch).
/// </summary>
public sealed class World
{
    public static World? Current { get; private set; }
    public static World Require() => Current ?? throw new InvalidOperationException("no world is running");

    public IClock Clock { get; }
    public Scene ActiveScene { get; private set; } = new("(start)");
    public RoutineScheduler Routines { get; }
    public bool IsQuitting { get; private set; }
    public bool IsApplicationPaused { get; private set; }

    /// <summary>
    /// Indexed by the phase's number. Phases run from 1 to 15, so slot 0 stays empty.
    /// </summary>
    readonly List<IFrameSystem>[] systems = new List<IFrameSystem>[16];
    readonly List<Component> pendingStart = new();
    /// <summary>
    /// This list and lateList stay sorted by run order, then creation order; InsertSorted relies on
    /// that. Destroyed entries remain until CompactLists removes them.
    /// </summary>
    readonly List<Component> updateList = new();
    readonly List<Component> lateList = new();
    /// <summary>
    /// Shared by the update and late-update passes, which run one after the other, and reused so
    /// that a frame need not allocate.
    /// </summary>
    Component[] passBuffer = new Component[256];
    readonly List<(EngineObject obj, double due)> destroyQueue = new();
    readonly List<SceneLoadOperation> asyncLoads = new();
    string? pendingScene;
    SceneLoadOperation? pendingOp;
    bool? pendingPause;
    bool listsDirty;
    double lastReal;
    double fixedAccumulator;
    long creationCounter;

    public World(IClock clock)
    {
        Clock = clock;
        for (int i = 0; i < systems.Length; i++) systems[i] = new List<IFrameSystem>();
        Routines = new RoutineScheduler();
        // Starting from the clock's present value keeps the first frame from counting time that
        // passed before the world existed.
        lastReal = clock.Now;
        Current = this;
        // The thread that builds the world is recorded as the main thread.
        MainThread.MainThreadId = Environment.CurrentManagedThreadId;
    }

    internal static void ResetStatic() => Current = null;

    // ---- systems ----

    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        var list = systems[(int)phase];
        // Duplicates are ignored within one phase only; the same system may be added to several
        // phases.
        if (!list.Contains(system)) list.Add(system);
    }

    public void RemoveSystem(IFrameSystem system)
    {
        foreach (var l in systems) l.Remove(system);
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var l in systems)
            foreach (var s in l)
                if (s is T t) return t;
        return null;
    }

    /// <summary>Returns the system of type T, adding it to <paramref name="phase"/> first when missing.</summary>
    public T EnsureSystem<T>(FramePhase phase, Func<T> create) where T : class, IFrameSystem
    {
        var s = GetSystem<T>();
        if (s is not null) return s;
        s = create();
        AddSystem(phase, s);
        return s;
    }

    void RunSystems(FramePhase phase)
    {
        var list = systems[(int)phase];
        // The count is read again on each turn, so a system added to this phase while it runs
        // still gets its turn in the same pass.
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Run(this); }
            catch (Exception ex) { Log.Exception(ex, phase + " system " + list[i].GetType().Name); }
        }
    }

    // ---- the frame ----

    /// <summary>Runs one frame with the time that passed on the host's clock since the last one.</summary>
    public void Frame()
    {
        if (IsQuitting) return;
        double now = Clock.Now;
        // A clock that steps backwards counts as no time passed.
        float udt = (float)Math.Max(0, now - lastReal);
        lastReal = now;
        Time.UnscaledDeltaTime = udt;
        // A stall of 0.5 s at time scale 1 gives a DeltaTime of 1/3 while UnscaledDeltaTime stays
        // 0.5. A negative time scale counts as 0.
        Time.DeltaTime = Math.Min(udt, Time.MaxDeltaTime) * Math.Max(0f, Time.TimeScale);
        Time.Now += Time.DeltaTime;
        Time.UnscaledNow += udt;
        Time.RealtimeSinceStartup = now;
        Time.TimeSinceSceneLoad += Time.DeltaTime;
        Time.FrameCount++;

        // 1. input and application pause
        RunSystems(FramePhase.Input);
        if (pendingPause.HasValue) DeliverPause();
        // 2. main-thread queue
        MainThread.Drain();
        RunSystems(FramePhase.MainThreadQueue);
        // 3. fixed-step waits
        fixedAccumulator += Time.DeltaTime;
        bool fixedStep = false;
        // The lower bound keeps a zero or negative step from making the loop below endless.
        float fdt = Math.Max(1e-4f, Time.FixedDeltaTime);
        // Whole steps are used up together and lead to one fixed pass: from an empty accumulator,
        // 0.05 s at a step of 0.02 takes off two steps, keeps about 0.01 and resumes fixed waits
        // once.
        while (fixedAccumulator >= fdt) { fixedAccumulator -= fdt; fixedStep = true; }
        if (fixedStep)
        {
            Routines.ResumeFixed();
            RunSystems(FramePhase.FixedStep);
        }
        // 4. start pass
        StartPass();
        // 5. UI events
        RunSystems(FramePhase.UiEvents);
        // 6. update
        UpdatePass(updateList, late: false);
        // 7. routines
        Routines.ResumeFrame();
        RunSystems(FramePhase.Routines);
        // 8-9. tweens, animation
        RunSystems(FramePhase.Tweens);
        RunSystems(FramePhase.Animation);
        // 10. late update
        UpdatePass(lateList, late: true);
        // 11-12. audio, render
        RunSystems(FramePhase.Audio);
        RunSystems(FramePhase.Render);
        // 13. end of frame
        Routines.ResumeEndOfFrame();
        RunSystems(FramePhase.EndOfFrame);
        // 14. deferred destroys
        ProcessDestroys();
        RunSystems(FramePhase.Destroy);
        // 15. scene switch
        AdvanceAsyncLoads();
        // Async loads are advanced just before, so one that becomes ready in this frame is also
        // switched in this frame.
        if (pendingScene is not null) SwitchScene();
        RunSystems(FramePhase.SceneSwitch);
        if (listsDirty) CompactLists();
    }

    // Kept out of Frame: a lambda capturing a local of Frame would allocate its closure on every frame.
    void DeliverPause()
    {
        bool p = pendingPause.GetValueOrDefault();
        // Cleared before delivery, so a pause posted by a handler is kept for the next frame. Of
        // several posts between frames only the last counts.
        pendingPause = null;
        if (p == IsApplicationPaused) return;
        IsApplicationPaused = p;
        ForEachComponent(c => c.SendApplicationPause(p));
    }

    /// <summary>Delivered to every component at the start of the next frame (minimise / restore).</summary>
    public void PostApplicationPause(bool paused) => pendingPause = paused;

    // ---- object bookkeeping ----

    internal void RegisterObject(SceneObject so) { }

    static readonly ConcurrentDictionary<Type, TypeMessages> typeInfo = new();

    sealed record TypeMessages(bool HasUpdate, bool HasLateUpdate, int RunOrder);

    static TypeMessages InfoOf(Type t) => typeInfo.GetOrAdd(t, static type =>
    {
        bool Overrides(string name)
        {
            // Finds the parameterless method as the type sees it; a declaring type other than
            // Component means a subclass supplies its own. Types without one are left out of the
            // update lists.
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        }
        var order = type.GetCustomAttribute<RunOrderAttribute>(true)?.Order ?? 0;
        return new TypeMessages(Overrides("Update"), Overrides("LateUpdate"), order);
    });

    internal void ComponentAdded(Component c)
    {
        c.creationOrder = ++creationCounter;
        c.runOrder = InfoOf(c.GetType()).RunOrder;
        var so = c.SceneObject;
        // A component on an inactive object gets its order now but no messages; RefreshActivation
        // awakens it when the object becomes active.
        if (!so.ActiveInHierarchy) return;
        Awaken(c);
    }

    void Awaken(Component c)
    {
        if (!c.awoken)
        {
            // Set before the message, so an Awake that leads back here does not run a second time.
            c.awoken = true;
            // An order of 0 marks a component that did not pass through ComponentAdded, such as
            // the transform a SceneObject constructor creates.
            if (c.creationOrder == 0) { c.creationOrder = ++creationCounter; c.runOrder = InfoOf(c.GetType()).RunOrder; }
            Safe(c, static x => x.SendAwake(), "Awake");
        }
        // Awake may have destroyed the component, disabled it or switched its object off, so the
        // state is tested again before OnEnable.
        if (c.destroyed) return;
        if (c.Enabled && !c.enabledCalled && c.SceneObject.ActiveInHierarchy)
        {
            c.enabledCalled = true;
            Safe(c, static x => x.SendOnEnable(), "OnEnable");
            QueueStart(c);
        }
    }

    void QueueStart(Component c)
    {
        // The queued flag keeps a component that is disabled and enabled again before its Start
        // from being listed twice.
        if (c.started || c.startQueued || c.destroyed) return;
        c.startQueued = true;
        pendingStart.Add(c);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        // Before Awake there is nothing to send, because Awaken reads Enabled itself when the time
        // comes.
        if (!c.awoken || c.destroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Safe(c, static x => x.SendOnEnable(), "OnEnable");
            QueueStart(c);
        }
        else if (!c.Enabled && c.enabledCalled)
        {
            // enabledCalled pairs the messages: OnDisable goes only to a component whose OnEnable
            // was sent, and clearing the flag allows the next OnEnable.
            c.enabledCalled = false;
            Safe(c, static x => x.SendOnDisable(), "OnDisable");
        }
    }

    /// <summary>Recomputes active-in-hierarchy under <paramref name="so"/> and sends enable/disable messages.</summary>
    internal void RefreshActivation(SceneObject so)
    {
        if (so.destroyed) return;
        bool now = so.ComputeActiveInHierarchy();
        // An unchanged state normally ends the walk, but an active object that holds components
        // not yet awoken still has to go through it.
        if (now == so.activeInHierarchy && !(now && HasUnawoken(so))) return;
        so.activeInHierarchy = now;
        if (now)
        {
            // Indexed with a fresh count, so components that a message adds to this object do not
            // break the loop.
            for (int i = 0; i < so.components.Count; i++)
            {
                var c = so.components[i];
                if (!c.destroyed) Awaken(c);
                if (!so.activeInHierarchy) return; // a message switched it off again
            }
        }
        else
        {
            for (int i = 0; i < so.components.Count; i++)
            {
                var c = so.components[i];
                if (c.destroyed) continue;
                // Routines stop on deactivation even for a component that was not enabled.
                Routines.StopAll(c);
                if (c.enabledCalled)
                {
                    c.enabledCalled = false;
                    Safe(c, static x => x.SendOnDisable(), "OnDisable");
                }
            }
        }
        var children = so.Transform.children;
        // Children come after the object's own flag is stored, since their state is computed from
        // it.
        for (int i = 0; i < children.Count; i++) RefreshActivation(children[i].SceneObject);
    }

    static bool HasUnawoken(SceneObject so)
    {
        foreach (var c in so.components) if (!c.awoken && !c.destroyed) return true;
        return false;
    }

    static void Safe(Component c, Action<Component> message, string name)
    {
        try { message(c); }
        catch (Exception ex) { Log.Exception(ex, name + " of " + c.GetType().Name + " on '" + c.Name + "'"); }
    }

    void StartPass()
    {
        if (pendingStart.Count == 0) return;
        // The batch is taken out of the queue first, so components queued by a Start message wait
        // for the next frame's pass.
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        Array.Sort(batch, CompareOrder);
        foreach (var c in batch)
        {
            c.startQueued = false;
            if (c.destroyed || c.started) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again when enabled
            c.started = true;
            var info = InfoOf(c.GetType());
            // Listed before Start is sent. The update pass comes later in the same frame, so the
            // first Update can follow Start without a frame's delay.
            if (info.HasUpdate) InsertSorted(updateList, c);
            if (info.HasLateUpdate) InsertSorted(lateList, c);
            Safe(c, static x => x.SendStart(), "Start");
        }
    }

    static int CompareOrder(Component a, Component b)
    {
        int r = a.runOrder.CompareTo(b.runOrder);
        return r != 0 ? r : a.creationOrder.CompareTo(b.creationOrder);
    }

    static void InsertSorted(List<Component> list, Component c)
    {
        int lo = 0, hi = list.Count;
        // Binary search for the first entry that sorts after c. With run orders 0, 0, 5 already
        // listed, a newer component of order 0 goes in at index 2, behind its equals.
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (CompareOrder(list[mid], c) <= 0) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, c);
    }

    void UpdatePass(List<Component> list, bool late)
    {
        int n = list.Count;
        if (n == 0) return;
        // Grows at least twofold: 300 entries turn a buffer of 256 into 512, while 600 entries get
        // exactly 600.
        if (passBuffer.Length < n) passBuffer = new Component[Math.Max(n, passBuffer.Length * 2)];
        // The pass walks a copy, so messages may change the list without disturbing it.
        list.CopyTo(passBuffer);
        for (int i = 0; i < n; i++)
        {
            var c = passBuffer[i];
            // Emptied as it goes, so the buffer does not keep components alive after the pass.
            passBuffer[i] = null!;
            if (c.destroyed) { listsDirty = true; continue; }
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (late) c.SendLateUpdate(); else c.SendUpdate();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, (late ? "LateUpdate of " : "Update of ") + c.GetType().Name + " on '" + c.Name + "'");
            }
        }
    }

    void CompactLists()
    {
        listsDirty = false;
        updateList.RemoveAll(static c => c.destroyed);
        lateList.RemoveAll(static c => c.destroyed);
    }

    // ---- destroy ----

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (obj.destroyed) return;
        if (delay <= 0 && obj.destroyQueued) return;
        obj.destroyQueued = true;
        // Due times are in scaled time, so a time scale of 0 holds delayed destroys back. A
        // negative delay counts as 0.
        destroyQueue.Add((obj, Time.Now + Math.Max(0, delay)));
    }

    void ProcessDestroys()
    {
        if (destroyQueue.Count == 0) return;
        var due = new List<EngineObject>();
        // Walks backwards so that RemoveAt does not shift entries still to be visited; the
        // reversal below restores the order of the requests.
        for (int i = destroyQueue.Count - 1; i >= 0; i--)
        {
            if (destroyQueue[i].due <= Time.Now + 1e-9)
            {
                due.Add(destroyQueue[i].obj);
                destroyQueue.RemoveAt(i);
            }
        }
        due.Reverse();
        // Runs after the queue has been walked, because destroy messages may queue more objects;
        // those wait for the next frame's pass.
        foreach (var o in due) DestroyNow(o);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            // Destroying an object's transform destroys the whole object. This case must stand
            // before Component, which would match a transform as well.
            case Transform t when t.SceneObject is { } owner && ReferenceEquals(owner.Transform, t):
                DestroyNow(owner);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            case SceneObject so:
                // The whole tree is disabled first, so OnDisable messages across it come before
                // its OnDestroy messages.
                DisableTree(so);
                DestroyTree(so);
                break;
        }
    }

    void DestroyComponent(Component c)
    {
        Routines.StopAll(c);
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Safe(c, static x => x.SendOnDisable(), "OnDisable");
        }
        // A component that was not awoken gets no OnDestroy, and the destroyed mark follows the
        // message so the handler still sees a live component.
        if (c.awoken) Safe(c, static x => x.SendOnDestroy(), "OnDestroy");
        c.destroyed = true;
        c.SceneObject.RemoveComponent(c);
        listsDirty = true;
    }

    void DisableTree(SceneObject so)
    {
        // Copied because a message may add or remove components during the loop.
        foreach (var c in so.components.ToArray())
        {
            if (c.destroyed) continue;
            Routines.StopAll(c);
            if (c.enabledCalled)
            {
                c.enabledCalled = false;
                Safe(c, static x => x.SendOnDisable(), "OnDisable");
            }
        }
        foreach (var child in so.Transform.children.ToArray()) DisableTree(child.SceneObject);
    }

    void DestroyTree(SceneObject so)
    {
        if (so.destroyed) return;
        // Children go first, so OnDestroy travels from the leaves up. Each child unlinks itself
        // from the live list, hence the copy.
        foreach (var child in so.Transform.children.ToArray()) DestroyTree(child.SceneObject);
        foreach (var c in so.components.ToArray())
        {
            if (c.destroyed) continue;
            Routines.StopAll(c);
            if (c.awoken) Safe(c, static x => x.SendOnDestroy(), "OnDestroy");
            c.destroyed = true;
        }
        so.destroyed = true;
        so.activeInHierarchy = false;
        var parent = so.Transform.parent;
        if (parent is not null) parent.children.Remove(so.Transform);
        else so.scene.roots.Remove(so);
        listsDirty = true;
    }

    /// <summary>
    /// Sends no messages, so no handler can create further objects. It leaves the root list alone;
    /// SwitchScene clears that afterwards.
    /// </summary>
    void DestroyTreeSilently(SceneObject so)
    {
        if (so.destroyed) return;
        foreach (var child in so.Transform.children.ToArray()) DestroyTreeSilently(child.SceneObject);
        foreach (var c in so.components)
        {
            Routines.StopAll(c);
            c.destroyed = true;
        }
        so.destroyed = true;
        so.activeInHierarchy = false;
        listsDirty = true;
    }

    // ---- scenes ----

    internal void RequestSceneSwitch(string name, SceneLoadOperation? op)
    {
        // A later request replaces an earlier one that has not been carried out yet.
        pendingScene = name;
        pendingOp = op;
    }

    internal void AddAsyncLoad(SceneLoadOperation op) => asyncLoads.Add(op);

    void AdvanceAsyncLoads()
    {
        for (int i = asyncLoads.Count - 1; i >= 0; i--)
        {
            var op = asyncLoads[i];
            op.framesLoading++;
            // Gives 0.3, 0.6 and 0.9 on the first three calls, so the third is the earliest that
            // can activate the scene.
            op.Progress = Math.Min(0.9f, op.framesLoading * 0.3f);
            // Waits while another switch is pending, so two loads that are ready together activate
            // in separate frames.
            if (op.Progress >= 0.9f && op.AllowSceneActivation && pendingScene is null)
            {
                asyncLoads.RemoveAt(i);
                RequestSceneSwitch(op.SceneName, op);
            }
        }
    }

    void SwitchScene()
    {
        var name = pendingScene!;
        var op = pendingOp;
        // Cleared before messages or the builder run, so a switch requested by them is kept for a
        // later frame.
        pendingScene = null;
        pendingOp = null;
        var old = ActiveScene;
        // A disable or destroy message may create objects, and they land in the old scene: tear down
        // again until it is empty, so nothing of it lives on outside every scene.
        for (int pass = 0; old.roots.Count > 0; pass++)
        {
            var roots = old.roots.ToArray();
            // Eight passes with messages are allowed; whatever is left at the ninth is destroyed
            // silently, which ends the loop.
            if (pass == 8)
            {
                Log.Error("Scene " + old.Name + " keeps creating objects while it unloads; " + roots.Length + " destroyed without messages");
                foreach (var root in roots) DestroyTreeSilently(root);
                break;
            }
            foreach (var root in roots) DisableTree(root);
            foreach (var root in roots) DestroyTree(root);
        }
        old.roots.Clear();
        // Replaced before the builder runs, because new objects are listed under the active scene.
        ActiveScene = new Scene(name);
        Time.TimeSinceSceneLoad = 0;
        var builder = Scenes.Builder(name);
        // With no builder registered the scene stays empty. If the builder throws, what it built
        // so far remains and the load still finishes.
        try { builder?.Invoke(ActiveScene); }
        catch (Exception ex) { Log.Exception(ex, "building scene " + name); }
        op?.Finish();
        Log.Info("Scene loaded: " + name);
    }

    // ---- queries ----

    IEnumerable<Scene> LoadedScenes()
    {
        // The active scene comes first, so FindFirst prefers its objects over the kept ones.
        yield return ActiveScene;
        yield return Scene.Kept;
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.roots)
            {
                if (root.destroyed) continue;
                var r = root.GetComponentInChildren<T>(includeInactive);
                if (r != null) return r;
            }
        return null;
    }

    internal void FindAll<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.roots)
                if (!root.destroyed) root.CollectInChildren(into, includeInactive);
    }

    void ForEachComponent(Action<Component> action)
    {
        var all = new List<Component>();
        // Collected up front because a handler may change the hierarchy; components destroyed by
        // an earlier handler are then skipped below.
        FindAll(all, true);
        foreach (var c in all)
            if (c.awoken && !c.destroyed) Safe(c, action, "message");
    }

    /// <summary>Ends the run: quit messages, then everything is disabled and destroyed.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        // Sent before anything is torn down and before IsQuitting is set, so handlers still find
        // the world running.
        ForEachComponent(static c => c.SendApplicationQuit());
        IsQuitting = true;
        foreach (var scene in LoadedScenes().ToArray())
        {
            foreach (var root in scene.roots.ToArray()) DisableTree(root);
            // The roots are read again so that objects created by disable messages are destroyed
            // too.
            foreach (var root in scene.roots.ToArray()) DestroyTree(root);
        }
        // A newer world may have become current in the meantime and must not be cleared.
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
