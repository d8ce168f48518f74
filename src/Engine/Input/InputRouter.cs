using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// Turns the devices into the game's input before each frame, the same way for the window and for tests:
/// bindings give the actions; keys and the left stick give the movement axes; an action presses the buttons that
/// name it (press on going down, release and click on letting go); while a menu (<see cref="UiMenu"/>) is the
/// top-most one on screen only its buttons take keys, and arrows, d-pad and stick move its focus.
/// </summary>
public sealed partial class InputRouter
{
    const float StickDeadZone = 0.2f;
    const float StickNavigate = 0.5f;
    const float RepeatDelay = 0.4f;
    const float RepeatEvery = 0.12f;
    const int PadButtonCount = (int)PadButton.RightStick + 1;

    readonly GameHost _host;
    readonly UiButton?[] _heldBy = new UiButton?[InputBindings.ActionCount];
    readonly int[] _pressSource = new int[InputBindings.ActionCount];
    readonly int[] _consumed = new int[8];
    readonly bool[] _padWas = new bool[PadButtonCount];
    readonly bool[] _blocked = new bool[InputBindings.ActionCount];
    readonly List<(UiButton Button, Key Key)> _heldShortcuts = new();
    int _consumedCount;
    UiMenu? _menu;
    UiButton? _focused;
    InputAction _repeating;
    float _repeatIn;
    bool _focusLost;
    bool _covered;

    public InputRouter(GameHost host) => _host = host;

    /// <summary>Axes a script holds, used when no key or stick moves the hero.</summary>
    public Vector2 ScriptAxes { get; set; }

    /// <summary>The top-most menu on screen, or null during play.</summary>
    public UiMenu? Menu => _menu;

    public UiButton? Focused => _focused;

    /// <summary>Reads the devices against the UI laid out on screen; call once before each frame.</summary>
    public void Poll(IInputDevices devices, UiLayout layout, float unscaledDt)
    {
        var input = _host.Input;
        var actions = input.Actions;
        actions.BeginFrame();
        NoteDevice(devices);
        input.AimDelta = input.LastDevice == InputDevice.Mouse ? devices.MouseDelta : Vector2.Zero;

        if (input.Capturing is { } listening)
        {
            Capture(devices, listening);
            LetGo();
            input.SetAxes(0f, 0f);
            RememberPad(devices);
            return;
        }

        var menu = TopMenu(layout);
        if (_covered)
        {
            // What was held over the cover lets go, and the screen beneath takes only fresh presses.
            _covered = false;
            LetGo();
        }
        if (menu != _menu)
        {
            _menu = menu;
            input.OpenMenu = menu;
            LetGo();
            _repeating = InputAction.None;
            Focus(menu is null ? null : FirstFocus(menu, layout));
        }
        else if (menu is not null && (_focused is null || !Usable(_focused, layout))) Focus(FirstFocus(menu, layout));
        if (_focusLost)
        {
            _focusLost = false;
            PauseForFocusLoss(layout);
        }
        ReadActions(devices);
        Axes(devices);
        _consumedCount = 0;
        if (_menu is not null) DriveMenu(layout, unscaledDt);
        RouteActionButtons(layout);
        RouteShortcuts(devices, layout);
        FollowMouse(devices, layout);
        RememberPad(devices);
    }

    /// <summary>
    /// Lets go of everything held without clicking (the screen changed, a rebinding listens, the window lost
    /// focus): held buttons get their release, and every action needs a fresh press, so a key held from before
    /// never lands on the new screen.
    /// </summary>
    public void LetGo()
    {
        var actions = _host.Input.Actions;
        actions.ReleaseAll();
        actions.BeginFrame();
        for (int i = 0; i < _heldBy.Length; i++)
        {
            if (_heldBy[i] is { } held) _host.Ui.QueueRelease(held);
            _heldBy[i] = null;
            _blocked[i] = true;
        }
        for (int i = _heldShortcuts.Count - 1; i >= 0; i--) _host.Ui.QueueRelease(_heldShortcuts[i].Button);
        _heldShortcuts.Clear();
    }

    /// <summary>
    /// The window lost focus: everything held lets go, and during play (no menu on screen) the next poll presses
    /// the button of the pause action, so the game waits under its pause panel while the player is elsewhere.
    /// </summary>
    public void FocusLost()
    {
        LetGo();
        _focusLost = true;
    }

    void PauseForFocusLoss(UiLayout layout)
    {
        if (_menu is not null || !_host.Options.PauseOnFocusLoss) return;
        if (ButtonFor(InputAction.Pause, layout) is { } pause) _host.Ui.QueueTap(pause);
    }

    /// <summary>
    /// Reads the devices while something covers the whole window and holds the game still (a full-window ad):
    /// only the menu actions are live, for the cover to read (Back closes it); no button on screen is pressed.
    /// A key held when the cover came needs a fresh press, and so does one held when it goes.
    /// </summary>
    public void PollCovered(IInputDevices devices)
    {
        var input = _host.Input;
        input.Actions.BeginFrame();
        NoteDevice(devices);
        input.AimDelta = Vector2.Zero;
        if (!_covered)
        {
            _covered = true;
            LetGo();
            _repeating = InputAction.None;
        }
        ReadActions(devices);
        input.SetAxes(0f, 0f);
        RememberPad(devices);
    }

    void NoteDevice(IInputDevices devices)
    {
        var input = _host.Input;
        if (devices.TouchActive) input.LastDevice = InputDevice.Touch;
        else if (devices.KeyPressedThisFrame != Key.None) input.LastDevice = InputDevice.Keyboard;
        else if (PadTouched(devices)) input.LastDevice = InputDevice.Gamepad;
        else if (devices.MouseDelta != Vector2.Zero || devices.MouseWheel != 0f || devices.IsMouseDown(PointerButton.Left) || devices.IsMouseDown(PointerButton.Right))
            input.LastDevice = InputDevice.Mouse;
    }

    bool PadTouched(IInputDevices devices)
    {
        if (!devices.IsPadAvailable) return false;
        for (int b = 1; b < PadButtonCount; b++)
            if (devices.IsPadButtonDown((PadButton)b) && !_padWas[b]) return true;
        return devices.PadLeftStick.LengthSquared() > StickNavigate * StickNavigate || devices.PadRightStick.LengthSquared() > StickNavigate * StickNavigate;
    }

    void RememberPad(IInputDevices devices)
    {
        bool pad = devices.IsPadAvailable;
        for (int b = 1; b < PadButtonCount; b++) _padWas[b] = pad && devices.IsPadButtonDown((PadButton)b);
    }

    void Capture(IInputDevices devices, InputDevice listening)
    {
        var input = _host.Input;
        var key = devices.KeyPressedThisFrame;
        if (key == Key.Escape) { input.CancelCapture(); return; }
        if (listening == InputDevice.Keyboard)
        {
            if (key != Key.None) input.EndCapture(key, PadButton.None);
            return;
        }
        if (!devices.IsPadAvailable) return;
        for (int b = 1; b < PadButtonCount; b++)
        {
            var button = (PadButton)b;
            if (!devices.IsPadButtonDown(button) || _padWas[b]) continue;
            if (button == PadButton.Start) input.CancelCapture();
            else input.EndCapture(Key.None, button);
            return;
        }
    }

    void ReadActions(IInputDevices devices)
    {
        var actions = _host.Input.Actions;
        var bindings = _host.Input.Bindings;
        bool pad = devices.IsPadAvailable;
        float wheel = devices.MouseWheel;
        bool wheelNext = wheel < 0f, wheelPrevious = wheel > 0f;
        var stick = pad ? devices.PadLeftStick : Vector2.Zero;
        // Shared with the d-pad and keys of the menus: a stick pushed in a direction is one more source of it.
        for (int i = 1; i < InputBindings.ActionCount; i++)
        {
            var action = (InputAction)i;
            var group = InputBindings.GroupOf(action);
            bool inMenu = _menu is not null || _covered;
            bool live = group == ActionGroup.Menu ? inMenu : !inMenu;
            int source = 0;
            if (live)
            {
                var b = bindings[action];
                if (b.Key != Key.None && devices.IsKeyDown(b.Key)) source = (int)b.Key;
                else if (b.Key2 != Key.None && devices.IsKeyDown(b.Key2)) source = (int)b.Key2;
                else if (pad && b.Pad != PadButton.None && devices.IsPadButtonDown(b.Pad)) source = 1000 + (int)b.Pad;
                else if (pad && bindings.SecondPad(action) is var p2 && p2 != PadButton.None && devices.IsPadButtonDown(p2)) source = 1000 + (int)p2;
                else if (b.Mouse != PointerButton.None && devices.IsMouseDown(b.Mouse)) source = 2000 + (int)b.Mouse;
                else if (group == ActionGroup.Menu && StickPoints(action, stick)) source = 3000;
                // A turn of the wheel is a press for one frame and its release the next.
                else if (action == InputAction.NextWeapon && wheelNext) source = 4000;
                else if (action == InputAction.PreviousWeapon && wheelPrevious) source = 4001;
            }
            if (_blocked[i])
            {
                if (source == 0) _blocked[i] = false;
                continue;
            }
            bool wasDown = actions.IsDown(action);
            actions.Set(action, source != 0);
            if (source != 0 && !wasDown) _pressSource[i] = source;
        }
    }

    static bool StickPoints(InputAction action, Vector2 stick) => action switch
    {
        InputAction.MenuUp => stick.Y > StickNavigate && stick.Y > MathF.Abs(stick.X),
        InputAction.MenuDown => stick.Y < -StickNavigate && -stick.Y > MathF.Abs(stick.X),
        InputAction.MenuRight => stick.X > StickNavigate && stick.X > MathF.Abs(stick.Y),
        InputAction.MenuLeft => stick.X < -StickNavigate && -stick.X > MathF.Abs(stick.Y),
        _ => false,
    };

    void Axes(IInputDevices devices)
    {
        var actions = _host.Input.Actions;
        float h = (actions.IsDown(InputAction.MoveRight) ? 1f : 0f) - (actions.IsDown(InputAction.MoveLeft) ? 1f : 0f);
        float v = (actions.IsDown(InputAction.MoveUp) ? 1f : 0f) - (actions.IsDown(InputAction.MoveDown) ? 1f : 0f);
        if (h == 0f && v == 0f && _menu is null && devices.IsPadAvailable)
        {
            var stick = devices.PadLeftStick;
            float len = stick.Length();
            if (len >= StickDeadZone)
            {
                // Rescaled past the dead zone, so a light push walks slowly instead of jumping to a fifth of full speed.
                float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
                h = stick.X / len * scaled;
                v = stick.Y / len * scaled;
            }
        }
        if (h == 0f && v == 0f && _menu is null)
        {
            h = ScriptAxes.X;
            v = ScriptAxes.Y;
        }
        _host.Input.SetAxes(h, v);
    }

    bool IsConsumed(int source)
    {
        for (int i = 0; i < _consumedCount; i++)
            if (_consumed[i] == source) return true;
        return false;
    }

    void Consume(int source)
    {
        if (_consumedCount < _consumed.Length) _consumed[_consumedCount++] = source;
    }

    // ----- buttons that name an action -----

    void RouteActionButtons(UiLayout layout)
    {
        var actions = _host.Input.Actions;
        for (int i = 1; i < InputBindings.ActionCount; i++)
        {
            var action = (InputAction)i;
            if (action is InputAction.Confirm or InputAction.Back) continue;
            if (actions.WasPressed(action))
            {
                var target = ButtonFor(action, layout);
                if (target is null || IsConsumed(_pressSource[i])) continue;
                Consume(_pressSource[i]);
                _heldBy[i] = target;
                _host.Ui.QueuePress(target);
            }
            else if (!actions.IsDown(action) && _heldBy[i] is { } held)
            {
                _heldBy[i] = null;
                _host.Ui.QueueRelease(held);
                if (!held.IsDestroyed && held.IsActiveAndEnabled) _host.Ui.QueueClick(held);
            }
        }
    }

    /// <summary>The button an action presses: laid out, shown or hidden (a hidden skill button still fires by its key).</summary>
    UiButton? ButtonFor(InputAction action, UiLayout layout)
    {
        var elements = layout.Elements;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var b = elements[i].Object.GetComponent<UiButton>();
            if (b is { IsActiveAndEnabled: true, Interactable: true } && b.Action == action && InScope(b)) return b;
        }
        return null;
    }

    // ----- fixed keys of menu buttons -----

    void RouteShortcuts(IInputDevices devices, UiLayout layout)
    {
        for (int i = _heldShortcuts.Count - 1; i >= 0; i--)
        {
            var (button, key) = _heldShortcuts[i];
            if (devices.IsKeyDown(key)) continue;
            _heldShortcuts.RemoveAt(i);
            _host.Ui.QueueRelease(button);
            _host.Ui.QueueClick(button);
        }
        var pressed = devices.KeyPressedThisFrame;
        if (pressed == Key.None || IsConsumed((int)pressed)) return;
        // A digit of the number pad types the same digit as the row above the letters (the keypad's code, a level).
        var named = pressed is >= Key.Keypad0 and <= Key.Keypad9 ? Key.D0 + (pressed - Key.Keypad0) : pressed;
        var elements = layout.Elements;
        for (int i = 0; i < elements.Count; i++)
        {
            var button = elements[i].Object.GetComponent<UiButton>();
            if (button is not { IsActiveAndEnabled: true, Interactable: true } || button.Shortcut.Length == 0 || !InScope(button)) continue;
            var key = KeyNames.Parse(button.Shortcut);
            if ((key != pressed && key != named) || IsHeld(button)) continue;
            _host.Ui.QueuePress(button);
            _heldShortcuts.Add((button, pressed));
        }
    }

    bool IsHeld(UiButton button)
    {
        foreach (var (b, _) in _heldShortcuts)
            if (b == button) return true;
        return false;
    }
}
