namespace Rankrunner.Engine;

/// <summary>An SDK that never has an ad: used when ads are switched off and by hosts made without one.</summary>
public sealed class NoAds : IAdSdk
{
    public void Initialize() { }
    public bool ShowsAds => false;
    public void LoadBanner(string unitId) { }
    public void ShowBanner() { }
    public void HideBanner() { }
    public void LoadInterstitial(string unitId) { }
    public bool IsInterstitialLoaded => false;
    public void ShowInterstitial() { }
    public void LoadRewarded(string unitId) { }
    public bool IsRewardedLoaded => false;
    public void ShowRewarded() { }
#pragma warning disable CS0067 // never raised: there are no ads
    public event Action? RewardedLoaded;
    public event Action<string>? RewardedFailedToLoad;
    public event Action? Rewarded;
    public event Action? RewardedClosed;
#pragma warning restore CS0067
    public void Pump() { }
}
