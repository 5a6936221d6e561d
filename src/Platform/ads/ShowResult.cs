namespace Duskport.Platform.Ads;

/// <summary>How a show of the ad service ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
