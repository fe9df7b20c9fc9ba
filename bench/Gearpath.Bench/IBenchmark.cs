namespace Gearpath.Bench;

/// <summary>One benchmark: prepares its fixture once, then times <see cref="Run"/> over many iterations.</summary>
public interface IBenchmark
{
    /// <summary>Short name used on the command line and in the report.</summary>
    string Name { get; }

    /// <summary>The target this figure is held against, as text for the report (for example "≤ 20 µs").</summary>
    string Target { get; }

    /// <summary>The target in microseconds per iteration, or null where the figure has no time target.</summary>
    double? TargetMicroseconds { get; }

    void Setup();

    /// <summary>One timed iteration.</summary>
    void Run();
}

/// <summary>A benchmark that also measures figures of its own inside each iteration (parts of a step, a second system side by side).</summary>
public interface IFigureBenchmark : IBenchmark
{
    /// <summary>Called right before the measured iterations: forget what the warm-up gathered.</summary>
    void BeginMeasuring();

    /// <summary>The figures over the measured iterations.</summary>
    IReadOnlyList<Figure> Figures();
}

/// <summary>One printed figure; <see cref="Met"/> is null where it has no target.</summary>
public readonly record struct Figure(string Name, string Value, string Target = "", bool? Met = null);

/// <summary>A family of benchmarks made from data (one per shipped scene, say), listed beside the single benchmarks.</summary>
public interface IBenchmarkSet
{
    IEnumerable<IBenchmark> Benchmarks();
}
