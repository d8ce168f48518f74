namespace Rankrunner.Engine;

/// <summary>
/// Plays a <see cref="MusicPiece"/> into a caller's stereo buffer: notes start on their exact samples, the loop
/// wraps to its start sample with tails ringing on, and a fixed pool of voices (the oldest gives way) keeps
/// rendering free of allocation.
/// </summary>
public sealed class MusicSequencer
{
    struct Voice
    {
        public bool On;
        public int Inst;
        public float Hz, Velocity, Phase, Level, Low, HighLow;
        public int Held, Age;
        public bool Released;
        public uint Noise;
    }

    readonly MusicNote[] _notes;
    readonly MusicInstrument[] _instruments;
    readonly int[] _waves;
    readonly float[] _panL, _panR, _lowK, _highK, _attackStep, _decayStep, _releaseStep;
    readonly Voice[] _voices;
    int _next, _firstLooped;

    public MusicSequencer(MusicPiece piece, int sampleRate, int voices = 24)
    {
        Piece = piece;
        SampleRate = sampleRate;
        var list = piece.Schedule(sampleRate, out long loopStart, out long end);
        _notes = list.ToArray();
        LoopStart = loopStart;
        End = Math.Max(end, 1);
        _instruments = piece.InstrumentArray();
        int n = _instruments.Length;
        _waves = new int[n];
        _panL = new float[n]; _panR = new float[n];
        _lowK = new float[n]; _highK = new float[n];
        _attackStep = new float[n]; _decayStep = new float[n]; _releaseStep = new float[n];
        for (int i = 0; i < n; i++)
        {
            var inst = _instruments[i];
            _waves[i] = MusicSynth.WaveOf(inst.Wave);
            float pan = Math.Clamp(inst.Pan, -1f, 1f);
            // Equal-power placement, so a panned part is as loud as a centred one.
            float angle = (pan + 1f) * MathF.PI / 4f;
            _panL[i] = MathF.Cos(angle) * MathF.Sqrt(2f) * inst.Volume;
            _panR[i] = MathF.Sin(angle) * MathF.Sqrt(2f) * inst.Volume;
            _lowK[i] = inst.LowPass > 0 ? 1f - MathF.Exp(-2f * MathF.PI * inst.LowPass / sampleRate) : 1f;
            _highK[i] = inst.HighPass > 0 ? 1f - MathF.Exp(-2f * MathF.PI * inst.HighPass / sampleRate) : 0f;
            _attackStep[i] = 1f / MathF.Max(1f, inst.Attack * sampleRate);
            _decayStep[i] = (1f - Math.Clamp(inst.Sustain, 0f, 1f)) / MathF.Max(1f, inst.Decay * sampleRate);
            // Release falls from full to silence in Release seconds, so no note ends on a click.
            _releaseStep[i] = 1f / MathF.Max(1f, MathF.Max(inst.Release, 0.005f) * sampleRate);
        }
        _firstLooped = 0;
        while (_firstLooped < _notes.Length && _notes[_firstLooped].Start < LoopStart) _firstLooped++;
        _voices = new Voice[voices];
        Reset();
    }

    public MusicPiece Piece { get; }
    public int SampleRate { get; }
    public long LoopStart { get; }

    /// <summary>The sample where the piece ends (and a looping piece goes back to <see cref="LoopStart"/>).</summary>
    public long End { get; }

    /// <summary>Samples from the piece's start; back at the loop's start after each wrap.</summary>
    public long Position { get; private set; }

    public IReadOnlyList<MusicNote> Notes => _notes;

    /// <summary>A sting that has played to its end and whose last notes have faded.</summary>
    public bool Finished { get; private set; }

    /// <summary>From the top, with every voice silent.</summary>
    public void Reset()
    {
        Position = 0;
        _next = 0;
        Finished = false;
        for (int i = 0; i < _voices.Length; i++) _voices[i] = default;
    }

    /// <summary>Adds <paramref name="frames"/> stereo frames (left, right interleaved) times <paramref name="gain"/> to the buffer.</summary>
    public void Render(Span<float> stereo, int frames, float gain = 1f)
    {
        int done = 0;
        while (done < frames)
        {
            // Start the notes due now, then render up to the next note or the loop's end in one run.
            while (_next < _notes.Length && _notes[_next].Start <= Position) Start(_notes[_next++]);
            long until = _next < _notes.Length ? _notes[_next].Start : End;
            if (Position >= End) until = long.MaxValue;
            int run = (int)Math.Min(frames - done, until - Position);
            if (run <= 0) run = 1;
            RenderVoices(stereo.Slice(done * 2, run * 2), run, gain);
            done += run;
            Position += run;
            if (Position >= End && Piece.Loop)
            {
                Position = LoopStart + (Position - End);
                _next = _firstLooped;
            }
        }
    }

    void Start(in MusicNote note)
    {
        int slot = -1, oldest = -1, age = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].On) { slot = i; break; }
            if (_voices[i].Age > age) { age = _voices[i].Age; oldest = i; }
        }
        if (slot < 0) slot = oldest;
        _voices[slot] = new Voice
        {
            On = true, Inst = note.Instrument, Hz = note.Hz, Velocity = note.Velocity, Held = note.Length,
            Noise = 0x9E3779B9u ^ (uint)(note.Start * 2654435761L),
        };
    }

    void RenderVoices(Span<float> stereo, int frames, float gain)
    {
        float rate = SampleRate;
        bool any = false;
        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (!voice.On) continue;
            any = true;
            int inst = voice.Inst;
            var instrument = _instruments[inst];
            int wave = _waves[inst];
            float lowK = _lowK[inst], highK = _highK[inst];
            float attack = _attackStep[inst], decay = _decayStep[inst], release = _releaseStep[inst];
            float sustain = Math.Clamp(instrument.Sustain, 0f, 1f);
            float l = _panL[inst] * voice.Velocity * gain, r = _panR[inst] * voice.Velocity * gain;
            float sweepSamples = MathF.Max(1f, instrument.SweepTime * rate);
            float vibrato = instrument.Vibrato / 1200f * 0.693147f;
            bool attacking = voice.Age * attack < 1f && voice.Level < 1f && !voice.Released;
            for (int i = 0; i < frames; i++)
            {
                // Envelope: rise, fall to the sustain, hold while the note lasts, then fade out.
                if (!voice.Released && voice.Held <= 0) voice.Released = true;
                if (voice.Released)
                {
                    voice.Level -= release;
                    if (voice.Level <= 0f) { voice.On = false; break; }
                }
                else if (attacking)
                {
                    voice.Level += attack;
                    if (voice.Level >= 1f) { voice.Level = 1f; attacking = false; }
                }
                else if (voice.Level > sustain) voice.Level = MathF.Max(sustain, voice.Level - decay);
                voice.Held--;

                float hz = voice.Hz;
                if (instrument.Sweep > 0f && voice.Age < sweepSamples)
                {
                    float left = 1f - voice.Age / sweepSamples;
                    hz *= MathF.Pow(2f, instrument.Sweep * left * left / 12f);
                }
                if (vibrato > 0f) hz *= 1f + vibrato * MathF.Sin(voice.Age * (2f * MathF.PI * 5.5f) / rate);
                float dt = hz / rate;
                float s;
                if (wave == MusicSynth.Noise)
                {
                    voice.Noise ^= voice.Noise << 13; voice.Noise ^= voice.Noise >> 17; voice.Noise ^= voice.Noise << 5;
                    s = voice.Noise / (float)uint.MaxValue * 2f - 1f;
                }
                else s = MusicSynth.Wave(wave, voice.Phase, dt);
                voice.Phase += dt;
                if (voice.Phase >= 1f) voice.Phase -= 1f;
                voice.Age++;

                voice.Low += (s - voice.Low) * lowK;
                s = voice.Low;
                if (highK > 0f)
                {
                    voice.HighLow += (s - voice.HighLow) * highK;
                    s -= voice.HighLow;
                }
                s *= voice.Level;
                stereo[2 * i] += s * l;
                stereo[2 * i + 1] += s * r;
            }
        }
        if (!any && Position >= End && !Piece.Loop) Finished = true;
    }
}
