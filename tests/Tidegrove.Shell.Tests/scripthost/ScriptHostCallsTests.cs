/*
 * Checks how the shell's calls into the script assembly find their target: by the full name of a
 * contract type, the method name and the number of parameters. Test scripts record each call in a
 * static list, which is read back through reflection. Calls without a match are dropped silently,
 * while an exception from the script travels to the caller. No frames are involved, so these tests
 * do without the engine fixture and load scripts straight into the host.
 */
using Tidegrove.Shell.ScriptHost;

namespace Tidegrove.Shell.Tests.ScriptHost;

public class ScriptHostCallsTests
{
    /// <summary>
    /// The classes add to one common list, so the order of calls can be checked across them. Pair
    /// and WebSocketWith take one parameter more than the shell passes, which makes them targets
    /// that must not match.
    /// </summary>
    private const string Contract = """
        using System.Collections.Generic;
        namespace HotFix.Sctipts.Common
        {
            public static class CommonRequest
            {
                public static List<string> Calls = new List<string>();
                public static void OnRequest(string text)
                {
                    if (text == "boom") throw new System.InvalidOperationException("script failed");
                    Calls.Add("OnRequest " + text);
                }
            }
        }
        namespace HotFix.Sctipts.Manager
        {
            using HotFix.Sctipts.Common;
            public static class ThirdToHotFixManager
            {
                public static void OnAndroidCallBack(string json) => CommonRequest.Calls.Add("OnAndroidCallBack " + json);
                public static void Pair(string a, string b) => CommonRequest.Calls.Add("Pair");
            }
            public static class WebSocketHotFixManager
            {
                public static void WebSocketReconnection() => CommonRequest.Calls.Add("Reconnection");
                public static void WebSocketShelterFrom() => CommonRequest.Calls.Add("ShelterFrom");
                public static void WebSocketWith(string reason) => CommonRequest.Calls.Add("With");
            }
        }
        """;

    /// <summary>
    /// The list belongs to the script assembly in the given domain, so the domain returned by the
    /// load must be passed in.
    /// </summary>
    private static List<string> Calls(Platform.Scripting.ScriptDomain domain) =>
        (List<string>)TestScripts.StaticField(domain, "HotFix.Sctipts.Common.CommonRequest", "Calls")!;

    [Fact]
    public void CallsBeforeTheAssemblyIsLoadedAreDropped()
    {
        // An earlier test may have left a loaded domain in the singleton; the reset makes sure
        // that there is none.
        Singleton<ScriptHostManager>.ResetForTests();
        var host = ScriptHostManager.Instance;

        host.MainToWebSocketReq("hello");
        host.MainToWebSocketMethod("Reconnection");
        host.MainToHotFixManager("OnAndroidCallBack", "{}");

        // The calls must neither throw nor create a domain as a side effect.
        Assert.Null(host.ScriptDomain);
    }

    [Fact]
    public void EachCallReachesTheNamedStaticScriptMethodWithItsArgument()
    {
        var domain = TestScripts.LoadIntoHost("ContractCalls", Contract);
        var host = ScriptHostManager.Instance;

        host.MainToWebSocketReq("first");
        host.MainToWebSocketReq("second");
        // The short name is completed with the prefix "WebSocket", so "Reconnection" reaches
        // WebSocketReconnection.
        host.MainToWebSocketMethod("Reconnection");
        host.MainToWebSocketMethod("ShelterFrom");
        host.MainToHotFixManager("OnAndroidCallBack", "{\"a\":1}");

        Assert.Equal(["OnRequest first", "OnRequest second", "Reconnection", "ShelterFrom", "OnAndroidCallBack {\"a\":1}"], Calls(domain));
    }

    /// <summary>
    /// Pair exists but takes two arguments where one is passed, and Missing does not exist at all.
    /// </summary>
    [Theory]
    [InlineData("Pair")]
    [InlineData("Missing")]
    public void AHotFixManagerMethodOfAnotherParameterCountOrNameIsNotCalled(string method)
    {
        var domain = TestScripts.LoadIntoHost("ContractArity", Contract);

        ScriptHostManager.Instance.MainToHotFixManager(method, "{}");
        // This resolves to WebSocketWith, which wants one argument, while this route passes none.
        ScriptHostManager.Instance.MainToWebSocketMethod("With");

        Assert.Empty(Calls(domain));
    }

    [Fact]
    public void ContractTypesAreFoundByFullNameOnly()
    {
        // Type and method have the expected simple names but sit in another namespace, so a search
        // by simple name would find them and fill the list.
        var domain = TestScripts.LoadIntoHost("NoContract", """
            using System.Collections.Generic;
            namespace Other
            {
                public static class CommonRequest
                {
                    public static List<string> Calls = new List<string>();
                    public static void OnRequest(string text) => Calls.Add(text);
                }
            }
            """);

        ScriptHostManager.Instance.MainToWebSocketReq("hello");

        Assert.Empty((List<string>)TestScripts.StaticField(domain, "Other.CommonRequest", "Calls")!);
    }

    [Fact]
    public void AnErrorInsideTheScriptReachesTheCaller()
    {
        TestScripts.LoadIntoHost("ContractError", Contract);

        // Assert.Throws demands the exact type, so the script's exception must arrive as it was
        // thrown and not wrapped in a TargetInvocationException by reflection.
        var error = Assert.Throws<InvalidOperationException>(() => ScriptHostManager.Instance.MainToWebSocketReq("boom"));
        Assert.Equal("script failed", error.Message);
    }
}
