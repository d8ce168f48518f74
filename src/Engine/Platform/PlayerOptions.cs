namespace Rankrunner.Engine;

/// <summary>
/// The player's choices about the window, sound and controls, declared once with their defaults and kept in the
/// stored settings under their own keys. The host loads them at start and hands the sound and touch choices to
/// the audio mix and the input each frame they change; the window applies the rest (full screen, vsync, render
/// scale) the same way, so a change on the options page takes effect at once.
/// </summary>
public sealed class PlayerOptions
{
    public const string FullscreenKey = "Fullscreen";
    public const string VSyncKey = "VSync";
    public const string RenderScaleKey = "RenderScale";
    public const string MasterVolumeKey = "SoundVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MouseSensitivityKey = "MouseSensitivity";
    public const string TouchControlsKey = "TouchControls";
    public const string PauseOnFocusLossKey = "PauseOnFocusLoss";
    public const string GhostKey = "Ghost";

    /// <summary>The render scales offered, in percent of the window's resolution.</summary>
    public static readonly int[] RenderScales = { 50, 75, 100 };

    public const int MinSensitivity = 10;
    public const int MaxSensitivity = 300;

    bool _fullscreen;
    bool _vsync = true;
    int _renderScale = 100;
    int _master = 100, _music = 100, _effects = 100;
    int _sensitivity = 100;
    TouchControlsMode _touch = TouchControlsMode.Auto;
    bool _pauseOnFocusLoss = true;
    bool _ghost = true;

    /// <summary>Changes whenever an option does, so the window and the pages showing them know to catch up.</summary>
    public int Version { get; private set; }

    public bool Fullscreen { get => _fullscreen; set => Set(ref _fullscreen, value); }
    public bool VSync { get => _vsync; set => Set(ref _vsync, value); }

    /// <summary>Percent of the window's resolution the 3D scene is drawn at (50, 75 or 100); the UI stays sharp.</summary>
    public int RenderScale { get => _renderScale; set => Set(ref _renderScale, NearestRenderScale(value)); }

    /// <summary>Volumes in percent, 0 to 100; music and effects are scaled by the master.</summary>
    public int MasterVolume { get => _master; set => Set(ref _master, Math.Clamp(value, 0, 100)); }
    public int MusicVolume { get => _music; set => Set(ref _music, Math.Clamp(value, 0, 100)); }
    public int EffectsVolume { get => _effects; set => Set(ref _effects, Math.Clamp(value, 0, 100)); }

    /// <summary>Mouse aim in the sniper view, in percent of the normal speed (10 to 300).</summary>
    public int MouseSensitivity { get => _sensitivity; set => Set(ref _sensitivity, Math.Clamp(value, MinSensitivity, MaxSensitivity)); }

    public TouchControlsMode TouchControls
    {
        get => _touch;
        set => Set(ref _touch, Enum.IsDefined(value) ? value : TouchControlsMode.Auto);
    }

    public bool PauseOnFocusLoss { get => _pauseOnFocusLoss; set => Set(ref _pauseOnFocusLoss, value); }

    /// <summary>Whether a level's best run races beside the player as a see-through ghost.</summary>
    public bool Ghost { get => _ghost; set => Set(ref _ghost, value); }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    /// <summary>The offered render scale nearest to a percentage (ties go to the sharper one).</summary>
    public static int NearestRenderScale(int percent)
    {
        int best = RenderScales[^1];
        for (int i = 0; i < RenderScales.Length; i++)
            if (Math.Abs(RenderScales[i] - percent) < Math.Abs(best - percent)) best = RenderScales[i];
        return best;
    }

    /// <summary>
    /// Reads every option. A missing one keeps its default; one that is not a number, or out of its range, falls
    /// back to its default or the nearest value allowed, with a warning.
    /// </summary>
    public void Load(StoredSettings settings, Log log)
    {
        Fullscreen = ReadBool(settings, log, FullscreenKey, Fullscreen);
        VSync = ReadBool(settings, log, VSyncKey, VSync);
        int scale = ReadInt(settings, log, RenderScaleKey, RenderScale);
        if (NearestRenderScale(scale) != scale) log.Warn($"Stored option {RenderScaleKey} of {scale}% is not offered; {NearestRenderScale(scale)}% is used.");
        RenderScale = scale;
        MasterVolume = ReadInRange(settings, log, MasterVolumeKey, MasterVolume, 0, 100);
        MusicVolume = ReadInRange(settings, log, MusicVolumeKey, MusicVolume, 0, 100);
        EffectsVolume = ReadInRange(settings, log, EffectsVolumeKey, EffectsVolume, 0, 100);
        MouseSensitivity = ReadInRange(settings, log, MouseSensitivityKey, MouseSensitivity, MinSensitivity, MaxSensitivity);
        int touch = ReadInt(settings, log, TouchControlsKey, (int)TouchControls);
        if (!Enum.IsDefined((TouchControlsMode)touch))
        {
            log.Warn($"Stored option {TouchControlsKey} of {touch} is no choice; {TouchControlsMode.Auto} is used.");
            touch = (int)TouchControlsMode.Auto;
        }
        TouchControls = (TouchControlsMode)touch;
        PauseOnFocusLoss = ReadBool(settings, log, PauseOnFocusLossKey, PauseOnFocusLoss);
        Ghost = ReadBool(settings, log, GhostKey, Ghost);
    }

    static int ReadInt(StoredSettings settings, Log log, string key, int fallback)
    {
        if (!settings.HasKey(key)) return fallback;
        const int missing = int.MinValue;
        int value = settings.GetInt(key, missing);
        if (value != missing) return value;
        log.Warn($"Stored option {key} is not a number; its default is used.");
        return fallback;
    }

    static int ReadInRange(StoredSettings settings, Log log, string key, int fallback, int min, int max)
    {
        int value = ReadInt(settings, log, key, fallback);
        if (value >= min && value <= max) return value;
        int clamped = Math.Clamp(value, min, max);
        log.Warn($"Stored option {key} of {value} is outside {min} to {max}; {clamped} is used.");
        return clamped;
    }

    static bool ReadBool(StoredSettings settings, Log log, string key, bool fallback)
    {
        int value = ReadInt(settings, log, key, fallback ? 1 : 0);
        if (value is 0 or 1) return value == 1;
        log.Warn($"Stored option {key} of {value} is neither 0 nor 1; its default is used.");
        return fallback;
    }

    public void Save(StoredSettings settings)
    {
        settings.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        settings.SetInt(VSyncKey, VSync ? 1 : 0);
        settings.SetInt(RenderScaleKey, RenderScale);
        settings.SetInt(MasterVolumeKey, MasterVolume);
        settings.SetInt(MusicVolumeKey, MusicVolume);
        settings.SetInt(EffectsVolumeKey, EffectsVolume);
        settings.SetInt(MouseSensitivityKey, MouseSensitivity);
        settings.SetInt(TouchControlsKey, (int)TouchControls);
        settings.SetInt(PauseOnFocusLossKey, PauseOnFocusLoss ? 1 : 0);
        settings.SetInt(GhostKey, Ghost ? 1 : 0);
    }
}
