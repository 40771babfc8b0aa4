/*
 * Checks what happens when script code calls the generic AddComponent and GetComponent on a scene
 * object. Each test compiles a small script assembly into the host, then calls its static methods
 * by name, so the calls are made from inside the scripts; a few tests call ScriptHostManager
 * directly with explicit type arguments. Script types end up behind a
 * ScriptBehaviourAdapter.Adaptor on the object, while shell types are added as themselves. Loading
 * the scripts has to come first, since the types are looked up in the domain it returns.
 */
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Scripting;
using Tidegrove.Platform.Serialization;
using Tidegrove.Shell.ScriptHost;

namespace Tidegrove.Shell.Tests.ScriptHost;

public class ComponentRedirectionTests : ScriptEngineFixture
{
    /// <summary>
    /// Tagged records its life cycle in Events, which is created only in Awake; the
    /// null-conditional in OnEnable covers a call that comes before that. Other has an Update but
    /// no base class, so it can only be driven by method name. The methods in Calls exist so that
    /// the generic calls are compiled into script code.
    /// </summary>
    private const string Scripts = """
        using System.Collections.Generic;
        using Tidegrove.Platform.Scene;
        using Tidegrove.Shell.ScriptHost;
        namespace Fixture
        {
            public class Tagged : Behaviour
            {
                public int Initialised = 7;
                public List<string> Events;
                public string SeenObject;
                protected override void Awake()
                {
                    Events = new List<string> { "Awake " + Initialised };
                    SeenObject = SceneObject.Name;
                }
                protected override void Start() => Events.Add("Start");
                protected override void Update() => Events.Add("Update");
                protected override void OnEnable() => Events?.Add("OnEnable");
            }

            public class Other
            {
                public int Updates;
                public void Update() => Updates++;
            }

            public class Base : Behaviour { }

            public class Derived : Base { }

            public static class Calls
            {
                public static Tagged AddTagged(SceneObject target) => target.AddComponent<Tagged>();
                public static Derived AddDerived(SceneObject target) => target.AddComponent<Derived>();
                public static Base GetBase(SceneObject target) => target.GetComponent<Base>();
                public static Derived GetDerived(SceneObject target) => target.GetComponent<Derived>();
                public static HotFixBehaviour AddBridge(SceneObject target) => target.AddComponent<HotFixBehaviour>();
                public static HotFixBehaviour GetBridge(SceneObject target) => target.GetComponent<HotFixBehaviour>();
            }
        }
        """;

    /// <summary>
    /// Looks the method up by name and by its single parameter, then invokes it without an instance
    /// because the methods in Calls are static.
    /// </summary>
    private static object? Call(ScriptDomain domain, string method, SceneObject target) =>
        domain.FindType("Fixture.Calls")!.GetMethod(method, 1)!.Invoke(null, target);

    /// <summary>
    /// Reads a public field by reflection, since the script types are not known when the tests are
    /// compiled.
    /// </summary>
    private static T Field<T>(object instance, string name) => (T)instance.GetType().GetField(name)!.GetValue(instance)!;

    [Fact]
    public void AddingAScriptComponentWrapsAnInstanceWhoseAwakeRanAndWhoseConstructorDidNot()
    {
        var domain = TestScripts.LoadIntoHost("Redirect", Scripts);
        var target = new SceneObject("holder");

        // The field initialiser sets Initialised to 7, so reading 0 here, and "Awake 0" in the
        // list, proves the constructor was skipped. Two steps give one Start and two Updates.
        var tagged = Call(domain, "AddTagged", target)!;
        Engine.Step(2, 1f / 60f);

        Assert.Equal(0, Field<int>(tagged, "Initialised"));
        Assert.Equal(["Awake 0", "Start", "Update", "Update"], Field<List<string>>(tagged, "Events"));
        Assert.Equal("holder", Field<string>(tagged, "SeenObject"));
        var adaptor = Assert.Single(target.GetComponents<ScriptBehaviourAdapter.Adaptor>());
        // The link has to hold both ways: adaptor to script instance, and script instance back to
        // adaptor through the domain.
        Assert.Same(tagged, adaptor.ILInstance);
        Assert.Same(adaptor, domain.GetShellObject(tagged));
    }

    [Fact]
    public void AReboundAdaptorForwardsTheFrameToTheNewInstance()
    {
        var domain = TestScripts.LoadIntoHost("Redirect", Scripts);
        var target = new SceneObject("holder");
        var tagged = Call(domain, "AddTagged", target)!;
        Engine.Step(2, 1f / 60f);
        var other = domain.FindType("Fixture.Other")!.Instantiate();

        // Rebinding swaps the target on the same adaptor. The old instance keeps its four entries,
        // and the three later frames all land in the new one's counter.
        target.GetComponent<ScriptBehaviourAdapter.Adaptor>()!.ILInstance = other;
        Engine.Step(3, 1f / 60f);

        Assert.Equal(["Awake 0", "Start", "Update", "Update"], Field<List<string>>(tagged, "Events"));
        Assert.Equal(3, Field<int>(other, "Updates"));
    }

    [Fact]
    public void GettingAScriptComponentMatchesItsExactTypeOnly()
    {
        var domain = TestScripts.LoadIntoHost("Redirect", Scripts);
        var target = new SceneObject("holder");

        // Derived inherits from Base, yet asking for Base finds nothing; a script lookup does not
        // accept a subclass as an ordinary engine lookup might.
        var derived = Call(domain, "AddDerived", target);

        Assert.Null(Call(domain, "GetBase", target));
        Assert.Same(derived, Call(domain, "GetDerived", target));
    }

    [Fact]
    public void EngineAndShellComponentTypesGoStraightToTheEngine()
    {
        var domain = TestScripts.LoadIntoHost("Redirect", Scripts);
        var target = new SceneObject("holder");

        var bridge = Call(domain, "AddBridge", target);

        Assert.IsType<HotFixBehaviour>(bridge);
        Assert.Same(bridge, Call(domain, "GetBridge", target));
        // Calls the redirection directly, with the type argument as a one-element array and no
        // ordinary arguments, and must find the same component as the script call did.
        Assert.Same(bridge, ScriptHostManager.GetCompontent(domain, target, [typeof(HotFixBehaviour)], []));
        Assert.Empty(target.GetComponents<ScriptBehaviourAdapter.Adaptor>());
    }

    [Fact]
    public void AReceiverThatIsNoLiveSceneObjectRaisesANullReference()
    {
        var domain = TestScripts.LoadIntoHost("Redirect", Scripts);
        var target = new SceneObject("holder");
        // Destroyed at once rather than at the end of a frame, so the object is already dead when
        // the script call below receives it.
        SceneObject.DestroyImmediate(target);
        var tagged = domain.FindType("Fixture.Tagged")!.ReflectionType;

        // Assert.Throws wants the exact type, so the exception must come through the domain's
        // Invoke without a reflection wrapper around it.
        Assert.Throws<NullReferenceException>(() => Call(domain, "AddTagged", target));
        Assert.Throws<NullReferenceException>(() => ScriptHostManager.GetCompontent(domain, "not a scene object", [tagged], []));
    }

    [Fact]
    public void APrefabNamingAScriptComponentGetsTheTypeOfTheCurrentScripts()
    {
        const string marker = "namespace Fixture { public class Marker : Tidegrove.Platform.Scene.Behaviour { public int Value; } }";
        // The same source is loaded twice in this test, which gives two distinct types with one
        // full name. The prefab is saved from the first and loaded after the second, so the type
        // must be resolved by name at load time.
        var first = TestScripts.LoadIntoHost("Marker", marker).FindType("Fixture.Marker")!.ReflectionType;
        var template = SceneObject.CreateTemplate("marked");
        // The component just added is the last in the list, which is why it is fetched with the
        // index from the end before its value is set.
        template.AddComponent(first).GetType().GetField("Value")!.SetValue(template.Components[^1], 5);
        var saved = PrefabSerializer.Save(template);

        var current = TestScripts.LoadIntoHost("Marker", marker).FindType("Fixture.Marker")!.ReflectionType;
        var loaded = PrefabSerializer.Load(saved).Components.Single(c => c.GetType().FullName == "Fixture.Marker");

        Assert.NotSame(first, current);
        Assert.Same(current, loaded.GetType());
        Assert.Equal(5, loaded.GetType().GetField("Value")!.GetValue(loaded));
    }

    [Fact]
    public void ACallWithoutExactlyOneTypeArgumentReturnsNothing()
    {
        var domain = TestScripts.LoadIntoHost("Redirect", Scripts);
        var target = new SceneObject("holder");
        var tagged = domain.FindType("Fixture.Tagged")!.ReflectionType;

        // Two type arguments and then none: both return null, and the final check shows that the
        // refused add left nothing on the object.
        Assert.Null(ScriptHostManager.AddCompontent(domain, target, [tagged, tagged], []));
        Assert.Null(ScriptHostManager.GetCompontent(domain, target, [], []));
        Assert.Empty(target.GetComponents<Behaviour>());
    }
}
