/*
 * Checks the bridge between the Android host and the scripts in both directions. Inbound, a
 * message addressed to a scene object by name passes through ThirdToShellManager to a static
 * script method and is logged; outbound, CallThirdApi reaches a handler registered on the host
 * activity. The inbound tests first put ScriptHostManager in the state they need, then place the
 * bridge, then send the message and step the engine.
 */
using Tidegrove.Platform.Host;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.ScriptHost;

namespace Tidegrove.Shell.Tests.ScriptHost;

public class ThirdToShellManagerTests : ScriptEngineFixture
{
    /// <summary>
    /// StaticField finds this type by its full name, so the spelling here and in the first test
    /// must change together.
    /// </summary>
    private const string Scripts = """
        using System.Collections.Generic;
        namespace HotFix.Sctipts.Manager
        {
            public static class ThirdToHotFixManager
            {
                public static List<string> Callbacks = new List<string>();
                public static void OnAndroidCallBack(string json) => Callbacks.Add(json);
            }
        }
        """;

    private static void PlaceBridge() => new SceneObject("ThirdToShell").AddComponent<ThirdToShellManager>();

    [Fact]
    public void AHostCallbackReachesTheScriptsAndIsLogged()
    {
        var domain = TestScripts.LoadIntoHost("Android", Scripts);
        PlaceBridge();

        HostActivity.SendMessageToScene("ThirdToShell", "OnAndroidCallback", "{\"granted\":true}");
        Engine.Step(1f / 60f);

        Assert.Equal(["{\"granted\":true}"], (List<string>)TestScripts.StaticField(domain, "HotFix.Sctipts.Manager.ThirdToHotFixManager", "Callbacks")!);
        Assert.Contains(Messages, m => m.Message == "[Debug] MainToHotFix:OnAndroidCallBack | {\"granted\":true}");
    }

    [Fact]
    public void AHostCallbackBeforeTheScriptsAreLoadedIsLoggedAndDropped()
    {
        Singleton<ScriptHostManager>.ResetForTests();
        PlaceBridge();

        HostActivity.SendMessageToScene("ThirdToShell", "OnAndroidCallback", "early");
        Engine.Step(1f / 60f);

        Assert.Contains(Messages, m => m.Message == "[Debug] MainToHotFix:OnAndroidCallBack | early");
        // The callback must not bring a script domain into being; without one the message ends at
        // the log.
        Assert.Null(ScriptHostManager.Instance.ScriptDomain);
    }

    [Fact]
    public void ScriptsCallHostMethodsByNameWithTheirArguments()
    {
        var received = new List<object?[]>();
        HostActivity.Current.Register("Vibrate", args =>
        {
            received.Add(args);
            return "ignored";
        });

        ThirdToShellManager.CallThirdApi("Vibrate", [200, "strong"]);

        Assert.Equal([200, "strong"], Assert.Single(received));
        // An unregistered name throws to the caller, unlike an early callback, which is dropped.
        Assert.Throws<HostCallException>(() => ThirdToShellManager.CallThirdApi("NoSuchMethod", []));
    }
}
