/*
 * Supplies the component types, value types and temporary content folder that the scene tests
 * share. ContentFolder.Host writes the scene list and the main scene, reads the list back with the
 * registered components and returns a host on which a test can load scenes. The components are
 * mostly plain fields, so a test can compare what a scene file wrote with what arrived.
 * ContentFolder owns its directory and must be disposed to remove it.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Tests.SceneData;

public enum Gait
{
    Idle,
    Walk,
    Run,
}

/// <summary>
/// The values are separate bits, so Left and Right combine to 3.
/// </summary>
[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
}

public struct Interval
{
    public float Min;
    public float Max;
}

public sealed class Waypoint
{
    public string Label = "";
    public Vector3 Offset;
    public Transform? Target;
}

/// <summary>An asset type served by a test loader.</summary>
public sealed class Paint(string name, Vector4 color)
{
    public string Name { get; } = name;

    public Vector4 Color { get; } = color;
}

/// <summary>An asset type nobody loads.</summary>
public sealed class Jingle;

/// <summary>One setting of every kind scene files can write.</summary>
public sealed class Everything : Component
{
    public bool Flag;
    public int Count;
    public float Speed;
    public double Precise;
    public string Label = "";
    public Gait Gait;
    public Sides Sides;
    public Vector2 Size;
    public Vector3 Offset;
    public Vector4 Color;
    /// <summary>
    /// Identity has to be set here, since a default Quaternion is all zeros and is no rotation.
    /// </summary>
    public Quaternion Turn = Quaternion.Identity;
    public int[] Numbers = [];
    public List<string> Names = [];
    public Interval Interval;
    public Waypoint? Waypoint;
    public Waypoint[] Waypoints = [];
    public GameObject? Other;
    public Transform? OtherTransform;
    public Mover? OtherMover;
    public List<Transform> Path = [];
    public Paint? Material;
    public Jingle? Sound;
    public GameObject? Template;

    [NonSerialized]
    public int RunTime;

    /// <summary>
    /// The field is private, so the attribute marks it as a setting, and the Secret property lets
    /// tests read it.
    /// </summary>
    [Setting]
    private float _secret = 1f;

    private float _notASetting = 1f;

    public int Property { get; set; }

    public float Secret => _secret;

    public float NotASetting => _notASetting;
}

public sealed class Mover : Component
{
    public float Speed = 1f;
    public Transform? Target;

    /// <summary>What <see cref="Target"/> held when the component woke: settings must be in place by then.</summary>
    [NonSerialized]
    public Transform? TargetAtAwake;

    /// <summary>
    /// Takes a copy at wake time. If Target were filled in only afterwards, the copy would stay
    /// null and reveal the wrong order.
    /// </summary>
    protected internal override void Awake() => TargetAtAwake = Target;
}

public abstract class Weighted : Component
{
    [Setting]
    private float _weight = 1f;

    public float Weight => _weight;
}

public sealed class Crate : Weighted
{
    public int Size;
}

/// <summary>A temporary content folder (scenes/, prefabs/, assets/) for one test.</summary>
public sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// Tests rely on the positions in "layers": counting from 0, Water is 4, Box is 8 and Movable
    /// is 9. The empty names hold unnamed places, so removing one shifts every later index.
    /// </summary>
    public const string StandardSceneList = """
        {
          "scenes": [
            { "name": "Main", "file": "Main.json", "aliases": ["Main_01"] },
            { "name": "Other", "file": "Other.json" }
          ],
          "tags": ["Player", "Box"],
          "layers": ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Box", "Movable"],
          "ignoreCollisions": [["Box", "Movable"]]
        }
        """;

    public ContentFolder()
    {
        // The system adds a unique suffix to the prefix, so tests running in parallel do not share
        // a folder.
        Root = Directory.CreateTempSubdirectory("gearpath-content-").FullName;
    }

    public string Root { get; }

    public static ComponentRegistry Registry() => new ComponentRegistry()
        .Register<Camera>()
        .Register<Everything>()
        .Register<Mover>()
        .Register<Crate>();

    /// <summary>
    /// Creates missing parent folders and replaces an existing file. Returning the folder itself
    /// lets calls be chained.
    /// </summary>
    public ContentFolder Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>A host on the standard scene list (with the types of <see cref="Registry"/> unless given), with the scene "Main" written from <paramref name="mainScene"/>.</summary>
    public HeadlessHost Host(string mainScene, Action<AssetDatabase>? setUpAssets = null, ComponentRegistry? components = null)
    {
        // Both files are written before LoadSceneList, which reads the list from disk.
        Write("scenes/scenes.json", StandardSceneList);
        Write("scenes/Main.json", mainScene);
        var host = new HeadlessHost(GameContent.LoadSceneList(Root, components ?? Registry()));
        // Runs before the host is returned, so asset loaders are registered before any scene
        // loads.
        setUpAssets?.Invoke(host.Engine.RequireSystem<AssetDatabase>());
        return host;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
