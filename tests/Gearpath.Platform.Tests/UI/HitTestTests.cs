/*
 * Checks which element the pointer meets at a screen point, given overlap, rotation, canvas order
 * and elements that are switched off. Most tests ask the scene's input for the element at a point,
 * without moving the pointer; the last one moves it and reads the hovered element. The rule under
 * test mirrors drawing: what is drawn later, and so lies on top, is hit first. Points are in
 * window pixels from the bottom-left corner.
 */
using System.Numerics;
using Gearpath.Platform.UI;

namespace Gearpath.Platform.Tests.UI;

public sealed class HitTestTests
{
    /// <summary>
    /// Public for the same reason as any parameter type of a public test method: C# requires it to
    /// be at least as accessible.
    /// </summary>
    public enum Hiding
    {
        ComponentOff,
        ObjectInactive,
        RaycastTargetOff,
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    public void The_later_sibling_takes_the_pointer_where_siblings_overlap_at_any_window_size(int width, int height)
    {
        var scene = new UiScene(width, height);
        var canvas = scene.Canvas();
        var bottomRight = new Vector2(1f, 0f);
        // Measured from the corner in reference pixels, this box covers 10 to 110 both ways and
        // the next one reaches up to 70. So 40 lies in both and 100 only in the first.
        var first = UiScene.Box(canvas, "First", new Vector2(-60f, 60f), new Vector2(100f, 100f), anchor: bottomRight);
        var second = UiScene.Box(canvas, "Second", new Vector2(-20f, 20f), new Vector2(100f, 100f), anchor: bottomRight);
        // Anchored offsets grow with the window: at 1920 wide the scale is 2 and the overlap point
        // is (1840, 80).
        var scale = width / 960f;
        // In reference pixels from the bottom-right corner: the overlap, and a corner only the first covers.
        var overlap = new Vector2(width - (40f * scale), 40f * scale);
        var firstOnly = new Vector2(width - (100f * scale), 100f * scale);

        Assert.Same(second, scene.Input.ElementAt(overlap));
        Assert.Same(first, scene.Input.ElementAt(firstOnly));
        Assert.Null(scene.Input.ElementAt(new Vector2(10f, 10f)));

        // Moves the second box behind the first, so the same point must now give the other one.
        second.Transform.SetAsFirstSibling();
        Assert.Same(first, scene.Input.ElementAt(overlap));
    }

    /// <summary>
    /// The bar reaches 100 along its length and 10 across. At 45 degrees, (530, 320) lies about 71
    /// along it and hits, while (530, 220) lies 71 across it and misses, though the upright box
    /// around the turned bar would contain both. The pair also fixes the direction: positive angles
    /// turn counter-clockwise.
    /// </summary>
    [Theory]
    [InlineData(0f, 560f, 270f, true)]
    [InlineData(0f, 480f, 350f, false)]
    [InlineData(90f, 560f, 270f, false)]
    [InlineData(90f, 480f, 350f, true)]
    [InlineData(45f, 530f, 320f, true)]
    [InlineData(45f, 530f, 220f, false)]
    public void A_turned_bar_takes_the_pointer_where_it_is_drawn(float angle, float x, float y, bool hit)
    {
        var scene = new UiScene();
        var bar = UiScene.Box(scene.Canvas(), "Bar", Vector2.Zero, new Vector2(200f, 20f));
        bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);

        Assert.Equal(hit, ReferenceEquals(bar, scene.Input.ElementAt(new Vector2(x, y))));
    }

    [Fact]
    public void A_child_takes_the_pointer_before_its_parent()
    {
        var scene = new UiScene();
        var panel = UiScene.Box(scene.Canvas(), "Panel", Vector2.Zero, new Vector2(400f, 300f));
        var icon = UiScene.Box(panel, "Icon", Vector2.Zero, new Vector2(50f, 50f));

        Assert.Same(icon, scene.Input.ElementAt(new Vector2(480f, 270f)));
        // 80 above the centre is outside the icon, which reaches 25, but inside the panel, which
        // reaches 150.
        Assert.Same(panel, scene.Input.ElementAt(new Vector2(480f, 350f)));
    }

    [Fact]
    public void The_canvas_with_the_higher_sorting_order_takes_the_pointer_whatever_the_order_they_were_made_in()
    {
        var scene = new UiScene();
        var hud = scene.Canvas("HUD", sortingOrder: 5);
        var menu = scene.Canvas("Menu", sortingOrder: 1);
        var hudImage = UiScene.Box(hud, "Bar", Vector2.Zero, new Vector2(200f, 200f));
        var menuImage = UiScene.Box(menu, "Back", Vector2.Zero, new Vector2(200f, 200f));
        var centre = new Vector2(480f, 270f);

        Assert.Same(hudImage, scene.Input.ElementAt(centre));

        // The new order counts at once, with no frame stepped in between.
        menu.SortingOrder = 9;
        Assert.Same(menuImage, scene.Input.ElementAt(centre));

        menu.GameObject.SetActive(false);
        Assert.Same(hudImage, scene.Input.ElementAt(centre));
    }

    [Theory]
    [InlineData(Hiding.ComponentOff)]
    [InlineData(Hiding.ObjectInactive)]
    [InlineData(Hiding.RaycastTargetOff)]
    public void An_element_switched_off_or_not_a_raycast_target_lets_the_pointer_through(Hiding hiding)
    {
        var scene = new UiScene();
        var canvas = scene.Canvas();
        var below = UiScene.Box(canvas, "Below", Vector2.Zero, new Vector2(200f, 200f));
        var above = UiScene.Box(canvas, "Above", Vector2.Zero, new Vector2(200f, 200f));
        var centre = new Vector2(480f, 270f);
        // Shows that the upper box does take the pointer at first, so the later result comes from
        // the switch alone.
        Assert.Same(above, scene.Input.ElementAt(centre));

        switch (hiding)
        {
            case Hiding.ComponentOff:
                above.Enabled = false;
                break;
            case Hiding.ObjectInactive:
                above.GameObject.SetActive(false);
                break;
            case Hiding.RaycastTargetOff:
                above.RaycastTarget = false;
                break;
        }

        Assert.Same(below, scene.Input.ElementAt(centre));
    }

    [Fact]
    public void A_text_label_lets_the_pointer_through_unless_it_is_made_a_raycast_target()
    {
        var scene = new UiScene();
        var canvas = scene.Canvas();
        var button = UiScene.Box(canvas, "Button", Vector2.Zero, new Vector2(200f, 80f));
        // Covers the whole button and is its child, so it would be hit first if labels took the
        // pointer by default.
        var caption = UiScene.Rect(button, "Caption", Vector2.Zero, new Vector2(200f, 80f)).GameObject.AddComponent<TextLabel>();
        var centre = new Vector2(480f, 270f);

        Assert.Same(button, scene.Input.ElementAt(centre));

        caption.RaycastTarget = true;
        Assert.Same(caption, scene.Input.ElementAt(centre));
    }

    [Fact]
    public void The_pointer_over_an_element_is_reported_each_frame()
    {
        var scene = new UiScene();
        var panel = UiScene.Box(scene.Canvas(), "Panel", Vector2.Zero, new Vector2(100f, 100f));

        scene.MoveTo(new Vector2(480f, 270f));
        Assert.True(scene.Input.IsPointerOverUi);
        Assert.Same(panel, scene.Input.HoveredElement);

        // Leaving must clear the hovered element, not keep the last one.
        scene.MoveTo(new Vector2(10f, 10f));
        Assert.False(scene.Input.IsPointerOverUi);
        Assert.Null(scene.Input.HoveredElement);
    }
}
