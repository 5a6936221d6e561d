using System.Diagnostics;
using System.Globalization;
using Duskport.Platform.Services;

namespace Duskport.SaveSoak;

/// <summary>
/// The child of the crash test: opens the preferences store in the given folder, prints what it
/// loaded, then changes progress in a loop as play does (autosaving, now and then an explicit save)
/// and prints each value once it is set, until it is killed.
/// </summary>
public static class Program
{
    public const string CounterKey = "soak.counter";
    public const string KeptKey = "soak.kept";
    public const string PaddingKey = "soak.padding";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("Usage: Duskport.SaveSoak DATA_DIR");
            return 64;
        }

        var store = new FilePreferencesStore(args[0]);
        int counter = store.GetInt(CounterKey, 0);
        Console.Out.WriteLine("loaded " + counter.ToString(CultureInfo.InvariantCulture) + " " + store.GetString(KeptKey, "-"));
        Console.Out.Flush();
        if (!store.HasKey(KeptKey))
        {
            store.SetString(KeptKey, "chapter-won");
        }

        var clock = Stopwatch.StartNew();
        var random = new Random(Environment.ProcessId);
        while (true)
        {
            counter++;
            store.SetInt(CounterKey, counter);

            // A value whose length changes, so files of different sizes replace each other.
            store.SetString(PaddingKey, new string('x', random.Next(10, 4000)));
            Console.Out.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
            if (random.Next(400) == 0)
            {
                store.Save();
            }
            else
            {
                store.AutoSave(clock.Elapsed.TotalSeconds);
            }

            Thread.Sleep(random.Next(1, 6));
        }
    }
}
