using System.Text;

namespace Rankrunner.Engine;

/// <summary>
/// One scene's run as recorded: what it started from (the level, the seed its randomness took, the content it was
/// made with, the window's size and the stored settings at its load), every frame's input (see
/// <see cref="InputRecorder"/>), the hero's path sampled at a fixed interval of level time (for a ghost), and how
/// the run ended. Its file form ends with a checksum, so a damaged file is told from a good one.
/// </summary>
public sealed class InputRecording
{
    static ReadOnlySpan<byte> Magic => "RRUN"u8;
    public const int FormatVersion = 1;
    const ulong FnvOffset = 14695981039346656037, FnvPrime = 1099511628211;

    public string Level { get; init; } = "";
    public int Seed { get; init; }
    public string ContentVersion { get; init; } = "";
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }

    /// <summary>The stored settings (progress, inventory, options) as the scene loaded, as settings.json holds them.</summary>
    public string Settings { get; init; } = "";
    public int FrameCount { get; init; }
    public byte[] Frames { get; init; } = Array.Empty<byte>();

    /// <summary>Seconds of level time between two samples of the hero's path.</summary>
    public float TrackInterval { get; init; }
    public int TrackSamples { get; init; }
    public byte[] Track { get; init; } = Array.Empty<byte>();
    public RunOutcome Outcome { get; init; }

    /// <summary>
    /// Something outside the game held it during the run (a full-window advert, the rescue video): a replay cannot
    /// show that the same way, so such a run may end elsewhere and is never raced as the best.
    /// </summary>
    public bool Interrupted { get; init; }

    public byte[] ToBytes()
    {
        var w = new ReplayBytes(Frames.Length + Track.Length + Settings.Length * 3 + 256, int.MaxValue);
        w.Bytes(Magic);
        w.Byte(FormatVersion);
        Text(w, Level);
        Text(w, ContentVersion);
        Text(w, Settings);
        w.Signed(Seed);
        w.Unsigned((ulong)ScreenWidth);
        w.Unsigned((ulong)ScreenHeight);
        w.Unsigned((ulong)FrameCount);
        w.Unsigned(BitConverter.SingleToUInt32Bits(TrackInterval));
        w.Unsigned((ulong)TrackSamples);
        w.Byte((Outcome.Finished ? 1 : 0) | (Interrupted ? 2 : 0));
        w.Unsigned(BitConverter.SingleToUInt32Bits(Outcome.Seconds));
        w.Signed(Outcome.Score);
        w.Signed(Outcome.Coins);
        w.Unsigned((ulong)Outcome.Frames);
        w.Unsigned(Outcome.Hash);
        w.Unsigned((ulong)Frames.Length);
        w.Bytes(Frames);
        w.Unsigned((ulong)Track.Length);
        w.Bytes(Track);
        ulong sum = Checksum(w.Span);
        Span<byte> tail = stackalloc byte[8];
        BitConverter.TryWriteBytes(tail, sum);
        w.Bytes(tail);
        return w.Span.ToArray();
    }

    /// <summary>Reads a file's bytes; false with what is wrong for anything damaged, cut short or of another format.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out InputRecording? recording, out string error)
    {
        recording = null;
        if (bytes.Length < Magic.Length + 9 || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            error = "it is not a recording of this game";
            return false;
        }
        var body = bytes[..^8];
        if (BitConverter.ToUInt64(bytes[^8..]) != Checksum(body))
        {
            error = "its checksum does not match (the file is damaged or cut short)";
            return false;
        }
        try
        {
            var r = new ReplayReader(body[Magic.Length..]);
            int version = r.Byte();
            if (version != FormatVersion)
            {
                error = $"it is of recording format {version}; this game reads format {FormatVersion}";
                return false;
            }
            string level = Text(ref r), content = Text(ref r), settings = Text(ref r);
            int seed = r.Int(int.MinValue, int.MaxValue);
            int width = (int)Math.Min(r.Unsigned(), 16384), height = (int)Math.Min(r.Unsigned(), 16384);
            int frames = Count(ref r);
            float interval = BitConverter.UInt32BitsToSingle((uint)r.Unsigned());
            int samples = Count(ref r);
            int marks = r.Byte();
            bool finished = (marks & 1) != 0;
            float seconds = BitConverter.UInt32BitsToSingle((uint)r.Unsigned());
            int score = r.Int(int.MinValue, int.MaxValue), coins = r.Int(int.MinValue, int.MaxValue);
            int outcomeFrames = Count(ref r);
            ulong hash = r.Unsigned();
            byte[] frameBytes = r.Bytes(Count(ref r)).ToArray();
            byte[] track = r.Bytes(Count(ref r)).ToArray();
            if (!r.AtEnd) throw new FormatException("it holds more than a recording");
            if (!float.IsFinite(interval) || interval < 0f) throw new FormatException($"its path interval of {interval} s is no interval");
            recording = new InputRecording
            {
                Level = level, ContentVersion = content, Settings = settings, Seed = seed, ScreenWidth = width, ScreenHeight = height,
                FrameCount = frames, Frames = frameBytes, TrackInterval = interval, TrackSamples = samples, Track = track,
                Outcome = new RunOutcome(finished, seconds, score, coins, outcomeFrames, hash), Interrupted = (marks & 2) != 0,
            };
            error = "";
            return true;
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    static int Count(ref ReplayReader r)
    {
        ulong n = r.Unsigned();
        if (n > int.MaxValue) throw new FormatException($"a count of {n} is too large");
        return (int)n;
    }

    static void Text(ReplayBytes w, string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        w.Unsigned((ulong)utf8.Length);
        w.Bytes(utf8);
    }

    static string Text(ref ReplayReader r) => new UTF8Encoding(false, true).GetString(r.Bytes(Count(ref r)));

    static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = FnvOffset;
        foreach (byte b in bytes) h = (h ^ b) * FnvPrime;
        return h;
    }
}
