using System.Numerics;
using Gearpath.Platform.Input;
using Raylib_cs;

namespace Gearpath.Desktop;

/// <summary>The window's mouse and keyboard as the engine's input: pointer y flipped to a bottom-left origin.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly IReadOnlyList<(Key Key, KeyboardKey Raylib)> Keys = BuildKeyTable();

    public void Sample(InputSample sample)
    {
        var mouse = Raylib.GetMousePosition();
        // Pixel row r from the top is row height - 1 - r from the bottom.
        sample.PointerPosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - 1 - mouse.Y);
        sample.ButtonsHeld[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        sample.ButtonsHeld[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        sample.ButtonsHeld[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        sample.Wheel = Raylib.GetMouseWheelMove();
        sample.KeysHeld.Clear();
        for (var i = 0; i < Keys.Count; i++)
        {
            if (Raylib.IsKeyDown(Keys[i].Raylib))
            {
                sample.KeysHeld.Add(Keys[i].Key);
            }
        }
        sample.Touches = null;
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape),
            (Key.Space, KeyboardKey.Space),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
        };
        for (var i = 0; i < 26; i++)
        {
            table.Add((Key.A + i, KeyboardKey.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            table.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        }
        for (var i = 0; i < 12; i++)
        {
            table.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        return [.. table];
    }
}
