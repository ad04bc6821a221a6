namespace Quorvel.Desktop.Host;

/// <summary>
/// Frame timings for the report in fixed memory: counts in logarithmic bins 1% wide from 1 µs to
/// 100 s, so a run of any length keeps the same few kilobytes. Percentiles are exact to the bin
/// (within half a per cent); the largest value is kept exactly.
/// </summary>
public sealed class TimingHistogram
{
    const double MinMs = 0.001, MaxMs = 100_000, Ratio = 1.01;
    static readonly double logRatio = Math.Log(Ratio);
    static readonly int binCount = (int)Math.Ceiling(Math.Log(MaxMs / MinMs) / logRatio) + 2;

    readonly long[] bins = new long[binCount];
    public long Count { get; private set; }
    public double Max { get; private set; }
    public double Min { get; private set; } = double.PositiveInfinity;

    public void Add(double ms)
    {
        if (!double.IsFinite(ms) || ms < 0) return;
        bins[Bin(ms)]++;
        Count++;
        if (ms > Max) Max = ms;
        if (ms < Min) Min = ms;
    }

    /// <summary>Bin 0 holds everything under a microsecond; the last bin everything from 100 s.</summary>
    static int Bin(double ms)
    {
        if (ms < MinMs) return 0;
        int b = 1 + (int)(Math.Log(ms / MinMs) / logRatio);
        return Math.Min(b, binCount - 1);
    }

    /// <summary>The value at quantile <paramref name="q"/> (0 to 1) of the values added, the same rank a sorted list would give.</summary>
    public double Percentile(double q)
    {
        if (Count == 0) return 0;
        long rank = (long)Math.Floor(Math.Clamp(q, 0, 1) * (Count - 1));
        long seen = 0;
        for (int b = 0; b < bins.Length; b++)
        {
            seen += bins[b];
            if (seen > rank) return Math.Clamp(Middle(b), Min, Max);
        }
        return Max;
    }

    /// <summary>The geometric middle of a bin.</summary>
    static double Middle(int b) => b == 0 ? MinMs / 2 : MinMs * Math.Pow(Ratio, b - 1 + 0.5);
}
