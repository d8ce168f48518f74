using Raylib_cs;
using Rankrunner.Engine;

namespace Rankrunner.Desktop.Audio;

/// <summary>
/// Plays what the game started each frame. Every clip is synthesised once into a sound with a few aliases so
/// plays overlap; each play is as loud as the game's mix makes it (its volume × master × its channel) times the
/// window's own <see cref="MasterVolume"/>, and loops follow the mix when the player moves a volume. Without a
/// sound device everything here does nothing.
/// </summary>
public sealed unsafe class SoundPlayer : IDisposable
{
    const int Voices = 4;

    sealed class Voice
    {
        public Sound Sound;
        public Sound[] Aliases = Array.Empty<Sound>();
        public int Next;
    }

    readonly Dictionary<SoundClip, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Sound> _bySource = new(ReferenceEqualityComparer.Instance);
    readonly List<(AudioSource Source, Sound Sound, float Volume, AudioChannel Channel)> _loops = new();
    int _volumeVersion = -1;
    float _master = 1f;
    readonly Log _log;

    public SoundPlayer(Log log, bool enabled)
    {
        _log = log;
        if (!enabled) return;
        using (NativeQuiet.Begin())
        {
            Raylib.InitAudioDevice();
            Ready = Raylib.IsAudioDeviceReady();
        }
        if (!Ready) log.Info("No sound device: the game runs silent.");
    }

    public bool Ready { get; }

    /// <summary>The window's own factor on every sound (the "masterVolume" setting).</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = value;
            _volumeVersion = -1;
        }
    }

    /// <summary>Synthesises the clips up front so the first play of each costs nothing.</summary>
    public void Prepare(IEnumerable<SoundClip> clips)
    {
        if (!Ready) return;
        foreach (var clip in clips) VoiceFor(clip);
    }

    Voice VoiceFor(SoundClip clip)
    {
        if (_voices.TryGetValue(clip, out var voice)) return voice;
        var samples = SoundSynth.Render(clip.Recipe);
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = SoundSynth.SampleRate,
            SampleSize = 32,
            Channels = 1,
            Data = Raylib.MemAlloc((uint)(samples.Length * sizeof(float))),
        };
        fixed (float* src = samples) Buffer.MemoryCopy(src, wave.Data, samples.Length * sizeof(float), samples.Length * sizeof(float));
        voice = new Voice { Sound = Raylib.LoadSoundFromWave(wave) };
        Raylib.UnloadWave(wave);
        if (voice.Sound.FrameCount > 0)
        {
            voice.Aliases = new Sound[Voices];
            for (int i = 0; i < Voices; i++) voice.Aliases[i] = Raylib.LoadSoundAlias(voice.Sound);
        }
        else _log.Warn($"{clip}: the sound could not be made.");
        _voices[clip] = voice;
        return voice;
    }

    /// <summary>Starts this frame's sounds, stops the ones asked to stop, and clears the game's list.</summary>
    public void Update(AudioSystem audio)
    {
        if (Ready)
        {
            var stopped = audio.Stopped;
            for (int i = 0; i < stopped.Count; i++) Stop(stopped[i]);
            var pending = audio.Pending;
            if (audio.VolumeVersion != _volumeVersion)
            {
                _volumeVersion = audio.VolumeVersion;
                for (int i = 0; i < _loops.Count; i++)
                    Raylib.SetSoundVolume(_loops[i].Sound, Loudness(audio, _loops[i].Volume, _loops[i].Channel));
            }
            for (int i = 0; i < pending.Count; i++) Play(pending[i], audio);
            for (int i = _loops.Count - 1; i >= 0; i--)
            {
                var (source, sound, _, _) = _loops[i];
                if (source.IsDestroyed || !source.IsActiveAndEnabled) { Raylib.StopSound(sound); _loops.RemoveAt(i); continue; }
                if (!Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
            }
        }
        audio.ClearPending();
    }

    float Loudness(AudioSystem audio, float volume, AudioChannel channel) => Math.Clamp(audio.Gain(volume, channel) * _master, 0f, 1f);

    void Play(in SoundPlay play, AudioSystem audio)
    {
        var voice = VoiceFor(play.Clip);
        if (voice.Aliases.Length == 0) return;
        var sound = voice.Aliases[voice.Next];
        voice.Next = (voice.Next + 1) % voice.Aliases.Length;
        Raylib.SetSoundVolume(sound, Loudness(audio, play.Volume, play.Channel));
        Raylib.SetSoundPitch(sound, Math.Clamp(play.Pitch, 0.05f, 8f));
        Raylib.PlaySound(sound);
        if (play.Source is { } source)
        {
            if (_bySource.TryGetValue(source, out var previous) && !play.Loop) Raylib.StopSound(previous);
            _bySource[source] = sound;
            if (play.Loop) _loops.Add((source, sound, play.Volume, play.Channel));
        }
    }

    void Stop(AudioSource source)
    {
        if (_bySource.Remove(source, out var sound)) Raylib.StopSound(sound);
        for (int i = _loops.Count - 1; i >= 0; i--)
            if (_loops[i].Source == source) _loops.RemoveAt(i);
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in _voices.Values)
        {
            foreach (var a in v.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(v.Sound);
        }
        Raylib.CloseAudioDevice();
    }
}
