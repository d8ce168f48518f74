namespace Rankrunner.Desktop.Ads;

/// <summary>What a click on the window hit among the house ads.</summary>
public enum HouseAdsButton
{
    /// <summary>Nothing of the ads: the click belongs to the game.</summary>
    None,

    /// <summary>The banner strip.</summary>
    Banner,

    /// <summary>The close button of the interstitial or the rewarded video.</summary>
    Close,

    /// <summary>Somewhere else on a full-window ad: swallowed, the game underneath must not see it.</summary>
    Cover,
}
