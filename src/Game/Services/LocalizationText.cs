using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>
/// One text in the game's seven languages. At its start it puts the version for the current language,
/// exactly as written, into the text on its own object; a change of language on the options page puts the new
/// version in again (<see cref="Apply"/>), unless the game has written something else there since (the comment
/// board's count and names once they have arrived).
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

    string? _applied;

    /// <summary>The version for a language; null for a language we have no texts for.</summary>
    public string? For(LocalizationManager.Languages language) => language switch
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

    /// <summary>The version for the language in use (English for one we have no texts for).</summary>
    public string Current => For(LocalizationManager.GameLanguage) ?? engVers;

    protected override void Start() => Apply();

    /// <summary>
    /// Shows the version for the language in use; a language we have no texts for leaves the text as made, and so
    /// does a text that no longer shows the version put in last (the game has written its own words there).
    /// </summary>
    public void Apply()
    {
        string? picked = For(LocalizationManager.GameLanguage);
        if (picked is null) return;
        if (GetComponent<UiText>() is { } text)
        {
            if (_applied is not null && text.Text != _applied) return;
            text.Text = _applied = picked;
        }
        else if (GetComponent<Text3D>() is { } text3D)
        {
            if (_applied is not null && text3D.Text != _applied) return;
            text3D.Text = _applied = picked;
        }
    }
}
