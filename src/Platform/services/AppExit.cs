namespace Duskport.Platform.Services;

/// <summary>
/// A request to end the program (the pause screen's Quit): the host's loop reads it, saves and
/// closes the window. Headless hosts just see the flag.
/// </summary>
public static class AppExit
{
    static AppExit() => Core.ProgramRun.Register(Reset);

    /// <summary>Something asked to quit.</summary>
    public static bool Requested { get; private set; }

    public static void Request()
    {
        Log.Info("Quit requested.");
        Requested = true;
    }

    /// <summary>Clears the request (a new program run in tests).</summary>
    public static void Reset() => Requested = false;
}
