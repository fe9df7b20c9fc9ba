using System.Text;

namespace Gearpath.Platform.SceneData;

/// <summary>
/// A scene, prefab or scene-list file that cannot be used. The message names the file, the object (its path of
/// names and its id) and the field at fault; a scene refused this way creates nothing.
/// </summary>
public sealed class SceneFileException : Exception
{
    internal SceneFileException(string file, string? via, string? objectName, string? objectId, string? field, string problem, Exception? innerException = null)
        : base(Compose(file, via, objectName, objectId, field, problem), innerException)
    {
        File = file;
        ObjectName = objectName;
        ObjectId = objectId;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file at fault, relative to the content folder where it lies inside it.</summary>
    public string File { get; }

    /// <summary>The object's path of names from its root, when the fault lies in an object.</summary>
    public string? ObjectName { get; }

    public string? ObjectId { get; }

    /// <summary>The key or component setting at fault, for example "layer" or "Camera.FieldOfView".</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    private static string Compose(string file, string? via, string? objectName, string? objectId, string? field, string problem)
    {
        var text = new StringBuilder().Append('\'').Append(file).Append('\'');
        if (via is not null)
        {
            text.Append(" (").Append(via).Append(')');
        }
        if (objectName is not null)
        {
            text.Append(", object '").Append(objectName).Append('\'');
            if (objectId is not null)
            {
                text.Append(" (id '").Append(objectId).Append("')");
            }
        }
        if (field is not null)
        {
            text.Append(", field '").Append(field).Append('\'');
        }
        return text.Append(": ").Append(problem).ToString();
    }
}
