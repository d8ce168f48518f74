using Rankrunner.Engine;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Services;

/// <summary>
/// Drives the advertising SDK in a scene: a banner across the top, one interstitial before the scene is left,
/// and a rewarded video that, once watched to the end, lifts the dead hero off the death screen onto the finish.
/// Sits on the object tagged "ADManager". The SDK raises its events on the main thread.
/// </summary>
public class AdManager3 : Component
{

    // Created once and reused: nothing waits for the SDK to finish initialising.
    static readonly Action InitComplete = static () => { };

    IAdSdk? interstitialAd;
    IAdSdk? bannerView;
    IAdSdk? rewardBasedVideo;
    GameController? gc;
    public UiButton? adBtn;

    GameTime? _time;
    Action? _onLoaded, _onRewarded, _onClosed;
    bool _subscribed;

    protected override void Start()
    {
        _time = Host.Time;
        rewardBasedVideo = Host.Ads;
        Host.Ads.Initialize(InitComplete);
        RequestInterstitial();
        RequestBanner();
        var controller = FindWithTag("GameController");
        if (controller is not null) gc = controller.GetComponent<GameController>();
    }

    public void RequestInterstitial()
    {
        interstitialAd = Host.Ads;
        interstitialAd.LoadInterstitial(GameSettings.InterstitialAdUnit.Get(Host.Config));
    }

    public void RequestBanner()
    {
        bannerView = Host.Ads;
        bannerView.LoadBanner(GameSettings.BannerAdUnit.Get(Host.Config), BannerPosition.Top, BannerSize.FullWidthAdaptive);
    }

    /// <summary>Shows the interstitial if one has loaded. Nothing loads another, so a scene shows at most one.</summary>
    public void Display_InterstitialAD()
    {
        if (interstitialAd is not null && interstitialAd.IsInterstitialLoaded) interstitialAd.ShowInterstitial();
    }

    public void DisplayBannerAds() => bannerView?.ShowBanner();

    /// <summary>One request per press: the button stays disabled, and the video plays as soon as it has loaded.</summary>
    public void RequestRewardAD()
    {
        _time ??= Host.Time;
        rewardBasedVideo ??= Host.Ads;
        rewardBasedVideo.LoadRewarded(GameSettings.RewardedAdUnit.Get(Host.Config));
        if (adBtn is not null) adBtn.Interactable = false;
        // A second request must not leave the handlers subscribed twice (the reward would be granted twice).
        Unsubscribe();
        _onLoaded ??= () => HandleOnRewardedAdLoaded(this, EventArgs.Empty);
        _onRewarded ??= () => HandleOnAdRewarded(this, EventArgs.Empty);
        _onClosed ??= () => HandleOnRewardedAdClosed(this, EventArgs.Empty);
        rewardBasedVideo.RewardedLoaded += _onLoaded;
        rewardBasedVideo.Rewarded += _onRewarded;
        rewardBasedVideo.RewardedClosed += _onClosed;
        _subscribed = true;
    }

    public void ShowRewardAD()
    {
        if (rewardBasedVideo is not null && rewardBasedVideo.IsRewardedLoaded) rewardBasedVideo.ShowRewarded();
    }

    public void HandleOnRewardedAdLoaded(object? sender, EventArgs args) => ShowRewardAD();

    /// <summary>The video was watched: play resumes and the controller sends the hero to the finish.</summary>
    public void HandleOnAdRewarded(object? sender, EventArgs args)
    {
        ResumeTime();
        if (gc.Exists()) gc.GodMode();
    }

    /// <summary>Closed with or without the reward: play resumes either way, and the next request starts clean.</summary>
    public void HandleOnRewardedAdClosed(object? sender, EventArgs args)
    {
        ResumeTime();
        Unsubscribe();
    }

    protected override void OnDestroy()
    {
        ResumeTime();
        Unsubscribe();
    }

    void ResumeTime()
    {
        var time = _time ?? SceneObject?.Host?.Time;
        if (time is not null) time.TimeScale = 1f;
    }

    void Unsubscribe()
    {
        if (!_subscribed || rewardBasedVideo is null) return;
        rewardBasedVideo.RewardedLoaded -= _onLoaded;
        rewardBasedVideo.Rewarded -= _onRewarded;
        rewardBasedVideo.RewardedClosed -= _onClosed;
        _subscribed = false;
    }
}
