namespace Gearpath.Platform.Audio.Synthesis;

/// <summary>Raised while reading a recipe's JSON; the loader adds the file name.</summary>
internal sealed class RecipeFieldException(string field, string message) : Exception(message)
{
    public string Field { get; } = field;
}
