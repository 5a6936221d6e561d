using System.Net.NetworkInformation;

namespace Duskport.Platform.Services;

/// <summary>
/// Internet reachability. Asks the system on every read (a desktop has no carrier network, so any
/// usable network counts as local area); tests and the host can pin a value instead.
/// </summary>
public static class Reachability
{
    private static NetworkReachability? _override;

    /// <summary>Asks the system whether a network is up; replaced in tests.</summary>
    internal static Func<bool> NetworkAvailable { get; set; } = NetworkInterface.GetIsNetworkAvailable;

    /// <summary>The current reachability. Queries the system, so read it on events rather than every frame.</summary>
    public static NetworkReachability Current
    {
        get
        {
            if (_override is NetworkReachability pinned)
            {
                return pinned;
            }

            try
            {
                return NetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or InvalidOperationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    /// <summary>Whether the internet is reachable by any means.</summary>
    public static bool IsReachable => Current != NetworkReachability.NotReachable;

    /// <summary>Pins the value <see cref="Current"/> answers until <see cref="ClearOverride"/>.</summary>
    public static void SetOverride(NetworkReachability value) => _override = value;

    /// <summary>Goes back to asking the system.</summary>
    public static void ClearOverride() => _override = null;
}
