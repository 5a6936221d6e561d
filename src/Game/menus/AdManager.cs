using Duskport.Platform.Core;

namespace Duskport.Game.Menus;

/// <summary>The ad manager, a stub for now: it only counts the gameplay ads asked for; no network is called.</summary>
public sealed class AdManager : Behaviour
{
    public int gameplayAdRequests;

    /// <summary>Counts a request for a full-screen ad (none is shown yet).</summary>
    public void GameplayAd() => gameplayAdRequests++;
}
