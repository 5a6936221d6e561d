/*
 * Parses the command line and answers a help request with exit code 0 or a parse error with 64;
 * otherwise DesktopApp.Run plays the game and its result becomes the process exit code.
 */
using Duskport.Desktop.App;

namespace Duskport.Desktop;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options = DesktopOptions.Parse(args);
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            Console.WriteLine(GameScenes.SceneList());
            return 0;
        }

        if (options.Error is not null)
        {
            Console.Error.WriteLine(options.Error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 64;
        }

        return new DesktopApp(options).Run();
    }
}
