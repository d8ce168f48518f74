namespace Rankrunner.Desktop.Ads;

/// <summary>What a click on the window hit among the house ads.</summary>
public enum HouseAdsButton
{
    /// <summary>Nothing of the ads: the click belongs to the game.</summary>
    None,

    /// <summary>What closes the ad: anywhere on the tip card, the close button of the rescue clip.</summary>
    Close,

    /// <summary>Somewhere else on the rescue clip: swallowed, the game underneath must not see it.</summary>
    Cover,
}
