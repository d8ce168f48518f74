namespace Rankrunner.Engine;

/// <summary>
/// Input for this frame, filled by the desktop layer or a test script before the frame runs:
/// the movement axes from keys or a gamepad, and whether the pointer is held over the world (not the UI).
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
    public System.Numerics.Vector2 Pointer { get; set; }
    public bool PointerDown { get; set; }
}
