using System.Numerics;
using Raylib_cs;
using Rankrunner.Desktop.Ui;
using Rankrunner.Engine;

namespace Rankrunner.Desktop.Input;

/// <summary>
/// Turns the window's mouse, touches, keys and gamepad into the game's input before each frame: buttons get a
/// press when a pointer goes down on them and a click only when it comes up over them; the joystick follows the
/// pointer that went down inside its circle and reads exactly 0 once let go; keys and the left stick set the axes;
/// button shortcuts press on key down and release and click on key up.
/// </summary>
public sealed class DesktopInput
{
    const float PadDeadZone = 0.15f;
    const int MaxPointers = 6;

    struct Pointer
    {
        public bool Down;
        public int Id;
        public UiButton? Button;
        public Joystick? Stick;
        public bool World;
    }

    readonly GameHost _host;
    readonly UiLayout _layout;
    readonly Pointer[] _pointers = new Pointer[MaxPointers];
    readonly Dictionary<string, KeyboardKey> _keys = new(StringComparer.Ordinal);
    readonly List<(UiButton Button, KeyboardKey Key)> _heldKeys = new();
    UiButton? _hovered;
    Joystick? _scriptStick;
    float _scriptH, _scriptV;

    public DesktopInput(GameHost host, UiLayout layout)
    {
        _host = host;
        _layout = layout;
    }

    /// <summary>Reads the devices; call before the frame runs, with the layout of the frame on screen.</summary>
    public void Poll()
    {
        var mouse = Raylib.GetMousePosition();
        _host.Input.Pointer = mouse;
        Track(ref _pointers[0], -1, Raylib.IsMouseButtonDown(MouseButton.Left), mouse);

        int touches = Math.Min(Raylib.GetTouchPointCount(), MaxPointers - 1);
        for (int slot = 1; slot < MaxPointers; slot++)
        {
            ref var p = ref _pointers[slot];
            int found = -1;
            for (int i = 0; i < touches; i++)
                if (p.Down ? Raylib.GetTouchPointId(i) == p.Id : !IsTracked(Raylib.GetTouchPointId(i))) { found = i; break; }
            if (found >= 0) Track(ref p, Raylib.GetTouchPointId(found), true, Raylib.GetTouchPosition(found));
            else if (p.Down) Track(ref p, p.Id, false, mouse);
        }

        bool world = false;
        for (int i = 0; i < MaxPointers; i++) world |= _pointers[i].World;
        _host.Input.PointerDown = world;

        Hover(mouse);
        Axes();
        Shortcuts();
    }

    bool IsTracked(int id)
    {
        for (int i = 1; i < MaxPointers; i++)
            if (_pointers[i].Down && _pointers[i].Id == id) return true;
        return false;
    }

    void Track(ref Pointer p, int id, bool down, Vector2 at)
    {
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
            if (p.Stick is { } s)
            {
                if (s.IsDestroyed || !_layout.TryGetElement(s.SceneObject, out var e)) p.Stick = null;
                else
                {
                    var axes = UiLayout.DragAxes(e, s, at.X, at.Y);
                    s.SetDrag(axes.X, axes.Y);
                }
            }
            return;
        }
        if (p.Stick is { } stickUp) stickUp.EndDrag();
        if (p.Button is { } b)
        {
            _host.Ui.QueueRelease(b);
            if (_layout.ButtonAt(at.X, at.Y) == b) _host.Ui.QueueClick(b);
        }
        p = default;
    }

    void Hover(Vector2 mouse)
    {
        var over = _layout.ButtonAt(mouse.X, mouse.Y);
        if (over == _hovered) return;
        if (_hovered is not null) _hovered.IsHovered = false;
        if (over is not null) over.IsHovered = true;
        _hovered = over;
    }

    void Axes()
    {
        float h = Key(KeyboardKey.D, KeyboardKey.Right) - Key(KeyboardKey.A, KeyboardKey.Left);
        float v = Key(KeyboardKey.W, KeyboardKey.Up) - Key(KeyboardKey.S, KeyboardKey.Down);
        if (h == 0f && v == 0f && Raylib.IsGamepadAvailable(0))
        {
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float y = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY); // the stick's +y is down
            if (x * x + y * y >= PadDeadZone * PadDeadZone)
            {
                h = x;
                v = y;
            }
        }
        if (h == 0f && v == 0f)
        {
            h = _scriptH;
            v = _scriptV;
        }
        _host.Input.SetAxes(h, v);
        if (_scriptStick is { IsDestroyed: false } stick) stick.SetDrag(_scriptH, _scriptV);
    }

    static float Key(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;

    void Shortcuts()
    {
        for (int i = _heldKeys.Count - 1; i >= 0; i--)
        {
            var (button, key) = _heldKeys[i];
            if (Raylib.IsKeyDown(key)) continue;
            _heldKeys.RemoveAt(i);
            _host.Ui.QueueRelease(button);
            _host.Ui.QueueClick(button);
        }
        var elements = _layout.Elements;
        for (int i = 0; i < elements.Count; i++)
        {
            var button = elements[i].Object.GetComponent<UiButton>();
            if (button is not { IsActiveAndEnabled: true, Interactable: true } || button.Shortcut.Length == 0) continue;
            if (!_keys.TryGetValue(button.Shortcut, out var key))
            {
                key = KeyNames.Parse(button.Shortcut);
                if (key == KeyboardKey.Null) _host.Log.Warn($"{button.SceneObject.Path}: shortcut '{button.Shortcut}' is not a key name.");
                _keys[button.Shortcut] = key;
            }
            if (key == KeyboardKey.Null || !Raylib.IsKeyPressed(key) || IsHeld(button)) continue;
            _host.Ui.QueuePress(button);
            _heldKeys.Add((button, key));
        }
    }

    bool IsHeld(UiButton button)
    {
        foreach (var (b, _) in _heldKeys)
            if (b == button) return true;
        return false;
    }

    /// <summary>Applies one scripted command (see <see cref="InputScript"/>).</summary>
    public void Apply(in InputScript.Step step)
    {
        switch (step.Kind)
        {
            case InputScript.Kind.Axes:
                _scriptH = step.H;
                _scriptV = step.V;
                break;
            case InputScript.Kind.Drag:
                _scriptStick = FindJoystick();
                if (_scriptStick is null) _host.Log.Warn("Script: no joystick on screen to drag.");
                _scriptStick?.SetDrag(step.H, step.V);
                _scriptH = _scriptV = 0;
                if (_scriptStick is not null) { _scriptH = step.H; _scriptV = step.V; }
                break;
            case InputScript.Kind.Undrag:
                _scriptStick?.EndDrag();
                _scriptStick = null;
                _scriptH = _scriptV = 0;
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
