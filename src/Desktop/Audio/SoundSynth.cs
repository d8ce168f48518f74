using Rankrunner.Engine;

namespace Rankrunner.Desktop.Audio;

/// <summary>
/// Makes a clip's samples from its recipe: each layer is a waveform swept from its start to its end pitch
/// under an attack/decay envelope, starting after its delay; layers are summed. Square and saw are built from
/// their harmonics below the Nyquist frequency (softened near it), so high notes do not alias into harsh
/// inharmonic whistles; noise is random points at the pitch's rate joined by straight lines, not held steps. A
/// clip that would pass −1 dBFS is scaled down as a whole, and its last milliseconds fade out so a clip cut short
/// by its duration ends without a click.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = AudioMixer.SampleRate;

    /// <summary>Most harmonics a low note gets: above them a buzz adds only hiss a player does not miss.</summary>
    const int MaxHarmonics = 96;

    const float EndFadeSeconds = 0.004f;

    /// <summary>Lanczos factors over k / (harmonics up to Nyquist): tames the ringing at the edges of a square.</summary>
    static readonly float[] Sigma = MakeSigma(256);

    static float[] MakeSigma(int n)
    {
        var t = new float[n + 1];
        t[0] = 1f;
        for (int i = 1; i <= n; i++)
        {
            float x = MathF.PI * i / n;
            t[i] = MathF.Sin(x) / x;
        }
        t[n] = 0f;
        return t;
    }

    public static float[] Render(SoundRecipe recipe)
    {
        int frames = Math.Max(1, (int)(MathF.Max(0.001f, recipe.Duration) * SampleRate));
        var samples = new float[frames];
        uint noise = 0x9E3779B9u;
        foreach (var layer in recipe.Layers)
        {
            int start = (int)(MathF.Max(0f, layer.Delay) * SampleRate);
            if (start >= frames) continue;
            float attack = MathF.Max(layer.Attack, 0.0005f);
            float decay = MathF.Max(layer.Decay, 0.0005f);
            float span = MathF.Min(attack + decay, (frames - start) / (float)SampleRate);
            double phase = 0;
            float from = 0, to = 0;
            for (int i = start; i < frames; i++)
            {
                float t = (i - start) / (float)SampleRate;
                if (t > attack + decay) break;
                float sweep = span > 0 ? Math.Clamp(t / span, 0f, 1f) : 0f;
                float hz = layer.StartHz + (layer.EndHz - layer.StartHz) * sweep;
                double before = phase;
                phase += hz / SampleRate;
                float env = t < attack ? t / attack : 1f - (t - attack) / decay;
                float f = (float)(phase - Math.Floor(phase));
                float wave;
                switch (layer.Wave)
                {
                    case "square": wave = Harmonics(f, hz, oddOnly: true) * (4f / MathF.PI); break;
                    case "saw": wave = -Harmonics(f, hz, oddOnly: false) * (2f / MathF.PI); break;
                    case "triangle": wave = 4f * MathF.Abs(f - 0.5f) - 1f; break;
                    case "noise":
                        // A new random point once per cycle of the pitch, so the sweep colours the noise; the
                        // points are joined by straight lines (a soft low-pass at the pitch) rather than held as
                        // steps, whose edges would spray hiss up to Nyquist. At the sample rate or above, every
                        // sample is a fresh point.
                        if (i == start)
                        {
                            from = Next(ref noise);
                            to = Next(ref noise);
                        }
                        else if (Math.Floor(phase) != Math.Floor(before))
                        {
                            from = to;
                            to = Next(ref noise);
                        }
                        wave = hz >= SampleRate ? Next(ref noise) : from + (to - from) * f;
                        break;
                    default: wave = MathF.Sin(2f * MathF.PI * f); break;
                }
                samples[i] += wave * env * layer.Volume;
            }
        }
        int fade = Math.Min(frames, (int)(EndFadeSeconds * SampleRate));
        for (int i = 0; i < fade; i++) samples[frames - 1 - i] *= i / (float)fade;
        if (recipe.Loudness is { } level)
        {
            float rms = Rms(samples);
            if (rms > 0f)
            {
                float scale = MathF.Pow(10f, level / 20f) / rms;
                for (int i = 0; i < frames; i++) samples[i] *= scale;
            }
        }
        float peak = 0f;
        for (int i = 0; i < frames; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        if (peak > AudioMixer.Ceiling)
        {
            float scale = AudioMixer.Ceiling / peak;
            for (int i = 0; i < frames; i++) samples[i] *= scale;
        }
        return samples;
    }

    static float Next(ref uint noise)
    {
        noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
        return noise / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>RMS over the sounding part: from the first to the last sample above −60 dBFS, so silence around a short blip does not count.</summary>
    public static float Rms(float[] samples)
    {
        int first = -1, last = -1;
        for (int i = 0; i < samples.Length; i++)
            if (MathF.Abs(samples[i]) > 0.001f) { if (first < 0) first = i; last = i; }
        if (first < 0) return 0f;
        double sum = 0;
        for (int i = first; i <= last; i++) sum += samples[i] * (double)samples[i];
        return (float)Math.Sqrt(sum / (last - first + 1));
    }

    /// <summary>Σ σ(k)·sin(2πkf)/k over the harmonics below Nyquist (odd ones only for a square).</summary>
    static float Harmonics(float f, float hz, bool oddOnly)
    {
        float limit = SampleRate * 0.5f / MathF.Max(hz, 1f);
        int count = Math.Min(MaxHarmonics, (int)limit);
        if (count < 1) return 0f;
        float theta = 2f * MathF.PI * f;
        float s1 = MathF.Sin(theta), c2 = 2f * MathF.Cos(theta);
        float prev = 0f, cur = s1, sum = 0f;
        float toSigma = (Sigma.Length - 1) / MathF.Min(limit, count + 1);
        for (int k = 1; k <= count; k++)
        {
            if (!oddOnly || (k & 1) == 1) sum += cur * Sigma[Math.Min(Sigma.Length - 1, (int)(k * toSigma))] / k;
            float next = c2 * cur - prev;
            prev = cur;
            cur = next;
        }
        return sum;
    }
}
