/*
 * Checks that lambdas written in a script work where platform, shell and base library code calls
 * back: list sorting, regex replacement, JSON mapping, tweens, widget events and named delegate
 * types. Each test compiles the Scripts source into the script host, starts the work through
 * reflection, and compares the results the callbacks leave behind. The tween test also steps the
 * engine supplied by the fixture, since the tween advances only as frames pass.
 */
using System.Text.RegularExpressions;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Tidegrove.Shell.Tests.ScriptHost;

public class ScriptCallbackTests : ScriptEngineFixture
{
    /// <summary>
    /// Results are kept in public fields because the tests can reach them only by name. The
    /// delegates in Callbacks are declared as Func and Action on purpose, so that they need
    /// converting before an API that wants Comparison or MatchEvaluator accepts them.
    /// </summary>
    private const string Scripts = """
        using System;
        using System.Collections.Generic;
        using System.Text.RegularExpressions;
        using Tidegrove.Platform.Tweening;
        using Tidegrove.Platform.UI;
        namespace Fixture
        {
            public class Panel
            {
                public float Alpha;
                public int Clicks;
                public float Volume;
                public List<string> Typed = new List<string>();

                public void Wire(Button button, Slider slider, InputField field)
                {
                    button.OnClick.AddListener(() => Clicks++);
                    slider.OnValueChanged.AddListener(value => Volume = value);
                    field.OnValueChanged.AddListener(text => Typed.Add(text));
                    Tweens.To(() => Alpha, value => Alpha = value, 1f, 1f).SetEase(Ease.Linear);
                }
            }

            public class Reply
            {
                public int code;
                public string msg;
                public List<Reply> children;
            }

            public static class Callbacks
            {
                public static string RoundTrip(string json)
                {
                    var reply = Tidegrove.Shell.Json.JsonMapper.ToObject<Reply>(json);
                    return reply.code + " " + reply.msg + " " + reply.children.Count + " | " + Tidegrove.Shell.Json.JsonMapper.ToJson(reply.children[0]);
                }

                public static List<string> SortByLength(List<string> items)
                {
                    items.Sort((a, b) => a.Length - b.Length);
                    return items;
                }

                public static string Shout(string text) => Regex.Replace(text, "[a-z]+", m => m.Value.ToUpperInvariant());

                public static Func<string, string, int> ByLength = (a, b) => a.Length - b.Length;
                public static Func<Match, string> Upper = m => m.Value.ToUpperInvariant();
                public static Func<float, float, int> FloatsDown = (a, b) => b.CompareTo(a);
                public static Func<uint, uint, int> UIntsDown = (a, b) => b.CompareTo(a);
                public static Func<int, int, int> IntsDown = (a, b) => b - a;
                public static Func<object, object, int> ByText = (a, b) => string.CompareOrdinal(a.ToString(), b.ToString());
                public static string Finished;
                public static Action<string, Tidegrove.Platform.Core.EngineObject, object, object, object> Done = (path, obj, a, b, c) => Finished = path + " " + a + b + c;
            }
        }
        """;

    /// <summary>
    /// Reads a public field by name. The value is unboxed, so T must be the exact field type:
    /// asking for a float from an int field throws.
    /// </summary>
    private static T Field<T>(object instance, string name) => (T)instance.GetType().GetField(name)!.GetValue(instance)!;

    [Fact]
    public void ScriptLambdasServeAsSortComparersAndMatchEvaluators()
    {
        var domain = TestScripts.LoadIntoHost("Callbacks", Scripts);
        var callbacks = domain.FindType("Fixture.Callbacks")!;

        // The methods are static, hence the null instance. Lengths 3, 1 and 2 are sorted to 1, 2
        // and 3.
        Assert.Equal(["a", "bb", "ccc"], (List<string>)callbacks.GetMethod("SortByLength", 1)!.Invoke(null, new List<string> { "ccc", "a", "bb" })!);
        // The pattern matches "hello" and "world" separately; the comma, the spaces and the digits
        // are left as they are.
        Assert.Equal("HELLO, WORLD 42", callbacks.GetMethod("Shout", 1)!.Invoke(null, "hello, world 42"));
    }

    [Fact]
    public void TheJsonMapperCreatesAndFillsScriptClasses()
    {
        var domain = TestScripts.LoadIntoHost("Callbacks", Scripts);

        // The outer object shows that fields and the list of script objects are filled. Its child
        // is then written back, which shows that a null list survives as null in both directions.
        var text = domain.FindType("Fixture.Callbacks")!.GetMethod("RoundTrip", 1)!
            .Invoke(null, "{\"code\":7,\"msg\":\"岛\",\"children\":[{\"code\":1,\"msg\":\"a\",\"children\":null}]}");

        Assert.Equal("7 岛 1 | {\"code\":1,\"msg\":\"a\",\"children\":null}", text);
    }

    [Fact]
    public void TweenGettersAndSettersAndWidgetListenersCallBackIntoTheScript()
    {
        var domain = TestScripts.LoadIntoHost("Callbacks", Scripts);
        var panel = domain.FindType("Fixture.Panel")!.Instantiate();
        var ui = new SceneObject("ui");
        var button = ui.AddComponent<Button>();
        var slider = ui.AddComponent<Slider>();
        var field = ui.AddComponent<InputField>();
        domain.FindType("Fixture.Panel")!.GetMethod("Wire", 3)!.Invoke(panel, button, slider, field);

        // Thirty frames of a sixtieth make half a second of a one-second linear tween, so Alpha
        // should be near 0.5; the allowed 0.05 either way is three frames.
        Engine.Step(30, 1f / 60f);
        var halfway = Field<float>(panel, "Alpha");
        // Seventy frames in total last about 1.17 seconds, past the end of the tween, so Alpha
        // must rest at exactly 1.
        Engine.Step(40, 1f / 60f);
        button.OnClick.Invoke();
        button.OnClick.Invoke();
        // Assigning the slider's value has to raise its event by itself, whereas the button and
        // the input field have their events invoked directly.
        slider.Value = 0.25f;
        field.OnValueChanged.Invoke("岛");

        Assert.InRange(halfway, 0.45f, 0.55f);
        Assert.Equal(1f, Field<float>(panel, "Alpha"));
        Assert.Equal(2, Field<int>(panel, "Clicks"));
        Assert.Equal(0.25f, Field<float>(panel, "Volume"));
        Assert.Equal(["岛"], Field<List<string>>(panel, "Typed"));
    }

    [Fact]
    public void TheDeclaredConversionsTurnScriptCallbacksIntoTheNamedDelegateTypes()
    {
        var domain = TestScripts.LoadIntoHost("Callbacks", Scripts);
        var callbacks = domain.FindType("Fixture.Callbacks")!.ReflectionType;
        // C# cannot cast one delegate type to another even when the signatures match, so the
        // domain's delegate manager makes a T from the script's Func or Action.
        T Convert<T>(string name) where T : Delegate => domain.DelegateManager.ConvertTo<T>((Delegate)callbacks.GetField(name)!.GetValue(null)!);

        var texts = new List<string> { "ccc", "a", "bb" };
        texts.Sort(Convert<Comparison<string>>("ByLength"));
        // This comparer and the next two put the larger value first, so 1, 3, 2 must come out as
        // 3, 2, 1; in ascending order the conversion would have swapped the arguments.
        var floats = new List<float> { 1f, 3f, 2f };
        floats.Sort(Convert<Comparison<float>>("FloatsDown"));
        var uints = new List<uint> { 1, 3, 2 };
        uints.Sort(Convert<Comparison<uint>>("UIntsDown"));
        var ints = new List<int> { 1, 3, 2 };
        ints.Sort(Convert<Comparison<int>>("IntsDown"));
        // Mixed types are compared by their text in ordinal order, where the digit "1" comes
        // before "a" and "b".
        var objects = new List<object> { "b", 1, "a" };
        objects.Sort(Convert<Comparison<object>>("ByText"));

        Assert.Equal(["a", "bb", "ccc"], texts);
        Assert.Equal("AB-CD", Regex.Replace("ab-cd", "[a-z]+", Convert<MatchEvaluator>("Upper")));
        Assert.Equal([3f, 2f, 1f], floats);
        Assert.Equal([3u, 2u, 1u], uints);
        Assert.Equal([3, 2, 1], ints);
        Assert.Equal([1, "a", "b"], objects);
        // The script joins the arguments to a string from left to right, so 1, 2 and 3 become
        // "123" and not a sum. The null object is accepted because the lambda does not use it.
        Convert<Tidegrove.Shell.Resource.OnAsyncObjFinish>("Done")("Assets/x.txt", null, 1, 2, 3);
        Assert.Equal("Assets/x.txt 123", callbacks.GetField("Finished")!.GetValue(null));
    }
}
