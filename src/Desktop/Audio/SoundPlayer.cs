using Rankrunner.Engine;
using Raylib_cs;

namespace Rankrunner.Desktop.Audio;

/// <summary>
/// Feeds the game's own mix (<see cref="AudioMixer"/>) to the sound device through one stereo stream: each frame
/// the mixer takes the frame's plays and the main camera, and every block the device has used up is mixed anew.
/// The window's own <see cref="MasterVolume"/> (the "masterVolume" setting) sits on top of the player's mix.
/// Without a sound device everything here does nothing.
/// </summary>
public sealed unsafe class SoundPlayer : IDisposable
{
    /// <summary>Frames per block the device plays: 1/30 s, so a slow frame does not starve it.</summary>
    const int BlockFrames = AudioMixer.SampleRate / 30;

    /// <summary>The level of each side of a centred stream in raylib's mix: ½·p·(3 − p²) at p = ½.</summary>
    const float CentrePanLevel = 0.6875f;

    readonly AudioMixer _mixer = new(SoundSynth.Render);
    readonly float[] _block = new float[BlockFrames * 2];
    AudioStream _stream;

    public SoundPlayer(Log log, bool enabled)
    {
        if (!enabled) return;
        using (NativeQuiet.Begin())
        {
            Raylib.InitAudioDevice();
            Ready = Raylib.IsAudioDeviceReady();
        }
        if (!Ready) { log.Info("No sound device: the game runs silent."); return; }
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        _stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
        // Raylib's pan law takes a centred stream 3.25 dB down (0.6875 a side); made up here, so the device hears
        // the mix as mixed, its peaks at the limiter's ceiling.
        Raylib.SetAudioStreamVolume(_stream, 1f / CentrePanLevel);
        Raylib.PlayAudioStream(_stream);
    }

    public bool Ready { get; }

    /// <summary>The mix the device hears: add a stream (music) to it with <see cref="AudioMixer.AddFeed"/>.</summary>
    public AudioMixer Mixer => _mixer;

    /// <summary>The window's own factor on every sound (the "masterVolume" setting).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Synthesises the clips up front so the first play of each costs nothing.</summary>
    public void Prepare(IEnumerable<SoundClip> clips)
    {
        if (!Ready) return;
        foreach (var clip in clips) _mixer.Prepare(clip);
    }

    /// <summary>Starts this frame's sounds, stops the ones asked to stop, clears the game's list and refills the device.</summary>
    public void Update(AudioSystem audio, Camera? listener)
    {
        if (!Ready) { audio.ClearPending(); return; }
        _mixer.Update(audio, listener, MasterVolume);
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            _mixer.Mix(_block);
            fixed (float* data = _block) Raylib.UpdateAudioStream(_stream, data, BlockFrames);
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
