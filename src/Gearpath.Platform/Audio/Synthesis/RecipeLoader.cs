using System.Text.Json;

namespace Gearpath.Platform.Audio.Synthesis;

/// <summary>Reads sound recipes from JSON files; every problem is an <see cref="InvalidDataException"/> naming the file and the field.</summary>
public static class RecipeLoader
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip };

    /// <exception cref="FileNotFoundException">No file at <paramref name="path"/>.</exception>
    /// <exception cref="InvalidDataException">The file is not valid JSON or a field is missing, of the wrong kind or out of range.</exception>
    public static SoundRecipe Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>Every <c>*.json</c> recipe in <paramref name="folder"/>, keyed by file name without extension (the clip's name).</summary>
    public static IReadOnlyDictionary<string, SoundRecipe> LoadFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        return Directory.EnumerateFiles(folder, "*.json")
            .Order(StringComparer.Ordinal)
            .ToDictionary(file => Path.GetFileNameWithoutExtension(file), Load, StringComparer.Ordinal);
    }

    /// <param name="json">The recipe's text.</param>
    /// <param name="sourceName">Where the text came from, for error messages.</param>
    public static SoundRecipe Parse(string json, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(sourceName);
        SoundRecipe recipe;
        try
        {
            using var document = JsonDocument.Parse(json, DocumentOptions);
            recipe = RecipeJson.Read(document.RootElement);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Sound recipe '{sourceName}' is not valid JSON: {e.Message}", e);
        }
        catch (RecipeFieldException e)
        {
            throw new InvalidDataException($"Sound recipe '{sourceName}': field '{e.Field}' {e.Message}.", e);
        }
        if (RecipeValidator.FindProblem(recipe) is { } problem)
        {
            throw new InvalidDataException($"Sound recipe '{sourceName}': field '{problem.Field}' {problem.Message}.");
        }
        return recipe;
    }
}
