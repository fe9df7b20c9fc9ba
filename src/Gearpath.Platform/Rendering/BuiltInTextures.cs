namespace Gearpath.Platform.Rendering;

/// <summary>
/// The small set of textures the desktop generates at start, known by name (<see cref="Texture.Pattern"/>).
/// The patterns are grey-scale, so the material's colour tints them.
/// </summary>
public static class BuiltInTextures
{
    /// <summary>The width and height of every pattern, in pixels.</summary>
    public const int Size = 128;

    public const string Checker = "Checker";
    public const string Stripes = "Stripes";
    public const string Noise = "Noise";
    public const string Wood = "Wood";
    public const string Metal = "Metal";
    public const string Grid = "Grid";
    public const string Gradient = "Gradient";

    public static IReadOnlyList<string> Names { get; } = [Checker, Stripes, Noise, Wood, Metal, Grid, Gradient];

    public static bool IsKnown(string? name) => name is not null && Names.Contains(name);

    /// <summary>The name itself, or an <see cref="ArgumentException"/> naming the unknown texture and the known ones.</summary>
    public static string Require(string name) =>
        IsKnown(name)
            ? name
            : throw new ArgumentException($"Unknown texture '{name}'; the built-in textures are {string.Join(", ", Names)}.", nameof(name));
}
