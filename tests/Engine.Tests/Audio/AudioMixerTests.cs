namespace Rankrunner.Engine.Tests;

public class AudioMixerTests
{
    const int Rate = AudioMixer.SampleRate;

    /// <summary>Clips are a full-scale sine at the first layer's pitch, dying away over its decay (none without it).</summary>
    static float[] Sine(SoundRecipe r)
    {
        var s = new float[(int)(r.Duration * Rate)];
        float hz = r.Layers.Count > 0 ? r.Layers[0].StartHz : 440f;
        float decay = r.Layers.Count > 0 && r.Layers[0].Decay > 0 ? r.Layers[0].Decay : float.PositiveInfinity;
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(2f * MathF.PI * hz * i / Rate) * MathF.Exp(-i / (decay * Rate));
        return s;
    }

    static SoundClip Clip(string name, float hz = 440f, int maxVoices = 3, float seconds = 0.5f, float decay = 0f) =>
        new(name, new SoundRecipe { Duration = seconds, MaxVoices = maxVoices, Layers = { new SoundLayer { StartHz = hz, Decay = decay } } });

    static float[] Render(AudioMixer mixer, float seconds)
    {
        var all = new float[(int)(seconds * Rate) * 2];
        var block = new float[1470 * 2];
        for (int at = 0; at < all.Length; at += block.Length)
        {
            mixer.Mix(block);
            block.AsSpan(0, Math.Min(block.Length, all.Length - at)).CopyTo(all.AsSpan(at));
        }
        return all;
    }

    static float Peak(float[] s) => s.Max(MathF.Abs);

    [Fact]
    public void ALoudSum_NeverPassesTheCeiling_AndAQuietOnePassesUntouched()
    {
        var audio = new AudioSystem();
        var mixer = new AudioMixer(Sine);
        for (int i = 0; i < 12; i++) audio.Play(new SoundPlay(Clip("blast" + i, 200f + 37f * i), 1f, 1f, false, null));
        mixer.Update(audio, null);
        var loud = Render(mixer, 0.6f);
        Assert.True(Peak(loud) <= AudioMixer.Ceiling, $"peak {Peak(loud)}");
        Assert.True(Peak(loud) > 0.8f * AudioMixer.Ceiling);
        Assert.Equal(0, loud.Count(v => MathF.Abs(v) >= 1f));
        // Held under the ceiling by a gain that comes down ahead of the peaks, not flattened against it.
        int flat = 0;
        for (int i = 2; i < loud.Length; i++)
            if (MathF.Abs(loud[i]) > AudioMixer.Ceiling - 1e-5f && MathF.Abs(loud[i - 2] - loud[i]) < 1e-6f) flat++;
        Assert.Equal(0, flat);
        Assert.Equal(0, mixer.ActiveVoices);

        // Once the burst is over the limiter lets go: a lone quiet tone comes out as it went in.
        Render(mixer, 1f);
        audio.Play(new SoundPlay(Clip("chirp"), 0.25f, 1f, false, null));
        mixer.Update(audio, null);
        var quiet = Render(mixer, 0.2f);
        Assert.Equal(0.25f, Peak(quiet), 2);
        Assert.Equal(1f, mixer.LimiterGain, 3);
    }

    [Fact]
    public void ABurstOfOneClip_PlaysAsAFewCopies_ThatDoNotAddInPhase()
    {
        var audio = new AudioSystem();
        var mixer = new AudioMixer(Sine);
        var piece = Clip("bodyPiece", 300f, decay: 0.03f);
        for (int i = 0; i < 10; i++) audio.Play(new SoundPlay(piece, 0.2f, 1f, false, null));
        mixer.Update(audio, null);
        Assert.Equal(3, mixer.VoicesOf(piece));
        var burst = Render(mixer, 0.6f);
        // Three copies in phase would reach 0.6; spread in time and pitch they stay well under it.
        Assert.True(Peak(burst) < 0.42f, $"peak {Peak(burst)}");
        // The first copy starts at once, the others after it.
        Assert.True(MathF.Abs(burst[2 * 100]) > 0f);

        // A clip limited to one voice replaces its sounding copy next frame instead of stacking.
        var step = Clip("step", maxVoices: 1);
        audio.Play(new SoundPlay(step, 0.5f, 1f, false, null));
        mixer.Update(audio, null);
        Render(mixer, 0.05f);
        audio.Play(new SoundPlay(step, 0.5f, 1f, false, null));
        mixer.Update(audio, null);
        Render(mixer, 0.05f);
        Assert.Equal(1, mixer.VoicesOf(step));
    }

    sealed class Drone : IAudioFeed
    {
        public void Render(Span<float> stereo)
        {
            for (int i = 0; i < stereo.Length; i++) stereo[i] = 2f; // far over full scale
        }
    }

    [Fact]
    public void AFeed_PlaysOnItsBusAtItsVolume_UnderTheLimiter()
    {
        var audio = new AudioSystem { MusicVolume = 0.1f };
        var mixer = new AudioMixer(Sine);
        var drone = new Drone();
        mixer.AddFeed(drone);
        mixer.Update(audio, null);
        var quiet = Render(mixer, 0.1f);
        Assert.Equal(0.2f, quiet[^1], 3);
        audio.MusicVolume = 1f;
        mixer.Update(audio, null);
        Assert.True(Peak(Render(mixer, 0.1f)) <= AudioMixer.Ceiling);
        mixer.RemoveFeed(drone);
        Render(mixer, 0.01f);
        Assert.Equal(0f, Peak(Render(mixer, 0.05f)));
    }

    [Fact]
    public void EachPlay_TakesTheRecipeOrOneOfItsAlternates()
    {
        // Each take is a short flat level equal to its layer's volume, so a play's first samples tell which it was.
        static float[] Level(SoundRecipe r) => Enumerable.Repeat(r.Layers[0].Volume, (int)(r.Duration * Rate)).ToArray();
        static SoundRecipe Take(float level) => new() { Duration = 0.01f, Layers = { new SoundLayer { Volume = level } } };
        var main = Take(0.1f);
        var clip = new SoundClip("bone", new SoundRecipe { Duration = 0.01f, Layers = main.Layers, Alternates = { Take(0.2f), Take(0.3f) } });
        var audio = new AudioSystem();
        var mixer = new AudioMixer(Level);
        var heard = new HashSet<float>();
        var block = new float[735 * 2];
        for (int i = 0; i < 40; i++)
        {
            audio.Play(new SoundPlay(clip, 1f, 1f, false, null));
            mixer.Update(audio, null);
            mixer.Mix(block);
            heard.Add(MathF.Round(block[2 * 200], 2));
        }
        Assert.Equal(new HashSet<float> { 0.1f, 0.2f, 0.3f }, heard);
    }

    [Fact]
    public void RestartingAndStoppingASource_FadeInsteadOfClicking()
    {
        using var t = new TestHost();
        var source = t.Add<AudioSource>("Chest");
        source.Clip = Clip("hum", 50f, seconds: 2f);
        source.Loop = true;
        var mixer = new AudioMixer(Sine);
        source.Play();
        mixer.Update(t.Host.Audio, null);
        var before = Render(mixer, 0.1f);
        source.Stop();
        mixer.Update(t.Host.Audio, null);
        var after = Render(mixer, 0.1f);
        var joined = before.Concat(after).ToArray();
        float jump = 0f;
        for (int i = 2; i < joined.Length; i += 2) jump = MathF.Max(jump, MathF.Abs(joined[i] - joined[i - 2]));
        Assert.True(jump < 0.05f, $"step of {jump}");
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Theory]
    // where (x right, z ahead of the camera) -> left, right
    [InlineData(0f, 5f, 1f, 1f)]           // straight ahead: centred, full
    [InlineData(0f, -5f, 1f, 1f)]          // straight behind: centred too
    [InlineData(5f, 0f, 0.17f, 1.40f)]     // to the right: mostly right, never silent left
    [InlineData(-5f, 0f, 1.40f, 0.17f)]
    [InlineData(0f, 24f, 0.5f, 0.5f)]      // twice the full-volume distance: half as loud
    public void Placement_PansByAngle_AndFallsOffWithDistance(float x, float z, float left, float right)
    {
        var (l, r) = AudioMixer.Place(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(x, 0f, z));
        Assert.Equal(left, l, 2);
        Assert.Equal(right, r, 2);
        float fall = MathF.Min(1f, AudioMixer.FullVolumeDistance / MathF.Sqrt(x * x + z * z));
        Assert.Equal(2f * fall * fall, l * l + r * r, 3); // constant power: as loud wherever it is
    }

    [Fact]
    public void ASourceInTheScene_IsPlacedFromTheMainCamera_ButUiAndAmbienceBedsStayCentred()
    {
        using var t = new TestHost();
        var camera = t.Add<Camera>("Camera");
        var crow = t.Add<AudioSource>("Crow");
        crow.SceneObject.Transform.Position = new Vector3(-6f, 0f, 0f);
        var button = t.Add<AudioSource>("Button");
        button.Channel = AudioChannel.Ui;
        button.SceneObject.Transform.Position = new Vector3(-6f, 0f, 0f);
        var mixer = new AudioMixer(Sine);

        crow.PlayOneShot(Clip("caw"), 0.5f);
        mixer.Update(t.Host.Audio, camera);
        var caw = Render(mixer, 0.6f);
        button.PlayOneShot(Clip("click"), 0.5f);
        mixer.Update(t.Host.Audio, camera);
        var click = Render(mixer, 0.3f);

        static (float L, float R) Sides(float[] s)
        {
            float l = 0, r = 0;
            for (int i = 0; i < s.Length; i += 2) { l = MathF.Max(l, MathF.Abs(s[i])); r = MathF.Max(r, MathF.Abs(s[i + 1])); }
            return (l, r);
        }
        var c = Sides(caw);
        Assert.True(c.L > 2f * c.R, $"caw L {c.L} R {c.R}");
        var b = Sides(click);
        Assert.Equal(b.L, b.R, 3);

        // A bed loops around the listener wherever its object stands; a call over it comes from its own side.
        Render(mixer, 0.3f); // the click dies away
        var bed = t.Add<AudioSource>("Bed");
        (bed.Channel, bed.Loop, bed.Clip, bed.Volume) = (AudioChannel.Ambience, true, Clip("wind"), 0.5f);
        bed.SceneObject.Transform.Position = new Vector3(-40f, 0f, 0f);
        bed.Play();
        mixer.Update(t.Host.Audio, camera);
        var wind = Sides(Render(mixer, 0.3f));
        Assert.Equal(wind.L, wind.R, 3);
        Assert.Equal(0.5f, wind.L, 2); // and does not fade with the distance to it
        bed.Stop();
        t.Host.Audio.Play(new SoundPlay(Clip("bird"), 0.5f, 1f, false, null, AudioChannel.Ambience, Pan: 0.6f));
        mixer.Update(t.Host.Audio, camera);
        var bird = Sides(Render(mixer, 0.6f));
        Assert.True(bird.R > 1.5f * bird.L, $"bird L {bird.L} R {bird.R}");
    }

    [Fact]
    public void ASoloBus_IsHeardAlone()
    {
        var audio = new AudioSystem();
        var mixer = new AudioMixer(Sine) { Solo = AudioChannel.Ambience };
        audio.Play(new SoundPlay(Clip("blow"), 0.5f, 1f, false, null));
        audio.Play(new SoundPlay(Clip("click", 880f), 0.5f, 1f, false, null, AudioChannel.Ui));
        mixer.Update(audio, null);
        Assert.Equal(0f, Peak(Render(mixer, 0.3f)));
        audio.Play(new SoundPlay(Clip("wind"), 0.5f, 1f, false, null, AudioChannel.Ambience));
        mixer.Update(audio, null);
        Assert.Equal(0.5f, Peak(Render(mixer, 0.3f)), 2);
    }
}
