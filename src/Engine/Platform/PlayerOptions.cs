namespace Rankrunner.Engine;

/// <summary>
/// The player's choices about the window, sound and controls, declared once with their defaults and kept in the
/// stored settings under their own keys. The host loads them at start; the options page changes and saves them;
/// the window applies them every frame, so a change takes effect at once.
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

    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;

    /// <summary>Percent of the window's resolution the 3D scene is drawn at (50 to 100); the UI stays sharp.</summary>
    public int RenderScale { get; set; } = 100;

    /// <summary>Volumes in percent, 0 to 100; music and effects are scaled by the master.</summary>
    public int MasterVolume { get; set; } = 100;
    public int MusicVolume { get; set; } = 100;
    public int EffectsVolume { get; set; } = 100;

    /// <summary>Mouse aim in the sniper view, in percent of the normal speed (10 to 300).</summary>
    public int MouseSensitivity { get; set; } = 100;

    public TouchControlsMode TouchControls { get; set; } = TouchControlsMode.Auto;

    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>Reads every option; a value out of range is clamped, a missing one keeps its default.</summary>
    public void Load(StoredSettings settings)
    {
        Fullscreen = settings.GetInt(FullscreenKey, Fullscreen ? 1 : 0) != 0;
        VSync = settings.GetInt(VSyncKey, VSync ? 1 : 0) != 0;
        RenderScale = Math.Clamp(settings.GetInt(RenderScaleKey, RenderScale), 50, 100);
        MasterVolume = Math.Clamp(settings.GetInt(MasterVolumeKey, MasterVolume), 0, 100);
        MusicVolume = Math.Clamp(settings.GetInt(MusicVolumeKey, MusicVolume), 0, 100);
        EffectsVolume = Math.Clamp(settings.GetInt(EffectsVolumeKey, EffectsVolume), 0, 100);
        MouseSensitivity = Math.Clamp(settings.GetInt(MouseSensitivityKey, MouseSensitivity), 10, 300);
        int touch = settings.GetInt(TouchControlsKey, (int)TouchControls);
        TouchControls = Enum.IsDefined((TouchControlsMode)touch) ? (TouchControlsMode)touch : TouchControlsMode.Auto;
        PauseOnFocusLoss = settings.GetInt(PauseOnFocusLossKey, PauseOnFocusLoss ? 1 : 0) != 0;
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
    }
}
