namespace Duskport.Bench;

/// <summary>Headless benchmarks of the engine and the game; prints a table.</summary>
public static class Program
{
    public static int Main()
    {
        Console.WriteLine("Duskport bench");
        return 0;
    }
}
