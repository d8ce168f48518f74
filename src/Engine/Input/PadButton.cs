namespace Rankrunner.Engine;

/// <summary>Gamepad buttons by position, named as on the common layout (A bottom, B right, X left, Y top).</summary>
public enum PadButton
{
    None,
    A,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    LeftTrigger,
    RightTrigger,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    Start,
    Select,
    LeftStick,
    RightStick,
}
