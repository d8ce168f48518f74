using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>
/// The options page's language. The choice is stored and stands in for the device's language from then on; every
/// text of the scene shows the new language at once, in place, so a level paused for the options goes on where it
/// was. An empty choice follows the device again.
/// </summary>
public class LanguageChoice : Component
{
    /// <summary>Stored setting holding the player's language code ("ru", "ar", ...); absent means the device's.</summary>

    /// <summary>The choices in the order the options page steps through them ("" for the device's language), and
    /// each one's name in its own language, in step.</summary>
    public string[] codes = Array.Empty<string>();
    public string[] names = Array.Empty<string>();

    /// <summary>The words for the device's language, shown in the language in use.</summary>
    public LocalizationText? deviceWord;

    readonly List<LocalizationText> _texts = new();

    public static string Chosen(StoredSettings settings) => GameSettings.Language.Get(settings);

    /// <summary>The name of the choice in use, as the options page shows it.</summary>
    public string ChosenName
    {
        get
        {
            string chosen = Chosen(Host.Settings);
            if (chosen.Length == 0) return deviceWord?.Current ?? "";
            int i = Array.IndexOf(codes, chosen);
            return i >= 0 && i < names.Length ? names[i] : chosen;
        }
    }

    public void Choose(string languageCode)
    {
        languageCode = languageCode?.Trim() ?? "";
        if (languageCode.Length == 0) GameSettings.Language.Delete(Host.Settings);
        else GameSettings.Language.Set(Host.Settings, languageCode);
        LocalizationManager.GameLanguage = Localization.LanguageFor(languageCode.Length > 0 ? languageCode : Host.Platform.DeviceLanguage);
        if (Host.Scenes.Active is not { } scene) return;
        var roots = scene.RootObjects;
        for (int r = 0; r < roots.Count; r++) roots[r].GetComponentsInChildren(_texts, includeInactive: true);
        for (int i = 0; i < _texts.Count; i++) _texts[i].Apply();
        _texts.Clear();
    }

    public void UseDeviceLanguage() => Choose("");

    /// <summary>The next (or, by -1, the previous) choice of the list, going round.</summary>
    public void Step(int by)
    {
        if (codes.Length == 0) return;
        int i = Array.IndexOf(codes, Chosen(Host.Settings));
        if (i < 0) i = 0;
        i = ((i + by) % codes.Length + codes.Length) % codes.Length;
        Choose(codes[i]);
    }

    public void Next() => Step(1);

    public void Previous() => Step(-1);
}
