using Rankrunner.Engine;

namespace Rankrunner.Game.Audio;

/// <summary>
/// The living part of a level's ambience: over a calm looping bed, one of <see cref="calls"/> (a bird, a gust,
/// a cricket, a clank) sounds at a random moment, pitch and loudness, sometimes repeated a few times in a quick
/// run the way a bird answers itself, from somewhere left or right of the listener (a run keeps its place), so the
/// background never ticks like a clock. Calls play on the ambience bus. Paused time holds it.
/// </summary>
public class AmbientCalls : Component
{
    public SoundClip?[] calls = Array.Empty<SoundClip?>();

    /// <summary>Seconds of quiet between one run of calls and the next, drawn anew each time.</summary>
    public float minGap = 1.5f;
    public float maxGap = 5f;

    public float minPitch = 0.85f;
    public float maxPitch = 1.2f;
    public float minVolume = 0.3f;
    public float maxVolume = 0.6f;

    /// <summary>Most calls in one run; 1 makes every call a single one.</summary>
    public int maxRun = 1;

    /// <summary>Seconds between the calls of a run.</summary>
    public float runSpacing = 0.18f;

    /// <summary>How far to either side a run may sound from: 0 centred, 1 as far as the mix pans.</summary>
    public float spread = 0.7f;

    float _wait;
    int _runLeft;
    float _runPitch, _runPan;
    SoundClip? _runClip;

    /// <summary>Seconds until the next call; tests read it to check the spacing.</summary>
    [NotContent] public float Wait => _wait;

    protected override void Start() => _wait = NextGap();

    protected override void Update()
    {
        if (calls.Length == 0) return;
        _wait -= Time.DeltaTime;
        if (_wait > 0f) return;

        if (_runLeft <= 0)
        {
            _runClip = calls[Random.Range(0, calls.Length)];
            _runPitch = Random.Range(minPitch, MathF.Max(minPitch, maxPitch));
            _runLeft = Random.Range(1, Math.Max(1, maxRun) + 1);
            float side = Math.Clamp(spread, 0f, 1f);
            _runPan = Random.Range(-side, side);
        }
        if (_runClip is not null)
        {
            // Within a run the caller keeps its voice, only wavering a little.
            float pitch = _runPitch * Random.Range(0.97f, 1.03f);
            float volume = Random.Range(minVolume, MathF.Max(minVolume, maxVolume));
            Host.Audio.Play(new SoundPlay(_runClip, volume, pitch, false, null, AudioChannel.Ambience, Pan: _runPan));
        }
        _runLeft--;
        _wait = _runLeft > 0 ? runSpacing * Random.Range(0.8f, 1.3f) : NextGap();
    }

    float NextGap() => Random.Range(minGap, MathF.Max(minGap, maxGap));
}
