namespace Rankrunner.Engine;

/// <summary>
/// A voice of the music: one of the synthesiser's waves ("sine", "triangle", "square", "saw", "noise") under an
/// attack/decay/sustain/release envelope, softened by a low-pass, optionally thinned by a high-pass (hats) and
/// swept down from above its pitch at the start (a sine kick), placed left or right by its pan.
/// </summary>
public sealed class MusicInstrument
{
    public string Wave { get; init; } = "triangle";
    public float Volume { get; init; } = 0.3f;
    public float Attack { get; init; } = 0.01f;
    public float Decay { get; init; } = 0.2f;
    public float Sustain { get; init; } = 0.6f;
    public float Release { get; init; } = 0.15f;

    /// <summary>-1 left … 1 right.</summary>
    public float Pan { get; init; }

    /// <summary>Hz; 0 leaves the wave as it is.</summary>
    public float LowPass { get; init; }

    /// <summary>Hz; 0 for none.</summary>
    public float HighPass { get; init; }

    /// <summary>Semitones above the note that the pitch starts from, falling to it over <see cref="SweepTime"/>.</summary>
    public float Sweep { get; init; }
    public float SweepTime { get; init; } = 0.05f;

    /// <summary>Cents of a slow vibrato on held notes (a lead that sings).</summary>
    public float Vibrato { get; init; }
}
