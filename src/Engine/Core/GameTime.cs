namespace Rankrunner.Engine;

/// <summary>
/// The running game's clock. Frame delta and waits run in scaled time, so a time scale of 0
/// freezes play while frame steps (and the UI they drive) keep running.
/// </summary>
public sealed class GameTime
{
    float _timeScale = 1f;

    /// <summary>Global time scale; 0 pauses physics, timers and routine waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds since the previous frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the previous frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one physics step, in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 50f;

    /// <summary>Physics steps one frame may run before the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Scaled seconds since the game started.</summary>
    public double TotalTime { get; private set; }

    public double UnscaledTotalTime { get; private set; }

    public long FrameCount { get; private set; }

    float _fixedAccumulator;

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        TotalTime += DeltaTime;
        UnscaledTotalTime += unscaledDelta;
        FrameCount++;
        _fixedAccumulator += DeltaTime;
    }

    /// <summary>Drops the part of a physics step left over from before (a scene starts), so steps fall on the same frames.</summary>
    internal void RestartFixedSteps() => _fixedAccumulator = 0f;

    /// <summary>How many fixed steps are due this frame; a backlog beyond the cap is dropped.</summary>
    internal int TakeFixedSteps()
    {
        if (FixedDeltaTime <= 0f) return 0;
        int steps = (int)(_fixedAccumulator / FixedDeltaTime);
        if (steps > MaxFixedStepsPerFrame)
        {
            steps = MaxFixedStepsPerFrame;
            _fixedAccumulator = 0f;
        }
        else
        {
            _fixedAccumulator -= steps * FixedDeltaTime;
        }
        return steps;
    }
}
