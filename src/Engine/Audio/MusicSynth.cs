namespace Rankrunner.Engine;

/// <summary>The music's oscillators: the synthesiser's waves, with square and saw band-limited (PolyBLEP) so high notes stay clean.</summary>
public static class MusicSynth
{
    public const int Sine = 0, Triangle = 1, Square = 2, Saw = 3, Noise = 4;

    public static int WaveOf(string name) => name switch
    {
        "sine" => Sine,
        "triangle" => Triangle,
        "square" => Square,
        "saw" => Saw,
        "noise" => Noise,
        _ => -1,
    };

    /// <summary>The correction that rounds off a jump at phase 0 over one sample's step <paramref name="dt"/>.</summary>
    static float Blep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>One sample of a periodic wave at phase <paramref name="f"/> in [0, 1) stepping <paramref name="dt"/> a sample.</summary>
    public static float Wave(int wave, float f, float dt)
    {
        switch (wave)
        {
            case Triangle: return 4f * MathF.Abs(f - 0.5f) - 1f;
            case Square:
            {
                float v = f < 0.5f ? 1f : -1f;
                float g = f + 0.5f;
                if (g >= 1f) g -= 1f;
                return v + Blep(f, dt) - Blep(g, dt);
            }
            case Saw: return 2f * f - 1f - Blep(f, dt);
            default: return MathF.Sin(2f * MathF.PI * f);
        }
    }
}
