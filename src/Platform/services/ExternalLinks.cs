namespace Duskport.Platform.Services;

/// <summary>
/// Opens external links (store pages, policies) in the player's browser. Only absolute http and
/// https addresses are passed on; anything else is refused and logged.
/// </summary>
public static class ExternalLinks
{
    private static IUrlOpener _opener = new ProcessUrlOpener();

    /// <summary>The opener links go to.</summary>
    public static IUrlOpener Opener => _opener;

    /// <summary>Sends later links to <paramref name="opener"/> (tests record instead of browsing).</summary>
    public static void Use(IUrlOpener opener)
    {
        ArgumentNullException.ThrowIfNull(opener);
        _opener = opener;
    }

    /// <summary>Opens the link when it is an absolute http or https address; answers whether it was handed on.</summary>
    public static bool Open(string? url)
    {
        if (!TryCheck(url, out Uri? uri))
        {
            Log.Error("Refused to open the link \"" + url + "\": only absolute http and https addresses are opened.");
            return false;
        }

        try
        {
            return _opener.Open(uri);
        }
        catch (Exception e)
        {
            Log.Error("Could not open the link " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Whether the text is a link <see cref="Open"/> would hand on.</summary>
    public static bool IsOpenable(string? url) => TryCheck(url, out _);

    private static bool TryCheck(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? parsed))
        {
            return false;
        }

        if ((parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }
}
