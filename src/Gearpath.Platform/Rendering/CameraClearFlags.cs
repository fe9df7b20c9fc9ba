namespace Gearpath.Platform.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>The whole picture, to the camera's background colour: nothing drawn before shows.</summary>
    SolidColor,

    /// <summary>Only the depth: the camera draws over the picture of the cameras below it.</summary>
    Depth,
}
