namespace Rankrunner.Engine;

/// <summary>
/// The on-screen joystick (tagged "Joystick" in levels). It reports the drag of the pointer that went down
/// inside it; with no drag it reports the keyboard, gamepad or script axes. Exactly 0 at rest.
/// </summary>
public sealed class Joystick : Component
{
    float _dragH, _dragV;
    bool _dragging;

    /// <summary>Radius of the knob's travel in reference pixels.</summary>
    public float Radius { get; set; } = 90f;

    /// <summary>Drag shorter than this fraction of the radius reads as 0.</summary>
    public float DeadZone { get; set; } = 0.08f;

    public float Horizontal => _dragging ? _dragH : SceneObject.Host?.Input.Horizontal ?? 0f;

    public float Vertical => _dragging ? _dragV : SceneObject.Host?.Input.Vertical ?? 0f;

    public bool IsDragging => _dragging;

    /// <summary>Called by the desktop layer while a pointer drags the knob; values are clamped to the unit circle.</summary>
    public void SetDrag(float h, float v)
    {
        float len = MathF.Sqrt(h * h + v * v);
        if (len > 1f) { h /= len; v /= len; len = 1f; }
        if (len < DeadZone) { h = 0f; v = 0f; }
        _dragH = h;
        _dragV = v;
        _dragging = true;
    }

    public void EndDrag()
    {
        _dragging = false;
        _dragH = 0f;
        _dragV = 0f;
    }
}
