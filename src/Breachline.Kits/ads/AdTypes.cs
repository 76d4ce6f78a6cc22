namespace Breachline.Kits.Ads;

/// <summary>Where a banner sits.</summary>
public enum BannerPosition
{
    Top = 0,
    Bottom = 1,
}

/// <summary>How big a banner is: a fixed strip, a full-width strip of fixed height, or full width with a height that follows the width.</summary>
public enum BannerType
{
    Banner = 0,
    SmartBanner = 1,
    Adaptive = 2,
}

/// <summary>How the layer picks a network among those with an ad ready.</summary>
public enum AdMediation
{
    /// <summary>The first ready network in the file's order.</summary>
    Order,
    /// <summary>A weighted random choice by each network's weight (the weights add up to 100).</summary>
    Percentage,
}

/// <summary>The three ad formats a network may serve.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}
