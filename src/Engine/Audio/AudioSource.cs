namespace Rankrunner.Engine;

/// <summary>
/// Plays clips from an object. Play restarts the source's own clip; PlayOneShot overlaps. A disabled source
/// plays nothing; one that plays when enabled starts its clip on every enable.
/// </summary>
public sealed class AudioSource : Component
{
    float _volume = 1f;

    public SoundClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }

    /// <summary>Ambience for a scene's ambience bed, UI for menus, effects for the rest.</summary>
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;
    public bool PlayWhenEnabled { get; set; }

    [NotContent] public bool IsPlaying => _playingUntil > (SceneObject.Host?.Time.UnscaledTotalTime ?? 0) || (Loop && _looping);

    double _playingUntil;
    bool _looping;

    protected internal override void OnEnable()
    {
        if (PlayWhenEnabled) Play();
    }

    protected internal override void OnDisable()
    {
        if (_looping) Stop();
    }

    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        Host.Audio.Play(new SoundPlay(Clip, _volume, Pitch, Loop, this, Channel, this));
        _playingUntil = Host.Time.UnscaledTotalTime + Clip.Length / MathF.Max(Pitch, 0.01f);
        _looping = Loop;
    }

    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        Host.Audio.Play(new SoundPlay(clip, _volume * volumeScale, Pitch, false, null, Channel, this));
    }

    public void Stop()
    {
        _playingUntil = 0;
        _looping = false;
        SceneObject.Host?.Audio.Stopped.Add(this);
    }
}
