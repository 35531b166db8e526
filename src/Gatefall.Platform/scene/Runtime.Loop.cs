namespace Gatefall.Platform;

public sealed partial class Runtime
{
    /// <summary>Physics steps one frame may run at most, whatever the accumulator holds; a slow frame
    /// then slows the game down instead of spiralling.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Runs one frame with the real time elapsed on <see cref="Clock"/> since the last frame.</summary>
    public void Frame()
    {
        double now = Clock.Seconds;
        float real = (float)(now - _lastClock);
        _lastClock = now;
        Frame(real);
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time. See the class remarks for the order.</summary>
    public void Frame(float realDelta)
    {
        MakeCurrent();
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = realDelta;
        t.RealTime += realDelta;
        float scaled = t.ScaledTimeHeld ? 0f : Math.Min(realDelta, t.MaximumDeltaTime) * t.TimeScale;
        t.FrameDeltaTime = scaled;
        t.ScaledTime += scaled;

        foreach (var system in _systemSnapshot) system.BeginFrame();
        MainThread.Drain();
        FlushStarts();

        _accumulator += scaled;
        float step = t.FixedDeltaTime;
        int steps = 0;
        while (step > 0f && _accumulator >= step - 1e-7 && steps < MaxStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
            FixedStepOnce(step);
        }
        if (steps == MaxStepsPerFrame && _accumulator > step) _accumulator = 0;

        FlushStarts();
        RunHooks(_update, 1);
        Invokes.Tick();
        TickDelayedDestroys();
        Coroutines.Tick(endOfFrame: false);
        foreach (var system in _systemSnapshot) system.Update(scaled, realDelta);
        RunHooks(_late, 2);
        foreach (var system in _systemSnapshot) system.LateUpdate();
        Coroutines.Tick(endOfFrame: true);

        EndOfFrame();
        foreach (var system in _systemSnapshot) system.EndFrame();
    }

    /// <summary>Runs N frames of a fixed real delta (tests and the headless simulator).</summary>
    public void RunFrames(int frames, float realDelta)
    {
        for (int i = 0; i < frames; i++) Frame(realDelta);
    }

    private void FixedStepOnce(float step)
    {
        var t = Time;
        t.FixedTime += step;
        t.InFixedStep = true;
        try
        {
            FlushStarts();
            RunHooks(_fixed, 0);
            foreach (var system in _systemSnapshot) system.FixedStep(step);
        }
        finally { t.InFixedStep = false; }
    }

    private void EndOfFrame()
    {
        // Destruction hooks may destroy more objects or load a scene; a scene build may destroy duplicates.
        // Behaviours enabled since the Starts before Update start here, so none is drawn before its Start
        // (a copy made by a timed sequence would show at its template's size for a frame); what their
        // Starts destroy or load goes in the next round.
        for (int guard = 0; guard < 64; guard++)
        {
            bool work = FlushDestroys();
            if (_pendingScene is not null) { LoadPendingScene(); work = true; }
            if (FlushStarts()) work = true;
            if (!work) break;
        }
        _update.Compact(); _fixed.Compact(); _late.Compact(); _starts.Compact();
        Coroutines.Compact();
    }
}
