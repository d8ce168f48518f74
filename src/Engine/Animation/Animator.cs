namespace Rankrunner.Engine;

/// <summary>
/// Plays an animation controller on its object. A disabled animator does not advance; enabling it starts
/// its default state. Parameter names resolve to ids once (<see cref="ParameterId"/>).
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller { get; set; }

    bool[] _params = Array.Empty<bool>();

    [NotContent] public string CurrentState { get; private set; } = "";

    public int ParameterId(string name) => Controller?.ParameterId(name) ?? -1;

    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);

    public void SetBool(int id, bool value)
    {
        if (id < 0) return;
        if (_params.Length <= id) Array.Resize(ref _params, Controller?.Parameters.Count ?? id + 1);
        _params[id] = value;
    }

    public bool GetBool(string name) => GetBool(ParameterId(name));

    public bool GetBool(int id) => id >= 0 && id < _params.Length && _params[id];

    public void Play(string state) => CurrentState = state;
}
