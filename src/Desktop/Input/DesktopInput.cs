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

    readonly GameHost _host;
    readonly UiLayout _layout;
    readonly PointerRouter _pointers;
    readonly Dictionary<string, KeyboardKey> _keys = new(StringComparer.Ordinal);
    readonly List<(UiButton Button, KeyboardKey Key)> _heldKeys = new();
    UiButton? _hovered;
    Joystick? _scriptStick;
    float _scriptH, _scriptV, _dragH, _dragV;

    public DesktopInput(GameHost host, UiLayout layout)
    {
        _host = host;
        _layout = layout;
        _pointers = new PointerRouter(host, layout);
    }

    /// <summary>Reads the devices; call before the frame runs, with the layout of the frame on screen.</summary>
    public void Poll()
    {
        var mouse = Raylib.GetMousePosition();
        _host.Input.Pointer = mouse;
        _pointers.Track(0, -1, Raylib.IsMouseButtonDown(MouseButton.Left), mouse);

        int touches = Math.Min(Raylib.GetTouchPointCount(), PointerRouter.MaxPointers - 1);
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
        Axes();
        Shortcuts();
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
        if (_scriptStick is { IsDestroyed: false } stick) stick.SetDrag(_dragH, _dragV);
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
                _dragH = step.H;
                _dragV = step.V;
                _scriptStick?.SetDrag(_dragH, _dragV);
                break;
            case InputScript.Kind.Undrag:
                _scriptStick?.EndDrag();
                _scriptStick = null;
                _dragH = _dragV = 0;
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
