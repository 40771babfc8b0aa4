using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Host;
using Tidegrove.Platform.Resources;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Tweening;
using Tidegrove.Platform.UI;

namespace Tidegrove.Shell.Util;

/// <summary>
/// Device queries, host-activity calls, random helpers, scene-tree lookups, Bezier curves, MD5 text and canvas
/// helpers, mostly for the scripts. Main thread; the remembered random values are shared by all callers.
/// </summary>
public static class MainUtils
{
    /// <summary>The last value <see cref="GetRandomInt"/> returned.</summary>
    public static int gerRangeNum;

    /// <summary>The last value <see cref="GetRandomInt"/> drew.</summary>
    public static int reangeRadomNum;

    /// <summary>The last value <see cref="GetRandomFloat"/> drew.</summary>
    public static float gerfloatRangeNum;

    /// <summary>The last value <see cref="GetRandomFloat"/> returned.</summary>
    public static float reangefloatRadomNum;

    /// <summary>True only when running inside the authoring tools.</summary>
    public static bool IsEditor() => GameApplication.IsEditor;

    /// <summary>Free storage in megabytes, from the host activity's "GetFreeDiskSpace"; a failed call goes to the caller.</summary>
    public static long GetFreeDiskSpace() => HostActivity.CurrentActivityOf(HostActivity.ClassName).Call<long>("GetFreeDiskSpace");

    /// <summary>True when the host activity's "IsCheckSelfPermission" answers 1.</summary>
    public static bool IsCheckSelfPermission() => HostActivity.CurrentActivityOf(HostActivity.ClassName).Call<int>("IsCheckSelfPermission") == 1;

    /// <summary>Asks the host activity ("SetCheckSelfPermission") to request the permissions the app needs.</summary>
    public static void SetCheckSelfPermission() => HostActivity.CurrentActivityOf(HostActivity.ClassName).Call("SetCheckSelfPermission");

    /// <summary>True when the device has no network.</summary>
    public static bool IsNotReachable() => GameApplication.InternetReachability == NetworkReachability.NotReachable;

    /// <summary>Asks the app to quit after the current frame.</summary>
    public static void Quit() => GameApplication.Quit();

    /// <summary>The built-in resource at <paramref name="path"/>, of whatever kind it is, or null.</summary>
    public static Asset? ResLoad(string path) => BuiltinResources.Load(path);

    /// <summary>Puts <paramref name="txt"/> on the clipboard.</summary>
    public static void EditorCopyText(string txt) => Clipboard.Text = txt;

    /// <summary>
    /// A random subset of <paramref name="numRequired"/> points in their input order (selection sampling in one backward
    /// pass). Asking for more points than there are gives them all; asking for none gives an empty array.
    /// </summary>
    public static TransformNode[] ChooseSet(int numRequired, TransformNode[] spawnPoints)
    {
        numRequired = Math.Clamp(numRequired, 0, spawnPoints.Length);
        var result = new TransformNode[numRequired];
        for (var i = spawnPoints.Length; i > 0 && numRequired > 0; i--)
        {
            if (Random(0f, 1f) <= numRequired / (float)i)
            {
                result[numRequired - 1] = spawnPoints[i - 1];
                if (numRequired == 1)
                {
                    break;
                }
                numRequired--;
            }
        }
        return result;
    }

    public static TransformNode GetChild(TransformNode go, int index) => go.GetChild(index);

    /// <summary>The object at the relative path <paramref name="subnode"/> ("/" between levels) below <paramref name="go"/>, or null.</summary>
    public static SceneObject? Child(SceneObject go, string subnode) => go.Transform.Find(subnode)?.SceneObject;

    public static SceneObject? Child(TransformNode go, string subnode) => go.Find(subnode)?.SceneObject;

    /// <summary>The node at the relative path <paramref name="subnode"/> below <paramref name="go"/>, or null.</summary>
    public static TransformNode? ChildTran(TransformNode go, string subnode) => go.Find(subnode);

    public static TransformNode? ChildGameObj(SceneObject go, string subnode) => go.Transform.Find(subnode);

    /// <summary>The object at the relative path <paramref name="subnode"/> below the parent of <paramref name="go"/>, or null (also for a root).</summary>
    public static SceneObject? Peer(SceneObject go, string subnode) => Peer(go.Transform, subnode);

    public static SceneObject? Peer(TransformNode go, string subnode) => go.Parent?.Find(subnode)?.SceneObject;

    /// <summary>
    /// Gives <paramref name="obj"/> a hit-tester and a canvas, each only if missing, with the canvas sorted at
    /// <paramref name="order"/> (every canvas here sorts by its own order).
    /// </summary>
    public static void AddUIRaycaster(SceneObject obj, int order)
    {
        AddUIRaycaster(obj);
        AddCanvas(obj, order);
    }

    /// <summary>Removes the hit-tester, then the canvas, each if present.</summary>
    public static void RemUIRaycaster(SceneObject obj)
    {
        DeleUIRaycaster(obj);
        RemCanvas(obj);
    }

    /// <summary>Adds a canvas if missing and sorts it at <paramref name="order"/>.</summary>
    public static void AddCanvas(SceneObject obj, int order)
    {
        var canvas = obj.GetComponent<Canvas>() ?? obj.AddComponent<Canvas>();
        canvas.SortingOrder = order;
    }

    public static void RemCanvas(SceneObject obj)
    {
        if (obj.GetComponent<Canvas>() is { } canvas)
        {
            SceneObject.DestroyImmediate(canvas);
        }
    }

    /// <summary>Adds a hit-tester if missing.</summary>
    public static void AddUIRaycaster(SceneObject obj)
    {
        if (obj.GetComponent<HitTester>() is null)
        {
            obj.AddComponent<HitTester>();
        }
    }

    public static void DeleUIRaycaster(SceneObject obj)
    {
        if (obj.GetComponent<HitTester>() is { } tester)
        {
            SceneObject.DestroyImmediate(tester);
        }
    }

    /// <summary>
    /// A float tween from <paramref name="startfloat"/> to <paramref name="endfloat"/> over <paramref name="duration"/>
    /// seconds after <paramref name="delay"/> seconds, with the default easing; <paramref name="update"/> gets the value
    /// on every step and <paramref name="complete"/> runs at the end. Kill the returned tween to stop it.
    /// </summary>
    public static Tween TweenDelay(float startfloat, float endfloat, float duration, float delay, Action? complete, Action<float>? update)
    {
        var value = startfloat;
        var tween = Tweens.To(() => value, v => value = v, endfloat, duration).SetDelay(delay);
        if (update is not null)
        {
            tween.OnUpdate(() => update(value));
        }
        if (complete is not null)
        {
            tween.OnComplete(complete);
        }
        return tween;
    }

    /// <summary>A uniform integer from <paramref name="min"/> (inclusive) to <paramref name="max"/> (exclusive); <paramref name="min"/> when the range is empty.</summary>
    public static int Random(int min, int max) => max <= min ? min : System.Random.Shared.Next(min, max);

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public static float Random(float min, float max)
    {
        const int steps = (1 << 24) - 1;
        var unit = System.Random.Shared.Next(0, steps + 1) / (float)steps;
        return min + (max - min) * unit;
    }

    /// <summary>
    /// A random integer of [<paramref name="index"/>, <paramref name="max"/>) different from the previous result. A
    /// range of a single value cannot differ: that value is returned.
    /// </summary>
    public static int GetRandomInt(int index, int max)
    {
        if (max - (long)index <= 1)
        {
            reangeRadomNum = Random(index, max);
            return gerRangeNum = reangeRadomNum;
        }
        do
        {
            reangeRadomNum = Random(index, max);
        }
        while (reangeRadomNum == gerRangeNum);
        return gerRangeNum = reangeRadomNum;
    }

    /// <summary>
    /// A random float of [<paramref name="index"/>, <paramref name="max"/>] different from the previous result. A range
    /// of a single value cannot differ: that value is returned.
    /// </summary>
    public static float GetRandomFloat(float index, float max)
    {
        if (index == max)
        {
            gerfloatRangeNum = index;
            return reangefloatRadomNum = index;
        }
        do
        {
            gerfloatRangeNum = Random(index, max);
        }
        while (gerfloatRangeNum == reangefloatRadomNum);
        return reangefloatRadomNum = gerfloatRangeNum;
    }

    /// <summary>The numbers 0 to <paramref name="max"/> - 1, each once, in random order; empty for 0 or less.</summary>
    public static List<int> GetRandomArray(int max)
    {
        var result = new List<int>(Math.Max(0, max));
        var seen = new HashSet<int>();
        var random = new System.Random(Environment.TickCount);
        while (result.Count < max)
        {
            var drawn = random.Next(0, max);
            if (seen.Add(drawn))
            {
                result.Add(drawn);
            }
        }
        return result;
    }

    /// <summary>The MD5 of the UTF-8 bytes of <paramref name="source"/> as 32 lowercase hexadecimal digits.</summary>
    public static string ToMd5(string source) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));

    /// <summary>A five-digit code of <paramref name="source"/>: the last five digits of (1 + the sum of its MD5 bytes) × 12343.</summary>
    public static string GetFixationUint(string source)
    {
        var sum = 1;
        foreach (var b in MD5.HashData(Encoding.UTF8.GetBytes(source)))
        {
            sum += b;
        }
        var text = (sum * 12343).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text[^5..];
    }

    /// <summary>The point at <paramref name="t"/> of the Bezier curve with the control points <paramref name="foceList"/> (de Casteljau).</summary>
    public static Vector3 BezierMethod(float t, List<Vector3> foceList)
    {
        ArgumentNullException.ThrowIfNull(foceList);
        if (foceList.Count == 0)
        {
            throw new ArgumentException("a Bezier curve needs at least one control point", nameof(foceList));
        }
        if (foceList.Count < 2)
        {
            return foceList[0];
        }
        var reduced = new List<Vector3>(foceList.Count - 1);
        for (var i = 0; i + 1 < foceList.Count; i++)
        {
            reduced.Add((1 - t) * foceList[i] + t * foceList[i + 1]);
        }
        return BezierMethod(t, reduced);
    }

    /// <summary>The curve sampled at t = 1/<paramref name="pointCount"/>, 2/<paramref name="pointCount"/>, …, 1: the start point is left out, the end point is last.</summary>
    public static Vector3[] Bezier2Path(int pointCount, List<Vector3> foceList)
    {
        var path = new Vector3[Math.Max(0, pointCount)];
        for (var k = 0; k < path.Length; k++)
        {
            path[k] = BezierMethod((k + 1) / (float)pointCount, foceList);
        }
        return path;
    }

    /// <summary>
    /// <paramref name="str"/> with every occurrence of <paramref name="oldStr"/> (left to right, not overlapping)
    /// replaced by <paramref name="newStr"/>; the input itself when there is none. An empty <paramref name="oldStr"/>
    /// matches nothing.
    /// </summary>
    public static string Replace1(string str, string oldStr, string newStr)
    {
        if (oldStr.Length == 0 || !str.Contains(oldStr, StringComparison.Ordinal))
        {
            return str;
        }
        var text = new StringBuilder(str.Length);
        var from = 0;
        int at;
        while ((at = str.IndexOf(oldStr, from, StringComparison.Ordinal)) >= 0)
        {
            text.Append(str, from, at - from).Append(newStr);
            from = at + oldStr.Length;
        }
        return text.Append(str, from, str.Length - from).ToString();
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 to the app's own folder + "/" + <paramref name="newpath"/>, replacing any file; failures go to the caller.</summary>
    public static void WriteTxt(string newpath, string text) =>
        File.WriteAllText(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory) + "/" + newpath, text, new UTF8Encoding(false));
}
