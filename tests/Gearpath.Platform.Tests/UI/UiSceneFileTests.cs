/*
 * Takes a menu the whole way from JSON on disk to a handler call. The scene list and scene are
 * written to a temporary content folder, loaded through a component registry into a headless host,
 * and then the button is clicked. The files must exist before the list is loaded, and the folder
 * is disposed of when the test ends.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.SceneData;
using Gearpath.Platform.Tests.SceneData;
using Gearpath.Platform.UI;

namespace Gearpath.Platform.Tests.UI;

public sealed class UiSceneFileTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_menu_written_in_a_scene_file_lays_out_and_its_button_calls_the_bound_handler()
    {
        _content.Write("scenes/scenes.json", """{ "scenes": [{ "name": "Menu", "file": "Menu.json" }] }""");
        // The button's binding names its target by object id and picks the value to pass through
        // Argument: Int selects IntValue, so the handler receives 3.
        _content.Write("scenes/Menu.json", """
            {
              "objects": [
                { "id": "manager", "name": "manager", "components": [{ "type": "Recorder" }] },
                {
                  "id": "canvas", "name": "MainCanvas",
                  "components": [{ "type": "Canvas", "fields": { "SortingOrder": 1, "ReferenceResolution": [1920, 1080], "MatchWidthOrHeight": 0.5 } }],
                  "children": [
                    {
                      "id": "level3", "name": "Level3",
                      "components": [
                        { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "AnchoredPosition": [100, 100], "SizeDelta": [200, 100] } },
                        { "type": "Image", "fields": { "Color": [0, 1, 0, 1], "Shape": "RoundedRectangle" } },
                        { "type": "Button", "fields": { "OnClick": [{ "Target": { "ref": "manager" }, "Method": "Select_Level", "Argument": "Int", "IntValue": 3 }] } }
                      ]
                    }
                  ]
                }
              ]
            }
            """);
        // Type names in the file resolve through this registry. The platform assembly supplies
        // Canvas, Image and Button, but Recorder lives in the test assembly and has to be added by
        // itself.
        var registry = new ComponentRegistry().RegisterAssembly(typeof(Canvas).Assembly).Register<Recorder>();
        var host = new HeadlessHost(GameContent.LoadSceneList(_content.Root, registry));
        host.Load("Menu");

        var button = host.Engine.Find("Level3")!;
        // The reference is twice the window, so the button's 100-pixel offset lands at 50.
        Assert.Equal(new UiRect(50f, 50f, 100f, 50f), button.GetComponent<RectTransform>()!.ScreenRect(host.Engine.Screen));

        // The button covers x 50 to 150 and y 50 to 100 on screen, so this point is inside it.
        // Read in unscaled reference pixels, where the button starts at 100, it would miss.
        host.Click(new Vector2(60f, 60f));

        Assert.Equal(["Select_Level(3)"], host.Engine.Find("manager")!.GetComponent<Recorder>()!.Calls);
    }
}
