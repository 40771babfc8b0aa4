/*
 * Checks the JSON text that JsonMapper writes and reads once JsonRegiter.Register has run. The
 * constructor registers the converters for each test, after StartupFixture has reset the shell
 * singletons. The converters sit in the static JsonMapper.Options, so a registration outlives its
 * test and a repeated one must not add a second set.
 */
using System.Numerics;
using System.Text.Json;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Json;
using Tidegrove.Shell.Tests.Shell;

namespace Tidegrove.Shell.Tests.Shell.Json;

public sealed class JsonRegiterTests : StartupFixture
{
    public JsonRegiterTests() => JsonRegiter.Register();

    /// <summary>
    /// Floats are written widened to double, so 0.1f gives 0.10000000149011612, while -2.5f is
    /// exact and stays short. The Holder row leaves Target null, which is written as a placeholder
    /// object and not as null.
    /// </summary>
    public static TheoryData<object, string> Written => new()
    {
        { typeof(GameStart), "\"Tidegrove.Shell.GameStart\"" },
        { typeof(List<int>), "\"" + typeof(List<int>).FullName + "\"" },
        { 0.1f, "0.10000000149011612" },
        { -2.5f, "-2.5" },
        { new Vector3(1, -2, 0.5f), """{"x":1,"y":-2,"z":0.5}""" },
        { new Vector2(3, 4), """{"x":3,"y":4}""" },
        { new Quaternion(0, 0, 0.25f, 1), """{"x":0,"y":0,"z":0.25,"w":1}""" },
        { new Holder { Speed = 0.1f, Where = Vector2.One, Kind = typeof(string) }, """{"Speed":0.10000000149011612,"Where":{"x":1,"y":1},"Kind":"System.String","Target":{"name":"Prefab为Null"}}""" },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void ValuesAreWrittenInTheirRegisteredForm(object value, string json)
    {
        Assert.Equal(json, JsonMapper.ToJson(value));
    }

    [Fact]
    public void SceneObjectsAreWrittenByNameAndDestroyedOnesAsAbsent()
    {
        var island = new SceneObject("岛屿");
        var gone = new SceneObject("gone");
        SceneObject.DestroyImmediate(gone);

        Assert.Equal("""{"Speed":0,"Where":{"x":0,"y":0},"Kind":null,"Target":{"name":"岛屿"}}""", JsonMapper.ToJson(new Holder { Target = island }));
        // A destroyed object gives the same text as the null Target in Written.
        Assert.Equal("""{"name":"Prefab为Null"}""", JsonMapper.ToJson(gone));
        Assert.Throws<JsonException>(() => JsonMapper.ToObject<SceneObject>("""{"name":"岛屿"}"""));
    }

    /// <summary>
    /// A name that matches no type reads as null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("\"Tidegrove.Shell.GameStart\"", typeof(GameStart))]
    [InlineData("\"System.String\"", typeof(string))]
    [InlineData("\"System.Collections.Generic.List`1[[System.Int32]]\"", typeof(List<int>))]
    [InlineData("\"No.Such.Type\"", null)]
    public void TypesAreReadByNameShellAssemblyFirst(string json, Type? expected)
    {
        Assert.Equal(expected, JsonMapper.ToObject<Type>(json));
    }

    [Fact]
    public void WrittenValuesReadBack()
    {
        var written = JsonMapper.ToJson(new Holder { Speed = 0.1f, Where = new Vector2(-1.5f, 2), Kind = typeof(GameStart) });
        // Target has to be cut out because reading a scene object throws; its leading comma goes
        // too, so the JSON stays valid.
        var read = JsonMapper.ToObject<Holder>(written.Replace(",\"Target\":{\"name\":\"Prefab为Null\"}", ""))!;

        Assert.Equal(0.1f, read.Speed);
        Assert.Equal(new Vector2(-1.5f, 2), read.Where);
        Assert.Equal(typeof(GameStart), read.Kind);
    }

    [Fact]
    public void RegisteringTwiceKeepsOneSetOfConverters()
    {
        // The constructor has already registered once, so the call below is a repeat.
        var before = JsonMapper.Options.Converters.Count;
        JsonRegiter.Register();
        Assert.Equal(before, JsonMapper.Options.Converters.Count);
    }

    /// <summary>
    /// The expected strings list these fields in declaration order, so reordering them breaks the
    /// tests.
    /// </summary>
    private sealed class Holder
    {
        public float Speed;
        public Vector2 Where;
        public Type? Kind;
        public SceneObject? Target;
    }
}
