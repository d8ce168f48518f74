namespace Rankrunner.Engine;

/// <summary>
/// The advertising SDK: a banner, an interstitial and one shared rewarded video. Events are queued by the
/// implementation and raised on the main thread by <see cref="Pump"/>, at the start of a frame.
/// </summary>
public interface IAdSdk
{
    void Initialize();

    void LoadBanner(string unitId);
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
