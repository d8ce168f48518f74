namespace Rankrunner.Game.Services;

/// <summary>The choices a row of the options page shows and steps.</summary>
public enum PlayerOption
{
    Fullscreen,
    VSync,
    RenderScale,
    MasterVolume,
    MusicVolume,
    EffectsVolume,
    MouseSensitivity,
    TouchControls,
    Language,
    PauseOnFocusLoss,
    Ghost,
}
