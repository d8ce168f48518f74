namespace Rankrunner.Engine;

/// <summary>
/// Collects the sounds the game starts. The desktop layer drains <see cref="Pending"/> each frame and plays
/// them; headless runs keep a history that tests read.
/// </summary>
public sealed class AudioSystem
{
    readonly List<SoundPlay> _pending = new();
    readonly List<SoundPlay> _history = new();

    float _master = 1f, _music = 1f, _effects = 1f;

    /// <summary>Master volume in [0, 1]: every sound.</summary>
    public float MasterVolume { get => _master; set => SetVolume(ref _master, value); }

    /// <summary>Volume in [0, 1] of the music and ambience channels, under the master.</summary>
    public float MusicVolume { get => _music; set => SetVolume(ref _music, value); }

    /// <summary>Volume in [0, 1] of the effects channel, under the master.</summary>
    public float EffectsVolume { get => _effects; set => SetVolume(ref _effects, value); }

    /// <summary>Changes whenever a volume does, so sounds already playing can follow.</summary>
    public int VolumeVersion { get; private set; }

    void SetVolume(ref float field, float value)
    {
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (field == value) return;
        field = value;
        VolumeVersion++;
    }

    /// <summary>How loud a play comes out: its own volume × the master × its channel's volume.</summary>
    public float Gain(in SoundPlay play) => Gain(play.Volume, play.Channel);

    public float Gain(float volume, AudioChannel channel) =>
        Math.Clamp(volume, 0f, 1f) * _master * (channel is AudioChannel.Music or AudioChannel.Ambience ? _music : _effects);

    /// <summary>Keep every play for tests; off in the desktop build.</summary>
    public bool KeepHistory { get; set; } = true;

    public IReadOnlyList<SoundPlay> Pending => _pending;
    public IReadOnlyList<SoundPlay> History => _history;

    /// <summary>Sources asked to stop this frame (loops), for the desktop layer.</summary>
    public List<AudioSource> Stopped { get; } = new();

    /// <summary>Plays kept in <see cref="History"/> at most; past it the older half goes, so a long headless run stays flat.</summary>
    public const int MaxHistory = 65_536;

    public void Play(in SoundPlay play)
    {
        _pending.Add(play);
        if (!KeepHistory) return;
        if (_history.Count == MaxHistory) _history.RemoveRange(0, MaxHistory / 2);
        _history.Add(play);
    }

    /// <summary>
    /// A scene is unloading. Without a window (<see cref="KeepHistory"/>) nobody drains the queue: its plays
    /// are dropped and the history forgets their sources, so nothing here keeps the old scene alive. The window
    /// drains the queue itself, after the frame, and still plays the sounds of that last frame.
    /// </summary>
    public void ReleaseScene()
    {
        if (!KeepHistory) return;
        ClearPending();
        for (int i = 0; i < _history.Count; i++)
            if (_history[i].Source is not null || _history[i].Emitter is not null) _history[i] = _history[i] with { Source = null, Emitter = null };
    }

    public void ClearPending()
    {
        _pending.Clear();
        Stopped.Clear();
        _drains++;
    }

    int _drains, _drainsAtFrameEnd, _pendingAtFrameEnd, _stoppedAtFrameEnd;

    /// <summary>The host's frame ended: what is queued now is for whoever drains the queue before the next one.</summary>
    internal void EndFrame()
    {
        _drainsAtFrameEnd = _drains;
        _pendingAtFrameEnd = _pending.Count;
        _stoppedAtFrameEnd = Stopped.Count;
    }

    /// <summary>
    /// A frame begins. Plays that nobody drained since the last frame ended (a run without a window) are dropped,
    /// so the queue holds at most a frame's plays and stops growing; what came between the frames (a menu's
    /// focus sound) stays for this one.
    /// </summary>
    internal void BeginFrame()
    {
        if (_drains != _drainsAtFrameEnd) return;
        _pending.RemoveRange(0, Math.Min(_pendingAtFrameEnd, _pending.Count));
        Stopped.RemoveRange(0, Math.Min(_stoppedAtFrameEnd, Stopped.Count));
        _pendingAtFrameEnd = _stoppedAtFrameEnd = 0;
    }

    public int CountPlayed(string clipName)
    {
        int n = 0;
        foreach (var p in _history) if (p.Clip.Name == clipName) n++;
        return n;
    }
}
