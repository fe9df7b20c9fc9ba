/*
 * Follows a button from pointer input to the handlers it calls, on a scene with one button in the
 * middle of the screen and a recorder on a second object. xUnit builds the class anew for each
 * test case, so calls and bindings never carry over. A test adds its bindings first, then drives
 * the pointer through the scene, and last compares the recorder's calls with the scene's warnings,
 * log or drawn colours.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.UI;

namespace Gearpath.Platform.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// The button is 200 by 80 around this point, so it covers x 380 to 580 and y 230 to 310; (10,
    /// 10) in later tests lies well outside.
    /// </summary>
    private static readonly Vector2 Centre = new(480f, 270f);
    private readonly UiScene _scene = new();
    private readonly Canvas _canvas;
    private readonly Button _button;
    private readonly GameObject _manager;
    private readonly Recorder _recorder;

    public ButtonTests()
    {
        _canvas = _scene.Canvas();
        _button = UiScene.Button(_canvas, "Play", Vector2.Zero, new Vector2(200f, 80f));
        _manager = new GameObject(_scene.Engine, "manager");
        // Added ahead of the recorder, so a binding has to look past the object's first component
        // to reach the recording methods.
        _manager.AddComponent<Bystander>();
        _recorder = _manager.AddComponent<Recorder>();
    }

    private HandlerBinding Bind(string method, ArgumentKind argument = ArgumentKind.None, GameObject? target = null)
    {
        // All four values are filled whatever the kind, so the recorded text shows that the kind
        // alone picks which one is passed.
        var binding = new HandlerBinding
        {
            Target = target ?? _manager,
            Method = method,
            Argument = argument,
            IntValue = 3,
            FloatValue = 0.5f,
            BoolValue = true,
            StringValue = "hi",
        };
        _button.OnClick.Add(binding);
        return binding;
    }

    [Theory]
    [InlineData("Ping", ArgumentKind.None, "Ping()")]
    [InlineData("Select_Level", ArgumentKind.Int, "Select_Level(3)")]
    [InlineData("SetVolume", ArgumentKind.Float, "SetVolume(0.5)")]
    [InlineData("CheckClickOnUI", ArgumentKind.Bool, "CheckClickOnUI(True)")]
    [InlineData("Say", ArgumentKind.String, "Say(hi)")]
    public void A_click_calls_the_bound_method_with_the_argument_of_its_kind(string method, ArgumentKind argument, string expected)
    {
        Bind(method, argument);

        _scene.Click(Centre);

        Assert.Equal([expected], _recorder.Calls);
        Assert.Empty(_scene.Warnings);
    }

    [Fact]
    public void Bindings_run_in_order_each_on_the_first_component_of_its_target_that_has_the_method()
    {
        // Both recorders have the bound methods; the later one must stay empty, because a binding
        // stops at the first match.
        var second = _manager.AddComponent<Recorder>();
        Bind("Ping");
        Bind("Select_Level", ArgumentKind.Int);

        _scene.Click(Centre);

        Assert.Equal(["Ping()", "Select_Level(3)"], _recorder.Calls);
        Assert.Empty(second.Calls);
    }

    /// <summary>
    /// The argument's type is part of the match: Select_Level with a float finds nothing rather
    /// than converting it, and Ping with an int does not fall back to the call without arguments.
    /// </summary>
    [Theory]
    [InlineData("Nope", ArgumentKind.None, "'Nope()'")]
    [InlineData("Select_Level", ArgumentKind.None, "'Select_Level()'")]
    [InlineData("Select_Level", ArgumentKind.Float, "'Select_Level(Single)'")]
    [InlineData("Ping", ArgumentKind.Int, "'Ping(Int32)'")]
    [InlineData("Ping", (ArgumentKind)42, "argument kind 42")]
    [InlineData("", ArgumentKind.None, "no method name")]
    public void A_binding_that_matches_no_method_is_a_warning_naming_the_object_and_method(string method, ArgumentKind argument, string named)
    {
        Bind(method, argument);
        // A good binding after the bad one shows that a failed lookup does not end the click.
        Bind("Ping");

        _scene.Click(Centre);

        var warning = Assert.Single(_scene.Warnings);
        Assert.Contains(named, warning);
        Assert.Contains("'manager'", warning);
        Assert.Contains("'Play'", warning);
        Assert.Equal(["Ping()"], _recorder.Calls);
    }

    [Fact]
    public void A_binding_without_a_live_target_is_a_warning()
    {
        var gone = new GameObject(_scene.Engine, "gone");
        Bind("Ping", target: gone);
        _scene.Engine.Destroy(gone);
        // A whole frame passes between the destroy and the click, so the binding still refers to
        // an object that is already gone.
        _scene.Host.Step();

        _scene.Click(Centre);

        Assert.Contains(_scene.Warnings, w => w.Contains("'Ping'") && w.Contains("no target"));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_other_bindings_and_the_frame_go_on()
    {
        // Boom throws on purpose, so the host must not fail the test for it; the exception is
        // looked for in the log instead.
        _scene.Host.FailOnException = false;
        Bind("Boom");
        Bind("Ping");

        _scene.Click(Centre);
        _scene.Host.Step();

        Assert.Contains(_scene.Host.Log, m => m.StartsWith("Exception in Recorder.Boom on 'manager'", StringComparison.Ordinal));
        Assert.Equal(["Ping()"], _recorder.Calls);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter, which C# rejects for a less
    /// accessible type.
    /// </summary>
    public enum Blocker
    {
        NotInteractable,
        ButtonOff,
        ObjectInactive,
        CanvasInactive,
    }

    [Theory]
    [InlineData(Blocker.NotInteractable)]
    [InlineData(Blocker.ButtonOff)]
    [InlineData(Blocker.ObjectInactive)]
    [InlineData(Blocker.CanvasInactive)]
    public void A_button_that_is_not_interactable_switched_off_or_inactive_does_nothing(Blocker blocker)
    {
        Bind("Ping");
        switch (blocker)
        {
            case Blocker.NotInteractable:
                _button.Interactable = false;
                break;
            case Blocker.ButtonOff:
                _button.Enabled = false;
                break;
            case Blocker.ObjectInactive:
                _button.GameObject.SetActive(false);
                break;
            case Blocker.CanvasInactive:
                _canvas.GameObject.SetActive(false);
                break;
        }

        // Both ways in are tried, the pointer and the direct call, since a block on the pointer
        // alone would leave Click open.
        _scene.Click(Centre);
        _button.Click();

        Assert.Empty(_recorder.Calls);
    }

    [Fact]
    public void A_press_on_one_button_released_on_another_clicks_neither()
    {
        // Centred at (480, 420), it covers y 380 to 460 and does not touch the first button, so
        // press and release land on different ones.
        var other = UiScene.Button(_canvas, "Quit", new Vector2(0f, 150f), new Vector2(200f, 80f));
        other.OnClick.Add(new HandlerBinding { Target = _manager, Method = "Select_Level", Argument = ArgumentKind.Int, IntValue = 9 });
        Bind("Ping");

        _scene.MoveTo(Centre);
        _scene.Press();
        _scene.MoveTo(Centre + new Vector2(0f, 150f));
        _scene.Release();

        Assert.Empty(_recorder.Calls);
    }

    [Fact]
    public void A_press_that_leaves_the_button_and_comes_back_still_clicks_and_the_button_shows_it_is_held()
    {
        Bind("Ping");
        var image = _button.GetComponent<Image>()!;

        _scene.MoveTo(Centre);
        _scene.Press();
        Assert.True(_button.IsPressed);
        Assert.Equal(_button.PressedColor, _scene.ItemOf(image).Color);

        // The mouse button is still down here, yet the pressed state and its tint end while the
        // pointer is away; only the release decides whether it was a click.
        _scene.MoveTo(new Vector2(10f, 10f));
        Assert.False(_button.IsPressed);
        Assert.Equal(Vector4.One, _scene.ItemOf(image).Color);

        _scene.MoveTo(Centre);
        _scene.Release();
        Assert.Equal(["Ping()"], _recorder.Calls);
        Assert.False(_button.IsPressed);
    }

    [Fact]
    public void A_button_not_interactable_is_drawn_with_its_disabled_tint()
    {
        var image = _button.GetComponent<Image>()!;
        // Not white, so the test can tell a tint that multiplies the image's colour, channel by
        // channel, from one that replaces it.
        image.Color = new Vector4(1f, 0.5f, 0f, 1f);
        _button.Interactable = false;

        Assert.Equal(image.Color * _button.DisabledColor, _scene.ItemOf(image).Color);
    }

    [Fact]
    public void A_click_on_an_element_inside_the_button_clicks_the_button()
    {
        Bind("Ping");
        // The icon covers the click point and is hit before its parent, so the click has to pass
        // up the hierarchy to reach the button.
        UiScene.Box(_button, "Icon", Vector2.Zero, new Vector2(40f, 40f));

        _scene.Click(Centre);

        Assert.Equal(["Ping()"], _recorder.Calls);
    }

    [Fact]
    public void A_press_and_a_release_over_the_ui_are_consumed_and_elsewhere_they_are_not()
    {
        _scene.MoveTo(Centre);
        _scene.Press();
        Assert.True(_scene.Input.ConsumedThisFrame);
        // The pointer is still held on the button, but the flag drops: it marks the frame of a
        // press or release, not the time between them.
        _scene.Host.Step();
        Assert.False(_scene.Input.ConsumedThisFrame);
        _scene.Release();
        Assert.True(_scene.Input.ConsumedThisFrame);

        _scene.MoveTo(new Vector2(10f, 10f));
        _scene.Press();
        Assert.False(_scene.Input.ConsumedThisFrame);
    }
}
