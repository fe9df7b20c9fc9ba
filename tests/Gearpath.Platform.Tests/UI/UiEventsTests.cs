/*
 * Checks which objects hear pointer enter, exit, down and up, and in what order. Bindings on the
 * UI objects call a Recorder by method name, and the tests compare its list of calls. xUnit builds
 * the class anew for a test, so the scene, panel and recorder start fresh. Pointer changes take
 * effect when the host steps, which the scene's pointer helpers do themselves.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.UI;

namespace Gearpath.Platform.Tests.UI;

public sealed class UiEventsTests
{
    /// <summary>
    /// The middle of the default 960 by 540 window. The panel covers x 330 to 630 and y 170 to 370,
    /// so Outside misses it.
    /// </summary>
    private static readonly Vector2 Centre = new(480f, 270f);
    private static readonly Vector2 Outside = new(10f, 10f);
    private readonly UiScene _scene = new();
    private readonly Image _panel;
    private readonly Recorder _recorder;

    public UiEventsTests()
    {
        _panel = UiScene.Box(_scene.Canvas(), "Panel", Vector2.Zero, new Vector2(300f, 200f));
        _recorder = new GameObject(_scene.Engine, "manager").AddComponent<Recorder>();
    }

    /// <summary>
    /// Enter and exit record only a flag, while down and up record the object's name. With two
    /// objects wired this way, their enter or exit calls look alike in the list.
    /// </summary>
    private UiEvents Events(Component on)
    {
        var events = on.GameObject.AddComponent<UiEvents>();
        events.PointerEnter.Add(Flag(true));
        events.PointerExit.Add(Flag(false));
        events.PointerDown.Add(Say("down " + on.Name));
        events.PointerUp.Add(Say("up " + on.Name));
        return events;
    }

    private HandlerBinding Flag(bool value) =>
        new() { Target = _recorder.GameObject, Method = "CheckClickOnUI", Argument = ArgumentKind.Bool, BoolValue = value };

    private HandlerBinding Say(string text) =>
        new() { Target = _recorder.GameObject, Method = "Say", Argument = ArgumentKind.String, StringValue = text };

    [Fact]
    public void Enter_down_up_and_exit_call_their_bindings_with_their_flags()
    {
        Events(_panel);

        _scene.MoveTo(Centre);
        // A move inside the panel must not add a second enter call.
        _scene.MoveTo(Centre + new Vector2(20f, 0f));
        _scene.Press();
        _scene.Release();
        _scene.MoveTo(Outside);

        Assert.Equal(["CheckClickOnUI(True)", "Say(down Panel)", "Say(up Panel)", "CheckClickOnUI(False)"], _recorder.Calls);
    }

    [Fact]
    public void Moving_between_a_child_and_its_parent_keeps_the_parent_entered()
    {
        Events(_panel);
        var icon = UiScene.Box(_panel, "Icon", Vector2.Zero, new Vector2(40f, 40f));
        var iconEvents = icon.GameObject.AddComponent<UiEvents>();
        iconEvents.PointerEnter.Add(Say("enter Icon"));
        iconEvents.PointerExit.Add(Say("exit Icon"));

        _scene.MoveTo(Centre);
        // 100 pixels to the right leaves the 40-pixel icon but is still on the panel, so only the
        // icon's exit may be recorded.
        _scene.MoveTo(Centre + new Vector2(100f, 0f));
        _scene.MoveTo(Centre);

        Assert.Equal(["Say(enter Icon)", "CheckClickOnUI(True)", "Say(exit Icon)", "Say(enter Icon)"], _recorder.Calls);
    }

    [Fact]
    public void Down_goes_to_the_nearest_object_with_events_and_up_follows_it_off_the_element()
    {
        Events(_panel);
        var icon = UiScene.Box(_panel, "Icon", Vector2.Zero, new Vector2(40f, 40f));
        Events(icon);
        _scene.MoveTo(Centre);
        // Drops the enter calls of icon and panel, leaving only what follows the press.
        _recorder.Calls.Clear();

        _scene.Press();
        _scene.MoveTo(Outside);
        _scene.Release();

        // The two False entries are the exits of icon and panel during the move. The release still
        // goes to the icon, which took the press, though the pointer is over neither.
        Assert.Equal(["Say(down Icon)", "CheckClickOnUI(False)", "CheckClickOnUI(False)", "Say(up Icon)"], _recorder.Calls);
    }

    [Fact]
    public void Events_switched_off_are_not_called()
    {
        var events = Events(_panel);
        events.Enabled = false;

        _scene.MoveTo(Centre);
        _scene.Press();
        _scene.Release();
        _scene.MoveTo(Outside);

        Assert.Empty(_recorder.Calls);
    }

    [Fact]
    public void While_input_is_off_the_pointer_leaves_the_ui()
    {
        Events(_panel);
        _scene.MoveTo(Centre);

        _scene.Engine.Input.Enabled = false;
        // The pointer has not moved; a single step with input off has to produce the exit.
        _scene.Host.Step();

        Assert.Equal(["CheckClickOnUI(True)", "CheckClickOnUI(False)"], _recorder.Calls);
        Assert.False(_scene.Input.IsPointerOverUi);
    }
}
