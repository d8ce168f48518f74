/*
 * Plays the shipped main menu and intro on a test host: tests tap objects by path, step frames and
 * read the texts, pages, layout and active scene that result. Boot prepares the host, replacing
 * the web addresses and keeping only the first two shipped scenes ahead of an empty level.
 * OpenBoard builds on Boot and serves the two comment files from a local server or from a dead
 * address. One theory needs no host and compares the content's JSON with the phrasebook. The game
 * language is static state, so Dispose puts it back and the class shares a test collection with
 * the localization tests.
 */
using Rankrunner.Game.Services;

namespace Rankrunner.Game.Tests;

/// <summary>The shipped main menu and intro, loaded from the content folder and played headless.</summary>
[Collection(nameof(Services.ServicesLocalizationTests))]
public class MenuContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so a language set
    /// by one case does not reach the next.
    /// </summary>
    public void Dispose() => LocalizationManager.GameLanguage = LocalizationManager.Languages.English;

    /// <summary>
    /// Resolved from the test program's own folder, so the working directory does not matter.
    /// </summary>
    static readonly string ContentDir = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A host on the real content; build index 2 onwards (the levels) are stood in for by empty scenes.</summary>
    static TestHost Boot(string device = "en")
    {
        // The device language belongs to the platform, which has to be given when the host is
        // created, before any scene translates its texts.
        var t = new TestHost(platform: new FakePlatform { DeviceLanguage = device });
        t.Host.Config.Set("connectivityCheckUrl", "");
        t.Host.Config.Set("commentsCountUrl", "");
        t.Host.Config.Set("commentNamesUrl", "");
        GameComponents.Loader(ContentDir).Install(t.Host);
        var scenes = t.Host.Scenes;
        // The shipped loader is kept in a local because the lambda below takes its place; reading
        // scenes.Loader inside the lambda would make it call itself without end.
        var shipped = scenes.Loader!;
        // Leaves three entries: index 0 the menu, 1 the intro, 2 "Level1". A test that goes on to
        // a later level would need more entries here.
        scenes.SetBuildList(scenes.BuildList.Take(2).Append(new BuildEntry("Level1", "scenes/Level1.json")).ToArray());
        scenes.Loader = (host, entry, index) => index >= 2 ? new Scene(host, entry.Name, index) : shipped(host, entry, index);
        scenes.LoadNow(0);
        // One frame lets the start hooks run, so the texts are translated and Continue is shown or
        // hidden before a test looks.
        t.Step();
        return t;
    }

    /// <summary>
    /// Expects the text on a child named "Label"; a wrong path fails with a null reference instead
    /// of an assertion message.
    /// </summary>
    static string Label(TestHost t, string path) => t.Host.Scenes.Active!.Find(path + "/Label")!.GetComponent<UiText>()!.Text;

    [Theory]
    [InlineData("en", "Your saved progress could not be read and was reset")]
    [InlineData("ru", "Сохранённый прогресс не удалось прочитать")]
    public void DamagedSettings_AreToldOnTheMainMenu_InThePlayersLanguage_Once(string device, string words)
    {
        // Each case gets a folder of its own, so cases cannot read one another's settings file.
        string dir = Path.Combine(Path.GetTempPath(), "rankrunner-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The text opens an object, breaks off in a bare word and never closes, so it cannot be
        // parsed as JSON.
        File.WriteAllText(Path.Combine(dir, StoredSettings.FileName), "{ \"Coin\": 12, damaged");
        try
        {
            // Boot is not used because the host has to read its settings from this folder. The
            // host lives inside the try block, so it is disposed before the finally block deletes
            // the folder.
            using var host = new GameHost(new HostOptions { DataDir = dir, Platform = new FakePlatform { DeviceLanguage = device } });
            foreach (var key in new[] { "connectivityCheckUrl", "commentsCountUrl", "commentNamesUrl" }) host.Config.Set(key, "");
            GameComponents.Loader(ContentDir).Install(host);
            host.Scenes.LoadNow(0);
            host.Frame(TestHost.Dt);
            var notice = host.Scenes.Active!.Find("MenuCanvas/MainPage/SettingsNotice")!;
            Assert.True(notice.ActiveInHierarchy);
            Assert.StartsWith(words, notice.GetComponent<UiText>()!.Text);
            // The menu is loaded again in the same host: the first showing has to use the notice
            // up, or it would return with each visit to the menu.
            host.Scenes.LoadNow(0);
            host.Frame(TestHost.Dt);
            Assert.False(host.Scenes.Active!.Find("MenuCanvas/MainPage/SettingsNotice")!.ActiveSelf);
            // Damaged settings are a handled case, so they must not count as an error in the log.
            Assert.Equal(0, host.Log.ErrorCount);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void WithReadableSettings_TheMenuSaysNothingOfThem()
    {
        using var t = Boot();
        // Counterpart to the test above: without it, a notice that was shown regardless would go
        // unnoticed on a first visit.
        Assert.False(t.Host.Scenes.Active!.Find("MenuCanvas/MainPage/SettingsNotice")!.ActiveSelf);
    }

    [Fact]
    public void BuildList_StartsWithTheMainMenuAndTheIntro()
    {
        using var t = Boot();
        Assert.Equal("MainMenu", t.Host.Scenes.Active!.Name);
        Assert.Equal(1, t.Host.Scenes.IndexOf("FirstIntro"));
    }

    [Fact]
    public void ShippedConnectivityCheck_AsksAReachableSiteOfTheInternet_NotThisMachine()
    {
        // Pointed at a local server, a player's copy would never show an ad nor offer the rescue video.
        var config = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(ContentDir, "config.json")))!;
        // Looks the address up by the key the game itself uses, so a missing or renamed entry
        // throws here. Only the form of the address is examined; nothing is requested.
        var url = new Uri(config[GameSettings.ConnectivityCheckUrl.Key]);
        Assert.Equal(Uri.UriSchemeHttps, url.Scheme);
        Assert.False(url.IsLoopback);
    }

    /// <summary>
    /// The order matters: phrasebook entries and components are both joined in this order, and the
    /// first, "engVers", is the one compared with the text stored in the content.
    /// </summary>
    static readonly string[] Languages = { "engVers", "rusVers", "arabic", "italian", "spanish", "turkish", "indonesian" };

    // Words shown the same in every language: the game's name and the ranks.
    static bool Untranslated(string path, string text) =>
        text is "Rankrunner" or "Plim" or "Pro" or "Hacker";

    /// <summary>Every worded text of the menus, the intro and the HUD comes in the seven languages of the phrasebook.</summary>
    [Theory]
    [InlineData("scenes/MainMenu.json")]
    [InlineData("scenes/FirstIntro.json")]
    [InlineData("templates/Hud.json")]
    [InlineData("templates/OptionsPanel.json")]
    [InlineData("templates/HudLevelUp.json")]
    [InlineData("templates/HudNoAmmo.json")]
    [InlineData("templates/HudHoldHint.json")]
    [InlineData("templates/HouseAdTexts.json")]
    [InlineData("scenes/Ending.json")]
    [InlineData("scenes/Level1.json")]
    [InlineData("scenes/Level2.json")]
    [InlineData("scenes/Level3.json")]
    [InlineData("scenes/Level4.json")]
    [InlineData("scenes/Level5.json")]
    [InlineData("scenes/Level6.json")]
    public void WordsThePlayerReads_ComeInAllSevenLanguages_FromThePhrasebook(string file)
    {
        var book = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentDir, "localization.json")))!.AsObject();
        // Each entry becomes one string of seven texts joined by "|". A component matches only if
        // all seven come from the same entry; six right and one borrowed from another entry is a
        // fault.
        var phrases = book.Select(entry => string.Join("|", Languages.Select(l => (string?)entry.Value![l] ?? ""))).ToHashSet();
        // Faults are collected and asserted once at the end, so a failing run names them all for
        // the file.
        var faults = new List<string>();
        // Walks the JSON depth first. An array passes its items on under the same path, an object
        // adds its name to the path, and null or a plain value ends the branch.
        void Walk(System.Text.Json.Nodes.JsonNode? node, string path)
        {
            if (node is System.Text.Json.Nodes.JsonArray list)
                foreach (var item in list) Walk(item, path);
            if (node is not System.Text.Json.Nodes.JsonObject obj) return;
            string here = path + "/" + ((string?)obj["name"] ?? (string?)obj["template"] ?? "?");
            var components = obj["components"]?.AsArray() ?? new System.Text.Json.Nodes.JsonArray();
            var text = components.FirstOrDefault(c => (string?)c!["type"] is "UiText" or "Text3D");
            var phrase = components.FirstOrDefault(c => (string?)c!["type"] == "LocalizationText");
            // Empty when there is no text component or it has no Text. Text without a letter, such
            // as "100", passes the last branch because there is nothing to translate.
            string shown = (string?)text?["Text"] ?? "";
            if (phrase is not null)
            {
                var versions = Languages.Select(l => (string?)phrase[l] ?? "").ToArray();
                if (versions.Any(v => v.Length == 0)) faults.Add($"{here}: a language is missing");
                if (!phrases.Contains(string.Join("|", versions))) faults.Add($"{here}: '{versions[0]}' is not the phrasebook's");
                // The house ads' words carry no text of their own: the window draws them.
                if (text is not null && shown != versions[0]) faults.Add($"{here}: shows '{shown}' before its start, not the English '{versions[0]}'");
            }
            else if (text is not null && shown.Any(char.IsLetter) && !Untranslated(here, shown))
                faults.Add($"{here}: '{shown}' is only in English");
            // Only these three keys hold nested objects for this check; text placed under another
            // key would not be visited.
            foreach (var key in new[] { "objects", "root", "children" }) Walk(obj[key], here);
        }
        Walk(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentDir, file))), "");
        Assert.Empty(faults);
    }

    [Theory]
    [InlineData("ru", "Новая игра", "Настройки")]
    [InlineData("ar", "لعبة جديدة", "الإعدادات")]
    [InlineData("id", "Permainan baru", "Pengaturan")]
    [InlineData("de", "New game", "Options")]
    public void MainMenu_SpeaksTheDevicesLanguage(string device, string newGame, string options)
    {
        // "de" is not among the seven languages, so its row expects the fallback to English.
        using var t = Boot(device);
        Assert.Equal(newGame, Label(t, "MenuCanvas/MainPage/NewGame"));
        Assert.Equal(options, Label(t, "MenuCanvas/MainPage/Options"));
    }

    [Fact]
    public void MainMenu_HidesContinueUntilALevelHasBegun_AndPagesSwitch()
    {
        using var t = Boot();
        var scene = t.Host.Scenes.Active!;
        // The host starts with no saved level, so there is nothing to continue.
        Assert.False(scene.Find("MenuCanvas/MainPage/Continue")!.ActiveSelf);
        t.Tap("MenuCanvas/MainPage/Levels");
        t.Step();
        Assert.False(scene.Find("MenuCanvas/MainPage")!.ActiveSelf);
        Assert.True(scene.Find("MenuCanvas/LevelsPage")!.ActiveSelf);
        Assert.Equal("Meadow village", scene.Find("MenuCanvas/LevelsPage/Level1/Name")!.GetComponent<UiText>()!.Text);
        t.Tap("MenuCanvas/LevelsPage/Back");
        t.Step();
        Assert.True(scene.Find("MenuCanvas/MainPage")!.ActiveSelf);
    }

    /// <summary>The main page's column, laid out as the window lays it: each button's top and bottom.</summary>
    static UiBox[] Column(TestHost t, float topInset, params string[] buttons)
    {
        // Update computes the boxes that are then read from each button's UiRect, so it must come
        // first. The result keeps the order of the names passed in.
        var layout = new UiLayout();
        layout.Update(t.Host.Scenes.Active, 1280, 720, topInset, touchControls: false);
        return buttons.Select(b => t.Host.Scenes.Active!.Find("MenuCanvas/MainPage/" + b)!.GetComponent<UiRect>()!.ScreenBox).ToArray();
    }

    [Fact]
    public void MainColumn_ClosesUpWhereContinueIsHidden_AndStaysPutUnderABanner()
    {
        using var t = Boot();
        var fresh = Column(t, 0f, "NewGame", "Levels", "Options");
        // The gap is the next button's top minus this one's bottom. It serves as the measure for
        // the later checks, so the test fixes the even spacing and not the exact positions.
        float gap = fresh[1].Y - (fresh[0].Y + fresh[0].Height);
        Assert.InRange(gap, 1f, 30f);
        Assert.Equal(gap, fresh[2].Y - (fresh[1].Y + fresh[1].Height), 3);

        // The menu is loaded again after the level is stored, so that Continue's start hook runs
        // with the new value.
        t.Host.Settings.SetInt(GameSettings.SavedLevel.Key, 3);
        t.Host.Scenes.LoadNow(0);
        t.Step();
        var saved = Column(t, 0f, "NewGame", "Continue", "Levels");
        // NewGame stays where it was; Continue takes the place below it and pushes Levels down by
        // one button and one gap.
        Assert.Equal(fresh[0], saved[0]);
        Assert.Equal(saved[0].Y + saved[0].Height + gap, saved[1].Y, 3);
        Assert.Equal(saved[1].Y + saved[1].Height + gap, saved[2].Y, 3);
        // A banner loading over the menu moves nothing: the menu keeps its top strip free of anything that matters.
        Assert.Equal(saved, Column(t, 90f, "NewGame", "Continue", "Levels"));
    }

    [Fact]
    public void Backdrop_ShowsTheHeroAndTheHorde_ButPlaysNothing_AndTheCameraDrifts()
    {
        using var t = Boot();
        var scene = t.Host.Scenes.Active!;
        var camera = scene.FindWithTag("MainCamera")!.Transform;
        var start = camera.Position;
        // Gives the camera 120 frames, so that even a slow drift moves it from its start.
        t.Step(120);
        Assert.NotEqual(start, camera.Position);
        Assert.NotNull(scene.Find("Stage/HeroSpot/HeroTurn/Hero"));
        // The models are present but carry no gameplay tags, so code that looks for the player or
        // enemies by tag finds none.
        Assert.Null(scene.FindWithTag("Player"));
        Assert.Null(scene.FindWithTag("Enemy"));

        var running = new List<string>();
        int zombies = 0;
        void Walk(SceneObject o)
        {
            if (o.Name == "Zombie") zombies++;
            // A gameplay component may stay on a model as long as it is disabled; only active and
            // enabled ones are listed. Zombies are counted by name, whether active or not.
            foreach (var c in o.Components)
                if (c is Hero.PlayerMotor or Enemies.EnemyMotor or Enemies.EnemyHp or Hero.WeaponTrigger or NavAgent or RigidBody or SeeThroughTarget
                    && c.IsActiveAndEnabled)
                    running.Add($"{o.Name}/{c.GetType().Name}");
            foreach (var child in o.Transform.Children) Walk(child.SceneObject);
        }
        foreach (var root in scene.RootObjects) Walk(root);
        Assert.Empty(running);
        Assert.InRange(zombies, 3, 8);
    }

    [Fact]
    public void OptionsLanguage_TurnsTheMenuToTheChosenLanguage_AndIsRemembered()
    {
        using var t = Boot("en");
        t.Tap("MenuCanvas/MainPage/Options");
        t.Step();
        const string row = "MenuCanvas/OptionsPage/OptionsPanel/Options/Language";
        Assert.Equal("Device language", t.Host.Scenes.Active!.Find(row + "/Value")!.GetComponent<UiText>()!.Text);
        // Back from the device's language: Indonesian, then Turkish.
        t.Tap(row + "/Less");
        t.Step();
        t.Tap(row + "/Less");
        t.Step();
        // The setting stores the language code, while the row shows the language's own name. The
        // title and the button behind the options page change at once, without a reload.
        Assert.Equal("tr", t.Host.Settings.GetString(GameSettings.Language.Key));
        Assert.Equal("Türkçe", t.Host.Scenes.Active!.Find(row + "/Value")!.GetComponent<UiText>()!.Text);
        Assert.Equal("Ayarlar", t.Host.Scenes.Active!.Find("MenuCanvas/OptionsPage/OptionsPanel/Options/Title")!.GetComponent<UiText>()!.Text);
        Assert.Equal("Yeni oyun", Label(t, "MenuCanvas/MainPage/NewGame"));

        // The device language is English here, so Turkish after a reload can only come from the
        // stored choice.
        t.Host.Scenes.LoadNow(0);
        t.Step();
        Assert.Equal("Yeni oyun", Label(t, "MenuCanvas/MainPage/NewGame"));
    }

    const string Board = "MenuCanvas/CommentBoardPage";

    /// <summary>The comment board opened with its files served by <paramref name="server"/>, or from nowhere.</summary>
    static TestHost OpenBoard(string device, Services.LoopbackServer? server)
    {
        var t = Boot(device);
        // Set after Boot, which has just overwritten both addresses, and before the tap that opens
        // the board.
        t.Host.Config.Set("commentsCountUrl", server?.Url("Comments.txt") ?? Services.LoopbackServer.DeadUrl("Comments.txt"));
        t.Host.Config.Set("commentNamesUrl", server?.Url("CommentNames.txt") ?? Services.LoopbackServer.DeadUrl("CommentNames.txt"));
        t.Tap("MenuCanvas/MainPage/Comments");
        t.Step();
        // Lets the web requests finish, so that the board has its reply or its failure before the
        // test reads it.
        Services.TestScenes.FinishWeb(t);
        t.Step();   // a notice shown by the reply translates itself at its start, the frame after
        return t;
    }

    static bool Shown(TestHost t, string path)
    {
        // Asks a fresh layout instead of reading ActiveSelf. An object the layout has no element
        // for counts as not shown.
        var layout = new UiLayout();
        layout.Update(t.Host.Scenes.Active, 1280, 720);
        return layout.TryGetElement(t.Host.Scenes.Active!.Find(path)!, out var e) && e.Shown;
    }

    [Fact]
    public void CommentBoard_Offline_SaysSoInThePlayersLanguage_InsteadOfAnEmptyCount()
    {
        using var t = OpenBoard("ru", null);
        var scene = t.Host.Scenes.Active!;
        Assert.True(Shown(t, Board + "/Offline"));
        Assert.Equal("Не удалось связаться с доской отзывов", scene.Find(Board + "/Offline/Title")!.GetComponent<UiText>()!.Text);
        // The parts that would show a count or names must give way to the offline notice.
        foreach (var part in new[] { "CountBar", "Count", "LatestHeading", "Names" })
            Assert.False(Shown(t, Board + "/" + part), part);
        // The texts underneath keep what the content gave them.
        Assert.Equal("Подключение…", scene.Find(Board + "/Count")!.GetComponent<UiText>()!.Text);
        // No store page is configured in the shipped settings: both buttons are disabled.
        Assert.False(t.Button(Board + "/LeaveAComment").Interactable);
        Assert.False(t.Button(Board + "/OtherGames").Interactable);
    }

    [Fact]
    public void CommentBoard_Reached_ShowsTheCount_WhichALanguageChangeKeeps()
    {
        // Declared before the host, so it is disposed after it and stays up for as long as the
        // host may ask for a file.
        using var server = new Services.LoopbackServer();
        server.Serve("Comments.txt", "345");
        server.Serve("CommentNames.txt", "Ann, Борис");
        using var t = OpenBoard("en", server);
        var scene = t.Host.Scenes.Active!;
        Assert.False(Shown(t, Board + "/Offline"));
        Assert.True(Shown(t, Board + "/Count"));
        Assert.Equal("345/1000", scene.Find(Board + "/Count")!.GetComponent<UiText>()!.Text);
        // Called directly on the component, without opening the options page. The heading has to
        // change to Italian, while the count and names that came from the server must not fall
        // back to the content's texts.
        scene.Find("MenuCanvas/OptionsPage/OptionsPanel")!.GetComponent<LanguageChoice>()!.Choose("it");
        Assert.Equal("345/1000", scene.Find(Board + "/Count")!.GetComponent<UiText>()!.Text);
        Assert.Equal("Ann, Борис", scene.Find(Board + "/Names")!.GetComponent<UiText>()!.Text);
        Assert.Equal("Ultimi commentatori:", scene.Find(Board + "/LatestHeading")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void NewGame_PlaysTheIntro_WhichEndsInTheFirstLevel()
    {
        using var t = Boot();
        // A non-zero amount, so that the zero read below proves the reset.
        t.Host.Settings.SetInt("Coin", 30);
        t.Tap("MenuCanvas/MainPage/NewGame");
        t.Step();
        Assert.Equal("FirstIntro", t.Host.Scenes.Active!.Name);
        Assert.Equal(0, t.Host.Settings.GetInt("Coin"));
        // Allows up to 840 frames for the intro to end by itself; index 2 is the empty level that
        // Boot supplies.
        Assert.True(t.RunUntil(() => t.Host.Scenes.ActiveBuildIndex == 2, maxFrames: 60 * 14));
    }

    [Fact]
    public void Intro_CanBeSkipped()
    {
        using var t = Boot();
        t.Tap("MenuCanvas/MainPage/NewGame");
        t.Step();
        // Thirty frames into the intro. After the tap a single step must reach the level, unlike
        // the long wait in the test above.
        t.Step(30);
        t.Tap("IntroCanvas/Skip");
        t.Step();
        Assert.Equal(2, t.Host.Scenes.ActiveBuildIndex);
    }
}
