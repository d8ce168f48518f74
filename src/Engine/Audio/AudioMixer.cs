using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// The game's own mix: every play becomes a voice summed into one stereo stream, on its bus (music, effects,
/// ambience, UI) at the player's volumes, placed left or right and fading with distance from the main camera, and
/// through a limiter on the master so the output never passes <see cref="Ceiling"/>. A burst of one clip plays as
/// at most its recipe's <see cref="SoundRecipe.MaxVoices"/> copies, started a little apart and at slightly other
/// pitches so they never add in phase. Stops and restarts fade over a few milliseconds instead of clicking.
/// Runs headless; the window feeds its output to the sound device. Allocates nothing once every clip is rendered.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    public const int MaxVoices = 48;

    /// <summary>The master's peak: −1 dBFS.</summary>
    public static readonly float Ceiling = MathF.Pow(10f, -1f / 20f);

    /// <summary>Within this distance of the camera a sound plays at full volume; beyond, it falls off as 1/distance.</summary>
    public const float FullVolumeDistance = 12f;

    /// <summary>How far to one side a sound goes at most, so nothing leaves one ear entirely silent.</summary>
    const float MaxPan = 0.85f;

    const float FadeSeconds = 0.006f;
    const float BurstSpreadSeconds = 0.02f;
    const float BurstPitchSpread = 0.04f;
    const float ReleaseSeconds = 0.12f;

    struct Voice
    {
        public float[]? Samples;
        public SoundClip? Clip;
        public AudioSource? Source, Emitter;
        public double Position;
        public float Step, Volume, Fade, FadeStep, L, R, TargetL, TargetR, PlaceL, PlaceR;
        public AudioChannel Channel;
        public bool Loop;
        public int Delay;
        public long Started;
    }

    readonly Voice[] _voices = new Voice[MaxVoices];
    readonly Dictionary<SoundRecipe, float[]> _rendered = new(ReferenceEqualityComparer.Instance);
    readonly Func<SoundRecipe, float[]> _render;
    readonly float[] _bus = new float[4];
    readonly List<(IAudioFeed Feed, AudioChannel Bus)> _feeds = new();
    float[] _feedBlock = Array.Empty<float>();
    readonly float _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * SampleRate));
    /// <summary>Samples the limiter looks ahead (1.5 ms): the output's delay.</summary>
    const int LookAhead = 64;

    float _limit = 1f;
    readonly float[] _need = Filled(LookAhead), _box = Filled(LookAhead), _delay = new float[LookAhead * 2];
    double _boxSum = LookAhead;
    int _lookAt;
    bool _heard;
    Vector3 _ear, _right = Vector3.UnitX, _forward = Vector3.UnitZ;
    long _tick, _plays;
    uint _random = 0x2545F491u;

    static float[] Filled(int n)
    {
        var a = new float[n];
        Array.Fill(a, 1f);
        return a;
    }

    /// <param name="render">Makes a clip's mono samples at <see cref="SampleRate"/>; called once per clip.</param>
    public AudioMixer(Func<SoundRecipe, float[]> render)
    {
        _render = render;
        for (int i = 0; i < _bus.Length; i++) _bus[i] = 1f;
    }

    /// <summary>How many voices sound now (for tests and the bench).</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Length; i++) if (_voices[i].Samples is not null) n++;
            return n;
        }
    }

    public int VoicesOf(SoundClip clip)
    {
        int n = 0;
        for (int i = 0; i < _voices.Length; i++) if (_voices[i].Samples is not null && _voices[i].Clip == clip) n++;
        return n;
    }

    /// <summary>Sum of squares of each bus's samples before the limiter (both sides), by channel: meters for the bench.</summary>
    public double[] BusEnergy { get; } = new double[4];

    /// <summary>The loudest sample that reached the limiter so far: how far over the ceiling the sum went.</summary>
    public float PeakBeforeLimiter { get; private set; }

    /// <summary>Only this bus is heard when set (the others are silent), so a recording measures one bus.</summary>
    public AudioChannel? Solo { get; set; }

    /// <summary>The limiter's gain now: 1 when the mix is under the ceiling.</summary>
    public float LimiterGain => _limit;

    /// <summary>Renders a clip ahead so its first play costs nothing.</summary>
    public void Prepare(SoundClip clip)
    {
        SamplesOf(clip.Recipe);
        var takes = clip.Recipe.Alternates;
        for (int i = 0; i < takes.Count; i++) SamplesOf(takes[i]);
    }

    float[] SamplesOf(SoundRecipe recipe)
    {
        if (!_rendered.TryGetValue(recipe, out var s)) _rendered[recipe] = s = _render(recipe);
        return s;
    }

    /// <summary>
    /// One game frame: takes the volumes and the listener, starts the frame's plays, stops the sources asked to stop,
    /// and clears the game's list. <paramref name="master"/> is the window's own factor on everything.
    /// </summary>
    public void Update(AudioSystem audio, Camera? listener, float master = 1f)
    {
        _tick++;
        for (int c = 0; c < _bus.Length; c++)
            _bus[c] = Solo is { } solo && solo != (AudioChannel)c ? 0f : audio.Gain(1f, (AudioChannel)c) * Math.Clamp(master, 0f, 1f);
        _heard = listener is not null && !listener.IsDestroyed;
        if (_heard)
        {
            var t = listener!.SceneObject.Transform;
            _ear = t.Position;
            _right = t.Right;
            _forward = t.Forward;
        }
        var stopped = audio.Stopped;
        for (int i = 0; i < stopped.Count; i++) Stop(stopped[i]);
        var pending = audio.Pending;
        for (int i = 0; i < pending.Count; i++) Play(pending[i]);
        audio.ClearPending();

        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Samples is null) continue;
            if (v.Loop && v.Source is { } src && (src.IsDestroyed || !src.IsActiveAndEnabled)) FadeOut(ref v);
            Aim(ref v);
        }
    }

    void Aim(ref Voice v)
    {
        if (v.Emitter is { } e && !e.IsDestroyed && Placed(v.Channel, v.Loop))
        {
            if (_heard) (v.PlaceL, v.PlaceR) = Place(_ear, _right, _forward, e.SceneObject.Transform.Position);
            else v.PlaceL = v.PlaceR = 1f;
        }
        float g = v.Volume * _bus[(int)v.Channel];
        v.TargetL = g * v.PlaceL;
        v.TargetR = g * v.PlaceR;
    }

    // An ambience bed surrounds the listener: it neither swings with the camera nor fades with the distance to
    // the object that holds it. A one-shot on the ambience bus (a gust from a tree) is placed like an effect.
    static bool Placed(AudioChannel channel, bool loop) => channel is AudioChannel.Effects || (channel is AudioChannel.Ambience && !loop);

    /// <summary>
    /// Left and right gains of a sound at <paramref name="source"/> heard from a listener: panned by its angle in
    /// the horizontal plane (constant power, 1 for both when straight ahead), falling off beyond
    /// <see cref="FullVolumeDistance"/>.
    /// </summary>
    public static (float L, float R) Place(Vector3 listener, Vector3 right, Vector3 forward, Vector3 source)
    {
        var d = source - listener;
        float x = Vector3.Dot(d, right), z = Vector3.Dot(d, forward);
        float flat = MathF.Sqrt(x * x + z * z);
        float pan = flat > 1e-4f ? x / flat * MaxPan : 0f;
        float dist = d.Length();
        float fall = dist <= FullVolumeDistance ? 1f : FullVolumeDistance / dist;
        var (l, r) = Pan(pan);
        return (l * fall, r * fall);
    }

    /// <summary>Constant-power gains for a pan in [−1, 1] (−1 all left), 1 for both in the middle.</summary>
    public static (float L, float R) Pan(float pan)
    {
        float theta = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(theta) * MathF.Sqrt(2f), MathF.Sin(theta) * MathF.Sqrt(2f));
    }

    public void Play(in SoundPlay play)
    {
        var clip = play.Clip;
        var recipe = clip.Recipe;
        var takes = recipe.Alternates;
        int take = takes.Count == 0 ? 0 : Math.Min(takes.Count, (int)(NextRandom() * (takes.Count + 1)));
        var samples = SamplesOf(take == 0 ? recipe : takes[take - 1]);
        if (samples.Length == 0) return;
        if (play.Source is { } restarted)
            for (int i = 0; i < _voices.Length; i++)
                if (_voices[i].Samples is not null && _voices[i].Source == restarted) FadeOut(ref _voices[i]);

        // A burst of one clip in one frame: the k-th copy starts a little later and a little off pitch; beyond the
        // clip's limit the copies add nothing a player could tell apart, so they are left out.
        int limit = Math.Max(1, recipe.MaxVoices);
        int burst = 0, sounding = 0, oldest = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Samples is null || v.Clip != clip || v.FadeStep > 0f) continue;
            if (v.Started == _tick) burst++;
            sounding++;
            if (!v.Loop && (oldest < 0 || v.Started < _voices[oldest].Started)) oldest = i;
        }
        if (burst >= limit) return;
        if (sounding >= limit && oldest >= 0) FadeOut(ref _voices[oldest]);

        int slot = FreeSlot();
        if (slot < 0) return;
        float pitch = Math.Clamp(play.Pitch, 0.05f, 8f);
        if (recipe.PitchVariation > 0f) pitch *= 1f + recipe.PitchVariation * (2f * NextRandom() - 1f);
        if (burst > 0) pitch *= 1f + BurstPitchSpread * (2f * NextRandom() - 1f);
        float volume = Math.Clamp(play.Volume, 0f, 1f);
        if (recipe.VolumeVariation > 0f) volume *= 1f - Math.Clamp(recipe.VolumeVariation, 0f, 1f) * NextRandom();

        ref var n = ref _voices[slot];
        n = default;
        n.Samples = samples;
        n.Clip = clip;
        n.Source = play.Source;
        n.Emitter = play.Emitter;
        n.Channel = play.Channel;
        n.Loop = play.Loop;
        n.Step = pitch;
        n.Volume = volume;
        n.Fade = 1f;
        n.Started = _tick;
        n.Delay = burst == 0 ? 0 : (int)((burst * BurstSpreadSeconds + 0.005f * NextRandom()) * SampleRate);
        (n.PlaceL, n.PlaceR) = play.Pan == 0f ? (1f, 1f) : Pan(play.Pan * MaxPan);
        Aim(ref n);
        n.L = n.TargetL;
        n.R = n.TargetR;
        _plays++;
    }

    int FreeSlot()
    {
        int steal = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Samples is null) return i;
            if (!_voices[i].Loop && (steal < 0 || _voices[i].Started < _voices[steal].Started)) steal = i;
        }
        return steal;
    }

    /// <summary>Mixes a stream (music, for one) on a bus from the next block on.</summary>
    public void AddFeed(IAudioFeed feed, AudioChannel bus = AudioChannel.Music) => _feeds.Add((feed, bus));

    public void RemoveFeed(IAudioFeed feed)
    {
        for (int i = _feeds.Count - 1; i >= 0; i--) if (_feeds[i].Feed == feed) _feeds.RemoveAt(i);
    }

    void MixFeeds(Span<float> stereo)
    {
        if (_feeds.Count == 0) return;
        if (_feedBlock.Length < stereo.Length) _feedBlock = new float[stereo.Length];
        var block = _feedBlock.AsSpan(0, stereo.Length);
        for (int f = 0; f < _feeds.Count; f++)
        {
            block.Clear();
            _feeds[f].Feed.Render(block);
            int bus = (int)_feeds[f].Bus;
            float g = _bus[bus];
            double energy = 0;
            for (int i = 0; i < block.Length; i++)
            {
                float x = block[i] * g;
                stereo[i] += x;
                energy += x * x;
            }
            BusEnergy[bus] += energy;
        }
    }

    /// <summary>Fades out every voice the source restarts or loops.</summary>
    public void Stop(AudioSource source)
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Samples is not null && _voices[i].Source == source) FadeOut(ref _voices[i]);
    }

    static void FadeOut(ref Voice v)
    {
        if (v.FadeStep <= 0f) v.FadeStep = 1f / (FadeSeconds * SampleRate);
    }

    float NextRandom()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) * (1f / (1 << 24));
    }

    /// <summary>Mixes the next frames into <paramref name="stereo"/> (left, right interleaved), limited to the ceiling.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        float inv = 1f / frames;
        for (int vi = 0; vi < _voices.Length; vi++)
        {
            ref var v = ref _voices[vi];
            var s = v.Samples;
            if (s is null) continue;
            // Gains glide to their targets over the block, so a volume change or a moving source never zips.
            float l = v.L, r = v.R, dl = (v.TargetL - l) * inv, dr = (v.TargetR - r) * inv;
            int len = s.Length;
            int i = 0;
            if (v.Delay > 0)
            {
                int wait = Math.Min(v.Delay, frames);
                v.Delay -= wait;
                i = wait;
                l += dl * wait;
                r += dr * wait;
            }
            bool done = false;
            double energy = 0;
            for (; i < frames; i++)
            {
                l += dl;
                r += dr;
                int at = (int)v.Position;
                if (at >= len)
                {
                    if (!v.Loop) { done = true; break; }
                    v.Position -= len;
                    at = (int)v.Position;
                }
                float frac = (float)(v.Position - at);
                float a = s[at], b = at + 1 < len ? s[at + 1] : v.Loop ? s[0] : 0f;
                float x = (a + (b - a) * frac) * v.Fade;
                stereo[2 * i] += x * l;
                stereo[2 * i + 1] += x * r;
                energy += x * x * (l * l + r * r);
                v.Position += v.Step;
                if (v.FadeStep > 0f)
                {
                    v.Fade -= v.FadeStep;
                    if (v.Fade <= 0f) { done = true; break; }
                }
            }
            BusEnergy[(int)v.Channel] += energy;
            v.L = v.TargetL;
            v.R = v.TargetR;
            if (done) v = default;
        }
        MixFeeds(stereo);
        Limit(stereo);
    }

    // A look-ahead limiter: each sample's gain is the smallest any of the next LookAhead samples needs (so the gain
    // is already down when a loud onset arrives), recovering over about a tenth of a second, then averaged over
    // LookAhead samples so it bends smoothly. Every average is of gains no larger than the current sample needs, so
    // no sample passes the ceiling and none is flattened against it. The output runs LookAhead − 1 samples late.
    void Limit(Span<float> stereo)
    {
        float ceiling = Ceiling, release = _release, loudest = PeakBeforeLimiter;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            loudest = MathF.Max(loudest, peak);
            int at = _lookAt;
            _need[at] = peak > ceiling ? ceiling / peak : 1f;
            _delay[2 * at] = l;
            _delay[2 * at + 1] = r;
            float min = 1f;
            for (int k = 0; k < LookAhead; k++) min = MathF.Min(min, _need[k]);
            float held = MathF.Min(min, _limit + (1f - _limit) * release);
            _limit = held;
            _boxSum += held - _box[at];
            _box[at] = held;
            float gain = (float)(_boxSum / LookAhead);
            // The oldest sample in the ring is the one that leaves now.
            int oldest = at + 1 == LookAhead ? 0 : at + 1;
            stereo[i] = Math.Clamp(_delay[2 * oldest] * gain, -ceiling, ceiling);
            stereo[i + 1] = Math.Clamp(_delay[2 * oldest + 1] * gain, -ceiling, ceiling);
            _lookAt = oldest;
        }
        PeakBeforeLimiter = loudest;
    }
}
