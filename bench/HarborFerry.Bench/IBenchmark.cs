namespace HarborFerry.Bench;

/// <summary>One figure of a benchmark: what, how much, in which unit, and how it compares.</summary>
public sealed record BenchRow(string Benchmark, string Metric, double Value, string Unit, string Note = "");

/// <summary>
/// A named benchmark. Every public non-abstract class implementing this with a parameterless constructor is
/// found by the dispatcher. Measure against a baseline taken in the same run and report ratios: the machines
/// are shared and noisy.
/// </summary>
public interface IBenchmark
{
    string Name { get; }
    IEnumerable<BenchRow> Run(bool quick);
}
