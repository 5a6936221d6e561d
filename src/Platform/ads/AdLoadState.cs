namespace Duskport.Platform.Ads;

/// <summary>Where a simulated ad object is in its life.</summary>
public enum AdLoadState
{
    Idle,
    Loading,
    Loaded,
    Failed,
    Shown,
    Destroyed,
}
