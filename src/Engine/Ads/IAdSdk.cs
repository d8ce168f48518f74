namespace Rankrunner.Engine;

/// <summary>
/// The advertising SDK: a banner, an interstitial and one shared rewarded video. Events are queued by the
/// implementation and raised on the main thread by <see cref="Pump"/>, at the start of a frame.
/// </summary>
public interface IAdSdk
{
    void Initialize();

    /// <summary>False for an SDK that never has an ad (ads switched off): the game then offers nothing that needs one.</summary>
    bool ShowsAds => true;

    /// <summary>Initialises and calls <paramref name="onComplete"/> once the SDK is ready; nothing has to wait for it.</summary>
    void Initialize(Action onComplete)
    {
        Initialize();
        onComplete();
    }

    void LoadBanner(string unitId);

    /// <summary>Creates and loads a banner placed and sized as asked; a loaded banner shows without a further call.</summary>
    void LoadBanner(string unitId, BannerPosition position, BannerSize size) => LoadBanner(unitId);
    void ShowBanner();
    void HideBanner();

    void LoadInterstitial(string unitId);
    bool IsInterstitialLoaded { get; }
    void ShowInterstitial();

    void LoadRewarded(string unitId);
    bool IsRewardedLoaded { get; }
    void ShowRewarded();

    event Action? RewardedLoaded;
    event Action<string>? RewardedFailedToLoad;
    event Action? Rewarded;
    event Action? RewardedClosed;

    /// <summary>Raises queued events; the host calls it once a frame on the main thread.</summary>
    void Pump();
}
