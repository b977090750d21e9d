using System.Diagnostics;
using System.Globalization;

namespace Inkguard.Bench.Harness;

/// <summary>Prints figures as "suite.figure: value unit", one per line, and measures simple loops.</summary>
public sealed class BenchReport
{
    private readonly string _suite;

    public BenchReport(string suite, bool quick, string? only = null)
    {
        _suite = suite;
        Quick = quick;
        Only = only;
    }

    /// <summary>Finish within a minute: fewer samples, smaller warm-ups.</summary>
    public bool Quick { get; }

    /// <summary>The blocks to run (--only=BLOCK[,BLOCK...]), or null for all of them.</summary>
    public string? Only { get; }

    /// <summary>Whether the suite's block <paramref name="block"/> (e.g. "scale1000") runs this time.</summary>
    public bool Runs(string block) => Only is null || Only.Split(',').Contains(block);

    public void Figure(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_suite}.{name}: {Format(value)} {unit}"));

    public void Note(string text) => Console.WriteLine($"# {_suite}: {text}");

    private static string Format(double value) =>
        Math.Abs(value) >= 100 ? value.ToString("0.#", CultureInfo.InvariantCulture)
        : Math.Abs(value) >= 1 ? value.ToString("0.###", CultureInfo.InvariantCulture)
        : value.ToString("0.#####", CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs <paramref name="action"/> <paramref name="warmup"/> times, then <paramref name="samples"/> times,
    /// timing each run and counting the bytes allocated on this thread across the measured runs.
    /// </summary>
    public static Measurement Measure(Action action, int warmup, int samples)
    {
        for (int i = 0; i < warmup; i++) action();
        var times = new double[samples];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return new Measurement(times, (double)allocated / samples);
    }
}

public sealed record Measurement(double[] SortedMilliseconds, double BytesPerRun)
{
    public double Median => Percentile(0.5);
    public double Mean => SortedMilliseconds.Average();
    public double Percentile(double p)
    {
        if (SortedMilliseconds.Length == 0) return double.NaN;
        int index = (int)Math.Ceiling(p * SortedMilliseconds.Length) - 1;
        return SortedMilliseconds[Math.Clamp(index, 0, SortedMilliseconds.Length - 1)];
    }
}
