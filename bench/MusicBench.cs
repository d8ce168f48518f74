namespace Rankrunner.Bench;

/// <summary>
/// The music bus headless: each shipped piece rendered in blocks of one frame of audio (735 samples at 60 frames
/// a second), then a cross-fade with two pieces sounding; cost, allocations and the peak. With
/// RANKRUNNER_MUSIC_WAV set to a folder, a minute of each piece is written there as a WAV to listen to.
/// </summary>
public static class MusicBench
{
    const int Rate = 44100, Frame = 735;

    public static void Run()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "content", "music");
        var pieces = new List<MusicPiece>();
        foreach (var f in Directory.GetFiles(dir, "*.json"))
            pieces.Add(MusicPiece.Parse(Path.GetFileNameWithoutExtension(f), File.ReadAllText(f)));
        pieces.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        var mixer = new MusicMixer(pieces, Rate, 4096);
        var buffer = new float[Frame * 2];
        string? wavDir = Environment.GetEnvironmentVariable("RANKRUNNER_MUSIC_WAV");
        foreach (var piece in pieces)
        {
            mixer.Want("");
            for (int i = 0; i < 200; i++) mixer.Mix(buffer, Frame);
            mixer.Want(piece.Name);
            float peak = 0f;
            var r = Measure.Run(3600, () =>
            {
                mixer.Mix(buffer, Frame);
                for (int i = 0; i < buffer.Length; i++) peak = MathF.Max(peak, MathF.Abs(buffer[i]));
            });
            Console.WriteLine($"music: {piece.Name,-9} {piece.Bpm,4} bpm, peak {20 * Math.Log10(peak):0.0} dBFS; {r}");
            if (wavDir is not null) WriteWav(Path.Combine(wavDir, piece.Name + ".wav"), new MusicSequencer(piece, Rate), 60);
        }
        // Twenty cross-fades back and forth, each measured over its 1.5 s with both pieces sounding.
        int frame = 0;
        var fade = Measure.Run(20 * 90, () =>
        {
            if (frame++ % 90 == 0) mixer.Want(mixer.Playing == "meadow" ? "boss" : "meadow");
            mixer.Mix(buffer, Frame);
        });
        Console.WriteLine($"music: cross-fades meadow ↔ boss; {fade}");
    }

    static void WriteWav(string path, MusicSequencer seq, int seconds)
    {
        int frames = Rate * seconds;
        var block = new float[4096 * 2];
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + frames * 4); w.Write("WAVEfmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2);
        w.Write(Rate); w.Write(Rate * 4); w.Write((short)4); w.Write((short)16); w.Write("data"u8); w.Write(frames * 4);
        for (int done = 0; done < frames; done += 4096)
        {
            int n = Math.Min(4096, frames - done);
            Array.Clear(block);
            seq.Render(block, n);
            for (int i = 0; i < n * 2; i++) w.Write((short)Math.Clamp(block[i] * 32767f, -32768f, 32767f));
        }
    }
}
