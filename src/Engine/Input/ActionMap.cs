namespace Rankrunner.Engine;

/// <summary>
/// The state of every action this frame, whatever device gave it: held, pressed this frame, let go this frame.
/// Play actions read as idle while a menu is on screen, and menu actions while none is.
/// </summary>
public sealed class ActionMap
{
    readonly bool[] _down = new bool[InputBindings.ActionCount];
    readonly bool[] _was = new bool[InputBindings.ActionCount];

    public bool IsDown(InputAction action) => _down[(int)action];

    public bool WasPressed(InputAction action) => _down[(int)action] && !_was[(int)action];

    public bool WasReleased(InputAction action) => !_down[(int)action] && _was[(int)action];

    internal void BeginFrame() => Array.Copy(_down, _was, _down.Length);

    internal void Set(InputAction action, bool down) => _down[(int)action] = down;

    /// <summary>Lets every action go (a rebinding is listening, or the window lost focus).</summary>
    internal void ReleaseAll() => Array.Clear(_down);
}
