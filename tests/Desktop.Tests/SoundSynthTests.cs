/*
 * Renders short sound recipes to raw samples and checks their length, loudness, silence, mixing
 * and pitch. One builds a recipe with a single layer, which the tests render as it is or extend
 * with a second layer, while the sweep test writes its own longer recipe. Times in seconds become
 * sample indices through SoundSynth.SampleRate.
 */
using Rankrunner.Desktop.Audio;

namespace Rankrunner.Desktop.Tests;

public class SoundSynthTests
{
    static SoundRecipe One(string wave, float hz = 440, float delay = 0, float volume = 0.5f) => new()
    {
        Duration = 0.2f,
        Layers = { new SoundLayer { Wave = wave, StartHz = hz, EndHz = hz, Volume = volume, Attack = 0.01f, Decay = 0.1f, Delay = delay } },
    };

    [Theory]
    [InlineData("sine")]
    [InlineData("square")]
    [InlineData("saw")]
    [InlineData("triangle")]
    [InlineData("noise")]
    public void EveryWave_SoundsWithinItsEnvelope_AndIsSilentAfter(string wave)
    {
        var s = SoundSynth.Render(One(wave));
        Assert.Equal((int)(0.2f * SoundSynth.SampleRate), s.Length);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 0.5f + 1e-4f);
        // Attack 0.01 s plus decay 0.1 s ends at 0.11 s; the extra millisecond keeps rounding at
        // the edge out of the check.
        int end = (int)(0.111f * SoundSynth.SampleRate); // attack + decay are over
        Assert.All(s.Skip(end), v => Assert.Equal(0f, v));
        // 0.002 s is a fifth of the attack, so the level may reach at most a fifth of the 0.5
        // volume, 0.1.
        Assert.True(MathF.Abs(s[(int)(0.002f * SoundSynth.SampleRate)]) <= 0.5f * 0.2f + 1e-4f); // still rising
    }

    [Fact]
    public void Layers_AreDelayedMixedAndClipped()
    {
        // Two square layers of the same pitch add up to 1.8 at their loudest, so a peak of exactly
        // 1 shows the mix being clipped.
        var recipe = One("square", volume: 0.9f);
        recipe.Layers.Add(new SoundLayer { Wave = "square", StartHz = 440, EndHz = 440, Volume = 0.9f, Attack = 0.01f, Decay = 0.1f });
        var loud = SoundSynth.Render(recipe);
        Assert.Equal(1f, loud.Max());
        Assert.Equal(-1f, loud.Min());

        var late = SoundSynth.Render(One("sine", delay: 0.05f));
        Assert.All(late.Take((int)(0.05f * SoundSynth.SampleRate)), v => Assert.Equal(0f, v));
        Assert.Contains(late, v => v != 0f);
    }

    [Fact]
    public void Sweep_RaisesThePitch()
    {
        static int Crossings(float[] s, int from, int to)
        {
            int n = 0;
            for (int i = from + 1; i < to; i++) if (s[i - 1] < 0 != s[i] < 0) n++;
            return n;
        }
        var recipe = new SoundRecipe { Duration = 0.5f, Layers = { new SoundLayer { Wave = "sine", StartHz = 200, EndHz = 2000, Volume = 0.5f, Attack = 0.01f, Decay = 0.49f } } };
        var s = SoundSynth.Render(recipe);
        int q = s.Length / 4;
        // Both windows are q / 2 samples long, so their crossing counts compare directly as pitch.
        Assert.True(Crossings(s, 3 * q - q / 2, 3 * q) > 2 * Crossings(s, q / 2, q));
    }
}
