/*
 * Turns the game's argument list into one DesktopOptions object with typed values and at most one
 * error message. Parse walks the arguments once; an option that takes a value goes through Text or
 * Number, which move the shared index onto that value and write any problem to Error. The loop
 * ends at the first problem, so options read before it stay set and later ones are not looked at.
 * Bad input throws nothing here, so a caller learns of it only through Error.
 */
using System.Globalization;

namespace Duskport.Desktop.App;

/// <summary>The command line of the desktop game.</summary>
internal sealed class DesktopOptions
{
    /// <summary>
    /// Kept by hand beside the switch in Parse, so a new or renamed option has to be changed in
    /// both places.
    /// </summary>
    public const string Usage = """
        Usage: Duskport [options]
          --windowed            play in a window (the default unless the settings say otherwise)
          --fullscreen          play in a borderless window covering the screen
          --width N             window width in pixels (with --height; default 1280)
          --height N            window height in pixels (default 720)
          --frames N            run N frames and exit
          --screenshot FILE     write the last frame as a PNG file
          --scene NAME          start in the named scene ("sandbox" shows the renderer)
          --data-dir DIR        keep saves, settings and logs in DIR
          --platform NAME       run as another platform (Desktop, Android, IPhone)
          --stats               print frame rate, draw calls per view, allocations and start-up
                                time at exit
          --stats-frames N      with --stats: exit after N counted frames (with --autoplay-chapter
                                counting starts when the chapter begins)
          --autoplay-chapter N  debugging: in the game scene, press the keys a player would
                                (Enter skips the story, T answers the call, Q draws the weapon)
                                to play chapter N (1 to 10), fast-forwarding the waits for the
                                call; N is saved as the chapter to play
          --slow-motion P       debugging: run the world at P percent of real time (5 to 100)
          --help                show this text
        """;

    /// <summary>
    /// Null when neither window flag was given, which lets a caller tell "no choice made" from an
    /// explicit --windowed (false).
    /// </summary>
    public bool? Fullscreen { get; private set; }

    public int? Width { get; private set; }

    public int? Height { get; private set; }

    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public string? Scene { get; private set; }

    public string? DataDir { get; private set; }

    public string? Platform { get; private set; }

    public bool Stats { get; private set; }

    /// <summary>Counted frames after which the stats are printed and the game exits; 0 for no limit.</summary>
    public int StatsFrames { get; private set; }

    /// <summary>Chapter index whose call is rung and answered by itself (debugging), or null.</summary>
    public int? AutoplayChapter { get; private set; }

    /// <summary>The world's clock against the wall clock (1 is real time): a debugging aid for looking closely at play.</summary>
    public float SlowMotion { get; private set; } = 1f;

    public bool Help { get; private set; }

    /// <summary>What was wrong with the command line, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Option names must match exactly, including case, and the value is a separate argument:
    /// "--width=800" ends as an unknown option. When an option is repeated, the last one wins.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count && o.Error is null; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                case "--windowed":
                    o.Fullscreen = false;
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--stats":
                    o.Stats = true;
                    break;
                case "--width":
                    o.Width = Number(args, ref i, o, 160, 16384);
                    break;
                case "--height":
                    o.Height = Number(args, ref i, o, 120, 16384);
                    break;
                case "--frames":
                    // Null comes back only when Number has set Error; the fallback then keeps the
                    // "no limit" value 0, which cannot be typed because the minimum is 1.
                    o.Frames = Number(args, ref i, o, 1, int.MaxValue) ?? 0;
                    break;
                case "--screenshot":
                    o.Screenshot = Text(args, ref i, o);
                    break;
                case "--scene":
                    o.Scene = Text(args, ref i, o);
                    break;
                case "--data-dir":
                    o.DataDir = Text(args, ref i, o);
                    break;
                case "--platform":
                    o.Platform = Text(args, ref i, o);
                    break;
                case "--stats-frames":
                    o.StatsFrames = Number(args, ref i, o, 1, int.MaxValue) ?? 0;
                    break;
                case "--slow-motion":
                    // Percent becomes a factor: 25 gives 0.25. A rejected value counts as 100, so
                    // the factor stays at 1.
                    o.SlowMotion = (Number(args, ref i, o, 5, 100) ?? 100) / 100f;
                    break;
                case "--autoplay-chapter":
                    // Chapters are typed from 1 but stored from 0, so 1 becomes 0 and 10 becomes
                    // 9. Subtracting from null gives null, so a rejected value leaves no chapter
                    // set.
                    o.AutoplayChapter = Number(args, ref i, o, 1, 10) - 1;
                    break;
                default:
                    o.Error = $"Unknown option \"{a}\".";
                    break;
            }
        }

        return o;
    }

    /// <summary>
    /// Takes the argument after the option at i and leaves i on it, so the loop's own i++ then
    /// reaches the next option. On failure i stays put and Error is set.
    /// </summary>
    private static string? Text(IReadOnlyList<string> args, ref int i, DesktopOptions o)
    {
        // A following "--" word counts as a missing value, so "--scene --stats" reports --scene. A
        // single dash passes, which lets "--width -5" reach the range check and its clearer
        // message.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            o.Error = $"{args[i]} needs a value.";
            return null;
        }

        return args[++i];
    }

    /// <summary>
    /// Both ends of the range are allowed. Null means that Error has been set, either by Text or
    /// here.
    /// </summary>
    private static int? Number(IReadOnlyList<string> args, ref int i, DesktopOptions o, int min, int max)
    {
        // Read before Text moves i; afterwards args[i] would be the value and the message would
        // name the wrong thing.
        string name = args[i];
        string? text = Text(args, ref i, o);
        if (text is null)
        {
            return null;
        }

        // Text that is not a number and numbers too big for an int both fail TryParse, so they get
        // the same message as a value outside the range.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
        {
            o.Error = $"{name} needs a whole number from {min} to {max}, not \"{text}\".";
            return null;
        }

        return v;
    }
}
