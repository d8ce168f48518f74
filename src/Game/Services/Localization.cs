using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>
/// Sets the game's language when its scene loads, before any text of that scene starts: the language the
/// player picked in the options menu, else the device's. Anything we have no texts for reads English.
/// </summary>
public class Localization : Component
{
    protected override void Awake()
    {
        string chosen = GameSettings.Language.Get(Host.Settings);
        LocalizationManager.GameLanguage = LanguageFor(chosen.Length > 0 ? chosen : Host.Platform.DeviceLanguage);
    }

    /// <summary>"ru", "ru_RU.UTF-8" or "ru-RU" give Russian; an unknown or missing language gives English.</summary>
    public static LocalizationManager.Languages LanguageFor(string? language) =>
        (SystemPlatform.LanguageCode(language) ?? "") switch
        {
            "ru" => LocalizationManager.Languages.Russian,
            "ar" => LocalizationManager.Languages.Arabic,
            "it" => LocalizationManager.Languages.Italian,
            "es" => LocalizationManager.Languages.Spanish,
            "tr" => LocalizationManager.Languages.Turkish,
            // "in" is the older code some systems still report for Indonesian.
            "id" or "in" => LocalizationManager.Languages.Indonesian,
            _ => LocalizationManager.Languages.English,
        };
}
