using Rankrunner.Engine;

namespace Rankrunner.Desktop.Audio;

/// <summary>
/// Makes a clip's samples from its recipe: each layer is a waveform swept from its start to its end pitch
/// under an attack/decay envelope, starting after its delay; layers are summed and clipped to [-1, 1].
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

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
            float held = 0;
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
                    case "square": wave = f < 0.5f ? 1f : -1f; break;
                    case "saw": wave = 2f * f - 1f; break;
                    case "triangle": wave = 4f * MathF.Abs(f - 0.5f) - 1f; break;
                    case "noise":
                        // New random value once per cycle of the pitch, so the sweep colours the noise.
                        if (Math.Floor(phase) != Math.Floor(before) || i == start)
                        {
                            noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                            held = noise / (float)uint.MaxValue * 2f - 1f;
                        }
                        wave = held;
                        break;
                    default: wave = MathF.Sin(2f * MathF.PI * f); break;
                }
                samples[i] += wave * env * layer.Volume;
            }
        }
        for (int i = 0; i < frames; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return samples;
    }
}
