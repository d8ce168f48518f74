namespace Rankrunner.Engine;

/// <summary>
/// Collects the sounds the game starts. The desktop layer drains <see cref="Pending"/> each frame and plays
/// them; headless runs keep a history that tests read.
/// </summary>
public sealed class AudioSystem
{
    readonly List<SoundPlay> _pending = new();
    readonly List<SoundPlay> _history = new();

    /// <summary>Master volume in [0, 1].</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Keep every play for tests; off in the desktop build.</summary>
    public bool KeepHistory { get; set; } = true;

    public IReadOnlyList<SoundPlay> Pending => _pending;
    public IReadOnlyList<SoundPlay> History => _history;

    /// <summary>Sources asked to stop this frame (loops), for the desktop layer.</summary>
    public List<AudioSource> Stopped { get; } = new();

    public void Play(in SoundPlay play)
    {
        _pending.Add(play);
        if (KeepHistory) _history.Add(play);
    }

    public void ClearPending()
    {
        _pending.Clear();
        Stopped.Clear();
    }

    public int CountPlayed(string clipName)
    {
        int n = 0;
        foreach (var p in _history) if (p.Clip.Name == clipName) n++;
        return n;
    }
}
