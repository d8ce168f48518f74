namespace Rankrunner.Engine;

/// <summary>Mouse buttons an action may be bound to.</summary>
public enum PointerButton
{
    None,
    Left,
    Right,
    Middle,
}
