namespace Rankrunner.Engine;

/// <summary>
/// An animation controller asset: bool parameters, states with clips, transitions (animations/*.json).
/// A transition with an empty (or "*") From leaves any state. Without a default state the first one plays.
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    public List<string> Parameters { get; } = new();
    public List<AnimationState> States { get; } = new();
    public List<AnimationTransition> Transitions { get; } = new();
    public string DefaultState { get; set; } = "";

    public int ParameterId(string name) => Parameters.IndexOf(name);

    public AnimationState? FindState(string name) => States.Find(s => s.Name == name);

    CompiledController? _compiled;

    /// <summary>The playback form, made the first time an animator plays this controller: build the controller before that.</summary>
    internal CompiledController Compiled => _compiled ??= CompiledController.From(this);

    public override string ToString() => Name;
}
