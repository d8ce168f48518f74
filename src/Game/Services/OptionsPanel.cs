using System.Globalization;
using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>
/// The options panel, the same in the main menu and over a paused level: its rows step the player's options
/// (<see cref="GameHost.Options"/>), which are stored at once and take effect from the next frame (the host
/// hands the volumes to the mix, the window switches full screen, vsync and the render scale). Rows show what
/// the options hold, also after a change made elsewhere (F11) or a change of language.
/// </summary>
public class OptionsPanel : Component
{
    public LocalizationText? onWord;
    public LocalizationText? offWord;
    public LocalizationText? autoWord;
    public LocalizationText? alwaysWord;
    public LocalizationText? neverWord;
    public LanguageChoice? language;
    public int volumeStep = 10;
    public int sensitivityStep = 10;

    /// <summary>The screen the panel opens over and goes back to (the pause panel); none in the main menu, whose pages switch it.</summary>
    public SceneObject? openedFrom;

    readonly List<OptionRow> _rows = new();
    int _shownVersion = -1;
    LocalizationManager.Languages _shownLanguage;
    string _shownChoice = "";

    protected override void Start()
    {
        SceneObject.GetComponentsInChildren(_rows, includeInactive: true);
        Refresh();
    }

    protected override void Update()
    {
        if (Host.Options.Version != _shownVersion || LocalizationManager.GameLanguage != _shownLanguage ||
            !string.Equals(LanguageChoice.Chosen(Host.Settings), _shownChoice, StringComparison.Ordinal))
            Refresh();
    }

    /// <summary>Shows the panel at its options page in place of the screen it was opened from.</summary>
    public void Open()
    {
        if (openedFrom.Exists()) openedFrom.SetActive(false);
        SceneObject.SetActive(true);
        GetComponent<MenuPanel>()?.Show(0);
    }

    /// <summary>Back to the screen the panel was opened from.</summary>
    public void Close()
    {
        SceneObject.SetActive(false);
        if (openedFrom.Exists()) openedFrom.SetActive(true);
    }

    /// <summary>Steps an option up (by 1) or down (by -1), stores the options and shows the new value.</summary>
    public void Step(PlayerOption option, int by)
    {
        var o = Host.Options;
        switch (option)
        {
            case PlayerOption.Fullscreen: o.Fullscreen = !o.Fullscreen; break;
            case PlayerOption.VSync: o.VSync = !o.VSync; break;
            case PlayerOption.PauseOnFocusLoss: o.PauseOnFocusLoss = !o.PauseOnFocusLoss; break;
            case PlayerOption.Ghost: o.Ghost = !o.Ghost; break;
            case PlayerOption.RenderScale:
                int at = Array.IndexOf(PlayerOptions.RenderScales, o.RenderScale);
                o.RenderScale = PlayerOptions.RenderScales[Math.Clamp(at + by, 0, PlayerOptions.RenderScales.Length - 1)];
                break;
            case PlayerOption.MasterVolume: o.MasterVolume += by * volumeStep; break;
            case PlayerOption.MusicVolume: o.MusicVolume += by * volumeStep; break;
            case PlayerOption.EffectsVolume: o.EffectsVolume += by * volumeStep; break;
            case PlayerOption.MouseSensitivity: o.MouseSensitivity += by * sensitivityStep; break;
            case PlayerOption.TouchControls:
                o.TouchControls = (TouchControlsMode)((((int)o.TouchControls + by) % 3 + 3) % 3);
                break;
            case PlayerOption.Language:
                language?.Step(by);
                break;
        }
        o.Save(Host.Settings);
        Refresh();
    }

    void Refresh()
    {
        _shownVersion = Host.Options.Version;
        _shownLanguage = LocalizationManager.GameLanguage;
        _shownChoice = LanguageChoice.Chosen(Host.Settings);
        var o = Host.Options;
        for (int i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            switch (row.option)
            {
                case PlayerOption.Fullscreen: row.Show(OnOff(o.Fullscreen), 0f); break;
                case PlayerOption.VSync: row.Show(OnOff(o.VSync), 0f); break;
                case PlayerOption.PauseOnFocusLoss: row.Show(OnOff(o.PauseOnFocusLoss), 0f); break;
                case PlayerOption.Ghost: row.Show(OnOff(o.Ghost), 0f); break;
                case PlayerOption.RenderScale: row.Show(Percent(o.RenderScale), o.RenderScale); break;
                case PlayerOption.MasterVolume: row.Show(Percent(o.MasterVolume), o.MasterVolume); break;
                case PlayerOption.MusicVolume: row.Show(Percent(o.MusicVolume), o.MusicVolume); break;
                case PlayerOption.EffectsVolume: row.Show(Percent(o.EffectsVolume), o.EffectsVolume); break;
                case PlayerOption.MouseSensitivity: row.Show(Percent(o.MouseSensitivity), o.MouseSensitivity); break;
                case PlayerOption.TouchControls:
                    var word = o.TouchControls switch { TouchControlsMode.Always => alwaysWord, TouchControlsMode.Never => neverWord, _ => autoWord };
                    row.Show(word?.Current ?? o.TouchControls.ToString(), 0f);
                    break;
                case PlayerOption.Language: row.Show(language?.ChosenName ?? "", 0f); break;
            }
        }
    }

    string OnOff(bool on) => (on ? onWord : offWord)?.Current ?? (on ? "On" : "Off");

    static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";
}
