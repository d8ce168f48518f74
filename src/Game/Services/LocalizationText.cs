using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>
/// One text in the game's seven languages. At its start it puts the version for the current language,
/// exactly as written, into the text on its own object; a text already shown is not refreshed later.
/// </summary>
public class LocalizationText : Component
{
    public string rusVers = "";
    public string engVers = "";
    public string arabic = "";
    public string italian = "";
    public string spanish = "";
    public string turkish = "";
    public string indonesian = "";

    protected override void Start()
    {
        string? picked = LocalizationManager.GameLanguage switch
        {
            LocalizationManager.Languages.English => engVers,
            LocalizationManager.Languages.Russian => rusVers,
            LocalizationManager.Languages.Arabic => arabic,
            LocalizationManager.Languages.Italian => italian,
            LocalizationManager.Languages.Spanish => spanish,
            LocalizationManager.Languages.Turkish => turkish,
            LocalizationManager.Languages.Indonesian => indonesian,
            _ => null,
        };
        if (picked is null) return;
        if (GetComponent<UiText>() is { } text) text.Text = picked;
        else if (GetComponent<Text3D>() is { } text3D) text3D.Text = picked;
    }
}
