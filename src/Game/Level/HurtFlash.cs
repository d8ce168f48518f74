using Rankrunner.Engine;

namespace Rankrunner.Game.Level;

/// <summary>
/// Tints the screen red for a moment whenever the hero's health bar drops, so a hit reads even with the sound off.
/// It watches the bar rather than the damage call, and fades in real time so it also fades on the death screen.
/// </summary>
public class HurtFlash : Component
{
    public UiSlider? health;
    public UiImage? flash;

    /// <summary>Opacity right after a hit, 0..255.</summary>
    public int peakAlpha = 110;

    public float fadeSeconds = 0.45f;

    float _last = float.NaN;
    float _strength;

    protected override void Update()
    {
        if (health is null || flash is null) return;
        float value = health.Value;
        if (!float.IsNaN(_last) && value < _last) _strength = 1f;
        _last = value;
        if (_strength <= 0f) return;
        _strength = fadeSeconds <= 0f ? 0f : MathF.Max(0f, _strength - Time.UnscaledDeltaTime / fadeSeconds);
        var c = flash.Color;
        flash.Color = new Rgba(c.R, c.G, c.B, (byte)Math.Clamp(peakAlpha * _strength, 0f, 255f));
    }
}
