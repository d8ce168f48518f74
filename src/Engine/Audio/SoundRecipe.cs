namespace Rankrunner.Engine;

/// <summary>
/// How to synthesise a clip: a waveform ("sine", "square", "saw", "triangle", "noise") swept from one
/// frequency to another under an attack/decay envelope; layers are mixed.
/// </summary>
public sealed class SoundRecipe
{
    public float Duration { get; init; } = 0.2f;
    public List<SoundLayer> Layers { get; init; } = new();

    /// <summary>Each play's pitch is scaled by a random factor within ± this (0.05 = ±5 %), so repeats differ.</summary>
    public float PitchVariation { get; init; }

    /// <summary>Each play's volume is lowered by a random share up to this (0.2 = down to 80 %).</summary>
    public float VolumeVariation { get; init; }

    /// <summary>
    /// Loudness in dBFS RMS over the sounding part that the clip is scaled to (its peak kept under −1 dBFS), so
    /// sounds of one role sit together whatever their waves; null keeps the layers' own volumes.
    /// </summary>
    public float? Loudness { get; init; }

    /// <summary>Other takes of the same sound; each play picks the recipe itself or one of these at random.</summary>
    public List<SoundRecipe> Alternates { get; init; } = new();

    /// <summary>How many copies of this clip sound at once; a burst beyond it plays as these few.</summary>
    public int MaxVoices { get; init; } = 3;
}

public sealed class SoundLayer
{
    public string Wave { get; init; } = "sine";
    public float StartHz { get; init; } = 440f;
    public float EndHz { get; init; } = 440f;
    public float Volume { get; init; } = 0.5f;
    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.15f;

    /// <summary>Seconds after the clip's start at which this layer begins.</summary>
    public float Delay { get; init; }
}
