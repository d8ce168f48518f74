namespace Rankrunner.Engine;

/// <summary>How large a banner is drawn.</summary>
public enum BannerSize
{
    /// <summary>The SDK's standard strip.</summary>
    Standard,

    /// <summary>As wide as the screen, with a height the SDK picks for that width.</summary>
    FullWidthAdaptive,
}
