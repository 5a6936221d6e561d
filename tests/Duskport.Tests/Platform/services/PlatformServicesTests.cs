/*
 * Checks PlatformInfo and Reachability, which keep their state in static members. Tests set the
 * platform, the network query or an override directly and read the result back through the public
 * properties. Dispose runs after each test and puts that state back, so the order of tests does
 * not matter.
 */
using Duskport.Platform.Services;

namespace Duskport.Tests.Platform.Services;

public sealed class PlatformServicesTests : IDisposable
{
    public void Dispose()
    {
        PlatformInfo.Current = RuntimePlatformKind.Desktop;
        Reachability.ClearOverride();
        // Puts the real system query back in place of a test's lambda.
        Reachability.NetworkAvailable = System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable;
    }

    /// <summary>
    /// Case and surrounding spaces are forgiven, but "1" and "android,iphone" must fail even though
    /// Enum.TryParse takes numbers and comma lists. A failed parse still yields Desktop.
    /// </summary>
    [Theory]
    [InlineData("android", true, RuntimePlatformKind.Android)]
    [InlineData(" IPhone ", true, RuntimePlatformKind.IPhone)]
    [InlineData("DESKTOP", true, RuntimePlatformKind.Desktop)]
    [InlineData("1", false, RuntimePlatformKind.Desktop)]
    [InlineData("android,iphone", false, RuntimePlatformKind.Desktop)]
    [InlineData("", false, RuntimePlatformKind.Desktop)]
    [InlineData(null, false, RuntimePlatformKind.Desktop)]
    public void PlatformInfo_ParsesOnlyPlatformNames(string? text, bool parsed, RuntimePlatformKind expected)
    {
        Assert.Equal(parsed, PlatformInfo.TryParse(text, out RuntimePlatformKind kind));
        Assert.Equal(expected, kind);
    }

    [Theory]
    [InlineData(RuntimePlatformKind.Desktop, false)]
    [InlineData(RuntimePlatformKind.Android, true)]
    [InlineData(RuntimePlatformKind.IPhone, true)]
    public void PlatformInfo_IsPhone_OnlyOnPhones(RuntimePlatformKind kind, bool phone)
    {
        PlatformInfo.Current = kind;

        Assert.Equal(phone, PlatformInfo.IsPhone);
    }

    [Fact]
    public void Reachability_FollowsSystem_UntilOverridden()
    {
        // The lambda captures the variable itself, so changing it later changes what the next read
        // of Current sees. A cached answer would fail the second assertion.
        bool up = false;
        Reachability.NetworkAvailable = () => up;
        Assert.Equal(NetworkReachability.NotReachable, Reachability.Current);

        up = true;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Reachability.Current);

        Reachability.SetOverride(NetworkReachability.ReachableViaCarrierDataNetwork);
        // The system now reports no network, yet the override still decides until it is cleared.
        up = false;
        Assert.True(Reachability.IsReachable);

        Reachability.ClearOverride();
        Assert.False(Reachability.IsReachable);
    }

    [Fact]
    public void Reachability_ReadsNotReachable_WhenSystemQueryFails()
    {
        // An exception from the query must be turned into NotReachable and not passed on to the
        // reader.
        Reachability.NetworkAvailable = () => throw new System.Net.NetworkInformation.NetworkInformationException();

        Assert.Equal(NetworkReachability.NotReachable, Reachability.Current);
    }
}
