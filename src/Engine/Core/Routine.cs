using System.Collections;

namespace Rankrunner.Engine;

/// <summary>A running timed routine; it belongs to the component that started it.</summary>
public sealed class Routine
{
    /// <summary>The routine's enumerators, innermost on top; lent by the runner while the routine runs.</summary>
    internal Stack<IEnumerator>? Stack;
    internal float WaitRemaining;
    internal bool WaitRealtime;
    internal WebRequest? WaitRequest;
    internal Routine? WaitRoutine;
    internal Func<bool>? WaitCondition;

    internal Routine(Component owner) => Owner = owner;

    public Component Owner { get; }

    public bool IsFinished { get; internal set; }
}
