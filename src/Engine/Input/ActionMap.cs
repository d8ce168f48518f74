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

    /// <summary>Held actions as bits by action number, this frame's or the frame before's (a recording keeps both).</summary>
    internal ulong Bits(bool previous)
    {
        var from = previous ? _was : _down;
        ulong bits = 0;
        for (int i = 0; i < from.Length; i++)
            if (from[i]) bits |= 1UL << i;
        return bits;
    }

    /// <summary>Puts back a recorded frame's actions.</summary>
    internal void Restore(ulong down, ulong was)
    {
        for (int i = 0; i < _down.Length; i++)
        {
            _down[i] = (down & (1UL << i)) != 0;
            _was[i] = (was & (1UL << i)) != 0;
        }
    }
}
