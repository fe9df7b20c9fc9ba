/*
 * Checks the flat list of draw items that a hierarchy of canvases and elements turns into: their
 * order, and the rectangle, colour, text or texture each one carries. Each test builds its own
 * scene, sets properties on the components and reads the list back, whole or by the item of one
 * element. Rectangles and font sizes are in screen pixels, with y growing upwards, so expected
 * numbers include the scale from the 960 by 540 reference to the window.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.UI;

namespace Gearpath.Platform.Tests.UI;

public sealed class DrawListTests
{
    [Fact]
    public void Items_come_by_canvas_sorting_order_then_depth_first_in_sibling_order()
    {
        var scene = new UiScene();
        // Made first but sorted last, so creation order cannot produce the expected result.
        var top = scene.Canvas("Top", sortingOrder: 2);
        var back = scene.Canvas("Back", sortingOrder: -1);
        var panel = UiScene.Box(back, "Panel", Vector2.Zero, new Vector2(300f, 200f));
        UiScene.Box(panel, "Icon", Vector2.Zero, new Vector2(40f, 40f));
        UiScene.Rect(panel, "Caption", Vector2.Zero, new Vector2(100f, 20f)).GameObject.AddComponent<TextLabel>();
        UiScene.Box(back, "Footer", Vector2.Zero, new Vector2(300f, 20f));
        UiScene.Box(top, "Hand", Vector2.Zero, new Vector2(40f, 40f));
        // A canvas inside another is part of it, drawn in its place in the hierarchy.
        var nested = new GameObject(scene.Engine, "Nested");
        nested.Transform.SetParent(panel.Transform, worldPositionStays: false);
        // Higher than the 2 of Top, so Badge would come after Hand if a nested canvas were sorted
        // by itself; it stays between Caption and Footer.
        nested.AddComponent<Canvas>().SortingOrder = 10;
        UiScene.Box(nested.AddComponent<RectTransform>(), "Badge", Vector2.Zero, new Vector2(10f, 10f));
        var hidden = UiScene.Box(back, "Hidden", Vector2.Zero, new Vector2(10f, 10f));
        // Switching off the component drops only its own item, and its child is still drawn.
        // Deactivating the object, as with Inactive below, takes it out of the list.
        hidden.Enabled = false;
        UiScene.Box(hidden, "ChildOfHidden", Vector2.Zero, new Vector2(10f, 10f));
        UiScene.Box(back, "Inactive", Vector2.Zero, new Vector2(10f, 10f)).GameObject.SetActive(false);

        var names = scene.DrawList().Select(i => i.Element.Name);

        Assert.Equal(["Panel", "Icon", "Caption", "Badge", "Footer", "ChildOfHidden", "Hand"], names);
    }

    /// <summary>
    /// A straight fill shortens one side and keeps the left and bottom edges: 0.25 of 100 wide
    /// gives 25, 0.5 of 50 high gives 25. A radial fill keeps the full rectangle and only carries
    /// the amount. Amounts are held to 0 to 1, and NaN counts as 0.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 0.25f, 430f, 245f, 25f, 50f)]
    [InlineData(FillMethod.Vertical, 0.5f, 0.5f, 430f, 245f, 100f, 25f)]
    [InlineData(FillMethod.Radial360, 0.3f, 0.3f, 430f, 245f, 100f, 50f)]
    [InlineData(FillMethod.Horizontal, 1.5f, 1f, 430f, 245f, 100f, 50f)]
    [InlineData(FillMethod.Vertical, -1f, 0f, 430f, 245f, 100f, 0f)]
    [InlineData(FillMethod.Horizontal, float.NaN, 0f, 430f, 245f, 0f, 50f)]
    public void The_fill_amount_cuts_the_drawn_part_of_an_image(FillMethod method, float amount, float drawnAmount, float x, float y, float width, float height)
    {
        var scene = new UiScene();
        var bar = UiScene.Box(scene.Canvas(), "Bar", Vector2.Zero, new Vector2(100f, 50f));
        bar.FillMethod = method;
        bar.FillAmount = amount;
        bar.Shape = ImageShape.RoundedRectangle;

        var item = scene.ItemOf(bar);

        Assert.Equal(UiDrawKind.Image, item.Kind);
        // The element's full rectangle stays the same however little of it is filled.
        Assert.Equal(new UiRect(430f, 245f, 100f, 50f), item.Rect);
        Assert.Equal(new UiRect(x, y, width, height), item.FillRect);
        Assert.Equal(drawnAmount, item.FillAmount);
        Assert.Equal(method, item.FillMethod);
        Assert.Equal(ImageShape.RoundedRectangle, item.Shape);
    }

    [Fact]
    public void A_label_carries_its_text_colour_alignment_and_a_font_size_scaled_to_the_screen()
    {
        var scene = new UiScene(1920, 1080);
        var rect = UiScene.Rect(scene.Canvas(), "Wintext_Box", Vector2.Zero, new Vector2(400f, 60f));
        // Stretched in height only: the size follows the vertical scale, 30 × 2 for the window ×
        // 1.5 = 90, and the horizontal 1 plays no part.
        rect.Transform.LocalScale = new Vector3(1f, 1.5f, 1f);
        var label = rect.GameObject.AddComponent<TextLabel>();
        label.Text = "Level complete";
        label.FontSize = 30;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Color = new Vector4(1f, 1f, 0f, 1f);

        var item = scene.ItemOf(label);

        Assert.Equal(UiDrawKind.Text, item.Kind);
        Assert.Equal("Level complete", item.Text);
        Assert.Equal(90f, item.FontSize);
        Assert.Equal(TextAlignment.MiddleCenter, item.Alignment);
        Assert.Equal(label.Color, item.Color);
    }

    [Fact]
    public void A_text_shadow_draws_the_label_again_just_before_it_offset_on_the_screen_scale()
    {
        var scene = new UiScene(1920, 1080);
        var rect = UiScene.Rect(scene.Canvas(), "Title", Vector2.Zero, new Vector2(400f, 60f));
        var label = rect.GameObject.AddComponent<TextLabel>();
        label.Text = "Gearpath";
        var shadow = rect.GameObject.AddComponent<TextShadow>();
        shadow.Color = new Vector4(0f, 0f, 0.1f, 0.6f);

        var items = scene.DrawList();

        Assert.Equal(2, items.Count);
        var (under, over) = (items[0], items[1]);
        // Takes the three values that may differ from the shadow itself, so the comparison demands
        // that everything else, such as text, font size and alignment, equals the label's item.
        Assert.Equal(over with { Rect = under.Rect, FillRect = under.FillRect, Color = under.Color }, under);
        // The window is twice the reference size, so the shadow's unset offset of 2 right and 3
        // down becomes 4 and 6 pixels.
        Assert.Equal(over.Rect with { X = over.Rect.X + 4f, Y = over.Rect.Y - 6f }, under.Rect);
        Assert.Equal(shadow.Color, under.Color);

        // With the shadow off, the label's own item must come out exactly as before.
        shadow.Enabled = false;
        Assert.Equal([over], scene.DrawList());
    }

    [Fact]
    public void A_raw_image_carries_its_texture_and_draws_plain_without_one()
    {
        var scene = new UiScene();
        var canvas = scene.Canvas();
        var floor = UiScene.Rect(canvas, "Floor", Vector2.Zero, new Vector2(10f, 10f)).GameObject.AddComponent<RawImage>();
        floor.Texture = Texture.Pattern(BuiltInTextures.Wood);
        var plain = UiScene.Rect(canvas, "Plain", Vector2.Zero, new Vector2(10f, 10f)).GameObject.AddComponent<RawImage>();

        Assert.Same(floor.Texture, scene.ItemOf(floor).Texture);
        Assert.Null(scene.ItemOf(plain).Texture);
    }

    [Fact]
    public void No_canvas_means_nothing_to_draw()
    {
        var scene = new UiScene();
        // The image is active and enabled; it is left out only because no canvas stands above it.
        new GameObject(scene.Engine, "Loose").AddComponent<Image>();

        Assert.Empty(scene.DrawList());
    }
}
