namespace Breachline.Engine;

// The frame loop: one frame in the order the engine contract gives, the draw pass and the behaviour passes.
public sealed partial class Runtime
{
    // ----- the frame -----

    /// <summary>Runs exactly one frame in which <paramref name="seconds"/> of real time pass (tests, manual clocks).</summary>
    public void Step(float seconds)
    {
        if (Clock is ManualClock mc) mc.Advance(seconds);
        Frame(_lastNow + seconds);
    }

    /// <summary>Runs one frame on the runtime's clock.</summary>
    public void RunFrame() => Frame(Clock.Now);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time passed.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        int n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Run(n, dt);
    }

    void Frame(double now)
    {
        _current = this;
        var ts = TimeState;
        double realDt = double.IsNaN(_lastNow) ? 0 : Math.Max(0, now - _lastNow);
        _lastNow = now;

        // Input
        try { InputBackend.NewFrame(); } catch (Exception e) { Debug.LogException(e); }

        // Time
        float unscaled = (float)Math.Min(realDt, Time.MaximumDeltaTime);
        ts.frameCount++;
        ts.unscaledDeltaTime = unscaled;
        ts.deltaTime = unscaled * ts.timeScale;
        ts.time += ts.deltaTime;
        ts.unscaledTime += unscaled;
        ts.realtime += realDt;
        DebugLines.Clear();
        ForSystems(static s => s.OnPreUpdate());

        RunStarts();

        // Fixed steps on game time; the frame-time cap bounds how many can pile up.
        _fixedAccumulator += ts.deltaTime;
        int maxSteps = (int)MathF.Ceiling(Time.MaximumDeltaTime / ts.fixedDeltaTime) + 1;
        int steps = 0;
        while (_fixedAccumulator >= ts.fixedDeltaTime - 1e-7 && steps < maxSteps)
        {
            _fixedAccumulator -= ts.fixedDeltaTime;
            ts.fixedTime += ts.fixedDeltaTime;
            ts.inFixedStep = true;
            try
            {
                Pass(_fixedUpdaters, static b => b.CallFixedUpdate());
                ForSystems(ts.fixedDeltaTime, static (s, fdt) => s.OnFixedStep(fdt));
            }
            finally { ts.inFixedStep = false; }
            steps++;
        }
        if (steps == maxSteps) _fixedAccumulator = Math.Min(_fixedAccumulator, ts.fixedDeltaTime);

        Pass(_updaters, static b => b.CallUpdate());
        ForSystems(static s => s.OnUpdate());

        RunCoroutines();
        RunInvokes();

        Pass(_lateUpdaters, static b => b.CallLateUpdate());
        ForSystems(static s => s.OnLateUpdate());

        Draw();

        ProcessDestroys();
        // What the new scene's wake pass destroyed (later copies of a singleton) goes before anything starts.
        if (ProcessSceneLoad()) ProcessDestroys();

        try { Audio.Update(); } catch (Exception e) { Debug.LogException(e); }
        ForSystems(static s => s.OnEndFrame());
        if (Timings is { } t) t.Frames++;
    }

    void Draw()
    {
        var r = Renderer;
        try
        {
            var rs = GetSystem<RenderSystem>();
            bool world = rs.TryGetView(out var view, out var lighting);
            r.BeginFrame(world ? view.clearColor : Color.black);
            if (world)
            {
                r.BeginWorld(view, lighting);
                ForSystems(r, static (s, r) => s.OnDraw(r));
                r.EndWorld();
            }
            r.BeginUI();
            ForSystems(r, static (s, r) => s.OnDrawUI(r));
            ForSystems(r, static (s, r) => s.OnBeginGUI(r));
            Pass(_guiers, static b => b.CallOnGUI());
            ForSystems(r, static (s, r) => s.OnEndGUI(r));
            r.EndUI();
            r.EndFrame();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    void Pass(List<Behaviour> list, Action<Behaviour> call)
    {
        int n = list.Count; // behaviours added during the pass wait for the next one
        var timings = Timings;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b._destroyed || !b._started || !b.isActiveAndEnabled) continue;
            long t0 = timings is null ? 0 : FrameTimings.Now;
            try { call(b); }
            catch (Exception e) { Debug.LogException(e, b); }
            timings?.Add(b.GetType(), t0);
        }
    }

    void RunStarts()
    {
        // Behaviours created by a Start get theirs in the same phase, before any Update.
        for (int guard = 0; _startQueue.Count > 0 && guard < 64; guard++)
        {
            // The queue and the batch trade places, so a frame with starts allocates no copy.
            (_startBatch, _startQueue) = (_startQueue, _startBatch);
            // Both grow to the largest batch (a scene load's), so a panel shown in play queues its starts without growing one.
            _startQueue.EnsureCapacity(_startBatch.Count);
            foreach (var b in _startBatch)
            {
                b._startQueued = false;
                if (b._destroyed || b._started || !b.isActiveAndEnabled) continue;
                b._started = true;
                try { b.CallStart(); }
                catch (Exception e) { Debug.LogException(e, b); }
            }
            _startBatch.Clear();
        }
    }

    void RunCoroutines()
    {
        // One pass resumes the routines and packs the list; finished ones leave their owner's list too.
        int n = _coroutines.Count, kept = 0;
        for (int i = 0; i < n; i++)
        {
            var co = _coroutines[i];
            if (!co.Done)
            {
                if (co.Owner._destroyed) co.Stop();
                else co.Advance(this);
            }
            if (Keep(co)) _coroutines[kept++] = co;
        }
        // Routines started during the pass have run up to their first yield; they wait for the next frame.
        for (int i = n; i < _coroutines.Count; i++)
        {
            var co = _coroutines[i];
            if (Keep(co)) _coroutines[kept++] = co;
        }
        _coroutines.RemoveRange(kept, _coroutines.Count - kept);
    }

    static bool Keep(Coroutine co)
    {
        if (!co.Done) return true;
        co.Owner.Unlink(co);
        co.Listed = false;
        return false;
    }
}
