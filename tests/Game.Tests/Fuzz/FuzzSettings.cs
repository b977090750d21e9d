using System.Globalization;

namespace Inkguard.Game.Tests.Fuzz;

/// <summary>
/// How many cases a fuzz test runs and from which seed. CI runs the fixed default seed; set
/// INKGUARD_FUZZ_SEED to explore others ("random" picks one and prints it), INKGUARD_FUZZ_CASES
/// for more or fewer cases, and INKGUARD_FUZZ_CASE to replay one case of a seed.
/// </summary>
internal sealed record FuzzSettings(int Seed, int Cases, int? OnlyCase)
{
    public static FuzzSettings From(int defaultSeed, int defaultCases)
    {
        var seedText = Environment.GetEnvironmentVariable("INKGUARD_FUZZ_SEED");
        int seed = seedText switch
        {
            null or "" => defaultSeed,
            "random" => Random.Shared.Next(),
            _ => int.Parse(seedText, CultureInfo.InvariantCulture),
        };
        int cases = int.TryParse(Environment.GetEnvironmentVariable("INKGUARD_FUZZ_CASES"), CultureInfo.InvariantCulture, out int n) ? n : defaultCases;
        int? only = int.TryParse(Environment.GetEnvironmentVariable("INKGUARD_FUZZ_CASE"), CultureInfo.InvariantCulture, out int c) ? c : null;
        return new FuzzSettings(seed, cases, only);
    }

    /// <summary>
    /// Where the cases keep their files: a folder in memory where there is one (/dev/shm), since
    /// every save waits for the disk and thousands of them would take most of the run; else the
    /// temporary folder.
    /// </summary>
    public static string Scratch => Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();

    /// <summary>The case numbers to run.</summary>
    public IEnumerable<int> CaseNumbers => OnlyCase is { } c ? [c] : Enumerable.Range(0, Cases);

    /// <summary>Each case has its own random source, so one case replays without the others.</summary>
    public Random RandomFor(int caseNumber) => new(unchecked(Seed * 1_000_003 + caseNumber));

    public string Replay(int caseNumber) => $"replay with INKGUARD_FUZZ_SEED={Seed} INKGUARD_FUZZ_CASE={caseNumber}";
}

/// <summary>
/// Where a fuzz test says what it ran: the test's own output, and xunit's diagnostic messages,
/// which a plain <c>dotnet test</c> shows (the test project turns them on in xunit.runner.json).
/// </summary>
public sealed class FuzzReport(Xunit.Abstractions.IMessageSink sink)
{
    public void Write(Xunit.Abstractions.ITestOutputHelper output, string line)
    {
        output.WriteLine(line);
        sink.OnMessage(new Xunit.Sdk.DiagnosticMessage(line));
    }
}
