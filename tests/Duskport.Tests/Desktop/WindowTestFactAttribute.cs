namespace Duskport.Tests.Desktop;

/// <summary>A test that needs a virtual screen: skipped when xvfb-run is not installed.</summary>
public sealed class WindowTestFactAttribute : FactAttribute
{
    public WindowTestFactAttribute()
    {
        if (WindowRun.XvfbRun is null)
        {
            Skip = "xvfb-run is not installed, so the window cannot be opened here.";
        }
    }
}
