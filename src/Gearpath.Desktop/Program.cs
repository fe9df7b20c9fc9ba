using Raylib_cs;

namespace Gearpath.Desktop;

public static class Program
{
    public static int Main()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("gearpath: no X display (DISPLAY is not set); cannot open the game window.");
            return 2;
        }
        Raylib.InitWindow(960, 540, "Gearpath");
        Raylib.SetTargetFPS(60);
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
