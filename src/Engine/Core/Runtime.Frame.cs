namespace Engine;

public sealed partial class Runtime
{
    private double _lastClock;
    private double _fixedAccumulator;

    /// <summary>True while <see cref="Frame"/> runs; work queued then waits for the next frame.</summary>
    internal bool InFrame { get; private set; }

    /// <summary>Background colour the frame is cleared with.</summary>
    public Color ClearColor { get; set; } = new(0.07f, 0.08f, 0.12f);

    /// <summary>Runs one frame with the real seconds elapsed since the last one read from the clock.</summary>
    public void Tick()
    {
        var now = Clock.Seconds;
        var dt = (float)(now - _lastClock);
        _lastClock = now;
        Frame(dt);
    }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> real seconds. A fake clock is advanced
    /// to match, so Tick and Frame can be mixed in tests.
    /// </summary>
    public void Frame(float unscaledDelta)
    {
        if (HasQuit) return;
        InFrame = true;
        try { RunFrame(unscaledDelta); }
        finally { InFrame = false; }
    }

    private void RunFrame(float unscaledDelta)
    {
        if (Clock is FakeClock fake && fake.Seconds < _lastClock + unscaledDelta - 1e-9)
        {
            fake.Seconds = _lastClock + unscaledDelta;
            _lastClock = fake.Seconds;
        }
        var dt = Math.Clamp(unscaledDelta, 0f, TimeState.MaxUnscaledDelta);

        // Time of this frame.
        Time.UnscaledDeltaTime = dt;
        Time.UnscaledTime += dt;
        var scaled = dt * Time.TimeScale;
        Time.DeltaTime = scaled;
        Time.Time += scaled;

        // Input and application state.
        Input.Apply(Backend.ReadInput());
        Platform.ScreenWidth = Backend.Width;
        Platform.ScreenHeight = Backend.Height;
        PollApplicationState();

        RunStarts();
        RunSystems(FramePhase.EarlyUpdate);

        // Fixed steps on game time.
        _fixedAccumulator += scaled;
        var steps = 0;
        var step = Time.FixedDeltaTime;
        Time.InFixedStep = true;
        while (_fixedAccumulator >= step - 1e-7 && steps < TimeState.MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            Time.FixedTime += step;
            Time.DeltaTime = step;
            steps++;
            ForEach("FixedUpdate", static c => c.FixedUpdate());
            RunSystems(FramePhase.FixedStep);
        }
        if (steps == TimeState.MaxFixedStepsPerFrame && _fixedAccumulator >= step) _fixedAccumulator = 0;
        Time.InFixedStep = false;
        Time.DeltaTime = scaled;

        RunStarts();
        ForEach("Update", static c => c.Update());
        RunSystems(FramePhase.Update);
        ForEach("LateUpdate", static c => c.LateUpdate());
        RunSystems(FramePhase.LateUpdate);

        CommitDestroys();
        Scenes.AdvanceLoads();
        CommitDestroys();
        RunSystems(FramePhase.EndOfFrame);
        // The frame's saves are complete: one write per file, made while the frame draws.
        Storage.StorageWriter.EndFrame();

        Gui.BeginFrame();
        ForEach("OnGUI", static c => c.OnGUI());
        HandOverFrameRate();
        Render();
        if (FrameDrawn) FrameShown?.Invoke();

        Time.FrameCount++;

        if (QuitRequested || Backend.CloseRequested) RunQuit();
    }

    // The rate the backend holds frames to, as last handed over; the window opens at the default rate.
    private int _handedFrameRate = new TimeState().TargetFrameRate;

    // A rate set during this frame already holds this frame's own wait: the start-up's first frame after its chain
    // began does not wait out the rate it has just left.
    private void HandOverFrameRate()
    {
        if (Time.TargetFrameRate == _handedFrameRate) return;
        _handedFrameRate = Time.TargetFrameRate;
        Backend.SetTargetFrameRate(_handedFrameRate);
    }

    /// <summary>
    /// Drops the game time carried towards the next fixed step, so the steps that follow fall at the same
    /// times after this frame whatever ran before it: work that starts here then meets the same steps.
    /// </summary>
    public void RestartFixedSteps() => _fixedAccumulator = 0;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds.</summary>
    public void RunFrames(int frames, float delta = 1f / 60f)
    {
        for (var i = 0; i < frames && !HasQuit; i++) Frame(delta);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; false when the cap is reached first. Work on
    /// the wall clock (sockets, pool threads) can lag frames that run flat out: with a
    /// <paramref name="realTimeGrace"/>, frames go on at a real pace for that long past the cap.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, float delta = 1f / 60f, TimeSpan realTimeGrace = default)
    {
        for (var i = 0; i < maxFrames && !HasQuit; i++)
        {
            if (condition()) return true;
            Frame(delta);
        }
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < realTimeGrace && !HasQuit)
        {
            if (condition()) return true;
            Frame(delta);
            Thread.Sleep(1);
        }
        return condition();
    }

    private void PollApplicationState()
    {
        var focused = Backend.IsFocused && !Backend.IsMinimized;
        if (focused != _focused) SendFocus(focused);
        var paused = Backend.IsMinimized;
        if (paused != _paused) SendPause(paused);
    }

    // The closures live in their own methods: captured locals would otherwise cost an object every frame.
    private void SendFocus(bool focused)
    {
        _focused = focused;
        ForEachAll("OnApplicationFocus", c => c.OnApplicationFocus(focused));
    }

    private void SendPause(bool paused)
    {
        _paused = paused;
        ForEachAll("OnApplicationPause", c => c.OnApplicationPause(paused));
    }

    private void RunQuit()
    {
        if (HasQuit) return;
        ForEachAll("OnApplicationQuit", static c => c.OnApplicationQuit());
        Storage.StorageWriter.Drain();
        HasQuit = true;
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            // The queue is swapped for the emptied batch rather than copied, so a start allocates nothing; what
            // the starts queue goes into the other list and starts in the next pass.
            (_startBatch, _startQueue) = (_startQueue, _startBatch);
            foreach (var c in _startBatch)
            {
                if (c._started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                c._started = true;
                Safe(c, Hook.Start);
            }
            _startBatch.Clear();
        }
    }

    private void RunSystems(FramePhase phase)
    {
        if (!_systemRuns.TryGetValue(phase, out var runs))
        {
            var list = _systems[phase];
            runs = new Action[list.Count];
            for (var i = 0; i < runs.Length; i++) runs[i] = list[i].Run;
            _systemRuns[phase] = runs;
        }
        foreach (var run in runs) SafeSystem(run, phase);
    }

    private void ForEach(string phase, Action<Component> call)
    {
        _iter.Clear();
        foreach (var c in _byPhase[PhaseIndex(phase)])
            if (c.WantsUpdate) _iter.Add(c);
        foreach (var c in _iter)
        {
            if (!c.WantsUpdate) continue;
            SafeCall(c, phase, call);
        }
        _iter.Clear();
    }

    private void ForEachAll(string phase, Action<Component> call)
    {
        foreach (var c in _all.ToArray())
        {
            if (c.IsDestroyed || !c._awoken) continue;
            SafeCall(c, phase, call);
        }
    }

    private static void SafeCall(Component c, string phase, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{phase} on '{c.GameObject?.Name}': {e}");
        }
    }

    private void CommitDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            // Destroying queues more (children's callbacks): those wait for the next round.
            (_destroyQueue, _destroying) = (_destroying, _destroyQueue);
            try
            {
                foreach (var obj in _destroying)
                {
                    obj.IsDestroyPending = false;
                    if (obj is Component comp && comp.GameObject.IsDestroyed) continue;
                    DestroyNow(obj);
                }
            }
            finally
            {
                _destroying.Clear();
            }
        }
        if (!_destroyedSinceSweep) return;
        _destroyedSinceSweep = false;
        _all.RemoveAll(static c => c.IsDestroyed);
        foreach (var list in _byPhase) list.RemoveAll(static c => c.IsDestroyed);
        SweepRenderIndex();
    }
}
