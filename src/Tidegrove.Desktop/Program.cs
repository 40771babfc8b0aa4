using Raylib_cs;

namespace Tidegrove.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Tidegrove");
        Raylib.SetTargetFPS(60);
        var frames = args.Contains("--frames") ? 120 : int.MaxValue;
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(18, 52, 74, 255));
            Raylib.DrawText("Tidegrove", 40, 40, 40, Color.RayWhite);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
