/*
 * Holds an immutable colour whose ToString writes the hex form TryParse reads, so a colour
 * survives the round trip unchanged.
 */
using System.Globalization;

namespace Rankrunner.Engine;

/// <summary>A colour with 8-bit channels. Content writes it as "#rrggbb", "#rrggbbaa" or [r, g, b, a] in 0..255.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static bool TryParse(string text, out Rgba color)
    {
        // Set first, so a failed parse still hands back white.
        color = White;
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits leave alpha at 255; with eight, alpha is the lowest byte, so "#ff000080"
        // gives red 255, alpha 128.
        color = text.Length == 7
            ? new Rgba((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public Rgba WithAlpha(byte a) => new(R, G, B, a);

    /// <summary>
    /// Clamping before the cast makes channels saturate, not wrap: 200 scaled by 1.5 gives 255.
    /// Alpha stays.
    /// </summary>
    public Rgba Scale(float f) => new((byte)Math.Clamp(R * f, 0, 255), (byte)Math.Clamp(G * f, 0, 255), (byte)Math.Clamp(B * f, 0, 255), A);

    public override string ToString() => A == 255 ? $"#{R:x2}{G:x2}{B:x2}" : $"#{R:x2}{G:x2}{B:x2}{A:x2}";
}
