using System.Diagnostics;
using Rankrunner.Engine;
using Rankrunner.Game;

namespace Rankrunner.Desktop.Ads;

/// <summary>
/// The desktop's advertising, drawn in the window by <see cref="HouseAdsView"/>. A desktop player should never be
/// sold the game they are playing, so the three units show the game itself:
/// <list type="bullet">
/// <item>the banner has no creative and never loads (an SDK's banner that simply fails to load), so no strip is
/// kept at the top of any screen;</item>
/// <item>the interstitial is a tip card between levels, closed by any click, Esc, B or Enter, or by itself after
/// <see cref="CardSeconds"/>;</item>
/// <item>the rewarded "video" is a short clip of the hero running to the finish: its end grants the reward and
/// closes it, its close button ends it early without the reward.</item>
/// </list>
/// Every ad takes <see cref="LoadSeconds"/> to load. Events are queued and raised by <see cref="Pump"/>, which the
/// host calls at the start of each frame on the main thread. The window offers each click to <see cref="Click"/>
/// first: while a full-window ad is up every click is the ad's, and, as a phone pauses the game under a full-screen
/// ad, the window calls only <see cref="Pump"/> instead of the game's frame while <see cref="CoversWindow"/>.
/// </summary>
public sealed class HouseAds : IAdSdk
{
    public enum Slot { Empty, Loading, Loaded, Showing }

    enum Pending { RewardedLoaded, Rewarded, RewardedClosed }

    readonly Func<double> _clock;
    readonly Queue<Pending> _pending = new();
    double _interstitialSince, _rewardedSince;

    public HouseAds(float loadSeconds, float videoSeconds, float cardSeconds = 6f, Func<double>? clock = null)
    {
        LoadSeconds = MathF.Max(0f, loadSeconds);
        VideoSeconds = MathF.Max(0f, videoSeconds);
        CardSeconds = MathF.Max(0f, cardSeconds);
        if (clock is null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        _clock = clock;
    }

    /// <summary>
    /// House ads, or no ads at all when the settings switch them off. The timings come from the settings only:
    /// a missing or unreadable one is reported and the game runs without ads.
    /// </summary>
    public static IAdSdk Create(GameConfig config, Log? log = null)
    {
        string enabled = GameSettings.AdsEnabled.Get(config);
        if (enabled is not ("true" or "false"))
        {
            log?.Error($"Setting '{GameSettings.AdsEnabled.Key}' must be true or false, not '{Log.Escape(enabled)}': the game runs without ads.");
            return new NoAds();
        }
        if (enabled == "false") return new NoAds();
        if (!TrySeconds(config, GameSettings.AdLoadSeconds, log, out float load) || !TrySeconds(config, GameSettings.AdVideoSeconds, log, out float video)
            || !TrySeconds(config, GameSettings.AdCardSeconds, log, out float card))
            return new NoAds();
        // Each run starts the tips somewhere else, so a player who restarts often still meets them all.
        return new HouseAds(load, video, card) { TipsShown = Environment.TickCount & 0xff };
    }

    static bool TrySeconds(GameConfig config, ConfigText setting, Log? log, out float seconds)
    {
        string text = setting.Get(config);
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out seconds)
            && float.IsFinite(seconds) && seconds >= 0f)
            return true;
        log?.Error($"Setting '{setting.Key}' must be a number of seconds, not '{Log.Escape(text)}': the game runs without ads.");
        return false;
    }

    public float LoadSeconds { get; }
    public float VideoSeconds { get; }

    /// <summary>How long the tip card stays up unless the player closes it first.</summary>
    public float CardSeconds { get; }

    public bool Initialized { get; private set; }

    /// <summary>Banner loads asked for: each one fails, there is no banner to show.</summary>
    public int BannerRequests { get; private set; }

    public Slot Interstitial { get; private set; }
    public Slot RewardedVideo { get; private set; }

    /// <summary>Counts the tip cards shown, so each shows the next tip.</summary>
    public int TipsShown { get => _tipsShown; init => _tipsShown = value; }

    int _tipsShown;

    /// <summary>A full-window ad is up: the window gives it every click.</summary>
    public bool CoversWindow => Interstitial == Slot.Showing || RewardedVideo == Slot.Showing;

    /// <summary>Seconds of the rewarded clip still to watch.</summary>
    public float RewardedSecondsLeft =>
        RewardedVideo == Slot.Showing ? (float)Math.Max(0.0, VideoSeconds - (_clock() - _rewardedSince)) : 0f;

    /// <summary>How far the rescue clip has played, 0 to 1.</summary>
    public float RewardedProgress => VideoSeconds > 0f ? Math.Clamp(1f - RewardedSecondsLeft / VideoSeconds, 0f, 1f) : 1f;

    /// <summary>Seconds before the tip card closes by itself.</summary>
    public float CardSecondsLeft =>
        Interstitial == Slot.Showing ? (float)Math.Max(0.0, CardSeconds - (_clock() - _interstitialSince)) : 0f;

    public event Action? RewardedLoaded;
#pragma warning disable CS0067 // house ads are always in stock: loading never fails
    public event Action<string>? RewardedFailedToLoad;
#pragma warning restore CS0067
    public event Action? Rewarded;
    public event Action? RewardedClosed;

    public void Initialize() => Initialized = true;

    /// <summary>There is no banner on the desktop: the request fails quietly and nothing is shown or kept free.</summary>
    public void LoadBanner(string unitId) => BannerRequests++;

    public void LoadBanner(string unitId, BannerPosition position, BannerSize size) => LoadBanner(unitId);

    public void ShowBanner() { }

    public void HideBanner() { }

    public void LoadInterstitial(string unitId)
    {
        if (Interstitial is Slot.Loaded or Slot.Showing) return;
        Interstitial = Slot.Loading;
        _interstitialSince = _clock();
    }

    public bool IsInterstitialLoaded => Interstitial == Slot.Loaded;

    public void ShowInterstitial()
    {
        if (Interstitial != Slot.Loaded) return;
        Interstitial = Slot.Showing;
        _interstitialSince = _clock();
        _tipsShown++;
    }

    public void LoadRewarded(string unitId)
    {
        // A clip that finished loading after its requester left the scene is still in stock: the new request
        // hears of it, or the rescue would never play again in this run.
        if (RewardedVideo == Slot.Loaded)
        {
            _pending.Enqueue(Pending.RewardedLoaded);
            return;
        }
        if (RewardedVideo != Slot.Empty) return;
        RewardedVideo = Slot.Loading;
        _rewardedSince = _clock();
    }

    public bool IsRewardedLoaded => RewardedVideo == Slot.Loaded;

    public void ShowRewarded()
    {
        if (RewardedVideo != Slot.Loaded) return;
        RewardedVideo = Slot.Showing;
        _rewardedSince = _clock();
    }

    /// <summary>The close button: the tip card goes, the rescue clip ends without its reward.</summary>
    public void Close()
    {
        if (RewardedVideo == Slot.Showing)
        {
            RewardedVideo = Slot.Empty;
            _pending.Enqueue(Pending.RewardedClosed);
        }
        else if (Interstitial == Slot.Showing)
        {
            Interstitial = Slot.Empty;
        }
    }

    /// <summary>
    /// Keys and pad over a full-window ad: Back (Esc, B) closes it; Confirm (Enter, A) closes the tip card too,
    /// but not the rescue clip, where a stray press would lose the reward. True when it closed.
    /// </summary>
    public bool CloseByKeys(ActionMap actions)
    {
        bool close = actions.WasPressed(InputAction.Back) ||
                     (Interstitial == Slot.Showing && RewardedVideo != Slot.Showing && actions.WasPressed(InputAction.Confirm));
        if (!close || !CoversWindow) return false;
        Close();
        return true;
    }

    /// <summary>Advances loading, the card's time and the clip, then raises what happened, in order.</summary>
    public void Pump()
    {
        double now = _clock();
        if (Interstitial == Slot.Loading && now - _interstitialSince >= LoadSeconds) Interstitial = Slot.Loaded;
        // The rescue clip sits above the card; the card waits under it (it cannot happen in play, but stays sane).
        if (Interstitial == Slot.Showing && RewardedVideo != Slot.Showing && now - _interstitialSince >= CardSeconds)
            Interstitial = Slot.Empty;
        if (RewardedVideo == Slot.Loading && now - _rewardedSince >= LoadSeconds)
        {
            RewardedVideo = Slot.Loaded;
            _pending.Enqueue(Pending.RewardedLoaded);
        }
        if (RewardedVideo == Slot.Showing && now - _rewardedSince >= VideoSeconds)
        {
            RewardedVideo = Slot.Empty;
            _pending.Enqueue(Pending.Rewarded);
            _pending.Enqueue(Pending.RewardedClosed);
        }
        // A handler may load or show again; what it causes is raised at the next pump.
        int count = _pending.Count;
        for (int i = 0; i < count; i++)
        {
            switch (_pending.Dequeue())
            {
                case Pending.RewardedLoaded: RewardedLoaded?.Invoke(); break;
                case Pending.Rewarded: Rewarded?.Invoke(); break;
                case Pending.RewardedClosed: RewardedClosed?.Invoke(); break;
            }
        }
    }

    // ---- layout, shared by the drawing and the clicks ----------------------------------------

    /// <summary>The close button in the top right corner of a full-window ad.</summary>
    public static AdRect CloseRect(int screenWidth, int screenHeight)
    {
        float size = Math.Clamp(MathF.Min(screenWidth, screenHeight) * 0.08f, 32f, 72f);
        float margin = size * 0.4f;
        return new AdRect(screenWidth - size - margin, margin, size, size);
    }

    /// <summary>
    /// What a click at a window point would hit, without acting on it. The tip card closes wherever it is clicked;
    /// the rescue clip only by its close button, so a click meant for nothing does not throw the rescue away.
    /// </summary>
    public HouseAdsButton HitTest(float x, float y, int screenWidth, int screenHeight)
    {
        if (!CoversWindow) return HouseAdsButton.None;
        if (RewardedVideo != Slot.Showing) return HouseAdsButton.Close;
        return CloseRect(screenWidth, screenHeight).Contains(x, y) ? HouseAdsButton.Close : HouseAdsButton.Cover;
    }

    /// <summary>Acts on a click; true when the ads took it and the game must not see it.</summary>
    public bool Click(float x, float y, int screenWidth, int screenHeight)
    {
        switch (HitTest(x, y, screenWidth, screenHeight))
        {
            case HouseAdsButton.Close: Close(); return true;
            case HouseAdsButton.Cover: return true;
            default: return false;
        }
    }
}
