/*
 * Checks the desktop ads against a clock set by hand, so that loading times and countdowns run
 * without waiting. A test moves _now and then calls Pump, or steps a TestHost that holds the ads,
 * to let the new time take effect. Some tests go through AdManager3, the way the game asks for
 * ads; others call HouseAds directly and watch its slots, clicks and events. The last two cover
 * which settings give HouseAds, which give NoAds, and what the shipped configuration holds.
 */
using Rankrunner.Desktop.Ads;
using Rankrunner.Game.Services;

namespace Rankrunner.Desktop.Tests;

public class HouseAdsTests
{
    /// <summary>
    /// The ads' clock in seconds. xUnit makes a new instance of the class for each test case, so it
    /// starts at 0 every time.
    /// </summary>
    double _now;

    /// <summary>
    /// The lambda reads the field at each call, so assigning _now moves the clock of ads already
    /// made.
    /// </summary>
    HouseAds Make(float load = 1f, float video = 5f, float card = 6f) => new(load, video, card, () => _now);

    [Fact]
    public void Banner_NeverLoads_ThroughTheAdvertisingComponent_AndTheWindowKeepsNoStrip()
    {
        var ads = Make(load: 0f);
        using var t = new TestHost(ads: ads);
        var adObject = t.Create("ADManager");
        adObject.Tag = "ADManager";
        var manager = adObject.AddComponent<AdManager3>();
        t.Step();
        manager.DisplayBannerAds();
        _now = 100.0;
        t.Step(3);
        // One request did reach the ads, so the missing strip below is not for want of asking.
        Assert.Equal(1, ads.BannerRequests);
        Assert.False(ads.CoversWindow);
        // The point lies at the middle of the window's top edge, ten pixels down, where a strip
        // along the top would take the click.
        Assert.Equal(HouseAdsButton.None, ads.HitTest(640, 10, 1280, 720));
        Assert.False(ads.Click(640, 10, 1280, 720));
        Assert.Equal(0, t.Host.Screen.TopInset);
        Assert.True(ads.IsInterstitialLoaded);      // the other units still load
    }

    [Fact]
    public void TipCard_ClosesByAClickAnywhere_AndEachCardShowsTheNextTip()
    {
        var ads = Make(load: 0.5f);
        ads.LoadInterstitial("unit");
        ads.ShowInterstitial();
        Assert.False(ads.CoversWindow);             // not loaded yet
        // The load was asked for at 0 and takes 0.5 seconds, so it is due exactly now; reaching
        // the time is enough.
        _now = 0.5;
        ads.Pump();
        Assert.True(ads.IsInterstitialLoaded);
        ads.ShowInterstitial();
        Assert.True(ads.CoversWindow);
        Assert.Equal(1, ads.TipsShown);
        Assert.Equal(HouseAdsButton.Close, ads.HitTest(640, 400, 1280, 720));
        Assert.True(ads.Click(640, 400, 1280, 720));
        Assert.False(ads.CoversWindow);
        // Showing uses the card up: another one needs its own load, which is why the second round
        // below starts with LoadInterstitial.
        Assert.False(ads.IsInterstitialLoaded);
        // With nothing covering the window the same click is refused, which leaves it to the game.
        Assert.False(ads.Click(640, 400, 1280, 720));

        ads.LoadInterstitial("unit");
        _now = 1.0;
        ads.Pump();
        ads.ShowInterstitial();
        Assert.Equal(2, ads.TipsShown);
    }

    [Fact]
    public void TipCard_ClosesByItself_AfterItsSeconds()
    {
        var ads = Make(load: 0f, card: 6f);
        ads.LoadInterstitial("unit");
        ads.Pump();
        // The card was loaded at 0 but is shown at 10, so its 6 seconds must count from the
        // showing: 0.5 are left at 15.5 and none at 16.
        _now = 10.0;
        ads.ShowInterstitial();
        _now = 15.5;
        ads.Pump();
        Assert.True(ads.CoversWindow);
        Assert.Equal(0.5f, ads.CardSecondsLeft, 3);
        _now = 16.0;
        ads.Pump();
        Assert.False(ads.CoversWindow);
        Assert.Equal(HouseAds.Slot.Empty, ads.Interstitial);
    }

    [Fact]
    public void TipTexts_ComeFromTheShippedContent_InThePlayersLanguage_GoingRound()
    {
        using var t = new TestHost();
        Rankrunner.Game.GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content")).Install(t.Host);
        var words = HouseAdTexts.From(t.Host.Content, t.Host.Log);
        Assert.True(words.Tips.Length >= 4);
        // An index equal to the number of tips wraps round to the first one.
        Assert.Same(words.Tip(0), words.Tip(words.Tips.Length));
        Assert.NotSame(words.Tip(0), words.Tip(1));
        // The language is static and outlives this test, so the finally block puts it back even
        // when a check fails.
        var saved = LocalizationManager.GameLanguage;
        try
        {
            LocalizationManager.GameLanguage = LocalizationManager.Languages.Russian;
            Assert.Equal("Совет", HouseAdTexts.Say(words.TipHeading));
            foreach (var tip in words.Tips) Assert.Equal(tip.rusVers, HouseAdTexts.Say(tip));
            Assert.All(new[] { words.CardHint, words.RescueTitle, words.RescueCaption, words.RescueCloseNote },
                w => Assert.NotEqual("", HouseAdTexts.Say(w)));
        }
        finally { LocalizationManager.GameLanguage = saved; }
    }

    [Fact]
    public void RewardedVideo_ThroughTheAdvertisingComponent_RewardsAtTheEndOfTheCountdown()
    {
        var ads = Make(load: 1f, video: 5f);
        using var t = new TestHost(ads: ads);
        var adObject = t.Create("ADManager");
        adObject.Tag = "ADManager";
        var manager = adObject.AddComponent<AdManager3>();
        t.Step();
        // The game stands still from here on, yet the video must load and count down, because the
        // ads follow their own clock and not game time.
        t.Host.Time.TimeScale = 0f;
        manager.RequestRewardAD();
        t.Step();
        Assert.Equal(HouseAds.Slot.Loading, ads.RewardedVideo);
        _now = 1.0;
        t.Step();   // loaded, and played at once
        Assert.Equal(HouseAds.Slot.Showing, ads.RewardedVideo);
        _now = 3.5;
        // Playing began at 1.0 and lasts 5 seconds, so it ends at 6.0 and 2.5 seconds remain at
        // 3.5.
        Assert.Equal(2.5f, ads.RewardedSecondsLeft, 3);
        t.Step();
        Assert.Equal(0f, t.Host.Time.TimeScale);
        _now = 6.0;
        t.Step();
        Assert.Equal(HouseAds.Slot.Empty, ads.RewardedVideo);
        // The game's time runs again only after the countdown; halfway through, above, the scale
        // was still 0.
        Assert.Equal(1f, t.Host.Time.TimeScale);
    }

    [Fact]
    public void RewardedVideo_ClosedEarly_EndsWithoutTheReward()
    {
        var ads = Make(load: 0f, video: 5f);
        int rewards = 0, closes = 0;
        ads.Rewarded += () => rewards++;
        ads.RewardedClosed += () => closes++;
        // Showing from the loaded event lets the single Pump below both finish the zero-second
        // load and start the video.
        ads.RewardedLoaded += ads.ShowRewarded;
        ads.LoadRewarded("unit");
        ads.Pump();
        Assert.True(ads.CoversWindow);
        Assert.True(ads.Click(400, 300, 800, 600));      // a click beside the close button is swallowed, not a close
        Assert.True(ads.CoversWindow);
        _now = 4.9;
        // 4.9 of 5 seconds is 0.98: nearly over, but not yet earned.
        Assert.Equal(0.98f, ads.RewardedProgress, 3);
        var close = HouseAds.CloseRect(800, 600);
        Assert.Equal(HouseAdsButton.Close, ads.HitTest(close.X + close.Width / 2, close.Y + close.Height / 2, 800, 600));
        ads.Click(close.X + close.Width / 2, close.Y + close.Height / 2, 800, 600);
        Assert.Equal(0, closes);    // raised at the next pump, on the main thread
        // This is past the video's natural end at 5, so the pump must honour the earlier close and
        // not pay by the clock.
        _now = 10.0;
        ads.Pump();
        Assert.Equal((0, 1), (rewards, closes));
    }

    [Theory]
    [InlineData(false, "Escape", true)]
    [InlineData(false, "Enter", true)]
    [InlineData(false, "PadB", true)]
    [InlineData(false, "PadA", true)]
    [InlineData(true, "Escape", true)]
    [InlineData(true, "PadB", true)]
    [InlineData(true, "Enter", false)]   // a stray confirm must not throw the reward away
    [InlineData(true, "PadA", false)]
    public void KeysAndPad_CloseAFullWindowAd_TheVideoOnlyByBack(bool video, string press, bool closes)
    {
        var ads = Make(load: 0f, video: 5f);
        using var t = new TestHost(ads: ads);
        var router = new InputRouter(t.Host);
        var dev = new FakeDevices();
        int rewards = 0, closed = 0;
        ads.Rewarded += () => rewards++;
        ads.RewardedClosed += () => closed++;
        if (video)
        {
            ads.LoadRewarded("unit");
            ads.Pump();
            ads.ShowRewarded();
        }
        else
        {
            ads.LoadInterstitial("unit");
            ads.Pump();
            ads.ShowInterstitial();
        }
        Assert.True(ads.CoversWindow);
        // A first poll with nothing pressed shows that covering the window does not by itself
        // count as a close.
        router.PollCovered(dev);
        Assert.False(ads.CloseByKeys(t.Host.Input.Actions));
        switch (press)
        {
            case "Escape": dev.KeyDown(Key.Escape); break;
            case "Enter": dev.KeyDown(Key.Enter); break;
            case "PadB": dev.PadDown(PadButton.B); break;
            default: dev.PadDown(PadButton.A); break;
        }
        router.PollCovered(dev);
        Assert.Equal(closes, ads.CloseByKeys(t.Host.Input.Actions));
        Assert.Equal(!closes, ads.CoversWindow);
        ads.Pump();
        // The clock stays at 0, so no video can run out here: the reward count is 0 in every row,
        // and only a video closed by a key raises the closed event.
        Assert.Equal((0, video && closes ? 1 : 0), (rewards, closed));
    }

    [Fact]
    public void RewardedVideo_LoadedAfterItsSceneWasLeft_PlaysForTheNextLevelsRequest()
    {
        var ads = Make(load: 1f, video: 5f);
        using var t = new TestHost(ads: ads);
        var first = t.Create("ADManager");
        first.Tag = "ADManager";
        first.AddComponent<AdManager3>();
        t.Step();
        first.GetComponent<AdManager3>()!.RequestRewardAD();
        t.Host.Destroy(first);      // the player retried before the video arrived
        t.Step();
        _now = 1.0;
        t.Step();                   // loaded, with nobody listening
        // The finished load keeps its slot although its requester is gone, ready for a later
        // request.
        Assert.Equal(HouseAds.Slot.Loaded, ads.RewardedVideo);

        var second = t.Create("ADManager2").AddComponent<AdManager3>();
        t.Step();
        // The clock is still at 1.0, so a fresh one-second load could not finish in the next step;
        // only the waiting video can be the one that shows.
        second.RequestRewardAD();
        t.Step();
        Assert.Equal(HouseAds.Slot.Showing, ads.RewardedVideo);
    }

    [Theory]
    [InlineData("false", "1", "5", "6", typeof(NoAds), false)]
    [InlineData("true", "2.5", "5", "6", typeof(HouseAds), false)]
    [InlineData("yes please", "1", "5", "6", typeof(NoAds), true)]
    [InlineData("true", "soon", "5", "6", typeof(NoAds), true)]
    [InlineData("true", "1", "-3", "6", typeof(NoAds), true)]
    [InlineData("true", null, "5", "6", typeof(NoAds), true)]
    [InlineData("true", "2.5", "5", null, typeof(NoAds), true)]
    public void Settings_SwitchAdsOff_AndBadTimingsAreReported(string enabled, string? load, string video, string? card, Type expected, bool reported)
    {
        var values = new Dictionary<string, string> { ["adsEnabled"] = enabled, ["adVideoSeconds"] = video };
        // A null leaves the key out altogether, so those rows test a missing setting.
        if (load is not null) values["adLoadSeconds"] = load;
        if (card is not null) values["adCardSeconds"] = card;
        var log = new Log();
        var ads = HouseAds.Create(new GameConfig(values), log);
        Assert.IsType(expected, ads);
        // Plain "false" turns ads off without an error; an unreadable switch, or a bad or missing
        // timing, also gives NoAds but must be logged.
        Assert.Equal(reported, log.ErrorCount > 0);
        // Only the row with load "2.5" yields HouseAds, hence the fixed number.
        if (ads is HouseAds house) Assert.Equal(2.5f, house.LoadSeconds);
    }

    [Fact]
    public void ShippedSettings_GiveHouseAds_WithoutABannerUnitOrStorePages()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "content", "config.json");
        // Reading into string values throws on a bare number or true/false, so the shipped file
        // must keep its settings in quotes.
        var values = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
        var log = new Log();
        Assert.IsType<HouseAds>(HouseAds.Create(new GameConfig(values), log));
        Assert.Equal(0, log.ErrorCount);
        // The indexer throws on a missing key, so these three settings must stay present in the
        // file.
        Assert.Equal("", values["bannerAdUnitId"]);
        Assert.Equal("", values["storePageUrl"]);
        Assert.Equal("", values["otherGamesUrl"]);
    }
}
