/*
 * Binds shell members twice, once when the fixture is compiled and again when its methods are
 * JIT-compiled, so a removed or retyped member surfaces as an error instead of in a running
 * script. The methods are independent: none calls another and no state passes between them. What
 * counts in a line is the overload, accessor and types it binds to, not the value it would
 * produce. A line that reads a member and assigns it back covers both directions of access.
 */
using System.Collections;
using HotFix.Sctipts.Manager;
using Tidegrove.Shell;
using Tidegrove.Shell.CameraControl;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.Log;
using Tidegrove.Shell.Resource;
using Tidegrove.Shell.ScriptHost;
using Tidegrove.Shell.UI;
using Tidegrove.Shell.Util;

namespace ScriptApiSurface;

/// <summary>
/// Touches every shell member the scripts are built against, one method per shell type. Never run: the test JIT-
/// compiles each method inside a script domain, which resolves every member against the host's shell.
/// </summary>
public static class ShellSurface
{
    /// <summary>
    /// The second instance receives what is read from the first, so those lines need both access
    /// directions without being plain self-assignments.
    /// </summary>
    public static void StartUp(GameStart start, GameStart other, IEnumerator routine, GameStart.Server? server)
    {
        start.SetOrientation(true);
        start.SetCanvasGroupAlpha(0.5f);
        start.SetCanvasGroupBlocksRaycasts(1);
        start.SetWorldRay(true);
        start.SetCameraRay(false);
        // Nesting the calls ties the two signatures together: whatever DoStartRoutine returns has
        // to be accepted by DoStopRoutine.
        start.DoStopRoutine(start.DoStartRoutine(routine));
        // The null fallback compiles only while the member's type admits null and a server record
        // converts to it.
        start.m_ServerData = start.m_ServerData ?? server;
        start.Subpackage = start.Subpackage + "";
        other.RecyclePoolTrs = start.RecyclePoolTrs;
        other.Battles = start.Battles;
        other.AudioManagerRoot = start.AudioManagerRoot;
        start.AccountKey = start.AccountKey + "";
        other.AuxiliaryRoot = start.AuxiliaryRoot;
        other.UIWorldRoot = start.UIWorldRoot;
        other.UICameraRoot = start.UICameraRoot;
        other.EventSystem = start.EventSystem;
    }

    public static void ServerRecord(GameStart.Server server)
    {
        server.Tag = server.Tag + "";
        // The sum with an int literal has to convert back implicitly, so int or long would compile
        // here, while short or byte would not.
        server.No = server.No + 1;
        server.Name = server.Name + "";
        server.Offline = server.Offline + 1;
        server.Busy = server.Busy + 1;
        // The spread builds a new collection of the member's own type, so the line needs Functions
        // to be enumerable as well as assignable.
        server.Functions = [.. server.Functions];
        server.key = server.key + "";
        server.API = server.API + "";
        server.API_WS = server.API_WS + "";
        server.NewDay = server.NewDay + 1;
    }

    public static void Logging()
    {
        // The bracketed list is passed as one collection argument, so the parameter has to be a
        // collection type whose elements accept an int.
        GLog.D("{0}", [1]);
        GLog.E("{0}", [2]);

    }

    /// <summary>
    /// Each closed generic is a type of its own to the runtime, so every manager is listed with the
    /// holder scripts reach it through; one entry does not cover another.
    /// </summary>
    public static object?[] Singletons() =>
    [
        BehaviourSingleton<GameStart>.Instance,
        BehaviourSingleton<CameraManager>.Instance,
        BehaviourSingleton<WebSocketManager>.Instance,
        Singleton<HotPatchManager>.Instance,
        Singleton<ScriptHostManager>.Instance,
        Singleton<LanguageManager>.Instance,
        Singleton<ObjectManager>.Instance,
        Singleton<ResourceManager>.Instance,
    ];

    public static void WebSocket(WebSocketManager socket)
    {
        socket.WebSocketInit("ws://127.0.0.1/ws");
        socket.SendAsync("text");
        socket.CloseSocket();
    }

    /// <summary>
    /// One delegate goes to both asynchronous loaders, which holds them to the same callback type.
    /// </summary>
    public static object? Resources(ResourceManager resources, ObjectManager objects, OnAsyncObjFinish done)
    {
        resources.PreloadRes("Assets/a.txt");
        resources.AsyncLoadResource("Assets/a.txt", done, LoadResPriority.RES_HIGHT);
        resources.ReleaseResouce("Assets/a.txt", false);
        resources.ClearCache();
        // The inferred type flows into ReleaseObject below, so the two signatures have to stay
        // compatible.
        var instance = objects.InstantiateObject("Assets/a.prefab");
        objects.InstantiateObjectAsync("Assets/a.prefab", done, LoadResPriority.RES_MIDDLE);
        objects.ReleaseObject(instance);
        objects.ClearCache();
        return resources.LoadResource("Assets/a.txt");
    }

    public static void AndroidBridge() => ThirdToShellManager.CallThirdApi("Method", [1]);

    public static void UpdatePanel(HotFixPanel panel) => panel.OnAwake();

    public static string Language(LanguageManager languages, LanguageData text, Action refresh)
    {
        languages.SetLanguage("Language_EN");
        languages.AddUpdateListener(refresh);
        // The fallback covers both a null result for the id and a null Content on the result that
        // was found.
        return languages.GetString(19)?.Content ?? text.Content;
    }

    /// <summary>
    /// Exercises generic types closed over shell types: a list, a dictionary enumeration and two
    /// delegates. With template keys 0 and 1, and callbacks that leave the array alone, the result
    /// would be 2 labels + 0 + 1 + 2 entries = 5.
    /// </summary>
    public static int Collections(UIRichText label, UIBindArray array, UIReference reference, Action<UIBindArray> onArray, Action<UIReference> onReference)
    {
        var labels = new List<UIRichText> { label };
        labels.Add(labels[0]);
        var count = labels.Count;
        foreach (var pair in array.m_DicTemplate)
        {
            count += pair.Key;
        }
        onArray(array);
        onReference(reference);
        return count + array.m_DicTemplate.Count;
    }

    public static string PatchPaths() => Singleton<HotPatchManager>.Instance.ComputeABPath("name.ab");

    public static object? BoundArrays(UIBindArray array, UIBindArrayTemplate template, UIBindArrayTemplate other, Action<int, UIBindArrayTemplate> fill)
    {
        array.Dup(3, fill);
        other.m_Other = template.m_Other;
        other.iReference = template.iReference;
        array.ArrayCount = array.m_DicTemplate.Count;
        // Packing the results into a boxed tuple means each call must return a value; a method
        // changed to void would no longer compile.
        return (array.Get(0), template.Ref("name"), UIReference.Get(template.m_Other, "key"), template.iReference?.GetValue("key"));
    }

    public static object Tables(byte[] bytes, IslandConfig island)
    {
        var reader = new AUMStreamReader(bytes);
        island.IslandArea = island.IslandArea ?? [];
        return (reader.ReadInt(), reader.ReadUInt(), reader.ReadLong(), reader.ReadULong(), reader.ReadFloat(), reader.ReadBool(), reader.ReadString());
    }

    public static object Utilities(List<System.Numerics.Vector3> points, Tidegrove.Platform.Scene.SceneObject target)
    {
        // Bare nulls carry no type, so an added overload that also accepts them can make this call
        // ambiguous.
        MainUtils.TweenDelay(0f, 1f, 1f, 0f, null, null);
        MainUtils.WriteTxt("path", "text");
        MainUtils.EditorCopyText("text");
        MainUtils.Quit();
        MainUtils.RemUIRaycaster(target);
        MainUtils.RemCanvas(target);
        MainUtils.AddUIRaycaster(target, 3);
        MainUtils.AddCanvas(target, 3);
        _ = (MainUtils.IsEditor(), MainUtils.IsNotReachable(), MainUtils.GetChild(target.Transform, 0), MainUtils.ChildTran(target.Transform, "child"),
            MainUtils.ResLoad("path"), ZephraUtility.GetPrefs("key", ""));
        // The int and float literals steer Random to different overloads. Keep the suffixes: ints
        // also widen to float, so a lost int overload could go unnoticed by the compiler.
        return (MainUtils.Random(1, 2), MainUtils.Random(1f, 2f), MainUtils.Replace1("a", "b", "c"), MainUtils.GetRandomInt(1, 2),
            MainUtils.GetRandomFloat(1f, 2f), MainUtils.GetRandomArray(3), MainUtils.BezierMethod(0.5f, points),
            MainUtils.ToMd5("text"), MainUtils.Bezier2Path(3, points));
    }

    public static object Preferences()
    {
        PrefsUtils.SetInt("key", 1);
        PrefsUtils.SetString("key", "value");
        return (PrefsUtils.GetInt("key", 0), PrefsUtils.GetString("key", ""), Str.AccountData, Str.Guide);
    }
}
