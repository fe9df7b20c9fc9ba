using System.Diagnostics;
using System.Reflection;
using Gearpath.Bench;
using Gearpath.Bench.Soak;

if (args.Length > 0 && args[0] == SoakCommand.Name)
{
    return SoakCommand.Run(args[1..]);
}

// Runs every benchmark (or those whose names contain the arguments) and prints one line each:
// mean and p99 per iteration, managed bytes allocated per iteration, and the target.
var filters = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
var types = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
    .ToList();
var benchmarks = types.Where(t => typeof(IBenchmark).IsAssignableFrom(t)).Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .Concat(types.Where(t => typeof(IBenchmarkSet).IsAssignableFrom(t)).SelectMany(t => ((IBenchmarkSet)Activator.CreateInstance(t)!).Benchmarks()))
    .Where(b => filters.Length == 0 || filters.Any(f => b.Name.Contains(f, StringComparison.OrdinalIgnoreCase)))
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

Console.WriteLine($"{"benchmark",-36} {"mean",12} {"p99",12} {"alloc/iter",12}  target");
var failed = false;
foreach (var bench in benchmarks)
{
    var result = BenchmarkRunner.Measure(bench);
    // A benchmark that runs the game ends it, so the next one's game finds no play manager left over.
    (bench as IDisposable)?.Dispose();
    var verdict = bench.TargetMicroseconds is { } target ? (result.MeanMicroseconds <= target ? "met" : "MISSED") : "";
    failed |= verdict == "MISSED";
    Console.WriteLine(
        $"{bench.Name,-36} {BenchmarkRunner.FormatMicros(result.MeanMicroseconds),12} {BenchmarkRunner.FormatMicros(result.P99Microseconds),12} {result.BytesPerIteration,10:F0} B  {bench.Target} {verdict}");
    foreach (var figure in (bench as IFigureBenchmark)?.Figures() ?? [])
    {
        var met = figure.Met switch { true => "met", false => "MISSED", null => "" };
        failed |= figure.Met == false;
        Console.WriteLine($"    {figure.Name,-32} {figure.Value,12}  {figure.Target} {met}");
    }
}
return failed && args.Contains("--strict") ? 1 : 0;

internal static class BenchmarkRunner
{
    public readonly record struct Result(double MeanMicroseconds, double P99Microseconds, double BytesPerIteration);

    public static Result Measure(IBenchmark bench)
    {
        bench.Setup();
        // Warm up for a second so the JIT reaches its optimised code, then size the sample to about half a second.
        var warm = Stopwatch.StartNew();
        var warmRuns = 0;
        while (warm.ElapsedMilliseconds < 1000 || warmRuns < 3)
        {
            bench.Run();
            warmRuns++;
        }
        var perRun = warm.Elapsed.TotalMilliseconds / warmRuns;
        var iterations = (int)Math.Clamp(500 / Math.Max(perRun, 1e-4), 10, 200_000);
        var samples = new double[iterations];
        (bench as IFigureBenchmark)?.BeginMeasuring();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < iterations; i++)
        {
            var start = Stopwatch.GetTimestamp();
            bench.Run();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        return new Result(samples.Average(), samples[(int)Math.Min(iterations - 1, Math.Ceiling(iterations * 0.99) - 1)], (double)allocated / iterations);
    }

    public static string FormatMicros(double micros) =>
        micros >= 1000 ? $"{micros / 1000:F2} ms" : $"{micros:F2} µs";
}
