/*
 * Renders small recipes through SoundSynth and measures the samples for envelope, delay, mixing,
 * sweep, aliasing, noise bandwidth and loudness. One builds the single-layer recipes for the first
 * tests, while AliasedDb and EnergyAboveDb reduce a stretch of samples to a decibel figure that
 * the spectral tests hold to a limit. AliasedDb is itself tried on a deliberately crude square,
 * which shows that it can report aliasing at all. The band-limit test also drives MusicSynth
 * sample by sample, and the shipped-content test renders the sounds that a TestHost has installed.
 */
using Rankrunner.Desktop.Audio;

namespace Rankrunner.Desktop.Tests;

public class SoundSynthTests
{
    /// <summary>
    /// With no delay the envelope is over after 0.01 + 0.1 = 0.11 s, which leaves the rest of the
    /// 0.2 s clip as silence for the tests to check.
    /// </summary>
    static SoundRecipe One(string wave, float hz = 440, float delay = 0, float volume = 0.5f) => new()
    {
        Duration = 0.2f,
        Layers = { new SoundLayer { Wave = wave, StartHz = hz, EndHz = hz, Volume = volume, Attack = 0.01f, Decay = 0.1f, Delay = delay } },
    };

    [Theory]
    [InlineData("sine")]
    [InlineData("square")]
    [InlineData("saw")]
    [InlineData("triangle")]
    [InlineData("noise")]
    public void EveryWave_SoundsWithinItsEnvelope_AndIsSilentAfter(string wave)
    {
        var s = SoundSynth.Render(One(wave));
        Assert.Equal((int)(0.2f * SoundSynth.SampleRate), s.Length);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 0.5f * 1.03f); // band-limited edges ring a little
        // One millisecond past the envelope's end at 0.11 s, so rounding at its last sample cannot
        // fail the check.
        int end = (int)(0.111f * SoundSynth.SampleRate); // attack + decay are over
        Assert.All(s.Skip(end), v => Assert.Equal(0f, v));
        // At 2 ms of a 10 ms attack a straight rise has reached a fifth of the volume, so the
        // limit is 0.5 * 0.2 = 0.1 plus a rounding margin.
        Assert.True(MathF.Abs(s[(int)(0.002f * SoundSynth.SampleRate)]) <= 0.5f * 0.2f + 1e-4f); // still rising
    }

    [Fact]
    public void Layers_AreDelayedMixed_AndALoudSumIsScaledUnderTheCeiling()
    {
        var recipe = One("square", volume: 0.9f);
        // Two 0.9 squares of the same pitch and start can add up to about 1.8, so the mix has to
        // be scaled; its peak must then land on the ceiling to three decimals, not just below it.
        recipe.Layers.Add(new SoundLayer { Wave = "square", StartHz = 440, EndHz = 440, Volume = 0.9f, Attack = 0.01f, Decay = 0.1f });
        var loud = SoundSynth.Render(recipe);
        Assert.Equal(AudioMixer.Ceiling, loud.Max(MathF.Abs), 3);

        var late = SoundSynth.Render(One("sine", delay: 0.05f));
        Assert.All(late.Take((int)(0.05f * SoundSynth.SampleRate)), v => Assert.Equal(0f, v));
        Assert.Contains(late, v => v != 0f);
    }

    [Fact]
    public void Sweep_RaisesThePitch()
    {
        // Counts sign changes, with zero taken as positive. A sine makes two per cycle, so over
        // windows of equal length the counts compare pitch.
        static int Crossings(float[] s, int from, int to)
        {
            int n = 0;
            for (int i = from + 1; i < to; i++) if (s[i - 1] < 0 != s[i] < 0) n++;
            return n;
        }
        var recipe = new SoundRecipe { Duration = 0.5f, Layers = { new SoundLayer { Wave = "sine", StartHz = 200, EndHz = 2000, Volume = 0.5f, Attack = 0.01f, Decay = 0.49f } } };
        var s = SoundSynth.Render(recipe);
        // A quarter is 0.125 s, so the windows run from 0.0625 to 0.125 s and from 0.3125 to 0.375
        // s, clear of both the attack and the faded end.
        int q = s.Length / 4;
        Assert.True(Crossings(s, 3 * q - q / 2, 3 * q) > 2 * Crossings(s, q / 2, q));
    }

    /// <summary>
    /// Share of a steady tone's energy that is not at its harmonics, in dB: each harmonic's energy is taken out by
    /// projecting the Hann-windowed signal on it; what is left is aliasing (and the window's own tiny leakage).
    /// </summary>
    static double AliasedDb(float[] s, int from, int n, double hz)
    {
        double total = 0, wsum = 0, w2sum = 0;
        var w = new double[n];
        for (int i = 0; i < n; i++)
        {
            w[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            wsum += w[i];
            w2sum += w[i] * w[i];
            total += w[i] * w[i] * s[from + i] * s[from + i];
        }
        double harmonic = 0;
        // Only harmonics below half the sample rate are taken out. Those above it fold back to
        // other frequencies, and that remainder is what the measure reports.
        for (double f = hz; f < SoundSynth.SampleRate / 2.0; f += hz)
        {
            double a = 0, b = 0, step = 2 * Math.PI * f / SoundSynth.SampleRate;
            for (int i = 0; i < n; i++)
            {
                a += w[i] * s[from + i] * Math.Cos(step * i);
                b += w[i] * s[from + i] * Math.Sin(step * i);
            }
            // A sine of amplitude A projects to about A * wsum / 2, so doubling and dividing by
            // wsum gives A back. Its mean square A * A / 2 times w2sum is then in the same units
            // as total.
            double amplitude = 2 * Math.Sqrt(a * a + b * b) / wsum;
            harmonic += amplitude * amplitude / 2 * w2sum;
        }
        // Rounding can make the harmonics exceed the total, so the floor keeps the logarithm
        // defined. A silent stretch divides by zero and gives positive infinity, which fails an
        // upper limit instead of passing it.
        return 10 * Math.Log10(Math.Max(total - harmonic, 1e-20) / total);
    }

    [Fact]
    public void TheAliasingMeasure_HearsANaiveSquare()
    {
        var naive = new float[SoundSynth.SampleRate / 2];
        // The level flips on whichever sample comes next, with no smoothing of the edge, so the
        // harmonics above half the sample rate fold back.
        for (int i = 0; i < naive.Length; i++) naive[i] = (i * 988.0 / SoundSynth.SampleRate) % 1 < 0.5 ? 0.5f : -0.5f;
        // The same start, length and pitch as in the band-limit test make the figures comparable:
        // this square must read above -25 dB, the real oscillators below -40 dB.
        Assert.InRange(AliasedDb(naive, SoundSynth.SampleRate / 10, 8192, 988), -25, -10);
    }

    [Theory]
    [InlineData("square", 988)]
    [InlineData("saw", 988)]
    [InlineData("square", 3136)]
    public void SquareAndSaw_AreBandLimited(string wave, float hz)
    {
        // A 10 s decay under a 0.5 s clip keeps the level almost steady; a quick fade would spread
        // each harmonic and be counted as aliasing.
        var tone = new SoundRecipe { Duration = 0.5f, Layers = { new SoundLayer { Wave = wave, StartHz = hz, EndHz = hz, Volume = 0.5f, Attack = 0.01f, Decay = 10f } } };
        var s = SoundSynth.Render(tone);
        double aliased = AliasedDb(s, SoundSynth.SampleRate / 10, 8192, hz);
        Assert.True(aliased < -40, $"{wave} {hz} Hz: {aliased:F1} dB aliased");

        // The music plays the same oscillator, a sample at a time.
        var note = new float[s.Length];
        // Phase is counted in cycles and dt is cycles per sample; as dt is below 1, one
        // subtraction is enough to wrap the phase.
        float phase = 0f, dt = hz / SoundSynth.SampleRate;
        for (int i = 0; i < note.Length; i++)
        {
            note[i] = MusicSynth.Wave(MusicSynth.WaveOf(wave), phase, dt);
            phase += dt;
            if (phase >= 1f) phase -= 1f;
        }
        double music = AliasedDb(note, SoundSynth.SampleRate / 10, 8192, hz);
        Assert.True(music < -40, $"music's {wave} {hz} Hz: {music:F1} dB aliased");
    }

    /// <summary>Share of a Hann-windowed stretch's energy above <paramref name="hz"/>, in dB.</summary>
    static double EnergyAboveDb(float[] s, int from, int n, double hz)
    {
        double total = 0, above = 0;
        // Bin k sits at k * SampleRate / n Hz. Starting at 1 leaves out the constant offset, and a
        // bin exactly at hz counts as below it.
        for (int k = 1; k < n / 2; k++)
        {
            double a = 0, b = 0, step = 2 * Math.PI * k / n;
            for (int i = 0; i < n; i++)
            {
                double x = s[from + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
                a += x * Math.Cos(step * i);
                b += x * Math.Sin(step * i);
            }
            double e = a * a + b * b;
            total += e;
            if (k * (double)SoundSynth.SampleRate / n > hz) above += e;
        }
        return 10 * Math.Log10(above / total);
    }

    [Fact]
    public void Noise_StaysNearItsPitch_WithoutSteppedHissUpToNyquist()
    {
        // A held step every cycle puts about a thirtieth of the energy beyond three times the pitch: hiss.
        var noise = new SoundRecipe { Duration = 0.3f, Layers = { new SoundLayer { Wave = "noise", StartHz = 1000, EndHz = 1000, Volume = 0.5f, Attack = 0.01f, Decay = 10f } } };
        var s = SoundSynth.Render(noise);
        // -30 dB is a thousandth of the energy, while the thirtieth that a held step leaves would
        // read about -15 dB. Measuring starts at 0.05 s, after the attack.
        Assert.InRange(EnergyAboveDb(s, SoundSynth.SampleRate / 20, 2048, 3000), -80, -30);
        // -6 dB means that at least about a quarter of the energy lies above 250 Hz.
        Assert.InRange(EnergyAboveDb(s, SoundSynth.SampleRate / 20, 2048, 250), -6, 0); // still a rush, not a hum
    }

    [Fact]
    public void EveryShippedRecipe_StaysUnderTheCeiling_AndEndsWithoutAClick()
    {
        using var t = new TestHost();
        Rankrunner.Game.GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content")).Install(t.Host);
        // Without this check an empty sound list would let the loop below pass without testing
        // anything.
        Assert.NotEmpty(t.Host.Content.Sounds);
        foreach (var (name, clip) in t.Host.Content.Sounds)
        {
            var s = SoundSynth.Render(clip.Recipe);
            float peak = s.Max(MathF.Abs);
            Assert.True(peak <= AudioMixer.Ceiling + 1e-6f, $"{name}: peak {peak}");
            // The output drops to silence after the last sample, so a last value away from zero
            // would be heard as a click.
            Assert.True(MathF.Abs(s[^1]) < 1e-3f, $"{name} ends on {s[^1]}");
        }
    }

    [Fact]
    public void Loudness_SetsTheSoundingPartsRms_UnderTheCeiling()
    {
        static SoundRecipe At(float level, string wave) => new()
        {
            Duration = 0.3f, Loudness = level,
            Layers = { new SoundLayer { Wave = wave, StartHz = 220, Volume = 0.1f, Attack = 0.01f, Decay = 0.2f } },
        };
        var quiet = SoundSynth.Render(At(-24f, "sine"));
        Assert.Equal(-24.0, 20 * Math.Log10(SoundSynth.Rms(quiet)), 1);
        // -3 dB asks for an RMS near 0.71, and a decaying tone peaks higher than its RMS. The
        // ceiling has to hold regardless of the level asked for, so only the peak is checked here.
        var loud = SoundSynth.Render(At(-3f, "square"));
        Assert.True(loud.Max(MathF.Abs) <= AudioMixer.Ceiling + 1e-6f);
    }
}
