/*
 * Loads scenes and prefabs from JSON written to a temporary folder and checks the live objects
 * that result. Each test writes its prefabs and assets, gets a HeadlessHost from
 * ContentFolder.Host, which writes the "Main" scene, then calls Load and inspects the engine's
 * scene roots. The component types and the standard scene list come from the shared fixtures, so
 * layer numbers, tags and aliases expected here depend on that list. The tests cover field
 * conversion, defaults, references between objects, prefab overrides, shared assets and refused
 * scenes.
 */
using System.Numerics;
using System.Text.Json;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;

namespace Gearpath.Platform.Tests.SceneData;

public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets an empty
    /// folder of its own, and Dispose deletes it afterwards.
    /// </summary>
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Single throws when no root or more than one has the name, so a lookup also proves that the
    /// name is unique among the roots.
    /// </summary>
    private static GameObject Root(HeadlessHost host, string name) =>
        host.Engine.SceneRoots.Single(r => r.Name == name).GameObject;

    /// <summary>
    /// A quaternion and its negation describe the same rotation, hence the absolute value. For unit
    /// quaternions the dot product is the cosine of half the angle between them, so 0.99999 allows
    /// a difference of about half a degree.
    /// </summary>
    private static void AssertClose(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    [Fact]
    public void SmallSceneLoadsAsWritten()
    {
        // The root's fields refer to "child", which is written further down in the same file, so a
        // reference must be able to name an object that comes later. The empty {} child shows what
        // an object gets when nothing at all is written for it.
        var host = _content.Host("""
            {
              "objects": [
                {
                  "id": "cam", "name": "Main Camera", "tag": "MainCamera",
                  "transform": { "position": [0, 5, -10], "rotation": [30, 0, 0] },
                  "components": [{ "type": "Camera", "fields": { "FieldOfView": 45, "BackgroundColor": [0, 0, 0, 1] } }]
                },
                {
                  "id": "root", "name": "Root", "layer": "Water",
                  "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
                  "components": [
                    {
                      "type": "Everything",
                      "fields": {
                        "Flag": true, "Count": 7, "Speed": 2.5, "Precise": 0.125, "Label": "hello",
                        "Gait": "Run", "Sides": "Left, Right",
                        "Size": [1, 2], "Offset": [1, 2, 3], "Color": [0.1, 0.2, 0.3, 1], "Turn": [0, 0, 90],
                        "Numbers": [3, 1, 2], "Names": ["a", "b"],
                        "Interval": { "Min": -1, "Max": 1 },
                        "Waypoint": { "Label": "w", "Offset": [0, 1, 0], "Target": { "ref": "child" } },
                        "Waypoints": [{ "Label": "first" }, { "Label": "second", "Target": { "ref": "cam" } }],
                        "Other": { "ref": "cam" }, "OtherTransform": { "ref": "child" }, "OtherMover": { "ref": "child" },
                        "Path": [{ "ref": "root" }, { "ref": "child" }],
                        "Material": null,
                        "_secret": 42
                      }
                    },
                    { "type": "Mover", "enabled": false, "fields": { "Target": { "ref": "child" } } }
                  ],
                  "children": [
                    { "id": "child", "name": "Child", "active": false, "layer": 8, "tag": "Player", "components": [{ "type": "Mover" }] },
                    {}
                  ]
                }
              ]
            }
            """);
        host.Load("Main");

        Assert.Equal(["Main Camera", "Root"], host.Engine.SceneRoots.Select(r => r.Name));
        var camera = Root(host, "Main Camera").GetComponent<Camera>()!;
        Assert.Same(camera, Camera.Main(host.Engine));
        Assert.Equal(45f, camera.FieldOfView);
        Assert.Equal(new Vector4(0, 0, 0, 1), camera.BackgroundColor);
        Assert.Equal(new Vector3(0, 5, -10), camera.Transform.LocalPosition);
        // The file writes a rotation as three Euler angles while the transform holds a quaternion,
        // so the expected value goes through the same FromEuler conversion and is compared with a
        // tolerance.
        AssertClose(Rotations.FromEuler(30, 0, 0), camera.Transform.LocalRotation);

        var root = Root(host, "Root");
        // "Water" is the fifth entry of the standard layer list, so the name becomes index 4. The
        // child below writes its layer as the number 8 instead; both forms are accepted.
        Assert.Equal(4, root.Layer);
        Assert.Equal(Tags.Untagged, root.Tag);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        AssertClose(Rotations.FromEuler(0, 90, 0), root.Transform.LocalRotation);
        // Children keep the order of the file, and the {} child is given the name "GameObject".
        Assert.Equal(["Child", "GameObject"], root.Transform.Children.Select(c => c.Name));

        var child = root.Transform.Find("Child")!.GameObject;
        Assert.False(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(8, child.Layer);
        Assert.Equal("Player", child.Tag);
        var unnamed = root.Transform.GetChild(1);
        Assert.Empty(unnamed.GameObject.Components);
        Assert.Equal(Vector3.Zero, unnamed.LocalPosition);
        Assert.Equal(Vector3.One, unnamed.LocalScale);

        var all = root.GetComponent<Everything>()!;
        Assert.True(all.Flag);
        Assert.Equal(7, all.Count);
        Assert.Equal(2.5f, all.Speed);
        Assert.Equal(0.125, all.Precise);
        Assert.Equal("hello", all.Label);
        Assert.Equal(Gait.Run, all.Gait);
        // The flags are written as one string, "Left, Right", which gives 1 | 2 = 3.
        Assert.Equal(Sides.Left | Sides.Right, all.Sides);
        Assert.Equal(new Vector2(1, 2), all.Size);
        Assert.Equal(new Vector3(1, 2, 3), all.Offset);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 1), all.Color);
        AssertClose(Rotations.FromEuler(0, 0, 90), all.Turn);
        Assert.Equal([3, 1, 2], all.Numbers);
        Assert.Equal(["a", "b"], all.Names);
        Assert.Equal((-1f, 1f), (all.Interval.Min, all.Interval.Max));
        Assert.Equal("w", all.Waypoint!.Label);
        Assert.Equal(Vector3.UnitY, all.Waypoint.Offset);
        // The type of the field decides what a reference yields. The same { "ref": "child" } gives
        // a Transform here and in OtherTransform, but the Mover component of that object in
        // OtherMover, while "cam" gives a GameObject in Other.
        Assert.Same(child.Transform, all.Waypoint.Target);
        Assert.Equal(["first", "second"], all.Waypoints.Select(w => w.Label));
        // The first waypoint writes only its label, so its target stays null, while the second one
        // resolves a reference inside an array element.
        Assert.Null(all.Waypoints[0].Target);
        Assert.Same(camera.Transform, all.Waypoints[1].Target);
        Assert.Same(camera.GameObject, all.Other);
        Assert.Same(child.Transform, all.OtherTransform);
        Assert.Same(child.GetComponent<Mover>(), all.OtherMover);
        Assert.Equal([root.Transform, child.Transform], all.Path);
        Assert.Null(all.Material);
        // The key is the private field's own name, "_secret", and the whole number 42 is accepted
        // for a float.
        Assert.Equal(42f, all.Secret);

        var mover = root.GetComponent<Mover>()!;
        Assert.False(mover.Enabled);
        Assert.Same(child.Transform, mover.Target);
        // Awake copied Target, so this holds only if the reference was resolved before Awake ran.
        // It also shows that Awake runs on a component the file marks as not enabled.
        Assert.Same(child.Transform, mover.TargetAtAwake);
    }

    [Fact]
    public void FieldsNotInTheFileKeepTheirDefaultsAndArraysAreNotShared()
    {
        // Both objects write the same two numbers, so an array reused for equal content would be
        // caught by the NotSame check below.
        var host = _content.Host("""
            {
              "objects": [
                { "name": "A", "components": [{ "type": "Everything", "fields": { "Numbers": [1, 2] } }] },
                { "name": "B", "components": [{ "type": "Everything", "fields": { "Numbers": [1, 2] } }, { "type": "Mover" }] }
              ]
            }
            """);
        host.Load("Main");

        var a = Root(host, "A").GetComponent<Everything>()!;
        var b = Root(host, "B").GetComponent<Everything>()!;
        Assert.NotSame(a.Numbers, b.Numbers);
        Assert.Equal("", a.Label);
        // Identity comes from the field initializer. A default Quaternion is all zeros, so this
        // would fail if unwritten fields were reset to the default of their type.
        Assert.Equal(Quaternion.Identity, a.Turn);
        Assert.Equal(1f, Root(host, "B").GetComponent<Mover>()!.Speed);
        Assert.Equal(1f, a.Secret);
    }

    [Fact]
    public void PrivateSettingOfABaseClassIsSet()
    {
        // _weight is private to Weighted, and reflection on Crate does not return the private
        // fields of a base class, so the setting must be looked up on the base type too. Size is
        // declared on Crate itself, which makes one component mix both levels.
        var host = _content.Host("""
            { "objects": [{ "name": "Crate", "components": [{ "type": "Crate", "fields": { "_weight": 3.5, "Size": 2 } }] }] }
            """);
        host.Load("Main");

        var crate = Root(host, "Crate").GetComponent<Crate>()!;
        Assert.Equal(3.5f, crate.Weight);
        Assert.Equal(2, crate.Size);
    }

    [Fact]
    public void PrefabInstancesTakeOverridesAndKeepTheirIdsToThemselves()
    {
        // Door contains an instance of Knob and overrides it, so the scene below works on a prefab
        // nested in a prefab. Door renames the knob to "Handle" and aims its Mover at "root", an
        // id that belongs to Door.json.
        _content
            .Write("prefabs/Door.json", """
                {
                  "id": "root", "name": "Door", "tag": "Box",
                  "components": [{ "type": "Mover", "fields": { "Speed": 2, "Target": { "ref": "hinge" } } }],
                  "children": [
                    { "id": "hinge", "name": "Hinge", "transform": { "position": [1, 0, 0] }, "components": [{ "type": "Mover" }] },
                    { "id": "knob", "prefab": "prefabs/Knob", "overrides": { "name": "Handle", "components": { "Mover": { "Target": { "ref": "root" } } } } }
                  ]
                }
                """)
            .Write("prefabs/Knob.json", """
                { "name": "Knob", "components": [{ "type": "Mover", "fields": { "Speed": 5 } }], "children": [{ "id": "tip", "name": "Tip" }] }
                """);
        // Keys under "children" are name paths below the instance, and they use the name after
        // Door's own override: "Handle/Tip", not "Knob/Tip". References use ids instead, with the
        // instance's id in front, as in "d1/knob/tip". The scene names "d2/hinge" inside an
        // override of d1, so references in an override are read from the file that writes it.
        var host = _content.Host("""
            {
              "objects": [
                {
                  "id": "d1", "prefab": "prefabs/Door",
                  "overrides": {
                    "name": "FrontDoor", "transform": { "position": [0, 0, 5] },
                    "components": { "Mover": { "Speed": 9 } },
                    "children": {
                      "Hinge": { "active": false, "layer": "Water" },
                      "Handle/Tip": { "tag": "Player" },
                      "Handle": { "components": { "Mover": { "Target": { "ref": "d2/hinge" } } } }
                    }
                  }
                },
                { "id": "d2", "prefab": "prefabs/Door" },
                {
                  "name": "Watcher",
                  "components": [{ "type": "Everything", "fields": {
                    "OtherTransform": { "ref": "d1/hinge" }, "OtherMover": { "ref": "d1/knob" }, "Path": [{ "ref": "d1/knob/tip" }, { "ref": "d2" }]
                  } }]
                }
              ]
            }
            """);
        host.Load("Main");

        var front = Root(host, "FrontDoor");
        var back = Root(host, "Door");
        var frontHinge = front.Transform.Find("Hinge")!;
        var backHinge = back.Transform.Find("Hinge")!;
        Assert.Equal("Box", front.Tag);
        Assert.Equal(new Vector3(0, 0, 5), front.Transform.LocalPosition);
        Assert.Equal(9f, front.GetComponent<Mover>()!.Speed);
        // The override changes only Speed, so Target keeps the prefab's "hinge" reference, which
        // resolves to the hinge of this instance and not to that of the other door.
        Assert.Same(frontHinge, front.GetComponent<Mover>()!.Target);
        Assert.False(frontHinge.GameObject.ActiveSelf);
        Assert.Equal(4, frontHinge.GameObject.Layer);
        Assert.Equal(new Vector3(1, 0, 0), frontHinge.LocalPosition);

        Assert.Equal(2f, back.GetComponent<Mover>()!.Speed);
        Assert.Same(backHinge, back.GetComponent<Mover>()!.Target);
        Assert.True(backHinge.GameObject.ActiveSelf);
        // The second door has no overrides, so its hinge shows that the changes made to the first
        // one did not reach the shared prefab.
        Assert.Equal(0, backHinge.GameObject.Layer);

        var frontHandle = front.Transform.Find("Handle")!.GameObject;
        var backHandle = back.Transform.Find("Handle")!.GameObject;
        // Speed 5 comes from Knob.json. Neither Door's override nor the scene's mentions Speed, so
        // the value passes through both layers.
        Assert.Equal(5f, frontHandle.GetComponent<Mover>()!.Speed);
        // Two layers set this target: Door says "root" and the scene says "d2/hinge". The outer
        // one, the scene, wins for the first door, while the second door keeps its own root.
        Assert.Same(backHinge, frontHandle.GetComponent<Mover>()!.Target);
        Assert.Same(back.Transform, backHandle.GetComponent<Mover>()!.Target);
        Assert.Equal("Player", frontHandle.Transform.Find("Tip")!.GameObject.Tag);
        Assert.Equal(Tags.Untagged, backHandle.Transform.Find("Tip")!.GameObject.Tag);

        var watcher = Root(host, "Watcher").GetComponent<Everything>()!;
        Assert.Same(frontHinge, watcher.OtherTransform);
        Assert.Same(frontHandle.GetComponent<Mover>(), watcher.OtherMover);
        // "d1/knob/tip" steps through two nested instances to reach an object, and "d2" alone
        // names the root object of that instance.
        Assert.Equal([frontHandle.Transform.Find("Tip")!, back.Transform], watcher.Path);
    }

    [Fact]
    public void APrefabInstanceTakesChildrenOfItsOwnWhoseReferencesNameTheUsingFile()
    {
        _content.Write("prefabs/Knob.json", """
            { "name": "Knob", "children": [{ "id": "tip", "name": "Tip" }] }
            """);
        // The added child refers to "target", an id of the scene file and not of the prefab. The
        // Watcher reaches it as plain "extra", without "k1/" in front, because the child is
        // written in the scene itself.
        var host = _content.Host("""
            {
              "objects": [
                { "id": "target", "name": "Target" },
                {
                  "id": "k1", "prefab": "prefabs/Knob",
                  "children": [{ "id": "extra", "name": "Extra", "components": [{ "type": "Mover", "fields": { "Target": { "ref": "target" } } }] }]
                },
                { "prefab": "prefabs/Knob", "overrides": { "name": "Plain" } },
                { "name": "Watcher", "components": [{ "type": "Everything", "fields": { "OtherMover": { "ref": "extra" } } }] }
              ]
            }
            """);
        host.Load("Main");

        var knob = Root(host, "Knob").Transform;
        // The instance's own children come after those of the prefab.
        Assert.Equal(["Tip", "Extra"], knob.Children.Select(child => child.Name));
        var extra = knob.Find("Extra")!.GameObject.GetComponent<Mover>()!;
        Assert.Same(Root(host, "Target").Transform, extra.Target);
        Assert.Same(extra, Root(host, "Watcher").GetComponent<Everything>()!.OtherMover);
        // The second instance of the same prefab has no Extra, so the added child belongs to the
        // first instance alone.
        Assert.Equal(["Tip"], Root(host, "Plain").Transform.Children.Select(child => child.Name));
    }

    [Fact]
    public void AssetsComeFromTheirLoaderOncePerPath()
    {
        _content
            .Write("assets/materials/Green.json", """{ "color": [0, 1, 0, 1] }""")
            .Write("prefabs/Marker.json", """
                { "name": "Marker", "components": [{ "type": "Mover", "fields": { "Speed": 4, "Target": { "ref": "dot" } } }], "children": [{ "id": "dot", "name": "Dot" }] }
                """);
        // The loader records each path it is called with, so the list counts how often an asset is
        // really loaded. Two objects ask for the same material, and one entry is expected.
        var loads = new List<string>();
        var host = _content.Host(
            """
            {
              "objects": [
                { "name": "A", "components": [{ "type": "Everything", "fields": { "Material": { "asset": "materials/Green" }, "Template": { "asset": "prefabs/Marker" } } }] },
                { "name": "B", "components": [{ "type": "Everything", "fields": { "Material": { "asset": "materials/Green" }, "Template": { "asset": "prefabs/Marker" } } }] }
              ]
            }
            """,
            assets => assets.RegisterLoader((path, context) =>
            {
                loads.Add(path);
                // The document is disposed when the loader returns, so the four numbers are read
                // into a Vector4 first and the Paint keeps no JsonElement.
                using var json = JsonDocument.Parse(context.ReadText());
                var c = json.RootElement.GetProperty("color");
                return new Paint(path, new Vector4(c[0].GetSingle(), c[1].GetSingle(), c[2].GetSingle(), c[3].GetSingle()));
            }));
        host.Load("Main");

        var a = Root(host, "A").GetComponent<Everything>()!;
        var b = Root(host, "B").GetComponent<Everything>()!;
        // The loader receives the path as the scene writes it, without the "assets/" folder or the
        // ".json" ending.
        Assert.Equal(["materials/Green"], loads);
        Assert.Same(a.Material, b.Material);
        Assert.Equal(new Vector4(0, 1, 0, 1), a.Material!.Color);

        var template = a.Template!;
        Assert.Same(template, b.Template);
        Assert.True(template.IsTemplate);
        // A prefab used as an asset becomes a real GameObject that belongs to no scene, so it must
        // not appear among the roots.
        Assert.DoesNotContain(template.Transform, host.Engine.SceneRoots);

        var copy = host.Engine.Instantiate(template, new Vector3(3, 0, 0));
        Assert.Equal("Marker(Clone)", copy.Name);
        Assert.Equal(4f, copy.GetComponent<Mover>()!.Speed);
        // The copy's Mover must point at the copy's own Dot. If references were carried over
        // unchanged, it would point into the template.
        Assert.Same(copy.Transform.Find("Dot"), copy.GetComponent<Mover>()!.Target);
    }

    [Fact]
    public void SceneLoadedByAliasKeepsItsCanonicalName()
    {
        var host = _content.Host("""{ "objects": [{ "name": "Only" }] }""");
        // "Main_01" is listed as an alias of "Main" in the standard scene list, so the active
        // scene must report the listed name and not the one asked for.
        host.Load("Main_01");

        Assert.Equal("Main", host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(["Only"], host.Engine.SceneRoots.Select(r => r.Name));
    }

    [Fact]
    public void RefusedSceneIsLoggedAndLeavesTheCurrentSceneRunning()
    {
        var host = _content.Host("""{ "objects": [{ "name": "Kept" }] }""");
        // The first object is valid and only the second has a bad value, so a loader that built
        // objects while reading would leave "Fine" behind. The file is written after the host has
        // read the scene list, which therefore does not need it to exist yet.
        _content.Write("scenes/Other.json", """
            { "objects": [{ "name": "Fine" }, { "id": "x", "name": "Bad", "components": [{ "type": "Mover", "fields": { "Speed": "fast" } }] }] }
            """);
        host.Load("Main");
        host.Load("Other");

        // The failed load throws nothing to the caller; it shows up as one log message.
        var error = Assert.Single(host.Log, m => m.StartsWith("Scene 'Other' couldn't be loaded:", StringComparison.Ordinal));
        // The message leads from file to object name and id, then to the component type and field,
        // so the faulty value can be found from the log.
        Assert.Contains("'scenes/Other.json', object 'Bad' (id 'x'), field 'Mover.Speed'", error);
        Assert.Equal("Main", host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(["Kept"], host.Engine.SceneRoots.Select(r => r.Name));
    }

    [Fact]
    public void BuildOutsideASceneLoadIsRefused()
    {
        var host = _content.Host("""{ "objects": [] }""");
        var source = host.Engine.Scenes.List.Scenes[0].Source;

        // Build is called directly on the source, without a load in progress. The scene has no
        // objects, so its content cannot be the cause of the refusal.
        Assert.Throws<InvalidOperationException>(() => source.Build(host.Engine));
    }
}
