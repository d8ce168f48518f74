using System.Numerics;
using Rankrunner.Engine;
using Raylib_cs;

namespace Rankrunner.Desktop.Input;

/// <summary>The window's keyboard, mouse and first gamepad, read from raylib once a frame; pads may come and go.</summary>
public sealed class RaylibDevices : IInputDevices
{
    const int Pad = 0;
    const float TriggerDown = 0.3f;

    bool _pad;
    bool _worldHeld;
    Key _pressed;
    Vector2 _mouseDelta;
    float _wheel;
    bool _touch;
    Key _scriptKey;
    int _scriptPolls;
    int _skipMoves = 3;
    Vector2 _scriptedMove;

    /// <summary>Reads what changes per frame; <paramref name="worldHeld"/> is the left button held off the UI.</summary>
    public void Poll(bool worldHeld, bool touchActive)
    {
        _pad = Raylib.IsGamepadAvailable(Pad);
        _worldHeld = worldHeld;
        _pressed = Key.None;
        if (_scriptPolls > 0 && --_scriptPolls == 1) _pressed = _scriptKey;
        // Keys without a name of ours (media keys and the like) are skipped, the first named one is taken.
        for (int guard = 0; guard < 16; guard++)
        {
            int code = Raylib.GetKeyPressed();
            if (code == 0) break;
            var key = (Key)code;
            if (_pressed == Key.None && Enum.IsDefined(key)) _pressed = key;
        }
        // The first readings jump from the corner to wherever the window put the cursor, and capturing or freeing
        // the cursor jumps it to the middle and back: no one moved the mouse.
        _mouseDelta = _skipMoves > 0 ? Vector2.Zero : Raylib.GetMouseDelta();
        if (_skipMoves > 0) _skipMoves--;
        _mouseDelta += _scriptedMove;
        _scriptedMove = Vector2.Zero;
        _wheel = Raylib.GetMouseWheelMove();
        _touch = touchActive;
    }

    public bool IsKeyDown(Key key) => key != Key.None && ((key == _scriptKey && _scriptPolls == 1) || Raylib.IsKeyDown((KeyboardKey)key));

    /// <summary>
    /// A key the window itself answers (full screen, the frame figures, the debug views) went down this frame,
    /// from the keyboard or from a script, so scripts reach those keys as players do.
    /// </summary>
    public bool WindowKeyPressed(Key key) => Raylib.IsKeyPressed((KeyboardKey)key) || (_scriptPolls == 2 && _scriptKey == key);

    /// <summary>A script's key: down for the next poll, up at the one after.</summary>
    public void ScriptKey(Key key)
    {
        _scriptKey = key;
        _scriptPolls = 2;
    }

    /// <summary>The next few readings of the mouse's movement are dropped (the cursor was just captured or freed).</summary>
    public void SkipMouseMoves(int polls) => _skipMoves = Math.Max(_skipMoves, polls);

    /// <summary>A scripted move, read as the mouse's movement at the next poll.</summary>
    public void MoveMouse(Vector2 pixels) => _scriptedMove += pixels;

    public Key KeyPressedThisFrame => _pressed;

    public bool IsPadAvailable => _pad;

    public bool IsPadButtonDown(PadButton button)
    {
        if (!_pad) return false;
        return button switch
        {
            PadButton.A => Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown),
            PadButton.B => Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceRight),
            PadButton.X => Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceLeft),
            PadButton.Y => Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceUp),
            PadButton.LeftBumper => Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftTrigger1),
            PadButton.RightBumper => Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger1),
            // Triggers are axes on most pads (-1 at rest, 1 pulled); some report them as buttons too.
            PadButton.LeftTrigger => Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftTrigger2) || Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) > TriggerDown,
            PadButton.RightTrigger => Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger2) || Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > TriggerDown,
            PadButton.DpadUp => Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceUp),
            PadButton.DpadDown => Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceDown),
            PadButton.DpadLeft => Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceLeft),
            PadButton.DpadRight => Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceRight),
            PadButton.Start => Raylib.IsGamepadButtonDown(Pad, GamepadButton.MiddleRight),
            PadButton.Select => Raylib.IsGamepadButtonDown(Pad, GamepadButton.MiddleLeft),
            PadButton.LeftStick => Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftThumb),
            PadButton.RightStick => Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightThumb),
            _ => false,
        };
    }

    // The sticks' +y is down on the pad; the game's is up.
    public Vector2 PadLeftStick => _pad ? new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)) : Vector2.Zero;

    public Vector2 PadRightStick => _pad ? new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY)) : Vector2.Zero;

    public bool IsMouseDown(PointerButton button) => button switch
    {
        PointerButton.Left => _worldHeld,
        PointerButton.Right => Raylib.IsMouseButtonDown(MouseButton.Right),
        PointerButton.Middle => Raylib.IsMouseButtonDown(MouseButton.Middle),
        _ => false,
    };

    public Vector2 MouseDelta => _mouseDelta;

    public float MouseWheel => _wheel;

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool TouchActive => _touch;
}
