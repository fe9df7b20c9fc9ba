namespace Gearpath.Platform.Core;

/// <summary>Tags the engine itself knows about; the scene list names the rest.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
}
