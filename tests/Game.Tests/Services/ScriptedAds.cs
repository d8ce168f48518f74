namespace Rankrunner.Game.Tests.Services;

/// <summary>
/// An advertising SDK the test drives by hand: ads load, fail, reward and close on command, and the events
/// are raised, like the real ones, from <see cref="Pump"/> at the start of the next frame.
/// </summary>
public sealed class ScriptedAds : IAdSdk
{
    readonly Queue<Action> _queued = new();

    public int InitializeCount { get; private set; }
    public List<string> BannerLoads { get; } = new();
    public BannerPosition? BannerPlace { get; private set; }
    public BannerSize? BannerSizeAsked { get; private set; }
    public int BannerShows { get; private set; }
    public List<string> InterstitialLoads { get; } = new();
    public int InterstitialShows { get; private set; }
    public List<string> RewardedLoads { get; } = new();
    public int RewardedShows { get; private set; }
    public bool IsInterstitialLoaded { get; set; }
    public bool IsRewardedLoaded { get; set; }

    /// <summary>Handlers currently subscribed to the loaded, rewarded and closed events.</summary>
    public int Subscribers => (RewardedLoaded?.GetInvocationList().Length ?? 0) + (Rewarded?.GetInvocationList().Length ?? 0)
        + (RewardedClosed?.GetInvocationList().Length ?? 0);

    public void Initialize() => InitializeCount++;
    public void LoadBanner(string unitId) => BannerLoads.Add(unitId);

    public void LoadBanner(string unitId, BannerPosition position, BannerSize size)
    {
        BannerLoads.Add(unitId);
        BannerPlace = position;
        BannerSizeAsked = size;
    }

    public void ShowBanner() => BannerShows++;
    public void HideBanner() { }
    public void LoadInterstitial(string unitId) => InterstitialLoads.Add(unitId);

    public void ShowInterstitial()
    {
        InterstitialShows++;
        IsInterstitialLoaded = false;
    }

    public void LoadRewarded(string unitId) => RewardedLoads.Add(unitId);

    public void ShowRewarded()
    {
        RewardedShows++;
        IsRewardedLoaded = false;
    }

    public event Action? RewardedLoaded;
    public event Action<string>? RewardedFailedToLoad;
    public event Action? Rewarded;
    public event Action? RewardedClosed;

    // Commands: what the SDK would report, delivered at the next pump.
    public void FinishLoadingRewarded() => _queued.Enqueue(() => { IsRewardedLoaded = true; RewardedLoaded?.Invoke(); });
    public void FailLoadingRewarded() => _queued.Enqueue(() => RewardedFailedToLoad?.Invoke("No fill"));
    public void GrantReward() => _queued.Enqueue(() => Rewarded?.Invoke());
    public void CloseRewarded() => _queued.Enqueue(() => RewardedClosed?.Invoke());

    public void Pump()
    {
        while (_queued.TryDequeue(out var raise)) raise();
    }
}
