using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Prefs;

namespace Tidegrove.Platform.Tests;

/// <summary>
/// Entry point of the test assembly when a test starts it as a separate process ("dotnet Tidegrove.Platform.Tests.dll
/// COMMAND ..."), to show that state written by one process is seen by another.
/// </summary>
public static class ChildProcessEntry
{
    public const string ExpectedPrefsReadout = "name=岛屿 {0}\ncount=-42\nvolume=0.75\nmissing=default\n";

    public static int Main(string[] args)
    {
        Console.OutputEncoding = System.Text.Encoding.UTF8;
        switch (args.FirstOrDefault())
        {
            case "prefs-write":
            {
                // Written through a running engine and saved by its quit, as the app does.
                using var engine = StartEngine(args[1]);
                Preferences.SetString("name", "岛屿 {0}");
                Preferences.SetInt("count", -42);
                Preferences.SetFloat("volume", 0.75f);
                Preferences.SetInt("missing", 1);
                Preferences.DeleteKey("missing");
                engine.Step(1f / 60f);
                engine.Quit();
                return 0;
            }
            case "prefs-read":
            {
                using var engine = StartEngine(args[1]);
                Console.Write($"name={Preferences.GetString("name")}\ncount={Preferences.GetInt("count")}\n" +
                    $"volume={Preferences.GetFloat("volume").ToString(System.Globalization.CultureInfo.InvariantCulture)}\n" +
                    $"missing={Preferences.GetString("missing", "default")}\n");
                return 0;
            }
            default:
                Console.Error.WriteLine($"unknown command: {string.Join(' ', args)}");
                return 2;
        }
    }

    private static Engine StartEngine(string dataFolder) => Engine.Start(new EngineOptions
    {
        PersistentDataPath = dataFolder,
        ShippedContentPath = dataFolder,
        Clock = new SteppedClock(),
    });
}
