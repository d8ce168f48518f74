namespace Rankrunner.Engine;

/// <summary>
/// The music bus: one sequencer per piece, the wanted piece fading in over <see cref="FadeSeconds"/> while the
/// one before fades out. Asking for the piece that is fading out brings it back where it was (the boss leaves,
/// the level's tune returns). A sting (a piece that does not loop) comes in at once, so its first note lands on
/// the moment it marks, and the piece before it gives way over <see cref="StingCutSeconds"/>. Mixing allocates
/// nothing.
/// </summary>
public sealed class MusicMixer
{
    public const float FadeSeconds = 1.5f;

    /// <summary>How fast the music before a sting fades, so the two keys do not clash for long.</summary>
    public const float StingCutSeconds = 0.4f;

    /// <summary>Music sits under the game: pieces are written near full scale, the bus takes 6 dB off.</summary>
    public const float BusGain = 0.5f;

    readonly Dictionary<string, MusicSequencer> _byName = new(StringComparer.Ordinal);
    readonly float[] _scratch;
    readonly float _fadeStep, _cutStep;
    float _outStep;
    MusicSequencer? _current, _previous;
    float _currentGain, _previousGain;

    public MusicMixer(IEnumerable<MusicPiece> pieces, int sampleRate, int maxFrames)
    {
        foreach (var piece in pieces) _byName[piece.Name] = new MusicSequencer(piece, sampleRate);
        _scratch = new float[maxFrames * 2];
        _fadeStep = 1f / (FadeSeconds * sampleRate);
        _cutStep = 1f / (StingCutSeconds * sampleRate);
        _outStep = _fadeStep;
    }

    public bool Has(string piece) => _byName.ContainsKey(piece);

    /// <summary>The piece playing or fading in; "" for none.</summary>
    public string Playing { get; private set; } = "";

    /// <summary>Asks for a piece by name ("" or an unknown name fades to silence).</summary>
    public void Want(string piece)
    {
        if (piece == Playing) return;
        Playing = piece;
        _byName.TryGetValue(piece, out var next);
        if (next is not null && next == _previous)
        {
            (_current, _previous) = (_previous, _current);
            (_currentGain, _previousGain) = (_previousGain, _currentGain);
            _outStep = _fadeStep;
            return;
        }
        // The quieter of the two playing now gives way.
        if (_current is not null && (_previous is null || _currentGain >= _previousGain))
        {
            _previous = _current;
            _previousGain = _currentGain;
        }
        _current = next;
        bool sting = next is not null && !next.Piece.Loop;
        _currentGain = sting ? 1f : 0f;
        _outStep = sting ? _cutStep : _fadeStep;
        _current?.Reset();
    }

    /// <summary>Writes <paramref name="frames"/> stereo frames of the music into <paramref name="stereo"/>.</summary>
    public void Mix(Span<float> stereo, int frames)
    {
        frames = Math.Min(frames, _scratch.Length / 2);
        stereo.Slice(0, frames * 2).Clear();
        Add(stereo, frames, _current, ref _currentGain, _fadeStep);
        Add(stereo, frames, _previous, ref _previousGain, -_outStep);
        if (_previous is not null && _previousGain <= 0f) _previous = null;
    }

    void Add(Span<float> stereo, int frames, MusicSequencer? seq, ref float gain, float step)
    {
        if (seq is null) return;
        var scratch = _scratch.AsSpan(0, frames * 2);
        scratch.Clear();
        seq.Render(scratch, frames);
        float g = gain;
        for (int i = 0; i < frames; i++)
        {
            g = Math.Clamp(g + step, 0f, 1f);
            // An eased fade: the ear hears a straight line in gain as a sudden start.
            float eased = g * g * (3f - 2f * g) * BusGain;
            stereo[2 * i] += scratch[2 * i] * eased;
            stereo[2 * i + 1] += scratch[2 * i + 1] * eased;
        }
        gain = g;
    }
}
