namespace Gearpath.Platform.SceneData;

/// <summary>
/// Marks a non-public field as a setting that scene files may set. Public instance fields are settings
/// without it; fields marked [NonSerialized] never are.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingAttribute : Attribute;
