using Rankrunner.Engine;

namespace Rankrunner.Desktop.Audio;

/// <summary>
/// Plays the active scene's <see cref="MusicTrack"/> as one feed of the game's mix: the pieces in content/music are
/// read once, and the engine's <see cref="MusicMixer"/> renders each block the mix asks for, so the music bus's
/// volume and the master limiter hold music and effects together. Without a sound device it does nothing.
/// </summary>
public sealed class MusicPlayer : IAudioFeed
{
    const int Block = 4096;

    readonly MusicMixer _mixer;
    readonly Log _log;
    readonly bool _ready;
    Scene? _scene;
    MusicTrack? _track;
    string _warned = "";

    public MusicPlayer(Log log, SoundPlayer sound, string contentDir, List<MusicPiece>? pieces = null)
    {
        _log = log;
        _mixer = new MusicMixer(pieces ?? LoadPieces(log, contentDir), SoundSynth.SampleRate, Block);
        _ready = sound.Ready;
        if (_ready) sound.Mixer.AddFeed(this, AudioChannel.Music);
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

    /// <summary>Follows the scene's piece; the mix asks for the samples when it fills the device's buffers.</summary>
    public void Update(GameHost host)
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
        if (piece == _mixer.Playing) return;
        if (piece.Length > 0 && !_mixer.Has(piece) && piece != _warned)
        {
            _warned = piece;
            _log.Warn($"music/{piece}.json: no such piece; the scene plays no music.");
        }
        _mixer.Want(piece);
    }

    public void Render(Span<float> stereo)
    {
        // The mix asks in blocks of a thirtieth of a second, well under the sequencer's block.
        for (int done = 0; done < stereo.Length; done += Block * 2)
        {
            var part = stereo.Slice(done, Math.Min(Block * 2, stereo.Length - done));
            _mixer.Mix(part, part.Length / 2);
        }
    }
}
