/*
 * Checks how the game picks its language and how its texts follow. A device's language code maps
 * to one of the game's languages, a Localization in a loaded scene applies that choice, and a
 * LocalizationText writes its field for the current language into the UiText beside it. LoadScene
 * builds such a scene and returns the title's text after one frame. The current language is static
 * and outlives a TestHost, so Dispose sets it back to English after each test.
 */
using Rankrunner.Game.Services;
using Languages = Rankrunner.Game.Services.LocalizationManager.Languages;

namespace Rankrunner.Game.Tests.Services;

/// <summary>The current language is one value for the whole program, so these tests run one after another.</summary>
[Collection(nameof(ServicesLocalizationTests))]
public class ServicesLocalizationTests : IDisposable
{
    // Leave the program's language as a fresh run has it, for whatever test runs next.
    public void Dispose() => LocalizationManager.GameLanguage = Languages.English;

    /// <summary>
    /// Only the language part of the code counts, whether a hyphen or an underscore follows:
    /// ru_RU.UTF-8 is Russian and es-MX Spanish. Indonesian answers to id and to its older code in,
    /// while de, C and an empty code fall back to English.
    /// </summary>
    [Theory]
    [InlineData("en", Languages.English)]
    [InlineData("ru", Languages.Russian)]
    [InlineData("ru_RU.UTF-8", Languages.Russian)]
    [InlineData("ar", Languages.Arabic)]
    [InlineData("it", Languages.Italian)]
    [InlineData("es-MX", Languages.Spanish)]
    [InlineData("tr", Languages.Turkish)]
    [InlineData("id", Languages.Indonesian)]
    [InlineData("in", Languages.Indonesian)]
    [InlineData("de", Languages.English)]
    [InlineData("C", Languages.English)]
    [InlineData("", Languages.English)]
    public void DeviceLanguage_MapsOntoTheGamesLanguages(string device, Languages expected) =>
        Assert.Equal(expected, Localization.LanguageFor(device));

    static LocalizationText Phrase(SceneObject obj, string english, string russian)
    {
        // This start text matches none of the fields set below, so a test can recognise a text
        // that was never replaced.
        obj.AddComponent<UiText>().Text = "as made";
        var phrase = obj.AddComponent<LocalizationText>();
        phrase.engVers = english;
        phrase.rusVers = russian;
        phrase.arabic = "لعبة جديدة";
        phrase.italian = "Nuova partita";
        phrase.spanish = "Nueva partida";
        phrase.turkish = "Yeni oyun";
        phrase.indonesian = "Permainan baru";
        return phrase;
    }

    /// <summary>Loads a scene whose text comes before its <see cref="Localization"/>: all wake before any start.</summary>
    static UiText LoadScene(TestHost t, bool withLocalization, string english = "New game", string russian = "Новая игра")
    {
        TestScenes.Use(t, index =>
        {
            var text = new SceneObject("Title");
            Phrase(text, english, russian);
            var roots = new List<SceneObject> { text };
            if (withLocalization)
            {
                var holder = new SceneObject("Localization");
                holder.AddComponent<Localization>();
                roots.Add(holder);
            }
            return roots;
        });
        var scene = TestScenes.Enter(t, 0);
        t.Step();
        return scene.Find("Title")!.GetComponent<UiText>()!;
    }

    [Theory]
    [InlineData("ru", "Новая игра")]
    [InlineData("ar", "لعبة جديدة")]
    [InlineData("tr", "Yeni oyun")]
    [InlineData("de", "New game")]
    public void TextsOfTheScene_ShowTheDevicesLanguage(string device, string shown)
    {
        using var t = new TestHost(platform: new FakePlatform { DeviceLanguage = device });
        Assert.Equal(shown, LoadScene(t, withLocalization: true).Text);
    }

    [Fact]
    public void SceneWithoutLocalization_KeepsTheEarlierChoice()
    {
        using var t = new TestHost(platform: new FakePlatform { DeviceLanguage = "it" });
        LoadScene(t, withLocalization: true);
        Assert.Equal(Languages.Italian, LocalizationManager.GameLanguage);
        // The second device is Russian, but without a Localization its language is not applied:
        // the Italian left in the static language decides the text.
        using var later = new TestHost(platform: new FakePlatform { DeviceLanguage = "ru" });
        Assert.Equal("Nuova partita", LoadScene(later, withLocalization: false).Text);
    }

    [Fact]
    public void EmptyFieldForTheLanguage_ShowsAnEmptyText()
    {
        using var t = new TestHost(platform: new FakePlatform { DeviceLanguage = "en" });
        // An empty field is shown as it is, with no fallback to the text as made or to another
        // language.
        Assert.Equal("", LoadScene(t, withLocalization: true, english: "").Text);
    }

    [Fact]
    public void LanguageOutsideTheList_LeavesTheTextAsMade()
    {
        using var t = new TestHost();
        // No field belongs to 42. The scene is loaded without a Localization, which would
        // otherwise replace this value with the device's language.
        LocalizationManager.GameLanguage = (Languages)42;
        Assert.Equal("as made", LoadScene(t, withLocalization: false).Text);
    }

    /// <summary>
    /// The choice stands in for the device until set back to it, and the scene's texts change in place: a level paused
    /// for the options stays paused and keeps its place, and a text not yet shown takes the new language at its start.
    /// </summary>
    [Fact]
    public void OptionsMenuChoice_StandsInForTheDevice_InPlace_UntilSetBackToTheDevice()
    {
        using var t = new TestHost(platform: new FakePlatform { DeviceLanguage = "ru" });
        var title = LoadScene(t, withLocalization: true);
        var scene = t.Host.Scenes.Active!;
        var hidden = scene.CreateObject("Hidden");
        // Switched off before the phrase is added, so the phrase has not started when the language
        // changes and must pick it up later.
        hidden.SetActive(false);
        var later = Phrase(hidden, "Later", "Позже");
        var choice = scene.CreateObject("Options").AddComponent<LanguageChoice>();
        t.Host.Time.TimeScale = 0f;
        choice.Choose("tr");
        Assert.Equal("tr", t.Host.Settings.GetString(GameSettings.Language.Key));
        // Checked before any step: Choose itself rewrites the text already shown, even with the
        // time scale at 0.
        Assert.Equal("Yeni oyun", title.Text);
        t.Step();
        Assert.Same(scene, t.Host.Scenes.Active);
        Assert.Equal(0f, t.Host.Time.TimeScale);
        hidden.SetActive(true);
        t.Step();
        Assert.Equal("Yeni oyun", later.GetComponent<UiText>()!.Text);

        choice.UseDeviceLanguage();
        // Going back to the device removes the stored choice and does not store ru in its place.
        // Both texts are Russian again without a frame in between.
        Assert.False(t.Host.Settings.HasKey(GameSettings.Language.Key));
        Assert.Equal("Новая игра", title.Text);
        Assert.Equal("Позже", later.GetComponent<UiText>()!.Text);
    }
}
