using System.Globalization;
using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>
/// The options menu's sound volume: a bar and a percentage, turned up and down in steps by two buttons.
/// The volume is stored and applied to all of the game's sound whenever a scene holding this control starts.
/// </summary>
public class SoundVolume : Component
{
    /// <summary>Stored setting: the volume in percent, 0 to 100.</summary>
    public const string SettingKey = "SoundVolume";

    public UiSlider? volumeBar;
    public UiText? volumeText;
    public int step = 10;

    protected override void Start() => Apply(Host.Settings.GetInt(SettingKey, 100));

    public void Louder() => Change(step);

    public void Quieter() => Change(-step);

    void Change(int by)
    {
        int percent = Math.Clamp(Host.Settings.GetInt(SettingKey, 100) + by, 0, 100);
        Host.Settings.SetInt(SettingKey, percent);
        Apply(percent);
    }

    void Apply(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        Host.Audio.MasterVolume = percent / 100f;
        if (volumeBar is not null) volumeBar.Value = percent;
        if (volumeText is not null) volumeText.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
