/*
 * Keeps a bar's value inside its range: changing either limit clamps the stored value again, so
 * set the range before a value that lies outside the old one.
 */
namespace Rankrunner.Engine;

/// <summary>A bar whose value is always clamped between its minimum and maximum.</summary>
public sealed class UiSlider : Component
{
    float _min, _max = 1f, _value;

    public float MinValue
    {
        get => _min;
        // With the maximum below the minimum, the minimum serves as both limits, because
        // Math.Clamp throws on a reversed pair.
        set { _min = value; _value = Math.Clamp(_value, _min, MathF.Max(_min, _max)); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; _value = Math.Clamp(_value, _min, MathF.Max(_min, _max)); }
    }

    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? _min : Math.Clamp(value, _min, MathF.Max(_min, _max));
    }

    /// <summary>
    /// An empty or reversed range gives 0 instead of a division by zero.
    /// </summary>
    public float Normalized => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    public Rgba BackColor { get; set; } = new(30, 30, 40, 200);
    public Rgba FillColor { get; set; } = new(90, 200, 90);
}
