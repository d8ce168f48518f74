using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>
/// Holds the language every translated text is shown in. It lasts for the whole run of the program,
/// survives scene changes and is never saved; only <see cref="Localization"/> changes it.
/// </summary>
public class LocalizationManager : Component
{
    public enum Languages
    {
        English = 0,
        Russian = 1,
        Arabic = 2,
        Italian = 3,
        Spanish = 4,
        Turkish = 5,
        Indonesian = 6,
    }

    public static Languages GameLanguage = Languages.English;
}
