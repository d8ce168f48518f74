/*
 * Pins down the timing of MusicSequencer to the sample, and the way MusicPiece reads its JSON and
 * pitch names. Most timing tests build a piece of short clicks through Piece, render it in blocks
 * through Onsets, and compare the frames where sound begins with positions worked out from the
 * tempo. The others cover the end of a piece that does not loop, allocation while rendering, and
 * the messages for bad input.
 */
namespace Rankrunner.Engine.Tests;

public class MusicSequencerTests
{
    const int Rate = 44100;

    /// <summary>
    /// The click has no attack and a 1 ms release, so it sounds from its first sample and is silent
    /// again before the next note, which Onsets relies on. An extraSection goes in front of the
    /// main one and must bring its own trailing comma; loopFrom 1 then makes the loop start after
    /// it. The tempo is written with the invariant culture because a decimal comma would break the
    /// JSON.
    /// </summary>
    static MusicPiece Piece(float bpm, string notes, int bars = 2, bool loop = true, string extraSection = "") =>
        MusicPiece.Parse("test", $$"""
        {
          "bpm": {{bpm.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "beatsPerBar": 4, "loop": {{(loop ? "true" : "false")}},
          "instruments": { "click": { "wave": "triangle", "attack": 0, "decay": 0, "sustain": 1, "release": 0.001, "volume": 0.5 } },
          "sections": [ {{extraSection}} { "bars": {{bars}}, "tracks": [ { "instrument": "click", "notes": "{{notes}}" } ] } ]
          {{(extraSection.Length > 0 ? ", \"loopFrom\": 1" : "")}}
        }
        """);

    /// <summary>Samples where the output goes from silence to sound.</summary>
    static List<long> Onsets(MusicSequencer seq, int frames, int chunk)
    {
        var buffer = new float[chunk * 2];
        var onsets = new List<long>();
        // Kept across blocks, so a note that runs over a block's edge is counted once.
        bool sounding = false;
        for (long at = 0; at < frames; at += chunk)
        {
            Array.Clear(buffer);
            seq.Render(buffer, chunk);
            for (int i = 0; i < chunk; i++)
            {
                // Frames are interleaved left and right, and the left sample alone is tested.
                bool now = buffer[2 * i] != 0f;
                if (now && !sounding) onsets.Add(at + i);
                sounding = now;
            }
        }
        return onsets;
    }

    [Theory]
    [InlineData(120f, 154350L)]   // bar 2, beat 4 = beat 7 × 0.5 s
    [InlineData(97f, 190948L)]    // 7 × 60/97 s × 44100 = 190948.45
    public void A_note_at_beat_four_of_bar_two_starts_on_its_sample(float bpm, long sample)
    {
        // Seven beats of rest, then a short note on the fourth beat of the second bar.
        var seq = new MusicSequencer(Piece(bpm, "-:7 C5:0.25 -:0.75"), Rate);
        // The planned start is checked first, then the sample where the note is really heard.
        Assert.Equal(sample, seq.Notes[0].Start);
        var onsets = Onsets(seq, (int)sample + 2000, 735);
        Assert.Equal(sample, onsets[0]);
    }

    [Theory]
    [InlineData(120f, 735)]
    [InlineData(97f, 512)]
    [InlineData(133f, 4096)]
    public void The_loop_wraps_on_its_exact_sample_whatever_the_block_size(float bpm, int chunk)
    {
        var seq = new MusicSequencer(Piece(bpm, "C5:0.25 -:3.75", bars: 1), Rate);
        long loop = seq.End;
        // The loop length is rounded once to whole samples and then repeated: at 97 bpm 109113.4
        // becomes 109113, so the third wrap falls on 327339, not on 327340 as unrounded lengths
        // would give.
        Assert.Equal((long)Math.Round(4 * 60.0 / bpm * Rate), loop);
        var onsets = Onsets(seq, (int)(loop * 3 + 100), chunk);
        Assert.Equal(new long[] { 0, loop, 2 * loop, 3 * loop }, onsets);
    }

    [Fact]
    public void An_intro_plays_once_and_the_loop_goes_back_to_its_own_start()
    {
        var seq = new MusicSequencer(Piece(120f, "C5:0.25 -:3.75", bars: 1,
            extraSection: """{ "bars": 1, "tracks": [ { "instrument": "click", "notes": "-:2 E5:0.25 -:1.75" } ] },"""), Rate);
        long bar = 88200;
        Assert.Equal(bar, seq.LoopStart);
        // The intro's note is on beat 2 of bar one, at 44100. Had the loop gone back to the very
        // start, that note would sound again at 2.5 bars.
        var onsets = Onsets(seq, (int)(bar * 4 + 10), 1000);
        Assert.Equal(new long[] { bar / 2, bar, 2 * bar, 3 * bar, 4 * bar }, onsets);
    }

    [Fact]
    public void A_sting_ends_and_rendering_allocates_nothing()
    {
        var piece = Piece(120f, "C4+E4+G4:1 -:3", bars: 1, loop: false);
        var buffer = new float[1470];
        // One sting rendered to its end first, so every path (notes starting, releasing, the end) has run once.
        var warm = new MusicSequencer(piece, Rate);
        for (int i = 0; i < 200; i++) warm.Render(buffer, 735);
        var seq = new MusicSequencer(piece, Rate);
        Assert.Equal(3, seq.Notes.Count);
        seq.Render(buffer, 735);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 200 blocks of 735 frames are about 3.3 s, past the 2 s bar, so the measured stretch
        // includes the release and the end.
        for (int i = 0; i < 200; i++) seq.Render(buffer, 735);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(seq.Finished);
    }

    [Theory]
    [InlineData("""{ "bpm": 100, "sections": [] }""", "no sections")]
    [InlineData("""{ "bpm": 100, "instruments": { "a": { "wave": "fuzz" } }, "sections": [ { "bars": 1 } ] }""", "unknown wave 'fuzz'")]
    [InlineData("""{ "bpm": 100, "sections": [ { "bars": 1, "tracks": [ { "instrument": "b", "notes": "C4:1" } ] } ] }""", "unknown instrument 'b'")]
    [InlineData("""{ "bpm": 100, "instruments": { "a": {} }, "sections": [ { "bars": 1, "tracks": [ { "instrument": "a", "notes": "H4:1" } ] } ] }""", "bad note 'H4:1'")]
    [InlineData("""{ "bpm": 100, "tempo": 3, "sections": [ { "bars": 1 } ] }""", "tempo")]
    public void A_bad_piece_says_what_is_wrong(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => MusicPiece.Parse("bad", json));
        // The path in the message is built from the name given to Parse; no file is read here.
        Assert.Contains("music/bad.json", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("72", 72)]
    public void Pitches_read_as_names_or_numbers(string name, int midi)
    {
        Assert.True(MusicPiece.TryPitch(name, out int got));
        Assert.Equal(midi, got);
    }
}
