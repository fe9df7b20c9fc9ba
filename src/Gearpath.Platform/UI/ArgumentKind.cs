namespace Gearpath.Platform.UI;

/// <summary>The one fixed argument a handler binding passes, and so the parameter its method must take.</summary>
public enum ArgumentKind
{
    None,
    Int,
    Float,
    Bool,
    String,
}
