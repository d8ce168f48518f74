namespace Rankrunner.Testing;

/// <summary>
/// Devices set by hand for headless input tests: hold keys, pad buttons and mouse buttons, push sticks, move the
/// mouse. <c>Poll</c> runs the same router the window uses against a layout of the scene on screen.
/// </summary>
public sealed class FakeDevices : IInputDevices
{
    readonly HashSet<Key> _keys = new();
    readonly HashSet<PadButton> _pad = new();
    readonly HashSet<PointerButton> _mouse = new();
    Key _pressed;

    public bool IsPadAvailable { get; set; } = true;
    public Vector2 PadLeftStick { get; set; }
    public Vector2 PadRightStick { get; set; }
    public Vector2 MouseDelta { get; set; }
    public float MouseWheel { get; set; }
    public Vector2 MousePosition { get; set; }
    public bool TouchActive { get; set; }
    public Key KeyPressedThisFrame => _pressed;

    public void KeyDown(Key key)
    {
        if (_keys.Add(key)) _pressed = key;
    }

    public void KeyUp(Key key) => _keys.Remove(key);

    public void PadDown(PadButton b) => _pad.Add(b);
    public void PadUp(PadButton b) => _pad.Remove(b);
    public void MouseDown(PointerButton b) => _mouse.Add(b);
    public void MouseUp(PointerButton b) => _mouse.Remove(b);

    public bool IsKeyDown(Key key) => _keys.Contains(key);
    public bool IsPadButtonDown(PadButton button) => IsPadAvailable && _pad.Contains(button);
    public bool IsMouseDown(PointerButton button) => _mouse.Contains(button);

    /// <summary>
    /// One frame of the window's input path: lay out the scene (in the form the device in use gives, as the window
    /// does), route the devices, then run the frame.
    /// </summary>
    public void Frame(TestHost t, InputRouter router, UiLayout layout, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            layout.Update(t.Host.Scenes.Active, 1280, 720, 0f, t.Host.Input.ShowTouchControls);
            router.Poll(this, layout, TestHost.Dt);
            _pressed = Key.None;
            MouseDelta = Vector2.Zero;
            MouseWheel = 0f;
            TouchActive = false;
            t.Step();
        }
    }
}
