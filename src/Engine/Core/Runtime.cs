using System.Diagnostics;

namespace Engine.Core;

/// <summary>
/// One run of the engine: every object, the clocks, routines, scenes and the frame loop.
/// Hosts own a runtime and call <see cref="RunFrame"/>; static facades reach <see cref="Current"/>.
/// </summary>
public sealed class Runtime
{
    private static Runtime? current;

    private readonly List<SceneObject> roots = new();
    /// <summary>
    /// Entries become null when a component stops running, so indexes do not shift under a loop in
    /// progress. The matching dirty flag asks for the holes to be removed after the loop; the next
    /// two lists work the same way.
    /// </summary>
    private readonly List<IFixedUpdate?> fixedUpdates = new();
    private readonly List<IUpdate?> updates = new();
    private readonly List<ILateUpdate?> lateUpdates = new();
    private readonly List<Component> pendingStarts = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<IApplicationFocusHandler> focusHandlers = new();
    private readonly List<IApplicationPauseHandler> pauseHandlers = new();
    /// <summary>
    /// Indexed by the numeric value of FrameStage, which works because its values run from 0
    /// without gaps. The constructor fills each slot with an empty action, so stages can be invoked
    /// without a null test.
    /// </summary>
    private readonly Action[] stageHandlers = new Action[Enum.GetValues<FrameStage>().Length];
    private readonly Dictionary<Type, object> services = new();
    private bool fixedDirty, updateDirty, lateDirty;
    /// <summary>
    /// Null means nothing was reported. Only the last report before a frame counts: a loss followed
    /// by a gain leaves true, and if the runtime already had focus no handler is called.
    /// </summary>
    private bool? pendingFocus, pendingPause;
    private readonly List<Component> scratchComponents = new();
    // Reused copies for walking a hierarchy whose callbacks may change it (one per depth in use), so
    // showing, hiding and destroying objects during play makes no garbage.
    private readonly Stack<List<Component>> componentCopies = new();
    private readonly Stack<List<Transform>> childCopies = new();
    private readonly Stack<List<SceneObject>> objectCopies = new();

    public Runtime()
    {
        for (int i = 0; i < stageHandlers.Length; i++) stageHandlers[i] = static () => { };
        Time = new TimeState();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Cloner = new Cloner(this);
        Templates = new TemplateRegistry(this);
        current = this;
    }

    /// <summary>The runtime the static facades use: the most recently created or made current.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime exists yet.");
    public static bool HasCurrent => current is not null;

    public void MakeCurrent() => current = this;

    public TimeState Time { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public Cloner Cloner { get; }
    public TemplateRegistry Templates { get; }
    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>When set, exceptions in callbacks are rethrown after logging (tests use it so faults surface).</summary>
    public bool StrictExceptions { get; set; }

    /// <summary>Frame statistics of the last frame, for the frame report.</summary>
    public FrameTimings LastFrame { get; } = new();

    internal StateHash? stateHash;

    /// <summary>
    /// While this is above zero, a clone made without a parent, or under a template, becomes a
    /// template itself. Cloner sets it to 0 for a moment while it constructs each object.
    /// </summary>
    internal int TemplateBuildDepth { get; set; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    // ---------- services shared by engine layers (physics world, renderer, input, save store) ----------

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    /// <summary>
    /// Looks up the exact type used in SetService, so a service stored under an interface has to be
    /// asked for by that interface.
    /// </summary>
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Service<T>() where T : class => GetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is set up in this run.");

    public void AddStageHandler(FrameStage stage, Action handler) => stageHandlers[(int)stage] += handler;
    /// <summary>
    /// Removing the last handler makes the delegate null, so the empty action is put back to keep
    /// the slot callable.
    /// </summary>
    public void RemoveStageHandler(FrameStage stage, Action handler) => stageHandlers[(int)stage] = (stageHandlers[(int)stage] - handler) ?? (static () => { });

    // ---------- application lifecycle ----------

    /// <summary>Reports a focus change; delivered at the start of the next frame.</summary>
    public void ReportFocus(bool hasFocus) => pendingFocus = hasFocus;

    /// <summary>Focus and pause changes reported for delivery this frame (a replay records and repeats them).</summary>
    public (bool? Focus, bool? Pause) PendingApplicationChanges
    {
        get => (pendingFocus, pendingPause);
        set => (pendingFocus, pendingPause) = value;
    }

    /// <summary>Reports a pause change; delivered at the start of the next frame.</summary>
    public void ReportPause(bool paused) => pendingPause = paused;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Delivers a focus loss and a pause now, as a phone does before it stops an app, then flushes end-of-frame work.</summary>
    public void Shutdown()
    {
        // A delivery does nothing when the state is already the requested one, so an application
        // that has lost focus before gets no second callback. The end-of-frame handlers run in
        // either case.
        DeliverFocus(false);
        DeliverPause(true);
        stageHandlers[(int)FrameStage.EndOfFrame]();
    }

    private void DeliverFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        // A handler may enable or disable components, which changes the list, so a snapshot is
        // walked. The running test in the loop then skips those switched off by an earlier
        // handler.
        var snapshot = focusHandlers.ToArray();
        foreach (var h in snapshot)
            if (h is Component { IsActiveAndEnabled: true }) Invoke(() => h.OnApplicationFocus(hasFocus), (Component)h, "OnApplicationFocus");
    }

    private void DeliverPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        var snapshot = pauseHandlers.ToArray();
        foreach (var h in snapshot)
            if (h is Component { IsActiveAndEnabled: true }) Invoke(() => h.OnApplicationPause(paused), (Component)h, "OnApplicationPause");
    }

    // ---------- the frame ----------

    /// <summary>Runs one frame whose real duration was <paramref name="realDeltaSeconds"/>.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        MakeCurrent();
        var t = Time;
        long frameStart = Stopwatch.GetTimestamp();
        t.FrameCount++;
        t.realtime += realDeltaSeconds;
        t.realDelta = realDeltaSeconds;
        float unscaled = (float)Math.Min(realDeltaSeconds, t.MaximumDeltaTime);
        t.unscaledDeltaTime = unscaled;
        t.unscaledTime += unscaled;
        t.deltaTime = unscaled * t.TimeScale;
        t.time += t.deltaTime;

        // 1. input and application changes (docs/ARCHITECTURE.md, "One frame", numbers the same nine steps)
        stageHandlers[(int)FrameStage.Input]();
        if (pendingFocus is bool f) { pendingFocus = null; DeliverFocus(f); }
        if (pendingPause is bool p) { pendingPause = null; DeliverPause(p); }
        stageHandlers[(int)FrameStage.FrameStart]();

        // 2. Start of components enabled since the last frame
        RunPendingStarts();

        // 3. fixed steps for the elapsed game time
        long fixedStart = Stopwatch.GetTimestamp();
        int steps = 0;
        while (t.fixedTime + t.FixedDeltaTime <= t.time + 1e-9)
        {
            t.fixedTime += t.FixedDeltaTime;
            t.inFixedStep = true;
            RunFixedUpdates();
            stageHandlers[(int)FrameStage.FixedStep]();
            stateHash?.AfterFixedStep();
            t.inFixedStep = false;
            steps++;
            RunPendingStarts();
        }
        LastFrame.FixedSteps = steps;
        LastFrame.FixedSeconds = Elapsed(fixedStart);

        // 4. Update (after the Start of components the fixed steps enabled)
        long updateStart = Stopwatch.GetTimestamp();
        RunPendingStarts();
        RunUpdates();

        // 5. routines and tweens
        Routines.ResumeAfterUpdate();
        stageHandlers[(int)FrameStage.AfterUpdate]();

        // 6. late update
        RunLateUpdates();

        // 7. splines and tubes
        stageHandlers[(int)FrameStage.AfterLateUpdate]();
        LastFrame.UpdateSeconds = Elapsed(updateStart);

        // 8. layout and drawing
        long renderStart = Stopwatch.GetTimestamp();
        stageHandlers[(int)FrameStage.Layout]();
        stageHandlers[(int)FrameStage.Render]();
        LastFrame.RenderSeconds = Elapsed(renderStart);

        // 9. end of frame
        Routines.ResumeEndOfFrame();
        ApplyDestroys();
        Scenes.ApplyPendingLoad();
        stageHandlers[(int)FrameStage.EndOfFrame]();
        LastFrame.TotalSeconds = Elapsed(frameStart);
    }

    /// <summary>The game time every scene starts at (see <see cref="StartSceneClock"/>).</summary>
    public const double SceneStartTime = 1.0;

    /// <summary>
    /// Raised when a scene load set the game clock back to <see cref="SceneStartTime"/>, with the seconds
    /// it moved by (negative when it went back); whoever keeps a game-time deadline moves it as much.
    /// </summary>
    public event Action<double>? GameTimeShifted;

    /// <summary>
    /// Every scene starts on the same game clock, with no part-step left over: game code reads the clock
    /// as a float, and both its rounding and the way frames fall between fixed steps would otherwise
    /// depend on how long the process had run, so a level would not play the same after another.
    /// Deadlines kept in game time move with it; real and unscaled time run on untouched.
    /// </summary>
    internal void StartSceneClock()
    {
        var t = Time;
        double shift = SceneStartTime - t.time;
        t.time = SceneStartTime;
        t.fixedTime = SceneStartTime;
        if (shift == 0) return;
        Routines.ShiftGameTime(shift);
        GameTimeShifted?.Invoke(shift);
    }

    /// <summary>Lays out and draws the current state again without running a frame (a held window keeps its picture).</summary>
    public void Redraw()
    {
        MakeCurrent();
        stageHandlers[(int)FrameStage.Layout]();
        stageHandlers[(int)FrameStage.Render]();
    }

    private static double Elapsed(long since) => (Stopwatch.GetTimestamp() - since) / (double)Stopwatch.Frequency;

    private void RunFixedUpdates()
    {
        int n = fixedUpdates.Count;
        for (int i = 0; i < n; i++)
        {
            var c = fixedUpdates[i];
            // A component queued for destruction stays in the list until ApplyDestroys, so its
            // flag has to be tested here.
            if (c is null || ((Component)c).destroyed) continue;
            if (StrictExceptions) c.FixedUpdate();
            else try { c.FixedUpdate(); } catch (Exception e) { ReportCallbackException(e, c as Component, "FixedUpdate"); }
        }
        if (fixedDirty) { fixedUpdates.RemoveAll(static x => x is null); fixedDirty = false; }
    }

    private void RunUpdates()
    {
        // The count is taken first, so a component enabled by an Update is appended beyond it and
        // gets its own first Update next frame, after its Start.
        int n = updates.Count;
        for (int i = 0; i < n; i++)
        {
            var c = updates[i];
            if (c is null || ((Component)c).destroyed) continue;
            if (StrictExceptions) c.Update();
            else try { c.Update(); } catch (Exception e) { ReportCallbackException(e, c as Component, "Update"); }
        }
        if (updateDirty) { updates.RemoveAll(static x => x is null); updateDirty = false; }
    }

    private void RunLateUpdates()
    {
        int n = lateUpdates.Count;
        for (int i = 0; i < n; i++)
        {
            var c = lateUpdates[i];
            if (c is null || ((Component)c).destroyed) continue;
            if (StrictExceptions) c.LateUpdate();
            else try { c.LateUpdate(); } catch (Exception e) { ReportCallbackException(e, c as Component, "LateUpdate"); }
        }
        if (lateDirty) { lateUpdates.RemoveAll(static x => x is null); lateDirty = false; }
    }

    private void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            // Takes the queue as a batch, because Start may enable further components; those join
            // the emptied queue and the outer loop handles them before returning.
            scratchComponents.Clear();
            scratchComponents.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var c in scratchComponents)
            {
                // Cleared before the test below, so a component that was disabled before its Start
                // can be queued again when it is next enabled.
                c.startQueued = false;
                if (c.started || !c.running || !c.IsAlive) continue;
                c.started = true;
                Invoke(c, Lifecycle.Start);
            }
        }
        scratchComponents.Clear();
    }

    /// <summary>
    /// Logs the failure and returns in a normal run, so one failing callback does not stop the
    /// frame. In a strict run it throws with the exception wrapped.
    /// </summary>
    internal void ReportCallbackException(Exception e, Component? source, string callback)
    {
        Log.Error($"{callback} of {source?.ToString() ?? "?"} failed: {e}");
        if (StrictExceptions) throw new CallbackException($"{callback} of {source} failed: {e.Message}", e);
    }

    private enum Lifecycle { Awake, OnEnable, Start, OnDisable, OnDestroy }

    // By kind rather than by delegate: a delegate made per call would be garbage every time an object
    // is shown, hidden or destroyed during play.
    private void Invoke(Component c, Lifecycle which)
    {
        // A strict run has no catch here, so the exception reaches the caller as it was thrown,
        // without passing through ReportCallbackException.
        if (StrictExceptions) { Run(c, which); return; }
        try { Run(c, which); }
        catch (Exception e) { ReportCallbackException(e, c, which.ToString()); }
    }

    private static void Run(Component c, Lifecycle which)
    {
        switch (which)
        {
            case Lifecycle.Awake: c.RunAwake(); break;
            case Lifecycle.OnEnable: c.RunOnEnable(); break;
            case Lifecycle.Start: c.RunStart(); break;
            case Lifecycle.OnDisable: c.RunOnDisable(); break;
            case Lifecycle.OnDestroy: c.RunOnDestroy(); break;
        }
    }

    private void Invoke(Action action, Component c, string callback)
    {
        if (StrictExceptions) { action(); return; }
        try { action(); }
        catch (Exception e) { ReportCallbackException(e, c, callback); }
    }

    // ---------- lifecycle bookkeeping ----------

    internal void AddRoot(SceneObject obj) => roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void OnComponentAdded(Component c)
    {
        // On an inactive object nothing happens yet; ActivateSubtree gives the component its Awake
        // when the object becomes active.
        if (c.SceneObject.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Brings a component's running state in line with its enabled flag and its object's activity.</summary>
    internal void RefreshComponent(Component c)
    {
        bool shouldRun = c.Enabled && !c.destroyed && c.SceneObject.ActiveInHierarchy;
        if (shouldRun && !c.running) Activate(c);
        else if (!shouldRun && c.running) Deactivate(c);
    }

    private void Activate(Component c)
    {
        if (!c.awoken)
        {
            // Set before the call so that Awake runs once even if it leads back here. An Awake
            // that sets Enabled to false and then true activates the component through
            // RefreshComponent; the running test below then ends the outer call.
            c.awoken = true;
            Invoke(c, Lifecycle.Awake);
            if (c.destroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.running) return;
        // The flag and the registration come before OnEnable, so a component that disables itself
        // there is properly unregistered by Deactivate. It may still be queued for Start, but
        // RunPendingStarts skips it while it is not running.
        c.running = true;
        Register(c);
        Invoke(c, Lifecycle.OnEnable);
        if (!c.started && !c.startQueued) { c.startQueued = true; pendingStarts.Add(c); }
    }

    private void Deactivate(Component c)
    {
        // Cleared first, so an OnDisable that changes Enabled does not disable the component
        // twice. Routines are left alone: disabling just a component keeps them going, while
        // deactivating its object stops them.
        c.running = false;
        Unregister(c);
        Invoke(c, Lifecycle.OnDisable);
    }

    private void Register(Component c)
    {
        if (c is IFixedUpdate f) fixedUpdates.Add(f);
        if (c is IUpdate u) updates.Add(u);
        if (c is ILateUpdate l) lateUpdates.Add(l);
        if (c is IApplicationFocusHandler fh) focusHandlers.Add(fh);
        if (c is IApplicationPauseHandler ph) pauseHandlers.Add(ph);
        if (c is IEngineComponent ec) ec.OnRegistered(this);
    }

    private void Unregister(Component c)
    {
        // Leaves a hole instead of removing the entry, since this may be called from the loop that
        // is walking the list. The focus and pause lists can shrink directly because their
        // delivery walks a snapshot.
        if (c is IFixedUpdate f) { int i = fixedUpdates.IndexOf(f); if (i >= 0) { fixedUpdates[i] = null; fixedDirty = true; } }
        if (c is IUpdate u) { int i = updates.IndexOf(u); if (i >= 0) { updates[i] = null; updateDirty = true; } }
        if (c is ILateUpdate l) { int i = lateUpdates.IndexOf(l); if (i >= 0) { lateUpdates[i] = null; lateDirty = true; } }
        if (c is IApplicationFocusHandler fh) focusHandlers.Remove(fh);
        if (c is IApplicationPauseHandler ph) pauseHandlers.Remove(ph);
        if (c is IEngineComponent ec) ec.OnUnregistered(this);
    }

    /// <summary>Called after an object's own flag or parent changed: runs enable or disable reactions over its subtree.</summary>
    internal void OnHierarchyActivityMaybeChanged(SceneObject obj, bool wasActive)
    {
        bool isActive = obj.ActiveInHierarchy;
        // Nothing to do when the effective state stays the same, for example when an object's own
        // flag changes under an inactive parent.
        if (wasActive == isActive) return;
        if (isActive) ActivateSubtree(obj);
        else DeactivateSubtree(obj);
    }

    private List<Component> CopyOf(List<Component> source)
    {
        // Nested walks each take a list of their own, so the pool grows to the deepest nesting
        // reached and then serves later walks without allocating.
        var copy = componentCopies.Count > 0 ? componentCopies.Pop() : new List<Component>();
        copy.AddRange(source);
        return copy;
    }

    private List<Transform> CopyOf(IReadOnlyList<Transform> source)
    {
        var copy = childCopies.Count > 0 ? childCopies.Pop() : new List<Transform>();
        for (int i = 0; i < source.Count; i++) copy.Add(source[i]);
        return copy;
    }

    private List<SceneObject> CopyOf(List<SceneObject> source)
    {
        var copy = objectCopies.Count > 0 ? objectCopies.Pop() : new List<SceneObject>();
        copy.AddRange(source);
        return copy;
    }

    /// <summary>
    /// Cleared before it goes back, so the pool does not keep destroyed components alive and the
    /// next user starts with an empty list.
    /// </summary>
    private void Return(List<Component> copy) { copy.Clear(); componentCopies.Push(copy); }
    private void Return(List<Transform> copy) { copy.Clear(); childCopies.Push(copy); }
    private void Return(List<SceneObject> copy) { copy.Clear(); objectCopies.Push(copy); }

    private void ActivateSubtree(SceneObject obj)
    {
        // An object that is switched off itself ends the walk for its whole branch, so its
        // children stay inactive too.
        if (!obj.activeSelf || obj.destroyed) return;
        // Components added during a callback are handled by OnComponentAdded; iterate a stable copy.
        var list = CopyOf(obj.components);
        try
        {
            foreach (var c in list)
            {
                if (c is Transform || c.destroyed) continue;
                // A callback of an earlier component may have deactivated the object; the
                // remaining components and the children are then left untouched.
                if (!obj.ActiveInHierarchy) return;
                // A disabled component on an active object still gets its Awake, but no OnEnable,
                // and it is not registered.
                if (c.Enabled && !c.running) Activate(c);
                else if (!c.awoken) { c.awoken = true; Invoke(c, Lifecycle.Awake); }
            }
        }
        finally { Return(list); }
        var children = CopyOf(obj.Transform.Children);
        try
        {
            // The parent test skips a child that a callback has moved elsewhere since the copy was
            // taken.
            foreach (var child in children)
                if (child.Parent == obj.Transform) ActivateSubtree(child.SceneObject);
        }
        finally { Return(children); }
    }

    private void DeactivateSubtree(SceneObject obj)
    {
        var list = CopyOf(obj.components);
        try
        {
            // Disable reactions of all components on the object run before the routines of its
            // behaviours are stopped. Children that were already inactive are visited as well, but
            // have nothing running to disable.
            foreach (var c in list)
                if (c.running) Deactivate(c);
            foreach (var c in list)
                if (c is Behaviour b) Routines.StopAll(b);
        }
        finally { Return(list); }
        var children = CopyOf(obj.Transform.Children);
        try
        {
            foreach (var child in children) DeactivateSubtree(child.SceneObject);
        }
        finally { Return(children); }
    }

    // ---------- destruction ----------

    internal void QueueDestroy(SceneObject obj)
    {
        // Marking happens at once, so IsAlive turns false and the frame loops skip these
        // components for the rest of the frame, while the callbacks wait for ApplyDestroys.
        MarkDestroyed(obj);
        destroyQueue.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        c.destroyed = true;
        componentDestroyQueue.Add(c);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.destroyed = true;
        foreach (var c in obj.components) c.destroyed = true;
        foreach (var child in obj.Transform.ChildList) MarkDestroyed(child.SceneObject);
    }

    /// <summary>How many rounds of destruction one frame's end runs before it gives up and says so.</summary>
    public const int MaximumDestroyPasses = 64;

    /// <summary>Applies destructions queued during the frame; objects destroyed by reactions are handled in the same pass.</summary>
    public void ApplyDestroys()
    {
        int passes = 0;
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            // Reactions that keep destroying what they create would never let the frame end.
            if (passes++ == MaximumDestroyPasses)
            {
                Log.Error($"Destroying went on for {MaximumDestroyPasses} passes (each pass's OnDestroy destroyed more); {destroyQueue.Count} object(s) and {componentDestroyQueue.Count} component(s) are left for the next frame.");
                return;
            }
            var objects = CopyOf(destroyQueue);
            destroyQueue.Clear();
            var comps = CopyOf(componentDestroyQueue);
            componentDestroyQueue.Clear();
            try
            {
                foreach (var c in comps) DestroyComponentNow(c);
                foreach (var o in objects) DestroyNow(o);
            }
            finally
            {
                Return(comps);
                Return(objects);
            }
        }
    }

    /// <summary>Destroys at once (scene unloads, tests); callbacks run before this returns.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        MarkDestroyed(obj);
        DestroyNow(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        // A component queued twice is no longer in the list the second time, so its callbacks do
        // not repeat.
        if (!c.SceneObject.components.Contains(c)) return;
        if (c.running) { c.running = false; Unregister(c); Invoke(c, Lifecycle.OnDisable); }
        if (c is Behaviour b) Routines.StopAll(b);
        if (c.awoken) Invoke(c, Lifecycle.OnDestroy);
        c.SceneObject.components.Remove(c);
    }

    private void DestroyNow(SceneObject obj)
    {
        // The destroyed flag is already set when an object is queued, so a second flag tells
        // whether teardown has begun. If a parent and its child are both queued and the parent
        // comes first, the child is marked with it and its own entry ends here.
        if (obj.tornDown) return;
        MarkTornDown(obj);
        // Children first go through disable; destroy reactions run parent-first like a hierarchy teardown.
        DisableForDestroy(obj);
        // Runs once the whole subtree is disabled, so no OnDestroy sees a component of the subtree
        // that was left running. Detaching comes last, so these callbacks can still reach the
        // parent.
        DestroyCallbacks(obj);
        obj.Transform.DetachForDestroy();
    }

    private static void MarkTornDown(SceneObject obj)
    {
        obj.tornDown = true;
        foreach (var child in obj.Transform.ChildList) MarkTornDown(child.SceneObject);
    }

    private void DisableForDestroy(SceneObject obj)
    {
        var list = CopyOf(obj.components);
        try
        {
            // An object's own components are disabled before those of its children. The routines
            // of a behaviour stop even if it was disabled, since disabling alone leaves them
            // going.
            foreach (var c in list)
            {
                if (c.running) { c.running = false; Unregister(c); Invoke(c, Lifecycle.OnDisable); }
                if (c is Behaviour b) Routines.StopAll(b);
            }
        }
        finally { Return(list); }
        var children = CopyOf(obj.Transform.Children);
        try
        {
            foreach (var child in children) DisableForDestroy(child.SceneObject);
        }
        finally { Return(children); }
    }

    private void DestroyCallbacks(SceneObject obj)
    {
        var list = CopyOf(obj.components);
        try
        {
            // Components that never had an Awake, such as those on an object that was never
            // active, get no OnDestroy. Clearing the flag first keeps the callback from running
            // twice.
            foreach (var c in list)
                if (c.awoken && c is not Transform) { c.awoken = false; Invoke(c, Lifecycle.OnDestroy); }
        }
        finally { Return(list); }
        var children = CopyOf(obj.Transform.Children);
        try
        {
            foreach (var child in children) DestroyCallbacks(child.SceneObject);
        }
        finally { Return(children); }
    }

    // ---------- finding ----------

    public SceneObject? FindObject(string name)
    {
        // Searches depth first in root order and returns the first match, so with duplicate names
        // a match deep under an earlier root wins over a later root.
        foreach (var r in roots)
        {
            var found = FindIn(r, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        // An inactive or destroyed object hides its whole branch from the search.
        if (obj.destroyed || !obj.activeSelf) return null;
        if (obj.Name == name) return obj;
        foreach (var c in obj.Transform.ChildList)
        {
            var f = FindIn(c.SceneObject, name);
            if (f is not null) return f;
        }
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var r in roots)
        {
            if (r.destroyed) continue;
            var c = r.GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        // Passes one list through all roots, so the results are gathered in root order without a
        // list for each root.
        foreach (var r in roots)
            if (!r.destroyed) r.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// Gives the caller a list of its own, which stays valid while roots are added or removed.
    /// </summary>
    internal List<SceneObject> RootsSnapshot() => new(roots);
}

/// <summary>Marks a component the engine layers track (colliders, renderers) while it is running.</summary>
public interface IEngineComponent
{
    /// <summary>
    /// Called from Register, after the component joined the per-frame lists and before its
    /// OnEnable. The counterpart below comes before OnDisable, so the engine layer has already let
    /// go of the component when that runs.
    /// </summary>
    void OnRegistered(Runtime runtime);
    void OnUnregistered(Runtime runtime);
}

/// <summary>An exception thrown from a game callback while the run is strict.</summary>
public sealed class CallbackException(string message, Exception inner) : Exception(message, inner);

/// <summary>Where the last frame's time went, in seconds.</summary>
public sealed class FrameTimings
{
    /// <summary>
    /// One instance is reused and overwritten part by part as a frame proceeds; TotalSeconds is
    /// written last and still shows the previous frame until then. It also covers work outside the
    /// three partial times, such as input handlers and destructions, so the parts need not add up
    /// to it.
    /// </summary>
    public int FixedSteps { get; internal set; }
    public double FixedSeconds { get; internal set; }
    public double UpdateSeconds { get; internal set; }
    public double RenderSeconds { get; internal set; }
    public double TotalSeconds { get; internal set; }
}
