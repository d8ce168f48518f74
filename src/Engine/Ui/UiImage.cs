namespace Rankrunner.Engine;

/// <summary>A picture or a plain coloured panel on the UI, optionally filled partly (bars, cooldowns).</summary>
public sealed class UiImage : Component
{
    float _fill = 1f;

    public Picture? Picture { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public FillMethod Fill { get; set; } = FillMethod.None;

    /// <summary>Fraction shown, clamped to [0, 1].</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner rounding in reference pixels for plain panels.</summary>
    public float Rounding { get; set; }

    /// <summary>
    /// A plain panel with a round hole in its middle: the hole's radius as a fraction of the box's shorter side
    /// (0 for none). The colour covers the rest of the box, whatever its shape: the sniper scope's dark outside.
    /// </summary>
    public float Hole { get; set; }

    /// <summary>False lets the pointer through to what lies under it (a shade over the world that must not stop a click).</summary>
    public bool TakesPointer { get; set; } = true;
}
