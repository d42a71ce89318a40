namespace Packages.Tweening;

/// <summary>
/// Runs every tween of one engine run. It advances them once per frame after the routines
/// (<see cref="FrameStage.AfterUpdate"/>), game-time tweens by the scaled delta and real-time ones
/// by the unscaled delta, and recycles finished tweens so running them allocates nothing.
/// </summary>
public sealed class TweenManager
{
    private readonly Runtime runtime;
    private readonly List<TweenCore> running = new(256);
    private readonly List<TweenCore> finished = new(64);
    private readonly Dictionary<Type, Stack<TweenCore>> pools = new();
    private int nextId;
    private bool needsCompaction;

    private TweenManager(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>The manager of <paramref name="runtime"/>, created and hooked into its frame on first use.</summary>
    public static TweenManager For(Runtime runtime)
    {
        var manager = runtime.GetService<TweenManager>();
        if (manager is null)
        {
            manager = new TweenManager(runtime);
            runtime.SetService(manager);
            runtime.AddStageHandler(FrameStage.AfterUpdate, manager.Update);
        }
        return manager;
    }

    /// <summary>The ease of tweens that set none (sequences are linear unless set).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>The loop type of <see cref="Tween.SetLoops(int)"/> when none is given.</summary>
    public LoopType DefaultLoopType { get; set; } = LoopType.Restart;

    /// <summary>Tweens and sequences running at the top level (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in running) if (t.active && !t.nested) n++;
            return n;
        }
    }

    /// <summary>Idle tween objects kept for reuse.</summary>
    public int PooledCount
    {
        get
        {
            int n = 0;
            foreach (var stack in pools.Values) n += stack.Count;
            return n;
        }
    }

    // ---------- creation ----------

    internal T Spawn<T>(float duration) where T : TweenCore, new()
    {
        if (float.IsNaN(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.");
        T core;
        if (pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0) core = (T)pool.Pop();
        else core = new T();
        core.manager = this;
        core.id = ++nextId;
        if (nextId == int.MaxValue) nextId = 0;
        core.duration = duration;
        core.ease = typeof(T) == typeof(SequenceCore) ? Ease.Linear : DefaultEase;
        core.loopType = DefaultLoopType;
        core.active = true;
        core.playing = true;
        running.Add(core);
        return core;
    }

    // ---------- per frame ----------

    private void Update()
    {
        var time = runtime.Time;
        float scaled = time.DeltaTime;
        float unscaled = time.UnscaledDeltaTime;
        int count = running.Count; // tweens made by callbacks this frame start next frame
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (!t.active || t.nested) { needsCompaction = true; continue; }
            try
            {
                t.Advance(t.ignoreTimeScale ? unscaled : scaled);
            }
            catch (Exception e) when (e is not CallbackException)
            {
                Report(e, t);
            }
        }
        if (needsCompaction) Compact();
    }

    private void Compact()
    {
        needsCompaction = false;
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var t = running[r];
            if (t.nested) continue;
            if (!t.active) { finished.Add(t); continue; }
            running[w++] = t;
        }
        running.RemoveRange(w, running.Count - w);
        foreach (var t in finished) Recycle(t);
        finished.Clear();
    }

    private void Recycle(TweenCore core)
    {
        if (core is SequenceCore sequence)
        {
            for (int i = 0; i < sequence.EntryCount; i++)
                if (sequence.TweenAt(i) is { } child) Recycle(child);
        }
        var type = core.GetType();
        core.Reset();
        if (!pools.TryGetValue(type, out var pool)) pools[type] = pool = new Stack<TweenCore>();
        pool.Push(core);
    }

    // ---------- killing ----------

    internal void KillCore(TweenCore core, bool complete)
    {
        if (!core.active) return;
        if (complete && !core.completed)
        {
            core.JumpToEnd();
            if (!core.active) return;
            Invoke(core.onComplete, core);
        }
        if (!core.active) return;
        core.active = false;
        core.playing = false;
        needsCompaction = true;
        if (core is SequenceCore sequence) sequence.DeactivateChildren();
        Invoke(core.onKill, core);
    }

    /// <summary>Ends every top-level tween whose target is <paramref name="target"/>; the count ended.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (!t.active || t.nested || !ReferenceEquals(t.target, target)) continue;
            KillCore(t, complete);
            n++;
        }
        return n;
    }

    /// <summary>Ends every tween; with <paramref name="complete"/> each jumps to its end first.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (!t.active || t.nested) continue;
            KillCore(t, complete);
            n++;
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in running)
            if (t.active && !t.nested && t.playing && ReferenceEquals(t.target, target)) return true;
        return false;
    }

    // ---------- callbacks ----------

    internal void Invoke(Action? callback, TweenCore core)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e) when (e is not CallbackException)
        {
            Report(e, core);
        }
    }

    private void Report(Exception e, TweenCore core)
    {
        // A tween whose callback or target throws would throw on every frame: it ends here.
        KillCore(core, complete: false);
        string what = core.target is null ? core.GetType().Name : $"{core.GetType().Name} on {core.target}";
        Log.Error($"A tween ({what}) failed: {e}");
        if (runtime.StrictExceptions) throw new CallbackException($"A tween ({what}) failed: {e.Message}", e);
    }
}
