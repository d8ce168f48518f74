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
}
