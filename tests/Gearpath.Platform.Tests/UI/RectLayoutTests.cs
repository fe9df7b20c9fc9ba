/*
 * Pins down how anchors, pivots, canvas scale, local scale and rotation turn into pixels, with y
 * growing upwards from the bottom-left corner. A test builds its own UiScene, lays elements out in
 * reference pixels and compares ScreenRect or the draw item with numbers worked out by hand. The
 * default canvas is 960 by 540 reference pixels and follows the width, so a 1920 by 1080 window
 * doubles lengths. Turned elements are checked through the draw list, where the rectangle and the
 * angle are separate values.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.UI;

namespace Gearpath.Platform.Tests.UI;

public sealed class RectLayoutTests
{
    /// <summary>
    /// Takes the largest of the four differences, so one wrong edge fails the check however close
    /// the others are. The tolerance absorbs rounding from scaling and trigonometry. A NaN fails
    /// too, since MathF.Max passes it on and no number compares with it.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        var off = MathF.Max(
            MathF.Max(MathF.Abs(expected.X - actual.X), MathF.Abs(expected.Y - actual.Y)),
            MathF.Max(MathF.Abs(expected.Width - actual.Width), MathF.Abs(expected.Height - actual.Height)));
        Assert.True(off < 1e-3f, $"Expected {expected}, got {actual}.");
    }

    /// <summary>
    /// The factor is 2 to the power of (1 - match) * log2(width / 960) + match * log2(height /
    /// 540). For 1920 by 540 at 0.5 the logarithms are 1 and 0, giving 1.414; for 480 by 1080 they
    /// are -1 and 1 and cancel to 1, where a plain average of the ratios would give 1.25. A match
    /// of 7 acts as 1, so the height ratio alone counts.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 0f, 1f)]
    [InlineData(1920, 1080, 0f, 2f)]
    [InlineData(1920, 1080, 1f, 2f)]
    [InlineData(1920, 540, 0f, 2f)]
    [InlineData(1920, 540, 1f, 1f)]
    [InlineData(1920, 540, 0.5f, 1.4142135f)]
    [InlineData(960, 1080, 0.5f, 1.4142135f)]
    [InlineData(480, 1080, 0.5f, 1f)]
    [InlineData(1920, 540, 7f, 1f)]
    public void The_scale_factor_blends_the_width_and_height_ratios_logarithmically(int width, int height, float match, float expected)
    {
        var scene = new UiScene(width, height);
        var canvas = scene.Canvas();
        canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor(scene.Engine.Screen), 4);
    }

    [Fact]
    public void A_reference_resolution_that_is_not_positive_draws_unscaled_with_a_warning()
    {
        var scene = new UiScene(1920, 1080);
        var gameObject = new GameObject(scene.Engine, "HUD");
        // The object stays inactive until the zero width is set, so the canvas first becomes
        // active with the bad value in place instead of its valid default.
        gameObject.SetActive(false);
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(0f, 540f);
        gameObject.SetActive(true);

        // The height ratio would be 2 here, so a factor of exactly 1 shows that one bad axis turns
        // scaling off for both.
        Assert.Equal(1f, canvas.ScaleFactor(scene.Engine.Screen));
        Assert.Contains(scene.Warnings, w => w.Contains("'HUD'") && w.Contains("ReferenceResolution"));
    }

    /// <summary>
    /// The 1440 by 540 row depends on the default match following the width: 1440 / 960 is 1.5
    /// although the height ratio is 1.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 1f)]
    [InlineData(1920, 1080, 2f)]
    [InlineData(1440, 540, 1.5f)]
    public void An_element_anchored_bottom_right_stays_bottom_right(int width, int height, float scale)
    {
        var scene = new UiScene(width, height);
        var rect = UiScene.Rect(scene.Canvas(), "Next", new Vector2(-10f, 10f), new Vector2(100f, 50f), anchor: new Vector2(1f, 0f), pivot: new Vector2(1f, 0f));

        // Anchor and pivot name the same corner, so the right edge lies 10 reference pixels in and
        // the left edge 10 + 100 = 110 in. At scale 1.5 in a 1440 window that puts x at 1440 - 165
        // = 1275.
        AssertRect(new UiRect(width - (110f * scale), 10f * scale, 100f * scale, 50f * scale), rect.ScreenRect(scene.Engine.Screen));
    }

    [Fact]
    public void Anchors_apart_stretch_with_the_parent_and_children_lay_out_in_the_stretched_rectangle()
    {
        var scene = new UiScene(1920, 1080);
        // With anchors apart, the size delta is added to the span between them, so negative values
        // shrink the panel: 960 - 40 = 920 and 270 - 20 = 250. The helper only sets coinciding
        // anchors, which is why they are spread afterwards.
        var panel = UiScene.Rect(scene.Canvas(), "Panel", Vector2.Zero, new Vector2(-40f, -20f));
        panel.AnchorMin = new Vector2(0f, 0f);
        panel.AnchorMax = new Vector2(1f, 0.5f);
        var corner = UiScene.Rect(panel, "Corner", new Vector2(5f, -5f), new Vector2(30f, 20f), anchor: new Vector2(0f, 1f), pivot: new Vector2(0f, 1f));

        // The panel spans 920 x 250 reference pixels in the lower half, 20 and 10 in from its edges; screen scale 2.
        AssertRect(new UiRect(40f, 20f, 1840f, 500f), panel.ScreenRect(scene.Engine.Screen));
        // The panel's top-left corner is at (40, 520). The offset moves the child 10 pixels right
        // and 10 down, and its height of 40 then puts the bottom edge at 470.
        AssertRect(new UiRect(50f, 520f - 40f - 10f, 60f, 40f), corner.ScreenRect(scene.Engine.Screen));
    }

    /// <summary>
    /// The pivot stays put while the edges move: with pivot (1, 1) at half scale the right edge
    /// remains at 480 and the left one lands at 480 - 50 = 430. A scale of -1 mirrors the element
    /// but must still give a positive width, and a zero scale collapses it onto the pivot.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 2f, 2f, 380f, 220f, 200f, 100f)]
    [InlineData(0f, 0f, 2f, 2f, 480f, 270f, 200f, 100f)]
    [InlineData(1f, 1f, 0.5f, 0.5f, 430f, 245f, 50f, 25f)]
    [InlineData(0.5f, 0.5f, -1f, 1f, 430f, 245f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 0f, 0f, 480f, 270f, 0f, 0f)]
    public void The_local_scale_scales_the_rectangle_about_its_pivot(float pivotX, float pivotY, float scaleX, float scaleY, float x, float y, float width, float height)
    {
        var scene = new UiScene();
        var pivot = new Vector2(pivotX, pivotY);
        // The pivot sits at the canvas centre (480, 270) whatever it is.
        var rect = UiScene.Rect(scene.Canvas(), "Tap", Vector2.Zero, new Vector2(100f, 50f), pivot: pivot);
        rect.Transform.LocalScale = new Vector3(scaleX, scaleY, 1f);

        AssertRect(new UiRect(x, y, width, height), rect.ScreenRect(scene.Engine.Screen));
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_with_it()
    {
        var scene = new UiScene();
        var button = UiScene.Rect(scene.Canvas(), "Play", Vector2.Zero, new Vector2(200f, 100f));
        var label = UiScene.Rect(button, "Label", new Vector2(50f, 0f), new Vector2(40f, 20f));
        // The parent is scaled only after the label is laid out, so a label rectangle worked out
        // once at creation would fail here.
        button.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);

        // The label's centre moves from 50 to 75 right of the button's centre and grows with it.
        AssertRect(new UiRect(480f + 75f - 30f, 270f - 15f, 60f, 30f), label.ScreenRect(scene.Engine.Screen));
    }

    [Fact]
    public void A_re_parented_element_is_placed_relative_to_its_new_parent()
    {
        var scene = new UiScene(1920, 1080);
        var canvas = scene.Canvas();
        var hand = UiScene.Rect(canvas, "Hand", new Vector2(300f, 200f), new Vector2(40f, 40f));
        var button = UiScene.Rect(canvas, "Level3", new Vector2(-200f, -100f), new Vector2(120f, 60f), anchor: new Vector2(1f, 1f));

        hand.Transform.SetParent(button.Transform);
        // Set after the change of parent, because the offset counts from the anchor inside the
        // current parent. The hand keeps its centre anchor, which now means the button's centre.
        hand.AnchoredPosition = new Vector2(30f, -20f);

        var buttonRect = button.ScreenRect(scene.Engine.Screen);
        // At scale 2 the hand's centre lies 60 right of and 40 below the button's; taking off half
        // its 80-pixel size gives +20 and -80.
        AssertRect(new UiRect(buttonRect.Center.X + 20f, buttonRect.Center.Y - 80f, 80f, 80f), hand.ScreenRect(scene.Engine.Screen));

        button.AnchoredPosition += new Vector2(-100f, 0f);
        // The button's rectangle was read before the move, so the 100 reference pixels to the left
        // have to be taken off here as 200 screen pixels.
        Assert.Equal(buttonRect.Center.X - 200f + 20f, hand.ScreenRect(scene.Engine.Screen).X, 3);
    }

    /// <summary>A 100×100 element at the screen centre, turned about z with its pivot and x scale; where it is drawn.</summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 90f, 1f, 430f, 220f, 100f, 100f)]
    [InlineData(0f, 0f, 90f, 1f, 380f, 270f, 100f, 100f)]
    [InlineData(0f, 0f, 90f, 2f, 330f, 320f, 200f, 100f)]
    [InlineData(0f, 0f, -90f, 1f, 480f, 170f, 100f, 100f)]
    [InlineData(0f, 0f, 150f, 1f, 361.6987f, 201.6987f, 100f, 100f)]
    public void A_turned_element_turns_about_its_pivot(float pivotX, float pivotY, float angle, float scaleX, float x, float y, float width, float height)
    {
        var scene = new UiScene();
        var gear = UiScene.Box(scene.Canvas(), "Gear", Vector2.Zero, new Vector2(100f, 100f), pivot: new Vector2(pivotX, pivotY));
        gear.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        gear.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);

        var item = scene.ItemOf(gear);

        // The item's rectangle is the unturned one, centred where the element's centre lands after
        // turning about the pivot. With pivot (0, 0), x scale 2 and 90 degrees, the centre offset
        // (100, 50) becomes (-50, 100), so the centre is (430, 370) and the corner of the 200 by
        // 100 rectangle is (330, 320).
        AssertRect(new UiRect(x, y, width, height), item.Rect);
        Assert.Equal(angle, item.Rotation, 3);
    }

    [Fact]
    public void A_child_turns_with_its_parent_about_the_parents_pivot()
    {
        var scene = new UiScene();
        var gear = UiScene.Box(scene.Canvas(), "Gear", Vector2.Zero, new Vector2(100f, 100f));
        var tooth = UiScene.Box(gear, "Tooth", new Vector2(40f, 0f), new Vector2(20f, 10f));
        tooth.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        gear.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        var item = scene.ItemOf(tooth);

        // The tooth 40 px right of the gear's centre comes to lie 40 px above it, turned by both angles.
        AssertRect(new UiRect(470f, 305f, 20f, 10f), item.Rect);
        Assert.Equal(120f, item.Rotation, 3);
        // ScreenRect leaves the turn out as well: it keeps the 20 by 10 size, so a caller who
        // needs the covered area must take the rotation into account.
        AssertRect(item.Rect, tooth.GetComponent<RectTransform>()!.ScreenRect(scene.Engine.Screen));
    }

    /// <summary>
    /// The bounds are the upright box around the turned bar. At 30 degrees its width is 200 * cos
    /// 30 + 20 * sin 30 = 183.2 and its height 200 * sin 30 + 20 * cos 30 = 117.3, both centred on
    /// (480, 270).
    /// </summary>
    [Theory]
    [InlineData(0f, 380f, 260f, 200f, 20f)]
    [InlineData(90f, 470f, 170f, 20f, 200f)]
    [InlineData(30f, 388.3975f, 211.3397f, 183.2051f, 117.3205f)]
    public void A_turned_bars_bounds_cover_it_as_drawn(float angle, float x, float y, float width, float height)
    {
        var scene = new UiScene();
        var bar = UiScene.Box(scene.Canvas(), "Bar", Vector2.Zero, new Vector2(200f, 20f));
        bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);

        var item = scene.ItemOf(bar);

        AssertRect(new UiRect(x, y, width, height), item.TurnedBounds(item.Rect));
    }
}
