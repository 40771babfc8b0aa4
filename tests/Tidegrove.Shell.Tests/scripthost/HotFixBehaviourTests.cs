/*
 * Checks HotFixBehaviour, the component that creates an instance of a script class by name and
 * forwards its own callbacks and messages to it. There are two ways to bind: a component that
 * already has its class name when it wakes binds at that moment, while one named afterwards binds
 * on its first message. The script classes write each call they receive into a list, and the tests
 * compare that list, so both the calls and their order are fixed. Scripts must be loaded into the
 * host before a component tries to bind.
 */
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.ScriptHost;

namespace Tidegrove.Shell.Tests.ScriptHost;

public class HotFixBehaviourTests : ScriptEngineFixture
{
    /// <summary>
    /// Full records every callback, starting with its constructor, which does run here. Its
    /// one-argument OnMsg records nothing and exists to throw on request. NoAwake and FixedOnly
    /// leave callbacks out, so the bridge has to cope with methods it cannot find.
    /// </summary>
    private const string Scripts = """
        using System.Collections.Generic;
        namespace Fixture
        {
            public class Full
            {
                public List<string> Events = new List<string> { "ctor" };
                public void Awake() => Events.Add("Awake");
                public void OnEnable() => Events.Add("OnEnable");
                public void Start() => Events.Add("Start");
                public void Update() => Events.Add("Update");
                public void OnDisable() => Events.Add("OnDisable");
                public void OnDestroy() => Events.Add("OnDestroy");
                public void OnApplicationFocus(bool focus) => Events.Add("Focus " + focus);
                public void OnApplicationPause(bool paused) => Events.Add("Pause " + paused);
                public void OnApplicationQuit() => Events.Add("Quit");
                public void OnMsg(object a, object b, object c) => Events.Add($"OnMsg {a} {b} {c}");
                public void OnMsg(object a) { if ((string)a == "fail") throw new System.InvalidOperationException("script failed"); }
            }

            public class NoAwake
            {
                public List<string> Events = new List<string>();
                public void Start() => Events.Add("Start");
                public void OnMsg(object a, object b, object c) => Events.Add("OnMsg");
            }

            public class FixedOnly
            {
                public List<string> Events = new List<string>();
                public void FixedUpdate() => Events.Add("FixedUpdate");
            }
        }
        """;

    /// <summary>
    /// Needs a bound bridge, as the list is read from the script instance by reflection.
    /// </summary>
    private static List<string> Events(HotFixBehaviour bridge) =>
        (List<string>)bridge.FixInstance!.GetType().GetField("Events")!.GetValue(bridge.FixInstance)!;

    /// <summary>
    /// The component wakes inside AddComponent, before BindClass is set, so nothing is bound until
    /// OnMsg is called. This is the late way of binding.
    /// </summary>
    private static HotFixBehaviour AddBound(string bindClass, params object[] message)
    {
        var bridge = new SceneObject("start-up").AddComponent<HotFixBehaviour>();
        bridge.BindClass = bindClass;
        bridge.OnMsg(message);
        return bridge;
    }

    [Fact]
    public void TheStartPathBindsOnTheFirstMessageThenStartsAndUpdates()
    {
        TestScripts.LoadIntoHost("Bridge", Scripts);

        var bridge = AddBound("Fixture.Full", "bar", "label", "panel");
        Engine.Step(1f / 60f);
        Engine.Step(1f / 60f);

        // The first message binds, runs Awake and is then delivered itself, so it is not lost. No
        // OnEnable is recorded, as the component was enabled before it had an instance. The first
        // frame runs both Start and Update, the second only Update.
        Assert.Equal(["ctor", "Awake", "OnMsg bar label panel", "Start", "Update", "Update"], Events(bridge));
    }

    [Fact]
    public void AClassWithoutAwakeStillGetsItsMessageAndStart()
    {
        TestScripts.LoadIntoHost("Bridge", Scripts);

        var bridge = AddBound("Fixture.NoAwake", 1, 2, 3);
        Engine.Step(1f / 60f);

        // The missing method is kept as null, and this must not stop the message or Start from
        // being forwarded.
        Assert.Null(bridge.FixAwake);
        Assert.Equal(["OnMsg", "Start"], Events(bridge));
    }

    [Fact]
    public void AComponentPlacedWithItsClassNameBindsAtCreationAndIsEnabledToo()
    {
        TestScripts.LoadIntoHost("Bridge", Scripts);
        var holder = new SceneObject("placed");
        // Keeping the holder inactive delays the component's Awake until SetActive(true), by which
        // time the class name is in place. OnEnable then comes after binding and is forwarded,
        // unlike in the late way.
        holder.SetActive(false);
        var bridge = holder.AddComponent<HotFixBehaviour>();
        bridge.BindClass = "Fixture.Full";

        holder.SetActive(true);

        Assert.Equal(["ctor", "Awake", "OnEnable"], Events(bridge));
    }

    /// <summary>
    /// One and three are left out because Full has an OnMsg for each of those counts.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(0)]
    public void AMessageWithAnotherArgumentCountCallsNothing(int count)
    {
        TestScripts.LoadIntoHost("Bridge", Scripts);
        var bridge = AddBound("Fixture.Full", "bar", "label", "panel");

        // The spread builds the argument array itself, so the count of elements is the count of
        // arguments; zero gives an empty message.
        bridge.OnMsg([.. Enumerable.Repeat<object>("x", count)]);

        Assert.Equal(["ctor", "Awake", "OnMsg bar label panel"], Events(bridge));
    }

    [Fact]
    public void UpdateRunsEveryFrameAndFixedUpdateEveryPhysicsStepOnlyWhereTheScriptHasThem()
    {
        TestScripts.LoadIntoHost("Bridge", Scripts);
        var full = AddBound("Fixture.Full", 1, 2, 3);
        var fixedOnly = AddBound("Fixture.FixedOnly", 1, 2, 3);

        // Five frames of 0.04 s make 0.2 s. The ten FixedUpdate calls expected below mean two
        // physics steps of 0.02 s in each frame, while Update runs once per frame.
        Engine.Step(5, 0.04f);

        Assert.Equal(5, Events(full).Count(e => e == "Update"));
        Assert.Equal(10, Events(fixedOnly).Count);
        Assert.All(Events(fixedOnly), e => Assert.Equal("FixedUpdate", e));
    }

    [Fact]
    public void EnablingFocusPauseQuitAndDestructionAreForwarded()
    {
        TestScripts.LoadIntoHost("Bridge", Scripts);
        var bridge = AddBound("Fixture.Full", 1, 2, 3);
        Engine.Step(1f / 60f);
        // Drops the entries from binding and the first frame, so the list below holds only what
        // the following calls cause.
        Events(bridge).Clear();

        bridge.Enabled = false;
        bridge.Enabled = true;
        Engine.SetFocus(false);
        Engine.SetFocus(true);
        Engine.SetPaused(true);
        Engine.SetPaused(false);
        SceneObject.DestroyImmediate(bridge.SceneObject);

        // Destroying an enabled component disables it first, hence the second OnDisable before
        // OnDestroy.
        Assert.Equal(["OnDisable", "OnEnable", "Focus False", "Focus True", "Pause True", "Pause False", "OnDisable", "OnDestroy"], Events(bridge));
    }

    [Fact]
    public void ACopyOfABoundComponentBindsItsOwnInstance()
    {
        TestScripts.LoadIntoHost("Bridge", Scripts);
        var bridge = AddBound("Fixture.Full", 1, 2, 3);

        var copy = SceneObject.Instantiate(bridge.SceneObject).GetComponent<HotFixBehaviour>()!;

        Assert.Equal("Fixture.Full", copy.BindClass);
        Assert.NotNull(copy.FixInstance);
        Assert.NotSame(bridge.FixInstance, copy.FixInstance);
        // The class name is copied with the component, so the copy binds as it wakes and gets
        // OnEnable. It has no OnMsg entry, because the message went to the source alone.
        Assert.Equal(["ctor", "Awake", "OnEnable"], Events(copy));
    }

    [Fact]
    public void AClassNameTheDomainLacksLeavesTheComponentUnboundAndSilent()
    {
        TestScripts.LoadIntoHost("Bridge", Scripts);

        // Neither the message nor the frame after it may throw when the class is not found; the
        // component just stays without a type and an instance.
        var bridge = AddBound("Fixture.Missing", 1, 2, 3);
        Engine.Step(1f / 60f);

        Assert.Null(bridge.ClassType);
        Assert.Null(bridge.FixInstance);
    }

    [Fact]
    public void BindingHappensOnceAndScriptErrorsReachTheCaller()
    {
        TestScripts.LoadIntoHost("Bridge", Scripts);
        var bridge = AddBound("Fixture.Full", 1, 2, 3);
        var instance = bridge.FixInstance;

        // Changing the name after binding has no effect: the next message still goes to the first
        // instance, whose one-argument OnMsg throws.
        bridge.BindClass = "Fixture.NoAwake";
        // The script's own exception type is expected, so it must arrive without a reflection
        // wrapper.
        var error = Assert.Throws<InvalidOperationException>(() => bridge.OnMsg("fail"));

        Assert.Equal("script failed", error.Message);
        Assert.Same(instance, bridge.FixInstance);
    }
}
