/*
 * Checks UISkeletonFunction, which controls the SkeletonGraphic on its own scene object: playing,
 * queueing, stopping and clearing tracks, and setting skin, colour and speed. The constructor adds
 * the graphic with its data first and the function after it; the last test reverses that order.
 * Tests call the function, step the engine so that the graphic advances its animation state, and
 * then read the tracks or the posed bones.
 */
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Skeletal;
using Tidegrove.Shell.UI;

namespace Tidegrove.Shell.Tests.UI;

public sealed class UISkeletonFunctionTests : ShellEngineFixture
{
    /// <summary>
    /// One parsed figure serves all the tests, and the expected numbers come from it: idle turns
    /// the root by 90 degrees in 1 s, jump lasts 0.5 s, and wave turns the arm for 1 s. The two
    /// skins differ just in the region of the body slot.
    /// </summary>
    private static readonly SkeletonData s_Data = SkeletonJson.Read("""
        { "name": "figure",
          "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 10 } ],
          "slots": [ { "name": "body", "bone": "root", "attachment": "body" } ],
          "regions": { "plain": [0, 0, 4, 4], "striped": [4, 0, 4, 4] },
          "skins": { "default": { "body": { "body": { "region": "plain" } } },
                     "striped": { "body": { "body": { "region": "striped" } } } },
          "animations": {
            "idle": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } } },
            "jump": { "bones": { "root": { "translate": [ { "time": 0, "y": 0 }, { "time": 0.5, "y": 20 } ] } } },
            "wave": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 45 } ] } } } } }
        """);

    private readonly SkeletonGraphic m_Graphic;
    private readonly UISkeletonFunction m_Function;

    public UISkeletonFunctionTests()
    {
        var figure = new SceneObject("figure");
        figure.AddComponent<RectNode>();
        m_Graphic = figure.AddComponent<SkeletonGraphic>();
        m_Graphic.SkeletonData = s_Data;
        m_Function = figure.AddComponent<UISkeletonFunction>();
    }

    private AnimationState State => m_Graphic.AnimationState!;

    [Fact]
    public void PlayReplacesTheTrackAndTheGraphicPosesTheSkeletonEachFrame()
    {
        var entry = m_Function.Play(0, "idle", true);

        // Ten steps of 0.05 s are 0.5 s, half of idle, so the root stands at 45 degrees. The arm
        // has no rotation of its own here and shows the same angle in world space because it
        // inherits it.
        Engine.Step(10, 0.05f);

        Assert.Same(entry, State.GetCurrent(0));
        Assert.Equal(45f, m_Function.MoveBoo("root")!.Rotation, 2);
        Assert.Equal(45f, m_Graphic.Skeleton!.FindBone("arm")!.WorldRotation, 2);
    }

    [Fact]
    public void UnreliablePlayOfAnUnknownNameLeavesTheTrackButUndoesAStop()
    {
        var idle = m_Function.Play(0, "idle", true);
        m_Function.Stop();

        m_Function.UnreliablePlay(0, "fly", false);

        Assert.Same(idle, State.GetCurrent(0));
        // Stop works through the state's time scale, so a value of 1 shows that the call lifted
        // the freeze although it found no animation to start.
        Assert.Equal(1f, State.TimeScale);
    }

    [Fact]
    public void PlayPassesAnUnknownNameToTheRuntimeWhichRefusesItWithALoggedError()
    {
        var idle = m_Function.Play(0, "idle", true);

        Assert.Null(m_Function.Play(0, "fly", false));

        Assert.Same(idle, State.GetCurrent(0));
    }

    [Fact]
    public void PlayingOftenSubscribesTheResumingHandlerOnceAndACompletedEntryUndoesAStop()
    {
        // A handler added on each call would be there a hundred times after these fifty rounds.
        for (var i = 0; i < 50; i++)
        {
            m_Function.Play(0, "jump", false);
            m_Function.UnreliablePlay(1, "wave", true);
        }
        // A field-like event keeps its delegate in a private field of the same name, and
        // reflection is the way to count its subscribers from outside. Renaming the event or
        // giving it custom accessors makes GetField return null and breaks this test.
        var handlers = (Delegate?)typeof(AnimationState).GetField("Complete", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(State);
        Assert.Single(handlers!.GetInvocationList());

        // Wave lasts 1 s. A step of 0.1 s at scale 0.001 moves it by 0.0001 s, from 0.99995 to
        // 1.00005, just over the end of its pass. That completion makes the handler set the scale
        // back to 1. Jump on track 0 is still near its start and cannot be the cause.
        State.GetCurrent(1)!.TrackTime = 0.99995f;
        m_Function.Stop();
        // Stop has frozen the state, so a tiny scale is set after it; with no movement at all the
        // entry could never complete.
        State.TimeScale = 0.001f;
        Engine.Step(0.1f);
        Assert.Equal(1f, State.TimeScale);
    }

    [Fact]
    public void StopFreezesAndAddKeepsTheFreezeUntilTheNextPlay()
    {
        var idle = m_Function.Play(0, "idle", true)!;
        Engine.Step(4, 0.05f);
        m_Function.Stop();
        var queued = m_Function.Add(0, "jump", false, 0f);

        // These 2 s would carry idle past its end and start the queued jump if Add had lifted the
        // freeze. Idle stays at the 0.2 s it had reached before Stop.
        Engine.Step(40, 0.05f);
        Assert.Equal(0.2f, idle.TrackTime, 3);
        Assert.NotNull(queued);
        Assert.Same(idle, State.GetCurrent(0));

        // Playing on track 1 also releases track 0, because the freeze belongs to the whole state
        // and not to a track.
        m_Function.Play(1, "wave", true);
        Engine.Step(20, 0.05f);
        // Idle ran 0.8 s more to the end of its pass, then the queued jump took over for 0.2 s.
        Assert.Same(queued, State.GetCurrent(0));
        Assert.Equal(0.2f, queued!.TrackTime, 3);
    }

    [Fact]
    public void ClearOfMinusOneClearsEveryTrackAndClearOfATrackOnlyThatOne()
    {
        m_Function.Play(0, "idle", true);
        m_Function.Play(1, "wave", true);
        m_Function.Play(2, "jump", true);

        m_Function.Clear(0);
        Assert.Equal([false, true, true], new[] { 0, 1, 2 }.Select(i => State.GetCurrent(i) is not null));

        // Minus one stands for all tracks, while a number from zero up names a single one.
        m_Function.Clear(-1);
        Assert.Equal([false, false, false], new[] { 0, 1, 2 }.Select(i => State.GetCurrent(i) is not null));
    }

    [Fact]
    public void SkinColourAndTimeScaleGoToTheGraphic()
    {
        m_Function.SetSkin("striped");
        Assert.Equal("striped", m_Graphic.Skeleton!.FindSlot("body")!.Attachment!.RegionName);
        // An unknown skin name is ignored, so the striped skin stays on.
        m_Function.SetSkin("unknown");
        Assert.Equal("striped", m_Graphic.Skeleton.Skin!.Name);
        // The cast selects the overload that takes a Skin, since a bare null would fit the string
        // overload too. Without a skin the slot falls back to the default skin's plain region.
        m_Function.SetSkin((Skin?)null);
        Assert.Equal("plain", m_Graphic.Skeleton.FindSlot("body")!.Attachment!.RegionName);

        m_Function.SetColor(new Color(1f, 0.5f, 0.5f));
        Assert.Equal(new Color(1f, 0.5f, 0.5f), m_Graphic.Color);

        var idle = m_Function.Play(0, "idle", true)!;
        // Half speed turns 0.5 s of steps into 0.25 s of track time. The state's own scale stays
        // 1, so this factor is held apart from the one that Stop and Play change.
        m_Function.SetTimeScale(0.5f);
        Engine.Step(10, 0.05f);
        Assert.Equal(0.25f, idle.TrackTime, 3);
        Assert.Equal(1f, State.TimeScale);
    }

    [Fact]
    public void OperationsLookTheGraphicUpOnDemandWhenItCameLater()
    {
        var late = new SceneObject("late");
        late.AddComponent<RectNode>();
        var function = late.AddComponent<UISkeletonFunction>();
        // Without a graphic the calls answer null instead of throwing. That failed lookup must not
        // be remembered, or the calls made after the graphic is added would fail too.
        Assert.Null(function.MoveBoo("root"));
        Assert.Null(function.Play(0, "idle", true));

        var graphic = late.AddComponent<SkeletonGraphic>();
        graphic.SkeletonData = s_Data;

        Assert.NotNull(function.Add(0, "idle", true, 0f));
        Assert.NotNull(function.MoveBoo("root"));
        Assert.Null(function.MoveBoo("tail"));
    }
}
