namespace Duskport.Desktop;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Duskport");
        return args.Length >= 0 ? 0 : 1;
    }
}
