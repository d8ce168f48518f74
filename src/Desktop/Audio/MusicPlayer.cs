using Raylib_cs;
using Rankrunner.Engine;

namespace Rankrunner.Desktop.Audio;

/// <summary>
/// Plays the active scene's <see cref="MusicTrack"/> through one audio stream: the pieces in content/music are
/// read once, the engine's <see cref="MusicMixer"/> renders each block the stream asks for into a fixed buffer,
/// and the stream's volume is the music volume × master × the window's own master. Without a sound device it
/// does nothing.
/// </summary>
public sealed unsafe class MusicPlayer : IDisposable
{
    const int Block = 4096;

    readonly MusicMixer _mixer;
    readonly float[] _buffer = new float[Block * 2];
    readonly Log _log;
    readonly bool _ready;
    AudioStream _stream;
    Scene? _scene;
    MusicTrack? _track;
    string _warned = "";
    float _gain = -1f;

    public MusicPlayer(Log log, bool ready, string contentDir)
    {
        _log = log;
        _mixer = new MusicMixer(LoadPieces(log, contentDir), SoundSynth.SampleRate, Block);
        _ready = ready;
        if (!ready) return;
        Raylib.SetAudioStreamBufferSizeDefault(Block);
        _stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 32, 2);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Every piece in content/music; a damaged one is left out with a warning and its scenes stay silent.</summary>
    public static List<MusicPiece> LoadPieces(Log log, string contentDir)
    {
        var pieces = new List<MusicPiece>();
        string dir = Path.Combine(contentDir, "music");
        if (!Directory.Exists(dir)) return pieces;
        foreach (var file in Directory.GetFiles(dir, "*.json"))
        {
            try { pieces.Add(MusicPiece.Parse(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file))); }
            catch (Exception e) when (e is FormatException or IOException) { log.Warn(e.Message); }
        }
        return pieces;
    }

    /// <summary>Follows the scene's piece and fills the stream's buffers that have played out.</summary>
    public void Update(GameHost host, float windowMaster)
    {
        if (!_ready) return;
        var scene = host.Scenes.Active;
        if (scene != _scene)
        {
            _scene = scene;
            _track = null;
            if (scene is not null)
                foreach (var root in scene.RootObjects)
                    if ((_track = root.GetComponentInChildren<MusicTrack>()) is not null) break;
        }
        string piece = _track is { IsDestroyed: false } track && track.IsActiveAndEnabled ? track.Playing : "";
        if (piece != _mixer.Playing)
        {
            if (piece.Length > 0 && !_mixer.Has(piece) && piece != _warned)
            {
                _warned = piece;
                _log.Warn($"music/{piece}.json: no such piece; the scene plays no music.");
            }
            _mixer.Want(piece);
        }
        float gain = Math.Clamp(host.Audio.Gain(1f, AudioChannel.Music) * windowMaster, 0f, 1f);
        if (gain != _gain)
        {
            _gain = gain;
            Raylib.SetAudioStreamVolume(_stream, gain);
        }
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            _mixer.Mix(_buffer, Block);
            fixed (float* data = _buffer) Raylib.UpdateAudioStream(_stream, data, Block);
        }
    }

    public void Dispose()
    {
        if (!_ready) return;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
    }
}
