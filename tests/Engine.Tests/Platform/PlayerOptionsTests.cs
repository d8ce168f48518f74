/*
 * Checks how player options travel between storage, the options object and the running host.
 * LoadFrom feeds hand-written JSON through StoredSettings and gathers the warnings, while the
 * round trip and the volume test use a TestHost. Options set on the host take effect at its next
 * frame, so a step must come before the mix or the input is read.
 */
namespace Rankrunner.Engine.Tests;

public class PlayerOptionsTests
{
    /// <summary>
    /// Each call gets a folder of its own, named by a new GUID, so tests running side by side
    /// cannot read each other's settings.
    /// </summary>
    static (PlayerOptions Options, List<string> Warnings) LoadFrom(string json)
    {
        string dir = Path.Combine(Path.GetTempPath(), "rankrunner-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, StoredSettings.FileName), json);
        var log = new Log();
        var warnings = new List<string>();
        // Subscribed before the load, since warnings written earlier would be missed.
        log.Written += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        var options = new PlayerOptions();
        options.Load(new StoredSettings(dir, log), log);
        Directory.Delete(dir, recursive: true);
        return (options, warnings);
    }

    [Fact]
    public void Options_SaveAndLoadBack_UnderTheirOwnKeys()
    {
        using var t = new TestHost();
        var o = t.Host.Options;
        o.Fullscreen = true;
        o.VSync = false;
        o.RenderScale = 75;
        o.MasterVolume = 40;
        // Zero is a real stored value and must come back as zero rather than count as missing.
        o.MusicVolume = 0;
        o.EffectsVolume = 90;
        o.MouseSensitivity = 250;
        o.TouchControls = TouchControlsMode.Never;
        o.PauseOnFocusLoss = false;
        o.Ghost = false;
        o.Save(t.Host.Settings);
        // The master volume is stored under a key that differs from its property name; renaming
        // the key would lose the volume players have saved.
        Assert.Equal(40, t.Host.Settings.GetInt("SoundVolume"));
        // A second object starts from defaults, so matching values can only have come from the
        // settings.
        var again = new PlayerOptions();
        again.Load(t.Host.Settings, t.Host.Log);
        Assert.Equal((true, false, 75, 40, 0, 90, 250, TouchControlsMode.Never, false),
            (again.Fullscreen, again.VSync, again.RenderScale, again.MasterVolume, again.MusicVolume, again.EffectsVolume,
             again.MouseSensitivity, again.TouchControls, again.PauseOnFocusLoss));
        Assert.False(again.Ghost);
    }

    /// <summary>A damaged stored value falls back to its default (or the nearest allowed) with a warning; the rest load.</summary>
    [Theory]
    [InlineData("{\"SoundVolume\": \"loud\"}", nameof(PlayerOptions.MasterVolume), 100)]
    [InlineData("{\"SoundVolume\": 250}", nameof(PlayerOptions.MasterVolume), 100)]
    [InlineData("{\"MusicVolume\": -5}", nameof(PlayerOptions.MusicVolume), 0)]
    [InlineData("{\"RenderScale\": 60}", nameof(PlayerOptions.RenderScale), 50)]
    [InlineData("{\"RenderScale\": 10}", nameof(PlayerOptions.RenderScale), 50)]
    [InlineData("{\"MouseSensitivity\": 0}", nameof(PlayerOptions.MouseSensitivity), 10)]
    [InlineData("{\"TouchControls\": 7}", nameof(PlayerOptions.TouchControls), (int)TouchControlsMode.Auto)]
    [InlineData("{\"VSync\": 3}", nameof(PlayerOptions.VSync), 1)]
    [InlineData("{\"PauseOnFocusLoss\": \"yes\"}", nameof(PlayerOptions.PauseOnFocusLoss), 1)]
    public void DamagedStoredOption_FallsBack_WithAWarning(string json, string option, int expected)
    {
        // Adds a sound neighbour to the damaged value: {"VSync": 3} becomes {"VSync": 3,
        // "EffectsVolume": 30}. The 30 must load, which shows that one bad entry does not spoil
        // the others.
        var (o, warnings) = LoadFrom(json.TrimEnd('}') + ", \"EffectsVolume\": 30}");
        // Brings numbers, the enum and switches to one int so a single theory covers them, with
        // true as 1. The last arm stands for PauseOnFocusLoss, so a row for a new option needs its
        // own arm above it.
        int actual = option switch
        {
            nameof(PlayerOptions.MasterVolume) => o.MasterVolume,
            nameof(PlayerOptions.MusicVolume) => o.MusicVolume,
            nameof(PlayerOptions.RenderScale) => o.RenderScale,
            nameof(PlayerOptions.MouseSensitivity) => o.MouseSensitivity,
            nameof(PlayerOptions.TouchControls) => (int)o.TouchControls,
            nameof(PlayerOptions.VSync) => o.VSync ? 1 : 0,
            _ => o.PauseOnFocusLoss ? 1 : 0,
        };
        Assert.Equal(expected, actual);
        Assert.Equal(30, o.EffectsVolume);
        var warning = Assert.Single(warnings);
        // The warning names the stored key, which for the master volume is not the property name.
        Assert.Contains(option == nameof(PlayerOptions.MasterVolume) ? PlayerOptions.MasterVolumeKey : option, warning);
    }

    /// <summary>
    /// An absent key is normal, as on a first start, so unlike a damaged one it must not warn.
    /// </summary>
    [Fact]
    public void MissingOptions_KeepTheirDefaults_Silently()
    {
        var (o, warnings) = LoadFrom("{\"Coin\": 5}");
        Assert.Empty(warnings);
        Assert.Equal((false, true, 100, 100, TouchControlsMode.Auto, true), (o.Fullscreen, o.VSync, o.RenderScale, o.MasterVolume, o.TouchControls, o.PauseOnFocusLoss));
    }

    /// <summary>The host hands the volumes to the mix at the next frame: a play's gain is its volume × master × its channel.</summary>
    [Fact]
    public void Volumes_ReachTheMix_PerChannel_AndTouchControlsFollow()
    {
        using var t = new TestHost();
        var clip = new SoundClip("hum", new SoundRecipe());
        var ambience = t.Add<AudioSource>("Ambience");
        ambience.Clip = clip;
        ambience.Volume = 0.5f;
        ambience.Channel = AudioChannel.Music;
        var blow = t.Add<AudioSource>("Blow");
        blow.Clip = clip;
        t.Host.Options.MasterVolume = 80;
        t.Host.Options.MusicVolume = 50;
        t.Host.Options.EffectsVolume = 25;
        t.Host.Options.TouchControls = TouchControlsMode.Always;
        // The version is read before the step so that the change made by handing over the volumes
        // can be seen.
        int before = t.Host.Audio.VolumeVersion;
        t.Step();
        Assert.NotEqual(before, t.Host.Audio.VolumeVersion);
        Assert.True(t.Host.Input.ShowTouchControls);
        ambience.Play();
        blow.PlayOneShot(clip, 0.5f);
        // Plays are listed in the order they began: the ambience first, then the blow.
        var plays = t.Host.Audio.History;
        Assert.Equal(AudioChannel.Music, plays[0].Channel);
        // 0.5 × 0.8 × 0.5 gives 0.2 on the music channel; the blow below gets 0.5 × 0.8 × 0.25 =
        // 0.1, its channel left at the default.
        Assert.Equal(0.5f * 0.8f * 0.5f, t.Host.Audio.Gain(plays[0]), 4);
        Assert.Equal(0.5f * 0.8f * 0.25f, t.Host.Audio.Gain(plays[1]), 4);

        // The gain is asked again for a play begun earlier, so a volume change has to reach sounds
        // already started.
        t.Host.Options.MasterVolume = 0;
        t.Step();
        Assert.Equal(0f, t.Host.Audio.Gain(plays[0]));
    }
}
