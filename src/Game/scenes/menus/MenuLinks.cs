/*
 * Looks each link up in the current settings every time its property is read, passing the built-in
 * address as the fallback, so nothing is cached here.
 */
using Duskport.Platform.Services;

namespace Duskport.Game.Scenes.Menus;

/// <summary>The menus' external links, read from settings.json (the defaults are the game's own pages).</summary>
public static class MenuLinks
{
    /// <summary>
    /// Each key is the name looked up in the settings; rename one and a value stored under the old
    /// name is no longer found.
    /// </summary>
    public const string PrivacyPolicyKey = "links.privacyPolicy";
    public const string TermsKey = "links.terms";
    public const string RateUsKey = "links.rateUs";
    public const string MoreGamesKey = "links.moreGames";

    public static string PrivacyPolicy => AppSettings.Current.GetString(PrivacyPolicyKey, "https://duskport.example.org/privacy");

    public static string Terms => AppSettings.Current.GetString(TermsKey, "https://duskport.example.org/terms");

    public static string RateUs => AppSettings.Current.GetString(RateUsKey, "https://duskport.example.org/rate");

    public static string MoreGames => AppSettings.Current.GetString(MoreGamesKey, "https://duskport.example.org/games");
}
