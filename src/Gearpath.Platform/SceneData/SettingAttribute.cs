namespace Gearpath.Platform.SceneData;

/// <summary>
/// Marks a non-public field as a setting that scene files may set. Public instance fields are settings
/// without it; fields marked [NonSerialized] never are. A name makes the field the scene's key of a property
/// (one whose setter has work to do), in place of the field's own name.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}
