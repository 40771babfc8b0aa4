/*
 * Checks how UIReference finds, filters, converts and saves the named values in its fields list.
 * The tests build their own scene objects, mostly fill them through the Field helper, and then
 * look values up directly, after a prefab save and load, or after an instantiate. The constructor
 * hooks a listener to the console that gathers warnings in m_Warnings, and the tests of Get
 * compare that list with what they expect. Dispose unhooks the listener before the base class
 * tears the engine down.
 */
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;
using Tidegrove.Platform.Tweening;
using Tidegrove.Shell.UI;

namespace Tidegrove.Shell.Tests.UI;

public sealed class UIReferenceTests : ShellEngineFixture
{
    private readonly List<string> m_Warnings = [];
    /// <summary>
    /// Kept in a field because removal needs the same delegate that was added; a second lambda with
    /// the same body would not match.
    /// </summary>
    private readonly LogMessageReceiver m_Receiver;

    public UIReferenceTests()
    {
        m_Receiver = (message, _, severity) =>
        {
            if (severity == LogSeverity.Warning)
            {
                lock (m_Warnings)
                {
                    m_Warnings.Add(message);
                }
            }
        };
        ConsoleLog.MessageReceivedThreaded += m_Receiver;
    }

    public override void Dispose()
    {
        // The event is static, so a listener left on it would outlive the test and keep this
        // instance alive. It goes first, so that warnings from the base teardown are not
        // collected.
        ConsoleLog.MessageReceivedThreaded -= m_Receiver;
        base.Dispose();
    }

    /// <summary>
    /// The type is set before the value because SetValue checks the value against it: text given to
    /// type 3 would leave the field null.
    /// </summary>
    private static UIReference.Field Field(int type, string name, object? value)
    {
        var field = new UIReference.Field { type = type, name = name };
        field.SetValue(value);
        return field;
    }

    /// <summary>
    /// An empty or null key picks the first component even though its own key is "A". Only a key
    /// that matches nothing, such as "C", gives null with a warning.
    /// </summary>
    [Theory]
    [InlineData("B", "second", false)]
    [InlineData("", "first", false)]
    [InlineData(null, "first", false)]
    [InlineData("C", null, true)]
    public void GetPicksTheComponentByKey(string? key, string? expected, bool warns)
    {
        var go = new SceneObject("screen");
        var a = go.AddComponent<UIReference>();
        a.key = "A";
        a.fields.Add(Field(2, "who", "first"));
        var b = go.AddComponent<UIReference>();
        b.key = "B";
        b.fields.Add(Field(2, "who", "second"));

        var found = UIReference.Get(go, key);

        Assert.Equal(expected, found?.GetValue("who"));
        Assert.Equal(warns ? ["SerializeFields.Get at null object"] : [], m_Warnings);
    }

    [Fact]
    public void GetOnAMissingObjectWarnsAndAnObjectWithoutReferencesAnswersNullQuietly()
    {
        var gone = new SceneObject("gone");
        SceneObject.DestroyImmediate(gone);
        Assert.Null(UIReference.Get(gone, "A"));
        Assert.Null(UIReference.Get(null, ""));
        Assert.Null(UIReference.Get(new SceneObject("bare"), ""));
        // The destroyed object and the null each warn once; the bare object adds nothing, so the
        // count is two for three null answers.
        Assert.Equal(2, m_Warnings.Count);
    }

    [Fact]
    public void LookupsUseTheFirstFieldOfANameAndOnlyExactTypes()
    {
        var reference = new SceneObject("screen").AddComponent<UIReference>();
        var target = new SceneObject("Target");
        reference.fields.Add(Field(4, "speed", 1.5f));
        reference.fields.Add(Field(4, "speed", 9f));
        reference.fields.Add(Field(3, "count", 7));
        reference.fields.Add(Field(1, "", target));

        Assert.Equal(1.5f, reference.GetValue("speed"));
        // The float is not converted: asking for an int gives the default 0, not 1. The second
        // "speed" of 9 is never reached by name.
        Assert.Equal(0, reference.GetValue<int>("speed"));
        Assert.Equal(7, reference.GetValue<int>("count"));
        Assert.Null(reference.GetValue("missing"));
        // GetName falls back to the target object's name when the field's name is empty, but
        // lookups do not use that fallback.
        Assert.Null(reference.GetValue("Target"));
        Assert.Equal("Target", reference.fields[3].GetName());
    }

    [Theory]
    [InlineData(2, 5, null)]
    [InlineData(2, "text", "text")]
    [InlineData(0, "not an object", null)]
    [InlineData(3, 5, 5)]
    public void SetValueKeepsOnlyValuesOfTheFieldsKind(int type, object value, object? expected)
    {
        var field = Field(type, "x", value);
        Assert.Equal(expected, field.GetValue());
    }

    [Fact]
    public void AFieldMadeOfAValueTakesTheFirstTypeOfTheListThatHoldsIt()
    {
        var go = new SceneObject("screen");
        var rect = go.AddComponent<RectNode>();
        // The type numbers follow from these pairs: a component is 0, a scene object 1, text 2,
        // int 3, float 4, Vector2 5 and Color 7. A char fits none of the types, hence the
        // exception below.
        var cases = new (object Value, int Type)[] { (rect, 0), (go, 1), ("text", 2), (7, 3), (0.5f, 4), (Vector2.One, 5), (Color.White, 7) };
        foreach (var (value, type) in cases)
        {
            var field = UIReference.Field.Of("x", value);
            Assert.Equal((type, value), (field.type, field.GetValue()));
        }
        Assert.Throws<ArgumentException>(() => UIReference.Field.Of("x", 'c'));
    }

    public static TheoryData<int, object> SavedValues() => new()
    {
        { 7, new Color(0.25f, 0.5f, 0.75f, 1f) },
        { 6, new Vector3(1f, -2f, 3.5f) },
        { 5, new Vector2(4f, 8f) },
        { 3, 42 },
        { 4, 0.125f },
    };

    [Theory]
    [MemberData(nameof(SavedValues))]
    public void StructValuesSurviveAPrefabRoundTripAsXml(int type, object value)
    {
        var go = SceneObject.CreateTemplate("screen");
        var reference = go.AddComponent<UIReference>();
        reference.fields.Add(Field(type, "value", value));

        var bytes = PrefabSerializer.Save(go, null);
        // Saving fills SavedStructValue on the source field, so this check must follow Save.
        // Loading turns the XML back into the value and leaves the text null on the loaded field.
        Assert.StartsWith("<?xml", reference.fields[0].SavedStructValue);
        var loaded = PrefabSerializer.Load(bytes, null).GetComponent<UIReference>()!;

        Assert.Equal(value, loaded.GetValue("value"));
        Assert.Null(loaded.fields[0].SavedStructValue);
    }

    [Fact]
    public void ACurveSurvivesInstantiateAndAValueOfTheWrongTypeIsNotSaved()
    {
        var go = new SceneObject("screen");
        var reference = go.AddComponent<UIReference>();
        reference.fields.Add(Field(8, "curve", AnimationCurve.Linear(0f, 0f, 1f, 10f)));
        reference.fields.Add(Field(7, "colour", 3));

        var copy = SceneObject.Instantiate(go).GetComponent<UIReference>()!;

        // The line runs from (0, 0) to (1, 10), so halfway it must give 5, compared to three
        // decimals. The int given to the colour field was already dropped by SetValue.
        Assert.Equal(5f, copy.GetValue<AnimationCurve>("curve")!.Evaluate(0.5f), 3);
        Assert.Null(copy.GetValue("colour"));
    }
}
