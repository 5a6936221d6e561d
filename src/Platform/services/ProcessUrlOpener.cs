using System.ComponentModel;
using System.Diagnostics;

namespace Duskport.Platform.Services;

/// <summary>
/// Opens web addresses with the desktop's own opener (xdg-open, open, or the Windows URL handler),
/// started directly with the address as a single argument: no shell ever sees it.
/// </summary>
public sealed class ProcessUrlOpener : IUrlOpener
{
    public bool Open(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        ProcessStartInfo start = CreateStartInfo(url);
        try
        {
            using Process? process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error("Could not start " + start.FileName + " to open a link: " + e.Message);
            return false;
        }
    }

    internal static ProcessStartInfo CreateStartInfo(Uri url)
    {
        var start = new ProcessStartInfo
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };

        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }

        // The escaped absolute form: no blanks or quotes left for the opener to split on.
        start.ArgumentList.Add(url.AbsoluteUri);
        return start;
    }
}
