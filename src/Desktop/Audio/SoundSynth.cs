using Rankrunner.Engine;

namespace Rankrunner.Desktop.Audio;

/// <summary>
/// Makes a clip's samples from its recipe: each layer is a waveform swept from its start to its end pitch
/// under an attack/decay envelope, starting after its delay; layers are summed. Square and saw are the music's
/// band-limited oscillators (<see cref="MusicSynth"/>), so high notes do not alias into harsh inharmonic
/// whistles; noise is random points at the pitch's rate joined by straight lines, not held steps. A
/// clip that would pass −1 dBFS is scaled down as a whole, and its last milliseconds fade out so a clip cut short
/// by its duration ends without a click.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = AudioMixer.SampleRate;

    const float EndFadeSeconds = 0.004f;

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
                    case "square": wave = MusicSynth.Wave(MusicSynth.Square, f, hz / SampleRate); break;
                    case "saw": wave = MusicSynth.Wave(MusicSynth.Saw, f, hz / SampleRate); break;
                    case "triangle": wave = MusicSynth.Wave(MusicSynth.Triangle, f, hz / SampleRate); break;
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
}
