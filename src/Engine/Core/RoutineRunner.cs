using System.Collections;

namespace Rankrunner.Engine;

/// <summary>
/// Resumes timed routines once per frame. A routine's first step runs when it is started; it may yield
/// null (next frame), <see cref="WaitForSeconds"/> (scaled time), <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitUntil"/>, a <see cref="WebRequest"/> (until it completes), another
/// <see cref="Routine"/> or a nested enumerator. Routines of a destroyed or deactivated object end.
/// </summary>
public sealed class RoutineRunner
{
    readonly GameHost _host;
    readonly List<Routine> _routines = new();
    bool _needsCompaction;

    // The enumerator stacks of routines that ended, for the next ones to start: a spell or a hit effect started
    // in a fight takes one with its room instead of making one.
    readonly Stack<Stack<IEnumerator>> _spareStacks = new();

    internal RoutineRunner(GameHost host) => _host = host;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner);
        if (!owner.IsActiveAndEnabled && owner.State != ComponentState.Awake && owner.State != ComponentState.Started)
        {
            _host.Log.Warn($"Routine not started: '{owner}' is not active.");
            routine.IsFinished = true;
            return routine;
        }
        routine.Stack = _spareStacks.TryPop(out var stack) ? stack : new Stack<IEnumerator>();
        routine.Stack.Push(body);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.IsFinished) return;
        routine.IsFinished = true;
        _needsCompaction = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && !r.IsFinished) { r.IsFinished = true; _needsCompaction = true; }
    }

    internal void StopAll(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.SceneObject == obj && !r.IsFinished) { r.IsFinished = true; _needsCompaction = true; }
    }

    internal void StopEverything()
    {
        foreach (var r in _routines)
        {
            r.IsFinished = true;
            GiveBackStack(r);
        }
        _routines.Clear();
    }

    void GiveBackStack(Routine r)
    {
        if (r.Stack is not { } stack) return;
        r.Stack = null;
        stack.Clear();
        _spareStacks.Push(stack);
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during this pass wait for the next frame.</summary>
    internal void ResumeAll(float scaledDelta, float unscaledDelta)
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsFinished) continue;
            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy)
            {
                r.IsFinished = true;
                _needsCompaction = true;
                continue;
            }
            if (!WaitIsOver(r, scaledDelta, unscaledDelta)) continue;
            Advance(r);
        }
        if (_needsCompaction)
        {
            _needsCompaction = false;
            int kept = 0;
            for (int i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (r.IsFinished) GiveBackStack(r);
                else _routines[kept++] = r;
            }
            _routines.RemoveRange(kept, _routines.Count - kept);
        }
    }

    static bool WaitIsOver(Routine r, float scaledDelta, float unscaledDelta)
    {
        if (r.WaitRequest is { } request)
        {
            if (!request.IsDone) return false;
            r.WaitRequest = null;
            return true;
        }
        if (r.WaitRoutine is { } other)
        {
            if (!other.IsFinished) return false;
            r.WaitRoutine = null;
            return true;
        }
        if (r.WaitCondition is { } condition)
        {
            if (!condition()) return false;
            r.WaitCondition = null;
            return true;
        }
        if (r.WaitRemaining > 0f)
        {
            r.WaitRemaining -= r.WaitRealtime ? unscaledDelta : scaledDelta;
            // Floating sums of frame deltas land a hair short of the wait; a thousandth of a frame is not a frame.
            if (r.WaitRemaining > 1e-5f) return false;
            r.WaitRemaining = 0f;
            return true;
        }
        return true;
    }

    void Advance(Routine r)
    {
        if (r.Stack is not { } stack) return;
        while (stack.Count > 0 && !r.IsFinished)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _host.ReportHookFailure(r.Owner, "routine", e);
                r.IsFinished = true;
                _needsCompaction = true;
                return;
            }
            // The step ended the routine (a scene change from inside it gave its stack back): nothing more to do.
            if (r.Stack != stack) return;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    r.WaitRemaining = w.Seconds;
                    r.WaitRealtime = false;
                    if (w.Seconds <= 0f) return;
                    return;
                case WaitForSecondsRealtime w:
                    r.WaitRemaining = w.Seconds;
                    r.WaitRealtime = true;
                    return;
                case WebRequest request:
                    r.WaitRequest = request;
                    return;
                case Routine other:
                    r.WaitRoutine = other;
                    return;
                case WaitUntil until:
                    r.WaitCondition = until.Condition;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
        if (stack.Count == 0 && !r.IsFinished)
        {
            r.IsFinished = true;
            _needsCompaction = true;
        }
    }
}
