namespace Duskport.Bench;

/// <summary>
/// Times two ways of doing the same work side by side, sample after sample, so a busy moment of the
/// machine hits both halves of a sample alike; keeps both series and their ratio, each sorted.
/// </summary>
public sealed class PairedSamples
{
    private PairedSamples(int samples)
    {
        First = new double[samples];
        Second = new double[samples];
        Ratio = new double[samples];
    }

    public double[] First { get; }

    public double[] Second { get; }

    /// <summary>First over second, per sample.</summary>
    public double[] Ratio { get; }

    /// <summary>Runs <paramref name="first"/> then <paramref name="second"/> for each sample; each returns its own figure.</summary>
    public static PairedSamples Take(int samples, Func<double> first, Func<double> second)
    {
        var p = new PairedSamples(samples);
        for (int i = 0; i < samples; i++)
        {
            p.First[i] = first();
            p.Second[i] = second();
            p.Ratio[i] = p.First[i] / p.Second[i];
        }

        Array.Sort(p.First);
        Array.Sort(p.Second);
        Array.Sort(p.Ratio);
        return p;
    }

    public static double Median(double[] sorted) => sorted[sorted.Length / 2];
}
