/*
 * Times a scene load end to end by generating its own content. Setup writes a scene list, a
 * prefab, two materials and a scene to a temporary folder, builds an engine over them, checks the
 * first load and then repeats it until the code is warm. Run then asks for the same scene again
 * and steps one frame on the engine that Setup left behind, so Setup must come first. The
 * component classes at the end give the JSON fields their targets, so their names and types have
 * to match the generated text.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;
using Gearpath.Platform.Services;

namespace Gearpath.Bench;

/// <summary>
/// The frame that loads a scene of 500 objects from its file: unload of the previous copy, read, parse, checks,
/// prefab expansion, creation, wake-up and start calls. Assets stay loaded between runs, as they do between
/// scene loads in play.
/// </summary>
public sealed class SceneLoadBenchmark : IBenchmark
{
    private const int Groups = 83;
    private const int ObjectsPerGroup = 6;
    /// <summary>
    /// Camera and sun plus 83 × 6 = 500. Setup compares this with what was really created, so a
    /// change to SceneText or the lamp prefab must be matched here.
    /// </summary>
    private const int ExpectedObjects = 2 + (Groups * ObjectsPerGroup);
    private const int WarmUpLoads = 400;

    private Engine? _engine;

    public string Name => "scene.load500";

    public string Target => "≤ 30 ms";

    /// <summary>
    /// The same limit as Target, in microseconds: 30 ms is 30,000.
    /// </summary>
    public double? TargetMicroseconds => 30_000;

    public void Setup()
    {
        var root = Path.Combine(Path.GetTempPath(), "gearpath-bench-scene-load");
        // Files left by an earlier run would otherwise mix with the ones written below.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
        Write(root, "scenes/scenes.json", """
            { "scenes": [{ "name": "Bench", "file": "Bench.json" }], "tags": ["Tile"], "layers": ["Default", "", "", "", "Water", "", "", "", "Box"] }
            """);
        // The Spinner's ref to "bulb" is an id within the prefab; the scene reaches the same child
        // through the instance, as "g0lamp/bulb".
        Write(root, "prefabs/Lamp.json", """
            {
              "id": "lamp", "name": "Lamp", "layer": "Box",
              "components": [{ "type": "Spinner", "fields": { "Speed": 3, "Axis": [0, 1, 0], "Target": { "ref": "bulb" } } }],
              "children": [{ "id": "bulb", "name": "Bulb", "transform": { "position": [0, 1.5, 0] },
                "components": [{ "type": "Switch", "fields": { "Mode": "Pulse", "Label": "bulb", "Material": { "asset": "materials/Glow" } } }] }]
            }
            """);
        Write(root, "assets/materials/Stone.json", "{}");
        Write(root, "assets/materials/Glow.json", "{}");
        Write(root, "scenes/Bench.json", SceneText());

        // The type names in the JSON are looked up here, so each component used by the scene or
        // prefab needs registering.
        var registry = new ComponentRegistry().Register<Camera>().Register<Spinner>().Register<Switch>();
        _engine = new Engine(new EngineOptions { Scenes = GameContent.LoadSceneList(root, registry) });
        _engine.RequireSystem<AssetDatabase>().RegisterLoader((path, context) => new BenchMaterial(path, context.ReadText()));
        var log = new MemoryLogSink();
        // Attached before the first load, because the check below reads that load's errors from
        // it.
        _engine.Log.AddSink(log);

        Run();
        var created = _engine.SceneRoots.Sum(CountObjects);
        // Logged errors catch a load that went wrong without throwing; the count catches objects
        // missing or extra.
        if (log.Entries.Any(e => e.Level == LogLevel.Error) || created != ExpectedObjects)
        {
            throw new InvalidOperationException($"The fixture scene did not load as meant ({created} objects): {string.Join("; ", log.Messages)}");
        }
        // The runtime takes a few hundred loads to finish optimising this much code; the runner's short warm-up
        // would time its first tiers, which only the first loads of a session see.
        for (var i = 1; i < WarmUpLoads; i++)
        {
            // The checked load above counts as the first, so Setup makes 400 in all.
            Run();
        }
    }

    public void Run()
    {
        _engine!.Scenes.LoadScene("Bench");
        _engine.RunFrame(1f / 60f);
    }

    private static int CountObjects(Transform transform)
    {
        // Starts at one for the object itself, so a lamp with its bulb gives 2.
        var count = 1;
        foreach (var child in transform.Children)
        {
            count += CountObjects(child);
        }
        return count;
    }

    private static void Write(string root, string relativePath, string text)
    {
        var path = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A camera, a sun, then groups of a switch object with three tiles and a lamp prefab instance (two objects).</summary>
    private static string SceneText()
    {
        var text = new StringBuilder();
        text.Append("""
            { "objects": [
              { "id": "cam", "name": "Main Camera", "tag": "MainCamera", "transform": { "position": [0, 10, -20], "rotation": [25, 0, 0] },
                "components": [{ "type": "Camera", "fields": { "FieldOfView": 50, "BackgroundColor": [0.2, 0.3, 0.4, 1] } }] },
              { "id": "sun", "name": "Sun", "transform": { "rotation": [50, -30, 0] } }
            """);
        for (var g = 0; g < Groups; g++)
        {
            // Groups stand ten to a row, 4 units apart: group 82 gets x = 8 and z = 32.
            var x = (g % 10 * 4).ToString(CultureInfo.InvariantCulture);
            var z = (g / 10 * 4).ToString(CultureInfo.InvariantCulture);
            // The comma leads because the sun entry ends without one, so the last group leaves
            // none dangling before the closing bracket.
            text.Append(CultureInfo.InvariantCulture, $$"""
                ,{ "id": "g{{g}}", "name": "Group {{g}}", "transform": { "position": [{{x}}, 0, {{z}}] },
                   "components": [{ "type": "Switch", "fields": {
                     "Mode": "Toggle", "Label": "group {{g}}", "Count": {{g}}, "On": true, "Offset": [0.5, 0, 0.5],
                     "Tiles": [{ "ref": "g{{g}}t0" }, { "ref": "g{{g}}t1" }, { "ref": "g{{g}}t2" }], "Lamp": { "ref": "g{{g}}lamp" }, "Bulb": { "ref": "g{{g}}lamp/bulb" } } }],
                   "children": [
                """);
            for (var t = 0; t < 3; t++)
            {
                // Here the comma trails, since the lamp always follows the tiles. Speeds are 0.5,
                // 1.5 and 2.5, written with a point in any culture, and the middle tile starts
                // disabled.
                text.Append(CultureInfo.InvariantCulture, $$"""
                    { "id": "g{{g}}t{{t}}", "name": "Tile {{t}}", "tag": "Tile", "layer": "Water",
                      "transform": { "position": [{{t}}, 0, 0], "rotation": [0, {{t * 90}}, 0], "scale": [1, 0.2, 1] },
                      "components": [{ "type": "Spinner", "enabled": {{(t == 1 ? "false" : "true")}}, "fields": {
                        "Speed": {{t + 0.5}}, "Axis": [0, 0, 1], "Turn": [0, 45, 0], "Target": { "ref": "g{{g}}" }, "Material": { "asset": "materials/Stone" } } }] },
                    """);
            }
            // Overrides replace the prefab's Speed of 3 with the group number. The child is keyed
            // by its name, "Bulb", not by its id.
            text.Append(CultureInfo.InvariantCulture, $$"""
                    { "id": "g{{g}}lamp", "prefab": "prefabs/Lamp", "overrides": {
                      "transform": { "position": [0, 0, 2] }, "components": { "Spinner": { "Speed": {{g}} } },
                      "children": { "Bulb": { "components": { "Switch": { "Count": {{g}} } } } } } }
                  ] }
                """);
        }
        return text.Append("] }").ToString();
    }

    public enum SwitchMode
    {
        Toggle,
        Pulse,
    }

    public sealed class BenchMaterial(string name, string source)
    {
        public string Name { get; } = name;

        public int SourceLength { get; } = source.Length;
    }

    public sealed class Spinner : Component
    {
        public float Speed;
        public Vector3 Axis;
        /// <summary>
        /// The scene gives three numbers for this, the lamp prefab none, so lamps keep the
        /// identity.
        /// </summary>
        public Quaternion Turn = Quaternion.Identity;
        public Transform? Target;
        public BenchMaterial? Material;

        protected internal override void Update() => Transform.Rotate(Axis, Speed * Time.DeltaTime);
    }

    public sealed class Switch : Component
    {
        public SwitchMode Mode;
        public string Label = "";
        public int Count;
        public bool On;
        public Vector3 Offset;
        /// <summary>
        /// The refs name objects, while the elements are the Spinner components those tiles carry.
        /// </summary>
        public List<Spinner> Tiles = [];
        public Spinner? Lamp;
        public Transform? Bulb;
        public BenchMaterial? Material;
    }
}
