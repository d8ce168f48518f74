using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Desktop.Input;

/// <summary>
/// What pointers (the mouse and each touch) do to the UI on screen: going down on the joystick's circle
/// captures it until that pointer comes up (then it reads exactly 0); going down on a button presses it, coming
/// up releases it and clicks only over the same button; going down elsewhere, off the UI, holds the world.
/// </summary>
public sealed class PointerRouter
{
    public const int MaxPointers = 6;

    struct Pointer
    {
        public bool Down;
        public int Id;
        public UiButton? Button;
        public Joystick? Stick;
        public bool World;
        public Vector2 At;
    }

    readonly GameHost _host;
    readonly UiLayout _layout;
    readonly Pointer[] _pointers = new Pointer[MaxPointers];

    public PointerRouter(GameHost host, UiLayout layout)
    {
        _host = host;
        _layout = layout;
    }

    /// <summary>True while some pointer that went down off the UI is held.</summary>
    public bool WorldHeld
    {
        get
        {
            for (int i = 0; i < MaxPointers; i++)
                if (_pointers[i].World) return true;
            return false;
        }
    }

    public bool IsTracked(int id)
    {
        for (int i = 0; i < MaxPointers; i++)
            if (_pointers[i].Down && _pointers[i].Id == id) return true;
        return false;
    }

    /// <summary>The state of one pointer this frame, by slot (0 the mouse, then touches).</summary>
    public void Track(int slot, int id, bool down, Vector2 at)
    {
        ref var p = ref _pointers[slot];
        if (down && !p.Down)
        {
            p = new Pointer { Down = true, Id = id };
            if (_layout.JoystickAt(at.X, at.Y) is { } stick) p.Stick = stick;
            else if (_layout.ButtonAt(at.X, at.Y) is { } button)
            {
                p.Button = button;
                _host.Ui.QueuePress(button);
            }
            else p.World = !_layout.IsOverUi(at.X, at.Y);
        }
        if (!p.Down) return;
        if (down)
        {
            p.At = at;
            if (p.Stick is { } s)
            {
                // A stick that left the screen (or was hidden with the touch controls) lets go.
                if (s.IsDestroyed || !_layout.TryGetElement(s.SceneObject, out var e) || !e.Shown)
                {
                    s.EndDrag();
                    p.Stick = null;
                }
                else
                {
                    var axes = UiLayout.DragAxes(e, s, at.X, at.Y);
                    s.SetDrag(axes.X, axes.Y);
                }
            }
            return;
        }
        p.Stick?.EndDrag();
        if (p.Button is { } b)
        {
            _host.Ui.QueueRelease(b);
            if (_layout.ButtonAt(at.X, at.Y) == b) _host.Ui.QueueClick(b);
        }
        p = default;
    }

    public bool IsDown(int slot) => _pointers[slot].Down;

    public int IdOf(int slot) => _pointers[slot].Id;

    /// <summary>Where the pointer in the slot was last seen (a touch that ended has no position of its own).</summary>
    public Vector2 LastAt(int slot) => _pointers[slot].At;
}
