using System.Numerics;
using Rankrunner.Engine;
using Raylib_cs;

namespace Rankrunner.Desktop.Input;

/// <summary>
/// Turns the window's mouse, touches, keys and gamepad into the game's input before each frame. Pointers press
/// buttons directly (a press when a pointer goes down on one, a click only when it comes up over it) and drag the
/// joystick; everything else goes through the engine's <see cref="InputRouter"/>: bindings, actions, menu focus.
/// </summary>
public sealed class DesktopInput
{
    readonly GameHost _host;
    readonly UiLayout _layout;
    readonly PointerRouter _pointers;
    readonly RaylibDevices _devices = new();

    /// <summary>See <see cref="RaylibDevices.WindowKeyPressed"/>; asked before this frame's devices are read.</summary>
    public bool WindowKeyPressed(Key key) => _devices.WindowKeyPressed(key);
    readonly InputRouter _router;
    UiButton? _hovered;
    Joystick? _scriptStick;
    float _dragH, _dragV;
    bool? _hadFocus;
    bool _cursorCaptured;

    public DesktopInput(GameHost host, UiLayout layout)
    {
        _host = host;
        _layout = layout;
        _pointers = new PointerRouter(host, layout);
        _router = new InputRouter(host);
    }

    public InputRouter Router => _router;

    /// <summary>Whether losing the window's focus is told to the game (not in scripted runs, which must not depend on it).</summary>
    public bool WatchFocus { get; set; } = true;

    /// <summary>Reads the devices; call before the frame runs, with the layout of the frame on screen.</summary>
    public void Poll(float unscaledDt)
    {
        NoteFocus();
        CaptureCursor();
        // A captured cursor has no place on screen: it stands at the crosshair, where a click is a shot.
        var mouse = _cursorCaptured ? AimPoint() : Raylib.GetMousePosition();
        _host.Input.Pointer = mouse;
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        _pointers.Track(0, -1, mouseDown, mouse);

        int touchCount = Raylib.GetTouchPointCount();
        int touches = Math.Min(touchCount, PointerRouter.MaxPointers - 1);
        for (int slot = 1; slot < PointerRouter.MaxPointers; slot++)
        {
            bool down = _pointers.IsDown(slot);
            int found = -1;
            for (int i = 0; i < touches; i++)
            {
                int id = Raylib.GetTouchPointId(i);
                if (down ? id == _pointers.IdOf(slot) : !_pointers.IsTracked(id)) { found = i; break; }
            }
            if (found >= 0) _pointers.Track(slot, Raylib.GetTouchPointId(found), true, Raylib.GetTouchPosition(found));
            else if (down) _pointers.Track(slot, _pointers.IdOf(slot), false, _pointers.LastAt(slot));
        }
        _host.Input.PointerDown = _pointers.WorldHeld;

        Hover(mouse);
        // The window reports the held mouse as a touch too; only touches beyond it are a finger.
        _devices.Poll(_pointers.WorldHeld, touchCount > (mouseDown ? 1 : 0));
        _router.Poll(_devices, _layout, unscaledDt);
        if (_scriptStick is { IsDestroyed: false } stick) stick.SetDrag(_dragH, _dragV);
    }

    /// <summary>Reads keys and pad while a full-window ad covers the game: only the menu actions, for the ad to read.</summary>
    public void PollCovered()
    {
        NoteFocus();
        _devices.Poll(false, false);
        _router.PollCovered(_devices);
    }

    /// <summary>Whether the cursor is captured for mouse aim (hidden, its movement turning the sniper view).</summary>
    public bool CursorCaptured => _cursorCaptured;

    /// <summary>
    /// The cursor is captured while the game wants mouse aim (the sniper view) and no menu is up; a touch player
    /// keeps it. Capturing and freeing move the cursor, so the next readings of its movement are dropped.
    /// </summary>
    void CaptureCursor()
    {
        var input = _host.Input;
        bool want = input.WantsMouseAim && _router.Menu is null && input.LastDevice != InputDevice.Touch;
        if (want == _cursorCaptured) return;
        _cursorCaptured = want;
        if (want) Raylib.DisableCursor();
        else Raylib.EnableCursor();
        _devices.SkipMouseMoves(3);
    }

    Vector2 AimPoint()
    {
        float inset = Math.Clamp(_host.Screen.TopInset, 0, _layout.Height);
        return new Vector2(_layout.Width / 2f, inset + (_layout.Height - inset) / 2f);
    }

    // The focus the window opened with is only noted: a window that never had it (a bare X server) pauses nothing.
    void NoteFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (_hadFocus == true && !focused && WatchFocus) _router.FocusLost();
        _hadFocus = focused;
    }

    void Hover(Vector2 mouse)
    {
        var over = _layout.ButtonAt(mouse.X, mouse.Y);
        if (over == _hovered) return;
        if (_hovered is not null) _hovered.IsHovered = false;
        if (over is not null) over.IsHovered = true;
        _hovered = over;
    }

    /// <summary>Applies one scripted command (see <see cref="InputScript"/>).</summary>
    public void Apply(in InputScript.Step step)
    {
        switch (step.Kind)
        {
            case InputScript.Kind.Axes:
                _router.ScriptAxes = new Vector2(step.H, step.V);
                break;
            case InputScript.Kind.Drag:
                _scriptStick = FindJoystick();
                if (_scriptStick is null) _host.Log.Warn("Script: no joystick on screen to drag.");
                _dragH = step.H;
                _dragV = step.V;
                _host.Input.LastDevice = InputDevice.Touch;
                _scriptStick?.SetDrag(_dragH, _dragV);
                break;
            case InputScript.Kind.Key:
                _devices.ScriptKey(step.Key);
                break;
            case InputScript.Kind.Undrag:
                _scriptStick?.EndDrag();
                _scriptStick = null;
                _dragH = _dragV = 0;
                break;
            case InputScript.Kind.Mouse:
                _devices.MoveMouse(new Vector2(step.H, step.V));
                break;
            case InputScript.Kind.Tap or InputScript.Kind.Press or InputScript.Kind.Release:
                var button = FindButton(step.Name);
                if (button is null)
                {
                    _host.Log.Warn($"Script: no button named '{step.Name}' in the scene.");
                    break;
                }
                if (step.Kind == InputScript.Kind.Tap) _host.Ui.QueueTap(button);
                else if (step.Kind == InputScript.Kind.Press) _host.Ui.QueuePress(button);
                else
                {
                    _host.Ui.QueueRelease(button);
                    _host.Ui.QueueClick(button);
                }
                break;
        }
    }

    Joystick? FindJoystick()
    {
        var tagged = _host.Scenes.Active?.FindWithTag("Joystick")?.GetComponentInChildren<Joystick>();
        if (tagged is not null) return tagged;
        var elements = _layout.Elements;
        for (int i = 0; i < elements.Count; i++)
            if (elements[i].Object.GetComponent<Joystick>() is { } j) return j;
        return null;
    }

    UiButton? FindButton(string name) => _host.Scenes.Active?.Find(name)?.GetComponent<UiButton>();
}
