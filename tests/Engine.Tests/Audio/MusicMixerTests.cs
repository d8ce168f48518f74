/*
 * Checks how MusicMixer passes from one piece to the next: a cross-fade between tunes, a faster
 * cut for a sting, and silence for a name it does not know. Want names the piece, and the Mix
 * calls that follow carry the change out. Two of the tests run a lone MusicSequencer in step with
 * the mixer from the moment of Want and compare the last block, so a piece that started late or
 * part-way through would not match.
 */
namespace Rankrunner.Engine.Tests;

public class MusicMixerTests
{
    const int Rate = 44100;

    static MusicPiece Piece(string name, string notes) => MusicPiece.Parse(name, $$"""
        { "bpm": 120, "instruments": { "i": { "wave": "triangle", "volume": 0.5 } },
          "sections": [ { "bars": 1, "tracks": [ { "instrument": "i", "notes": "{{notes}}" } ] } ] }
        """);

    [Fact]
    public void A_new_piece_starts_from_its_top_and_after_the_fade_plays_alone()
    {
        var a = Piece("a", "C4:1 E4:1 G4:2");
        var b = Piece("b", "A3:2 F4:2");
        var mixer = new MusicMixer(new[] { a, b }, Rate, 4096);
        var buffer = new float[4096 * 2];
        mixer.Want("a");
        for (int i = 0; i < 30; i++) mixer.Mix(buffer, 4096);
        mixer.Want("b");
        var alone = new MusicSequencer(b, Rate);
        var expected = new float[4096 * 2];
        // The cast drops the part block and the + 1 makes up for it, so the fade is over after
        // fadeBlocks blocks; three more follow before anything is compared.
        int fadeBlocks = (int)(MusicMixer.FadeSeconds * Rate / 4096) + 1;
        for (int i = 0; i < fadeBlocks + 3; i++)
        {
            mixer.Mix(buffer, 4096);
            Array.Clear(expected);
            alone.Render(expected, 4096, MusicMixer.BusGain);
        }
        for (int i = 0; i < buffer.Length; i++) Assert.Equal(expected[i], buffer[i], 1e-5f);
    }

    [Fact]
    public void A_piece_asked_back_mid_fade_plays_on_and_an_unknown_name_fades_to_silence()
    {
        var mixer = new MusicMixer(new[] { Piece("a", "C4:4"), Piece("b", "A3:4") }, Rate, 1024);
        var buffer = new float[2048];
        mixer.Want("a");
        for (int i = 0; i < 10; i++) mixer.Mix(buffer, 1024);
        mixer.Want("b");
        mixer.Mix(buffer, 1024);
        mixer.Want("a");
        // Playing gives the wanted piece at once, with no Mix call in between.
        Assert.Equal("a", mixer.Playing);
        mixer.Want("nothing");
        for (int i = 0; i < 80; i++) mixer.Mix(buffer, 1024);
        Assert.All(buffer, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_sting_starts_at_once_and_the_tune_before_it_gives_way_fast()
    {
        var tune = Piece("tune", "C4:4");
        var sting = MusicPiece.Parse("sting", """
            { "bpm": 120, "loop": false, "instruments": { "i": { "wave": "triangle", "volume": 0.5, "attack": 0.001 } },
              "sections": [ { "bars": 1, "tracks": [ { "instrument": "i", "notes": "G5:4" } ] } ] }
            """);
        var mixer = new MusicMixer(new[] { tune, sting }, Rate, 1024);
        var buffer = new float[2048];
        mixer.Want("tune");
        // 80 blocks of 1024 frames last about 1.86 s, short of the tune's 2 s note, so it is still
        // sounding when the sting arrives.
        for (int i = 0; i < 80; i++) mixer.Mix(buffer, 1024);
        mixer.Want("sting");
        var alone = new MusicSequencer(sting, Rate);
        var expected = new float[2048];
        int cutBlocks = (int)(MusicMixer.StingCutSeconds * Rate / 1024) + 2;
        for (int i = 0; i < cutBlocks; i++)
        {
            mixer.Mix(buffer, 1024);
            Array.Clear(expected);
            alone.Render(expected, 1024, MusicMixer.BusGain);
            // The first 400 floats are 200 stereo frames, about 4.5 ms, which leaves room for the
            // sting's 1 ms attack.
            if (i == 0) Assert.True(buffer.Take(400).Max(MathF.Abs) > 0.5f * expected.Take(400).Max(MathF.Abs), "the sting's first note is heard at once");
        }
        // Well before a scene's cross-fade would be over, the sting plays alone.
        for (int i = 0; i < buffer.Length; i++) Assert.Equal(expected[i], buffer[i], 1e-5f);
    }
}
