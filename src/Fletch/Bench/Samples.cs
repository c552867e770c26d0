namespace Fletch.Bench;

/// <summary>Order statistics of a run of timings; the machine is noisy, so the bench reads medians and ratios.</summary>
public static class Samples
{
    public static double Median(IReadOnlyList<double> values) => Quantile(values, 0.5);

    /// <summary>The value below which the given share of the samples lie (nearest rank).</summary>
    public static double Quantile(IReadOnlyList<double> values, double share)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        int rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
