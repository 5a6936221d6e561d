namespace Duskport.Platform.Ads;

/// <summary>
/// A request for one ad. The simulated networks deliver house ads only, so a request carries no
/// keywords, test devices or targeting of any kind; it exists so loads read as they do on a phone.
/// </summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    /// <summary>A fresh, empty request.</summary>
    public static AdRequest Create() => new();
}
