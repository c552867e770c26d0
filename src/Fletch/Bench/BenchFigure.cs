using System.Globalization;

namespace Fletch.Bench;

/// <summary>One measured figure as the bench prints it: "name: value unit", or its JSON form.</summary>
public sealed record BenchFigure(string Name, string Value, string Unit)
{
    public override string ToString() => $"{Name}: {Value} {Unit}";

    public static string Number(double value, int decimals = 2) => value.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}
