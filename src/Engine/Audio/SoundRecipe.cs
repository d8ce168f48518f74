namespace Rankrunner.Engine;

/// <summary>
/// How to synthesise a clip: a waveform ("sine", "square", "saw", "triangle", "noise") swept from one
/// frequency to another under an attack/decay envelope; layers are mixed.
/// </summary>
public sealed class SoundRecipe
{
    public float Duration { get; init; } = 0.2f;
    public List<SoundLayer> Layers { get; init; } = new();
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
