using Duskport.Platform.Core;

namespace Duskport.Platform.Services;

/// <summary>A request to end the program, made by a Quit button and honoured by the host at the end of the frame.</summary>
public static class AppQuit
{
    static AppQuit() => ProgramRun.Register(static () => Requested = false);

    /// <summary>Whether the game asked to quit.</summary>
    public static bool Requested { get; private set; }

    public static void Request()
    {
        Log.Info("Quit requested.");
        Requested = true;
    }
}
