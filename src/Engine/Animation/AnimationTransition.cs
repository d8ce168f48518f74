namespace Rankrunner.Engine;

/// <summary>Move from one state (or any, when From is empty) to another when a bool parameter has a value.</summary>
public sealed class AnimationTransition
{
    public string From { get; init; } = "";
    public string To { get; init; } = "";
    public string Parameter { get; init; } = "";
    public bool When { get; init; } = true;
}
