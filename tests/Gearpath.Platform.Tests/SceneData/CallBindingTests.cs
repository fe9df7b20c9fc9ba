/*
 * Writes small scenes as JSON text, each making calls by name from a button, UI event, clip or
 * animator, and checks whether they are accepted. The helper methods compose the text, Registry
 * makes the component types known, and WriteAssets stores the clips, animators and prefabs the
 * scenes refer to, which must happen before a scene is read. Accepted scenes are loaded by the
 * host, while refused ones are built directly so that the exception can be examined. One more test
 * asks a running game for a bad scene.
 */
using Gearpath.Platform.Animation;
using Gearpath.Platform.Core;
using Gearpath.Platform.SceneData;
using Gearpath.Platform.UI;

namespace Gearpath.Platform.Tests.SceneData;

/// <summary>The handler a scene's buttons, UI events and animation clips call by name.</summary>
public sealed class Receiver : Component
{
    /// <summary>
    /// The handlers are empty because the tests look at whether a name and its parameters match,
    /// not at what a call does.
    /// </summary>
    public void Ping()
    {
    }

    /// <summary>
    /// The handler with a parameter: a binding must say Argument "Int" to match it, and is refused
    /// with "None".
    /// </summary>
    public void Take(int value) => _ = value;

    public void Footstep()
    {
    }

    // Bindings may call methods that are not public; animation events call public ones only.
    private void Quiet()
    {
    }
}

/// <summary>
/// Every call a scene makes by name is checked when the file is read: a name that no component of the target
/// has refuses the whole scene with one error naming the file, the object and the field.
/// </summary>
public sealed class CallBindingTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// IntValue is written each time, but Argument alone decides the signature that is looked for:
    /// with "None", the 3 is ignored and a method without parameters is needed. The default target
    /// is the object with the Receiver.
    /// </summary>
    private static string Binding(string method, string argument = "None", string target = """{ "ref": "target" }""") =>
        $$"""{ "Target": {{target}}, "Method": "{{method}}", "Argument": "{{argument}}", "IntValue": 3 }""";

    /// <summary>
    /// The order of the bindings matters: a wrong one is reported by its index from zero, so the
    /// second is OnClick[1].
    /// </summary>
    private static string Button(params string[] bindings) => $$"""{ "type": "Button", "fields": { "OnClick": [{{string.Join(", ", bindings)}}] } }""";

    private static string Events(string list, string binding) => $$"""{ "type": "UiEvents", "fields": { "{{list}}": [{{binding}}] } }""";

    /// <summary>
    /// Takes the whole fields object, since a test sets either the single Clip or the list Clips.
    /// </summary>
    private static string Player(string clips) => $$"""{ "type": "ClipPlayer", "fields": {{clips}} }""";

    /// <summary>
    /// Has the same name as the component class. Inside the scene strings it means this JSON text,
    /// while as a type argument in Registry it means the class.
    /// </summary>
    private static string Receiver => """{ "type": "Receiver" }""";

    /// <summary>The object "Bad" gets the components; "target" holds a <see cref="Receiver"/>.</summary>
    private static string SceneWith(params string[] components) => $$"""
        { "objects": [
          { "id": "target", "name": "Target", "components": [{{Receiver}}] },
          { "id": "b", "name": "Bad", "components": [{{string.Join(", ", components)}}] }
        ] }
        """;

    /// <summary>
    /// The entry has no name of its own, so errors call the object "Panel", after the prefab.
    /// </summary>
    private static string Instance(string overrides) => $$"""
        { "objects": [{ "id": "b", "prefab": "prefabs/Panel", "overrides": {{overrides}} }] }
        """;

    /// <summary>Scenes whose every call finds its handler.</summary>
    public static TheoryData<string, string> Accepted => new()
    {
        { "button without an argument", SceneWith(Button(Binding("Ping"))) },
        { "button with an int", SceneWith(Button(Binding("Take", "Int"))) },
        { "button calling a method that is not public", SceneWith(Button(Binding("Quiet"))) },
        { "button on a prefab given as an asset", SceneWith(Button(Binding("Ping", target: """{ "asset": "prefabs/Handler" }"""))) },
        { "each UI event", SceneWith(Events("PointerEnter", Binding("Ping")), Events("PointerUp", Binding("Take", "Int"))) },
        { "clip whose events the object handles", SceneWith(Receiver, Player("""{ "Clip": { "asset": "animations/Step" } }""")) },
        { "animator whose state clips the object handles", SceneWith(Receiver, """{ "type": "Animator", "fields": { "Graph": { "asset": "animators/Stepper" } } }""") },
        { "override replacing a prefab's wrong binding", Instance($$"""{ "children": { "Knob": { "components": { "Button": { "OnClick": [{{Binding("Ping", target: """{ "ref": "b" }""")}}] } } } } }""") },
    };

    /// <summary>
    /// In the override row, the prefab's Knob calls "Missing", but the override replaces that
    /// binding, so only the replacement is checked. Its target "b" is the instance's root, which
    /// has a Receiver. In the row with an asset target, the handler is found on the prefab's own
    /// components.
    /// </summary>
    [Theory]
    [MemberData(nameof(Accepted))]
    public void SceneWhoseCallsAllFindTheirHandlerLoads(string what, string scene)
    {
        WriteAssets();
        using var host = _content.Host(scene, components: Registry());

        host.Load("Main");

        // The log goes into the message because a refused load writes its reason there.
        Assert.True(host.Engine.Scenes.ActiveSceneName == "Main", $"{what}: {string.Join("\n", host.Log)}");
    }

    /// <summary>Scenes with one call that finds nothing: the file, object and field at fault, and a word of what is wrong.</summary>
    public static TheoryData<string, string, string, string, string, string> Refused => new()
    {
        { "button naming no method", SceneWith(Button(Binding("Pong"))), "scenes/Main.json", "Bad", "Button.OnClick[0]", "no component of 'Target' (Receiver) has a method 'Pong' taking no argument" },
        { "button giving an argument the method does not take", SceneWith(Button(Binding("Ping", "Int"))), "scenes/Main.json", "Bad", "Button.OnClick[0]", "'Ping' taking (Int32) (Argument Int); there is Receiver.Ping()" },
        { "button giving no argument to a method that takes one", SceneWith(Button(Binding("Take"))), "scenes/Main.json", "Bad", "Button.OnClick[0]", "'Take' taking no argument; there is Receiver.Take(Int32)" },
        { "second binding of a button", SceneWith(Button(Binding("Ping"), Binding("Pong"))), "scenes/Main.json", "Bad", "Button.OnClick[1]", "'Pong'" },
        { "button without a target", SceneWith(Button("""{ "Method": "Ping" }""")), "scenes/Main.json", "Bad", "Button.OnClick[0]", "needs a target object" },
        { "button without a method", SceneWith(Button("""{ "Target": { "ref": "target" } }""")), "scenes/Main.json", "Bad", "Button.OnClick[0]", "needs the name of the method" },
        { "button aimed at an object without the handler", SceneWith(Button(Binding("Ping", target: """{ "ref": "b" }"""))), "scenes/Main.json", "Bad", "Button.OnClick[0]", "no component of 'Bad' (Button)" },
        { "pointer enter", SceneWith(Events("PointerEnter", Binding("Pong"))), "scenes/Main.json", "Bad", "UiEvents.PointerEnter[0]", "'Pong'" },
        { "pointer exit", SceneWith(Events("PointerExit", Binding("Pong"))), "scenes/Main.json", "Bad", "UiEvents.PointerExit[0]", "'Pong'" },
        { "pointer down", SceneWith(Events("PointerDown", Binding("Pong"))), "scenes/Main.json", "Bad", "UiEvents.PointerDown[0]", "'Pong'" },
        { "pointer up", SceneWith(Events("PointerUp", Binding("Pong"))), "scenes/Main.json", "Bad", "UiEvents.PointerUp[0]", "'Pong'" },
        { "binding inside a prefab", """{ "objects": [{ "id": "b", "prefab": "prefabs/Panel" }] }""", "prefabs/Panel.json", "Panel/Knob", "Button.OnClick[0]", "'Missing'" },
        { "binding in an override", Instance($$"""{ "components": { "Button": { "OnClick": [{{Binding("Pong", target: """{ "ref": "b" }""")}}] } } }"""), "scenes/Main.json", "Panel", "Button.OnClick[0]", "'Pong'" },
        { "default clip with an unhandled event", SceneWith(Receiver, Player("""{ "Clip": { "asset": "animations/Stomp" } }""")), "scenes/Main.json", "Bad", "ClipPlayer.Clip", "clip 'Stomp' calls 'Stomp' at 0.25 s" },
        { "clip of the list", SceneWith(Receiver, Player("""{ "Clips": [{ "asset": "animations/Step" }, { "asset": "animations/Stomp" }] }""")), "scenes/Main.json", "Bad", "ClipPlayer.Clips[1]", "'Stomp'" },
        { "event whose handler sits on another object", SceneWith(Player("""{ "Clip": { "asset": "animations/Step" } }""")), "scenes/Main.json", "Bad", "ClipPlayer.Clip", "'Footstep'" },
        { "event whose handler is not public", SceneWith(Receiver, Player("""{ "Clip": { "asset": "animations/Hush" } }""")), "scenes/Main.json", "Bad", "ClipPlayer.Clip", "'Quiet'" },
        { "animator state clip", SceneWith(Receiver, """{ "type": "Animator", "fields": { "Graph": { "asset": "animators/Stomper" } } }"""), "scenes/Main.json", "Bad", "Animator.Graph", "'Stomp'" },
    };

    /// <summary>
    /// An error points to where the wrong name is written: a binding inside a prefab is blamed on
    /// the prefab's file with the path Panel/Knob, one in an override on the scene's file. Clip
    /// events look for handlers on the player's own object, so the Receiver on "Target" does not
    /// help "Bad". A name that matches with other parameters is refused too, and the message lists
    /// the method that exists.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void CallThatFindsNoHandlerRefusesTheScene(string what, string scene, string file, string objectName, string field, string problem)
    {
        WriteAssets();
        using var host = _content.Host(scene, components: Registry());
        var engine = host.Engine;

        // Going through LoadScene would only log the refusal, so the source is built directly,
        // within the build state it needs.
        engine.BeginBuild();
        SceneFileException refusal;
        try
        {
            refusal = Assert.Throws<SceneFileException>(() => engine.Scenes.List.Scenes[0].Source.Build(engine));
        }
        finally
        {
            engine.EndBuild();
        }

        Assert.True((file, objectName, field) == (refusal.File, refusal.ObjectName, refusal.Field), $"{what}: {refusal.Message}");
        // Searches Problem and not Message, because Message also holds the file, object and field,
        // where a short word could match by accident.
        Assert.True(refusal.Problem.Contains(problem, StringComparison.Ordinal), $"{what}: '{problem}' not in: {refusal.Message}");
        // "Target" is valid and comes before "Bad", so an empty list shows that objects already
        // read are dropped as well.
        Assert.Empty(engine.SceneRoots);
    }

    [Fact]
    public void ARefusedSceneLeavesTheCurrentOneRunning()
    {
        WriteAssets();
        // The wrong call is in the second scene only; Main must load properly, or there would be
        // no running scene to keep.
        _content.Write("scenes/Other.json", SceneWith(Button(Binding("Pong"))));
        using var host = _content.Host(SceneWith(Button(Binding("Ping"))), components: Registry());
        host.Load("Main");

        // Neither the request nor the step throws: the refusal shows up in the log, and the game
        // goes on.
        host.Engine.Scenes.LoadScene("Other");
        host.Step();

        Assert.Equal("Main", host.Engine.Scenes.ActiveSceneName);
        // Both scenes have an object "Target", so this check adds to the scene name above and does
        // not replace it.
        Assert.NotNull(host.Engine.Find("Target"));
        Assert.Contains(host.Log, m => m.Contains("'scenes/Other.json', object 'Bad' (id 'b'), field 'Button.OnClick[0]'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Adds the types that make or receive calls to the registry shared by the scene tests. A new
    /// component type used in the scene texts above must be added here too.
    /// </summary>
    private static ComponentRegistry Registry() => ContentFolder.Registry()
        .Register<Receiver>()
        .Register<Button>()
        .Register<UiEvents>()
        .Register<ClipPlayer>()
        .Register<Animator>();

    /// <summary>
    /// Good and bad assets come in pairs. Step calls only Footstep, which Receiver has; Stomp adds
    /// a call at 0.25 s that it lacks, so the error must name the second event. Hush calls the
    /// private Quiet, which a button may do but a clip may not. Stomper has its good state first,
    /// so checking only the first would miss the bad clip. In Panel, the Knob calls "Missing" on
    /// the root, found by the id "panel", and the root's Button gives overrides something to bind.
    /// </summary>
    private void WriteAssets() => _content
        .Write("assets/animations/Step.json", """{ "events": [{ "time": 0.1, "function": "Footstep" }] }""")
        .Write("assets/animations/Stomp.json", """{ "events": [{ "time": 0.1, "function": "Footstep" }, { "time": 0.25, "function": "Stomp" }] }""")
        .Write("assets/animations/Hush.json", """{ "events": [{ "time": 0.1, "function": "Quiet" }] }""")
        .Write("assets/animators/Stepper.json", """{ "states": [{ "name": "Walk", "clip": "animations/Step" }] }""")
        .Write("assets/animators/Stomper.json", """{ "states": [{ "name": "Walk", "clip": "animations/Step" }, { "name": "Stomp", "clip": "animations/Stomp" }] }""")
        .Write("prefabs/Handler.json", """{ "name": "Handler", "components": [{ "type": "Receiver" }] }""")
        .Write("prefabs/Panel.json", """
            { "name": "Panel", "components": [{ "type": "Receiver" }, { "type": "Button" }], "children": [
              { "name": "Knob", "components": [{ "type": "Button", "fields": { "OnClick": [{ "Target": { "ref": "panel" }, "Method": "Missing" }] } }] }
            ], "id": "panel" }
            """);
}
