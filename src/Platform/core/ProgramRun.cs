namespace Duskport.Platform.Core;

/// <summary>
/// The one place that resets state living for a program run (flags that survive scene loads,
/// counters, shared slots). Modules register their reset once; a test that simulates a new program
/// start calls <see cref="ResetStatics"/>.
/// </summary>
public static class ProgramRun
{
    private static readonly List<Action> Resets = [];

    /// <summary>Registers a reset of program-run state (registering the same action twice keeps one).</summary>
    public static void Register(Action reset)
    {
        if (!Resets.Contains(reset))
        {
            Resets.Add(reset);
        }
    }

    public static void ResetStatics()
    {
        for (int i = 0; i < Resets.Count; i++)
        {
            Resets[i]();
        }
    }
}
