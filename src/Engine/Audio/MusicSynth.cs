namespace Rankrunner.Engine;

/// <summary>
/// The synthesiser's oscillators, shared by the music and the sound clips. Square and saw are read from
/// band-limited tables, each a sum of the wave's harmonics up to a count (the top ones softened so the edges do not
/// ring); a note takes the richest table whose harmonics all lie below the Nyquist frequency, so high notes never
/// alias into inharmonic whistles.
/// </summary>
public static class MusicSynth
{
    public const int Sine = 0, Triangle = 1, Square = 2, Saw = 3, Noise = 4;

    /// <summary>Most harmonics a low note gets: above them a buzz adds only hiss a player does not miss.</summary>
    public const int MaxHarmonics = 96;

    const int TableSize = 1024;

    /// <summary>Harmonic counts of the tables, about a quarter-octave of brightness apart.</summary>
    static readonly int[] Counts = { 1, 2, 3, 4, 5, 6, 7, 8, 10, 12, 14, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, MaxHarmonics };

    /// <summary>For each number of harmonics that fit below Nyquist (capped), the table to read; −1 for none.</summary>
    static readonly int[] TableFor = MakeTableFor();

    static readonly float[][] SquareTables = MakeTables(oddOnly: true, 4f / MathF.PI);
    static readonly float[][] SawTables = MakeTables(oddOnly: false, -2f / MathF.PI);

    public static int WaveOf(string name) => name switch
    {
        "sine" => Sine,
        "triangle" => Triangle,
        "square" => Square,
        "saw" => Saw,
        "noise" => Noise,
        _ => -1,
    };

    /// <summary>One sample of a periodic wave at phase <paramref name="f"/> in [0, 1) stepping <paramref name="dt"/> a sample.</summary>
    public static float Wave(int wave, float f, float dt)
    {
        switch (wave)
        {
            case Triangle: return 4f * MathF.Abs(f - 0.5f) - 1f;
            case Square: return Read(SquareTables, f, dt);
            case Saw: return Read(SawTables, f, dt);
            default: return MathF.Sin(2f * MathF.PI * f);
        }
    }

    static float Read(float[][] tables, float f, float dt)
    {
        // Harmonics below Nyquist: k · dt < ½.
        float fit = dt > 0f ? 0.5f / dt : MaxHarmonics;
        int t = TableFor[fit >= MaxHarmonics ? MaxHarmonics : fit >= 1f ? (int)fit : 0];
        if (t < 0) return 0f;
        var table = tables[t];
        float x = f * TableSize;
        int i = (int)x;
        if ((uint)i >= TableSize) i = 0;
        float a = table[i], b = table[i + 1 == TableSize ? 0 : i + 1];
        return a + (b - a) * (x - i);
    }

    static int[] MakeTableFor()
    {
        var map = new int[MaxHarmonics + 1];
        int t = -1;
        for (int n = 0; n <= MaxHarmonics; n++)
        {
            while (t + 1 < Counts.Length && Counts[t + 1] <= n) t++;
            map[n] = t;
        }
        return map;
    }

    /// <summary>Σ σ(k)·sin(2πkx)/k over k ≤ each count (odd k only for a square), σ the Lanczos factor that tames the ringing.</summary>
    static float[][] MakeTables(bool oddOnly, float scale)
    {
        var sine = new double[TableSize];
        for (int i = 0; i < TableSize; i++) sine[i] = Math.Sin(2 * Math.PI * i / TableSize);
        var tables = new float[Counts.Length][];
        for (int t = 0; t < Counts.Length; t++)
        {
            int count = Counts[t];
            var table = tables[t] = new float[TableSize];
            for (int k = 1; k <= count; k++)
            {
                if (oddOnly && (k & 1) == 0) continue;
                double s = k / (double)(count + 1);
                double sigma = Math.Sin(Math.PI * s) / (Math.PI * s);
                double amplitude = sigma / k * scale;
                for (int i = 0; i < TableSize; i++) table[i] += (float)(amplitude * sine[k * i % TableSize]);
            }
        }
        return tables;
    }
}
