/*
 * Checks AmbientCalls by stepping the game frame by frame and reading which clips the audio
 * history gained. Listen does the recording for the tests that set their own gaps, pitches and
 * runs, and they then measure the spacing between the calls it heard. The last test loads shipped
 * scenes instead and checks the looping bed and the caller on their Ambience object.
 */
using Rankrunner.Game.Audio;

namespace Rankrunner.Game.Tests;

public class AmbientCallsTests
{
    static readonly SoundClip Chirp = new("chirp", new SoundRecipe { Duration = 0.2f });

    /// <summary>The moments (game seconds), pitches and pans of every call over <paramref name="seconds"/>.</summary>
    static List<(double At, float Pitch, float Pan)> Listen(TestHost t, float seconds)
    {
        var heard = new List<(double, float, float)>();
        int seen = t.Host.Audio.History.Count;
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            t.Step();
            var history = t.Host.Audio.History;
            // The index carries over between frames, so each history entry is examined once, and
            // it starts at the current count so earlier plays are left out.
            for (; seen < history.Count; seen++)
                if (history[seen].Clip == Chirp)
                {
                    Assert.Equal(AudioChannel.Ambience, history[seen].Channel);
                    // The time is read after the step, so a moment is known to one frame. The gap
                    // checks allow TestHost.Dt for that.
                    heard.Add((t.Host.Time.TotalTime, history[seen].Pitch, history[seen].Pan));
                }
        }
        return heard;
    }

    [Fact]
    public void SingleCalls_ComeAtRandomGapsWithinTheRange_AtRandomPitches()
    {
        using var t = new TestHost();
        var calls = t.Add<AmbientCalls>("Ambience");
        calls.calls = new SoundClip?[] { Chirp };
        (calls.minGap, calls.maxGap, calls.minPitch, calls.maxPitch, calls.maxRun) = (2f, 4f, 0.8f, 1.25f, 1);

        var heard = Listen(t, 120f);

        // Gaps of 4 s give about 30 calls in 120 s and gaps of 2 s at most 61, counting one at the
        // start.
        Assert.InRange(heard.Count, 120 / 4, 120 / 2 + 1);
        var gaps = new List<double>();
        for (int i = 1; i < heard.Count; i++) gaps.Add(heard[i].At - heard[i - 1].At);
        foreach (var gap in gaps) Assert.InRange(gap, 2.0 - 1e-6, 4.0 + TestHost.Dt + 1e-6);
        // Not a clock: the gaps spread over most of the range, and so do the pitches.
        Assert.True(gaps.Max() - gaps.Min() > 1.2, $"gaps only from {gaps.Min():0.00} to {gaps.Max():0.00} s");
        foreach (var (_, pitch, pan) in heard)
        {
            // Pitches may stray 3% past the set range, so 0.776 to 1.2875 passes.
            Assert.InRange(pitch, 0.8f * 0.97f, 1.25f * 1.03f);
            Assert.InRange(pan, -calls.spread, calls.spread);
        }
        Assert.True(heard.Max(h => h.Pitch) - heard.Min(h => h.Pitch) > 0.2f);
        Assert.True(heard.Min(h => h.Pan) < -0.2f && heard.Max(h => h.Pan) > 0.2f, "calls come from both sides");
    }

    [Fact]
    public void Runs_StayShortAndClose_AndPausedTimeIsSilent()
    {
        using var t = new TestHost();
        var calls = t.Add<AmbientCalls>("Ambience");
        calls.calls = new SoundClip?[] { Chirp };
        (calls.minGap, calls.maxGap, calls.maxRun, calls.runSpacing) = (3f, 5f, 3, 0.2f);

        var heard = Listen(t, 90f);
        int run = 1, longest = 1;
        for (int i = 1; i < heard.Count; i++)
        {
            double gap = heard[i].At - heard[i - 1].At;
            // Within a run calls follow closely; between runs the quiet is the gap's.
            Assert.True(gap <= 0.2 * 1.3 + TestHost.Dt + 1e-6 || gap >= 3.0 - 1e-6, $"a gap of {gap:0.000} s");
            // A gap under 1 s continues a run, since spacing inside a run is at most about 0.28 s
            // and a quiet lasts at least 3 s.
            run = gap < 1 ? run + 1 : 1;
            longest = Math.Max(longest, run);
        }
        // At least one real run must occur, and none may exceed maxRun.
        Assert.InRange(longest, 2, 3);

        t.Host.Time.TimeScale = 0f;
        // Listen still steps 1200 frames here, but with the time scale at zero no call may be
        // added.
        Assert.Empty(Listen(t, 20f));
    }

    // Each level's ambience, and the intro's and the Ending's: a bed long enough not to be heard repeating, and
    // something that calls over it.
    [Theory]
    [MemberData(nameof(ShippedContent.Levels), MemberType = typeof(ShippedContent))]
    [InlineData("FirstIntro")]
    [InlineData("Ending")]
    public void EachLevel_HasALongBed_AndCallsOverIt(string level)
    {
        using var t = ShippedContent.Load(level);
        var ambience = t.Scene.Find("Ambience")!;
        var bed = ambience.GetComponent<AudioSource>()!;
        Assert.True(bed.Loop);
        Assert.Equal(AudioChannel.Ambience, bed.Channel);
        Assert.True(bed.Clip!.Length >= 6f, $"{bed.Clip} lasts {bed.Clip.Length} s");
        var caller = ambience.GetComponent<AmbientCalls>()!;
        Assert.NotEmpty(caller.calls);
        // Waits up to 900 frames for the first listed call, so a level whose first call comes
        // later than that fails.
        Assert.True(t.RunUntil(() => t.Host.Audio.CountPlayed(caller.calls[0]!.Name) > 0, maxFrames: 60 * 15));
    }
}
