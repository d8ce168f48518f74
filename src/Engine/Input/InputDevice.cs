namespace Rankrunner.Engine;

/// <summary>The kind of device the player used last; the HUD and its key hints follow it.</summary>
public enum InputDevice
{
    Keyboard,
    Mouse,
    Gamepad,
    Touch,
}
