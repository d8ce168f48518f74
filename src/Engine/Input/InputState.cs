using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// Input for this frame, filled by the window's devices through the <see cref="InputRouter"/> (or by a test)
/// before the frame runs: the movement axes, the actions, the device used last, the mouse's aim, and whether the
/// pointer is held over the world (not the UI).
/// </summary>
public sealed class InputState
{
    float _h, _v;

    /// <summary>Horizontal axis from keys, gamepad or script, in [-1, 1].</summary>
    public float Horizontal => _h;

    /// <summary>Vertical axis from keys, gamepad or script, in [-1, 1].</summary>
    public float Vertical => _v;

    public void SetAxes(float horizontal, float vertical)
    {
        _h = Math.Clamp(horizontal, -1f, 1f);
        _v = Math.Clamp(vertical, -1f, 1f);
    }

    /// <summary>Pointer position in screen pixels (top-left origin), and whether a button is held.</summary>
    public Vector2 Pointer { get; set; }
    public bool PointerDown { get; set; }

    public ActionMap Actions { get; } = new();

    public InputBindings Bindings { get; } = new();

    /// <summary>The device the player used last; the HUD's layout and key hints follow it.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Keyboard;

    public TouchControlsMode TouchControls { get; set; } = TouchControlsMode.Auto;

    /// <summary>Whether the on-screen touch controls show now.</summary>
    public bool ShowTouchControls => TouchControls switch
    {
        TouchControlsMode.Always => true,
        TouchControlsMode.Never => false,
        _ => LastDevice == InputDevice.Touch,
    };

    /// <summary>Mouse movement this frame in pixels, while the mouse is the device in use (the sniper view aims with it).</summary>
    public Vector2 AimDelta { get; set; }

    /// <summary>Set by the game while it wants the mouse to aim (the sniper view): the window then captures the cursor.</summary>
    public bool WantsMouseAim { get; set; }

    /// <summary>The top-most menu on screen, which takes the keys and pad buttons; null during play.</summary>
    public UiMenu? OpenMenu { get; internal set; }

    /// <summary>Which kind of binding a rebinding is listening for; null while none is.</summary>
    public InputDevice? Capturing { get; private set; }

    /// <summary>What the last listening caught: a key, a pad button, or neither when it was cancelled.</summary>
    public Key CapturedKey { get; private set; }
    public PadButton CapturedPad { get; private set; }

    /// <summary>Counts finished listenings, so a page can tell that a new one ended.</summary>
    public int CaptureCount { get; private set; }

    /// <summary>The next key (or pad button) the player presses is caught instead of acting; Esc or Start cancels.</summary>
    public void BeginCapture(InputDevice device)
    {
        Capturing = device == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard;
        CapturedKey = Key.None;
        CapturedPad = PadButton.None;
    }

    public void CancelCapture() => EndCapture(Key.None, PadButton.None);

    internal void EndCapture(Key key, PadButton pad)
    {
        if (Capturing is null) return;
        Capturing = null;
        CapturedKey = key;
        CapturedPad = pad;
        CaptureCount++;
    }
}
