using System.Reflection;
using Inkguard.Bench.Harness;

// Runs benchmark suites by name: dotnet run -c Release --project bench -- SUITE [SUITE...] [--quick] [--only=BLOCK[,BLOCK]]
// With no suite named, lists the suites. --only runs only those blocks of a suite that has blocks (e.g. game's scale1000).
var quick = args.Contains("--quick");
var only = args.FirstOrDefault(a => a.StartsWith("--only=", StringComparison.Ordinal))?["--only=".Length..];
var wanted = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
var suites = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchSuite).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchSuite)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name, StringComparer.Ordinal)
    .ToList();

if (wanted.Count == 0)
{
    Console.WriteLine("Suites: " + string.Join(", ", suites.Select(s => s.Name)));
    Console.WriteLine("Usage: dotnet run -c Release --project bench -- SUITE [--quick] [--only=BLOCK]   (SUITE may be 'all')");
    return 0;
}

int status = 0;
foreach (var name in wanted)
{
    var selected = name == "all" ? suites : suites.Where(s => s.Name == name).ToList();
    if (selected.Count == 0)
    {
        Console.Error.WriteLine($"No suite named \"{name}\".");
        status = 2;
        continue;
    }
    foreach (var suite in selected) suite.Run(new BenchReport(suite.Name, quick, only));
}
return status;
