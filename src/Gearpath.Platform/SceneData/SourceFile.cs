namespace Gearpath.Platform.SceneData;

/// <summary>A file as read at one place: its name for messages, who uses it (for a prefab) and its ids.</summary>
/// <param name="via">Says which object of which file uses the prefab; only messages need it, so it is worked out for them alone.</param>
internal sealed class SourceFile(string display, Func<string>? via, IdScope scope)
{
    public string Display { get; } = display;

    /// <summary>For a prefab instance: which object of which file uses it.</summary>
    public string? Via => via?.Invoke();

    public bool IsPrefab => via is not null;

    public IdScope Scope { get; } = scope;

    public SceneFileException Error(ObjectNode? node, string? field, string problem, Exception? innerException = null) =>
        new(Display, Via, node?.Path, node?.DisplayId, field, problem, innerException);

    public SceneFileException Error(string objectName, string? objectId, string? field, string problem) =>
        new(Display, Via, objectName, objectId, field, problem);
}

/// <summary>Where a field value sits: the file, the object and the field path ("Mover.Points[2]").</summary>
internal readonly record struct ValueSite(SourceFile File, ObjectNode Node, string Field)
{
    public ValueSite Member(string name) => this with { Field = Field + "." + name };

    public ValueSite Index(int index) => this with { Field = $"{Field}[{index}]" };

    public SceneFileException Error(string problem, Exception? innerException = null) => File.Error(Node, Field, problem, innerException);
}
