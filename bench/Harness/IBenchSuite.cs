namespace Inkguard.Bench.Harness;

/// <summary>A named group of measurements, run by `dotnet run -c Release --project bench -- NAME`.</summary>
public interface IBenchSuite
{
    /// <summary>The suite's name on the command line and in front of each figure ("nav", "frame", ...).</summary>
    string Name { get; }

    void Run(BenchReport report);
}
