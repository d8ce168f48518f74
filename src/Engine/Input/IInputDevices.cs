using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// The raw state of the player's devices this frame. The window reads them from the operating system; tests
/// set them by hand. Everything after this point (bindings, actions, focus, buttons) is the same for both.
/// </summary>
public interface IInputDevices
{
    bool IsKeyDown(Key key);

    /// <summary>The first key that went down this frame and has a name, or <see cref="Key.None"/>.</summary>
    Key KeyPressedThisFrame { get; }

    bool IsPadAvailable { get; }

    bool IsPadButtonDown(PadButton button);

    /// <summary>The left stick, x right and y up, each in [-1, 1], before any dead zone.</summary>
    Vector2 PadLeftStick { get; }

    /// <summary>The right stick, x right and y up.</summary>
    Vector2 PadRightStick { get; }

    /// <summary>
    /// Whether the mouse button is held for the world: the left button only counts when it went down off the UI
    /// (a click on a button is that button's).
    /// </summary>
    bool IsMouseDown(PointerButton button);

    /// <summary>Mouse movement since the last frame in pixels, and the wheel's turn (positive away from the player).</summary>
    Vector2 MouseDelta { get; }

    float MouseWheel { get; }

    Vector2 MousePosition { get; }

    /// <summary>True when a touch went down or moved this frame.</summary>
    bool TouchActive { get; }
}
