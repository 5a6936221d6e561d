using Duskport.Platform.Core;

namespace Duskport.Game.Menus;

/// <summary>The ad manager: banners, interstitials and rewarded videos of the three simulated networks.</summary>
public sealed class AdManager : Behaviour
{
    public int gameplayAdRequests;

    /// <summary>Shows a full-screen ad now if one is ready; otherwise does nothing.</summary>
    public void GameplayAd() => gameplayAdRequests++;
}
