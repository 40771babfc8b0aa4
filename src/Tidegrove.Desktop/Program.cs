using Raylib_cs;
using Tidegrove.Desktop.Launch;

namespace Tidegrove.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        Launcher.Run(args, Environment.GetEnvironmentVariables(), AppContext.BaseDirectory, Console.Out, Console.Error, OpenWindow);

    private static int OpenWindow(LaunchContext context)
    {
        if (context.AutoplayFolder is not null)
        {
            Console.Error.WriteLine("error: --autoplay needs the update panel, which this build's window does not have yet");
            return 3;
        }
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Tidegrove");
        Raylib.SetTargetFPS(60);
        while (!Raylib.WindowShouldClose())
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
