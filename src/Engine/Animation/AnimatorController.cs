namespace Rankrunner.Engine;

/// <summary>An animation controller asset: bool parameters, states with clips, transitions (animations/*.json).</summary>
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

    public override string ToString() => Name;
}
