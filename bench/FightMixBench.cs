/*
 * Fights each level headless and mixes its sound frame by frame into one long buffer, which is
 * then measured and saved. After each frame the bot plays, the mixer picks up the host's audio and
 * camera and Mix fills the next slice; only those two mixer calls are timed. The loop stops when
 * the bot finishes, dies or reaches the frame limit, and the figures cover just the frames played.
 */
using Rankrunner.Desktop.Audio;
using Rankrunner.Game.Tests.Playthrough;

namespace Rankrunner.Bench;

/// <summary>
/// Level 1 and Level 5 (with its boss) fought by the playthrough bot (sword and skills) with every sound it makes synthesised and mixed as the
/// window does, 1/60 s of stereo per frame. Prints the mix's peak, clipped and ceiling-held samples, the loudness
/// of each bus before the limiter, the ms per frame of audio and bytes allocated per frame, and writes the mix as
/// a WAV file to listen to or measure.
/// </summary>
public static class FightMixBench
{
    /// <summary>
    /// 10,800 frames, three minutes at 60 a second. It caps the fight and sizes the sample buffer,
    /// so raising it also costs memory.
    /// </summary>
    const int Frames = 3 * 60 * 60;

    public static void Run()
    {
        Fight("Level1");
        Fight("Level5");
    }

    static void Fight(string levelName)
    {
        using var t = new TestHost(1);
        var loader = Rankrunner.Game.GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content"));
        loader.LoadConfig();
        loader.Install(t.Host);
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf(levelName));
        t.Step();
        t.Host.Audio.KeepHistory = false;

        var mixer = new AudioMixer(SoundSynth.Render);
        foreach (var clip in t.Host.Content.Sounds.Values) mixer.Prepare(clip);
        var bot = new LevelBot(t) { UseSkills = true };
        int per = AudioMixer.SampleRate / 60;
        var all = new float[Frames * per * 2];
        var times = new double[Frames];
        int frames = 0, plays = 0;
        long allocated = 0;
        for (; frames < Frames && !bot.Finished && !bot.Dead; frames++)
        {
            // The limit is one past the frames already played, so the bot goes on by a single
            // frame and the mixer gets its turn after each.
            bot.Play(bot.Frames + 1);
            plays += t.Host.Audio.Pending.Count;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            mixer.Update(t.Host.Audio, t.Host.MainCamera);
            mixer.Mix(all.AsSpan(frames * per * 2, per * 2));
            times[frames] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // The first 60 frames are left out as warm-up; the mean printed below divides by
            // frames - 60 to match.
            if (frames >= 60) allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
        int n = frames * per * 2;
        float peak = 0;
        int clipped = 0, held = 0;
        double sum = 0;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Abs(all[i]);
            peak = MathF.Max(peak, a);
            if (a >= 1f) clipped++;
            if (a >= AudioMixer.Ceiling - 1e-4f) held++;
            sum += all[i] * (double)all[i];
        }
        Array.Sort(times, 0, frames);
        // Takes a mean square, hence 10 times the logarithm where the peak, an amplitude, uses 20:
        // 0.01 here and a peak of 0.1 both give -20 dB.
        static string Db(double v) => v > 0 ? $"{10 * Math.Log10(v):0.0} dB" : "-inf";
        Console.WriteLine($"{levelName}, {frames / 60f:0.0} s fought ({(bot.Finished ? "finished" : bot.Dead ? "died" : "still going")}), {plays} plays");
        Console.WriteLine($"peak {20 * Math.Log10(peak):0.00} dBFS, {clipped} clipped samples, {held} held at the ceiling, RMS {Db(sum / n)}; the sum reached {20 * Math.Log10(mixer.PeakBeforeLimiter):0.00} dBFS before the limiter");
        for (int c = 0; c < mixer.BusEnergy.Length; c++)
            Console.WriteLine($"  {(AudioChannel)c,-8} RMS {Db(mixer.BusEnergy[c] / n)} before the limiter");
        Console.WriteLine($"mix per 1/60 s: median {times[frames / 2]:0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms, {allocated / (double)Math.Max(1, frames - 60):0.0} bytes/frame");
        string wav = Path.Combine(Path.GetTempPath(), $"rankrunner-fight-{levelName}.wav");
        WriteWav(wav, all, n);
        Console.WriteLine($"wrote {wav}");
    }

    static void WriteWav(string path, float[] stereo, int count)
    {
        using var w = new BinaryWriter(File.Create(path));
        // count covers both channels at two bytes a sample; 36 is the size of the header that
        // follows the size field.
        w.Write("RIFF"u8); w.Write(36 + count * 2); w.Write("WAVEfmt "u8);
        w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(AudioMixer.SampleRate); w.Write(AudioMixer.SampleRate * 4);
        w.Write((short)4); w.Write((short)16); w.Write("data"u8); w.Write(count * 2);
        // Clamped before the cast: 1.5 scales to about 49,150, which would not fit a short, and is
        // stored as 32,767.
        for (int i = 0; i < count; i++) w.Write((short)Math.Clamp(MathF.Round(stereo[i] * 32767f), -32768, 32767));
    }
}
