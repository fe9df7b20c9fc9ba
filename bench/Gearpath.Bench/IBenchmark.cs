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
