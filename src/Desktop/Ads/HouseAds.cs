using System.Diagnostics;
using Rankrunner.Engine;

namespace Rankrunner.Desktop.Ads;

/// <summary>
/// The desktop's advertising: house ads for our own games, drawn in the window by <see cref="HouseAdsView"/>.
/// A banner strip the width of the window, a full-window interstitial the player closes, and a rewarded
/// "video" that counts down: its end grants the reward and closes it, its close button closes it early.
/// Every ad takes <see cref="LoadSeconds"/> to load. Events are queued and raised by <see cref="Pump"/>,
/// which the host calls at the start of each frame on the main thread.
/// The window draws it after the UI and offers each click to <see cref="Click"/> first: while a full-window
/// ad is up every click is the ad's, so the game underneath never sees it; and, as a phone pauses the game under a
/// full-screen ad, the window should call only <see cref="Pump"/> instead of the game's frame while <see cref="CoversWindow"/>.
/// </summary>
public sealed class HouseAds : IAdSdk
{
    public const string EnabledSetting = "adsEnabled";
    public const string LoadSecondsSetting = "adLoadSeconds";
    public const string VideoSecondsSetting = "adVideoSeconds";

    public enum Slot { Empty, Loading, Loaded, Showing }

    enum Pending { RewardedLoaded, Rewarded, RewardedClosed }

    readonly Func<double> _clock;
    readonly Queue<Pending> _pending = new();
    double _bannerSince, _interstitialSince, _rewardedSince;

    public HouseAds(float loadSeconds, float videoSeconds, Func<double>? clock = null)
    {
        LoadSeconds = MathF.Max(0f, loadSeconds);
        VideoSeconds = MathF.Max(0f, videoSeconds);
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
        string enabled = config.Get(EnabledSetting);
        if (enabled is not ("true" or "false"))
        {
            log?.Error($"Setting '{EnabledSetting}' must be true or false, not '{Log.Escape(enabled)}': the game runs without ads.");
            return new NoAds();
        }
        if (enabled == "false") return new NoAds();
        if (!TrySeconds(config, LoadSecondsSetting, log, out float load) || !TrySeconds(config, VideoSecondsSetting, log, out float video))
            return new NoAds();
        return new HouseAds(load, video);
    }

    static bool TrySeconds(GameConfig config, string key, Log? log, out float seconds)
    {
        string text = config.Get(key);
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out seconds)
            && float.IsFinite(seconds) && seconds >= 0f)
            return true;
        log?.Error($"Setting '{key}' must be a number of seconds, not '{Log.Escape(text)}': the game runs without ads.");
        return false;
    }

    public float LoadSeconds { get; }
    public float VideoSeconds { get; }

    public bool Initialized { get; private set; }
    public Slot Banner { get; private set; }
    public bool BannerShown { get; private set; }
    public BannerPosition BannerPlace { get; private set; } = BannerPosition.Top;
    public BannerSize BannerSizing { get; private set; } = BannerSize.FullWidthAdaptive;
    public Slot Interstitial { get; private set; }
    public Slot RewardedVideo { get; private set; }

    /// <summary>The banner is on screen: loaded, and not hidden.</summary>
    public bool BannerVisible => Banner == Slot.Loaded && BannerShown;

    /// <summary>A full-window ad is up: the window gives it every click.</summary>
    public bool CoversWindow => Interstitial == Slot.Showing || RewardedVideo == Slot.Showing;

    /// <summary>Seconds of the rewarded video still to watch.</summary>
    public float RewardedSecondsLeft =>
        RewardedVideo == Slot.Showing ? (float)Math.Max(0.0, VideoSeconds - (_clock() - _rewardedSince)) : 0f;

    /// <summary>Raised when the player clicks the banner; the window may open the page it advertises.</summary>
    public event Action? BannerClicked;

    public event Action? RewardedLoaded;
#pragma warning disable CS0067 // house ads are always in stock: loading never fails
    public event Action<string>? RewardedFailedToLoad;
#pragma warning restore CS0067
    public event Action? Rewarded;
    public event Action? RewardedClosed;

    public void Initialize() => Initialized = true;

    public void LoadBanner(string unitId) => LoadBanner(unitId, BannerPosition.Top, BannerSize.FullWidthAdaptive);

    public void LoadBanner(string unitId, BannerPosition position, BannerSize size)
    {
        BannerPlace = position;
        BannerSizing = size;
        BannerShown = true;
        if (Banner == Slot.Loaded) return;
        Banner = Slot.Loading;
        _bannerSince = _clock();
    }

    public void ShowBanner() => BannerShown = true;

    public void HideBanner() => BannerShown = false;

    public void LoadInterstitial(string unitId)
    {
        if (Interstitial is Slot.Loaded or Slot.Showing) return;
        Interstitial = Slot.Loading;
        _interstitialSince = _clock();
    }

    public bool IsInterstitialLoaded => Interstitial == Slot.Loaded;

    public void ShowInterstitial()
    {
        if (Interstitial == Slot.Loaded) Interstitial = Slot.Showing;
    }

    public void LoadRewarded(string unitId)
    {
        // A video that finished loading after its requester left the scene is still in stock: the new request
        // hears of it, or the rescue video would never play again in this run.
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

    /// <summary>The close button: the interstitial goes, the rewarded video ends without its reward.</summary>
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
    /// Keys and pad over a full-window ad: Back (Esc, B) closes it; Confirm (Enter, A) closes the interstitial too,
    /// whose close is its only control, but not the rewarded video, where a stray press would lose the reward.
    /// True when it closed.
    /// </summary>
    public bool CloseByKeys(ActionMap actions)
    {
        bool close = actions.WasPressed(InputAction.Back) ||
                     (Interstitial == Slot.Showing && RewardedVideo != Slot.Showing && actions.WasPressed(InputAction.Confirm));
        if (!close || !CoversWindow) return false;
        Close();
        return true;
    }

    /// <summary>Advances loading and the video's countdown, then raises what happened, in order.</summary>
    public void Pump()
    {
        double now = _clock();
        if (Banner == Slot.Loading && now - _bannerSince >= LoadSeconds) Banner = Slot.Loaded;
        if (Interstitial == Slot.Loading && now - _interstitialSince >= LoadSeconds) Interstitial = Slot.Loaded;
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

    /// <summary>An adaptive banner is as wide as the window, about 8% of its width high, within 50..90 px and 15% of the height.</summary>
    public AdRect BannerRect(int screenWidth, int screenHeight)
    {
        float height = BannerSizing == BannerSize.FullWidthAdaptive
            ? Math.Clamp(MathF.Round(screenWidth * 0.08f), 50f, 90f)
            : 50f;
        height = MathF.Min(height, MathF.Max(24f, screenHeight * 0.15f));
        float width = BannerSizing == BannerSize.FullWidthAdaptive ? screenWidth : MathF.Min(320f, screenWidth);
        float x = (screenWidth - width) / 2f;
        float y = BannerPlace == BannerPosition.Top ? 0f : screenHeight - height;
        return new AdRect(x, y, width, height);
    }

    /// <summary>The close button in the top right corner of a full-window ad.</summary>
    public static AdRect CloseRect(int screenWidth, int screenHeight)
    {
        float size = Math.Clamp(MathF.Min(screenWidth, screenHeight) * 0.08f, 32f, 72f);
        float margin = size * 0.4f;
        return new AdRect(screenWidth - size - margin, margin, size, size);
    }

    /// <summary>What a click at a window point would hit, without acting on it.</summary>
    public HouseAdsButton HitTest(float x, float y, int screenWidth, int screenHeight)
    {
        if (CoversWindow) return CloseRect(screenWidth, screenHeight).Contains(x, y) ? HouseAdsButton.Close : HouseAdsButton.Cover;
        if (BannerVisible && BannerRect(screenWidth, screenHeight).Contains(x, y)) return HouseAdsButton.Banner;
        return HouseAdsButton.None;
    }

    /// <summary>Acts on a click; true when the ads took it and the game must not see it.</summary>
    public bool Click(float x, float y, int screenWidth, int screenHeight)
    {
        switch (HitTest(x, y, screenWidth, screenHeight))
        {
            case HouseAdsButton.Close: Close(); return true;
            case HouseAdsButton.Cover: return true;
            case HouseAdsButton.Banner: BannerClicked?.Invoke(); return true;
            default: return false;
        }
    }
}
