using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>
/// The options menu's language buttons. The choice is stored and stands in for the device's language from
/// then on; the scene reloads so its texts show the new language at once. An empty choice follows the device again.
/// </summary>
public class LanguageChoice : Component
{
    /// <summary>Stored setting holding the player's language code ("ru", "ar", ...); absent means the device's.</summary>
    public const string SettingKey = "Language";

    /// <summary>The language buttons' backgrounds and the codes they choose ("" for the device's language), in step.</summary>
    public UiImage?[] buttons = Array.Empty<UiImage?>();
    public string[] codes = Array.Empty<string>();
    public Rgba chosenColor = new(90, 120, 200);

    /// <summary>The button of the language in use stands out.</summary>
    protected override void Start()
    {
        string chosen = Host.Settings.GetString(SettingKey);
        for (int i = 0; i < buttons.Length && i < codes.Length; i++)
            if (buttons[i] is { } image && codes[i] == chosen) image.Color = chosenColor;
    }

    public void Choose(string languageCode)
    {
        if (string.IsNullOrWhiteSpace(languageCode)) Host.Settings.DeleteKey(SettingKey);
        else Host.Settings.SetString(SettingKey, languageCode.Trim());
        Host.Time.TimeScale = 1f;
        int active = Host.Scenes.ActiveBuildIndex;
        if (active >= 0) Host.Scenes.LoadScene(active);
    }

    public void UseDeviceLanguage() => Choose("");
}
