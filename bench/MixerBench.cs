namespace Rankrunner.Bench;

/// <summary>
/// The sound mix at its busiest: a level's ambience loop, a placed source moving round the camera, and a fresh
/// burst of plays every frame (a kill's ten body pieces among them) keeping 40 or more voices sounding, mixed as
/// the window does (one game frame, then 1/60 s of stereo samples through the limiter). Prints ms per frame of
/// audio and bytes allocated per frame once every clip is rendered.
/// </summary>
public static class MixerBench
{
    public static void Run()
    {
        const int Rate = AudioMixer.SampleRate;
        static float[] Tone(SoundRecipe r)
        {
            var s = new float[(int)(r.Duration * Rate)];
            float hz = r.Layers[0].StartHz;
            for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(2f * MathF.PI * hz * i / Rate) * (1f - i / (float)s.Length);
            return s;
        }
        var clips = new SoundClip[12];
        for (int i = 0; i < clips.Length; i++)
            clips[i] = new SoundClip("clip" + i, new SoundRecipe { Duration = 0.4f + 0.1f * i, PitchVariation = 0.05f, VolumeVariation = 0.2f, Layers = { new SoundLayer { StartHz = 150f + 90f * i } } });
        var hum = new SoundClip("hum", new SoundRecipe { Duration = 4f, Layers = { new SoundLayer { StartHz = 60f } } });

        using var t = new TestHost();
        var camera = t.Add<Camera>("Camera");
        var ambience = t.Add<AudioSource>("Ambience");
        ambience.Clip = hum;
        ambience.Loop = true;
        ambience.Channel = AudioChannel.Ambience;
        var mover = t.Add<AudioSource>("Zombie");
        t.Host.Audio.KeepHistory = false;
        var mixer = new AudioMixer(Tone);
        foreach (var c in clips) mixer.Prepare(c);
        mixer.Prepare(hum);
        ambience.Play();

        var block = new float[Rate / 60 * 2];
        int frame = 0;
        void Step()
        {
            frame++;
            mover.SceneObject.Transform.Position = new Vector3(MathF.Cos(frame * 0.05f) * 15f, 0f, MathF.Sin(frame * 0.05f) * 15f);
            mover.PlayOneShot(clips[frame % clips.Length]);
            if (frame % 30 == 0) for (int i = 0; i < 10; i++) mover.PlayOneShot(clips[0]);
            mixer.Update(t.Host.Audio, camera);
            mixer.Mix(block);
        }
        for (int i = 0; i < 600; i++) Step();
        var r = Measure.Run(3600, Step);
        Console.WriteLine($"mix, 1/60 s of stereo at {mixer.ActiveVoices} voices: {r}");
    }
}
