namespace Duskport.Platform.Ads;

/// <summary>Options of one ad-service show: the handler told how it ended.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? ResultCallback;
}
