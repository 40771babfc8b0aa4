/*
 * Checks how AnimationState plays, queues, mixes, clears and times entries on numbered tracks. The
 * tests share one immutable skeleton description, while each gets its own state, event log and
 * clock, because xUnit constructs the class anew per test. Run drives the state in small fixed
 * steps, and the Complete handler logs each finished pass as name@time. Tests then compare that
 * log, the current entries, or the bone rotations that Apply writes to a skeleton.
 */
using Tidegrove.Platform.Skeletal;

namespace Tidegrove.Platform.Tests.Skeletal;

public sealed class AnimationStateTests
{
    // "one" lasts 1 s, "half" 0.5 s, "wave" keys another bone; all turn their bone from 0 to 90 degrees.
    private static readonly SkeletonData s_Data = SkeletonJson.Read("""
        { "name": "test",
          "bones": [ { "name": "root" }, { "name": "arm", "parent": "root" } ],
          "animations": {
            "one": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } } },
            "half": { "bones": { "root": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": 90 } ] } } },
            "wave": { "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } } } } }
        """);

    /// <summary>
    /// A zero mix makes replacements cut over at once, which keeps the expected angles and times
    /// simple. The blending test raises it.
    /// </summary>
    private readonly AnimationState m_State = new(s_Data) { DefaultMix = 0f };
    private readonly List<string> m_Events = [];
    private float m_Time;

    /// <summary>
    /// Run advances m_Time before calling Update, so an event is stamped with the end of the step
    /// in which it fired.
    /// </summary>
    public AnimationStateTests() => m_State.Complete += entry => m_Events.Add($"{entry.Animation.Name}@{m_Time:0.00}");

    /// <summary>
    /// Takes whole steps only, rounding the duration up: Run(0.2f) makes 7 steps of 1/32 s, or
    /// 0.21875 s. The default step is exact in binary, so sums don't drift, and the 1e-4 margin
    /// stops rounding in other steps from adding one more.
    /// </summary>
    private void Run(float seconds, float step = 1f / 32f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += step)
        {
            m_Time += step;
            m_State.Update(step);
        }
    }

    [Fact]
    public void AQueuedEntryStartsItsDelayAfterThePreviousEnds()
    {
        m_State.SetAnimation(0, "one", false);
        var queued = m_State.AddAnimation(0, "half", false, 0.5f);

        // "one" ends at 1 s and the 0.5 s delay puts the start of "half" at 1.5 s. At 1.375 s
        // "one" is still current; at 1.625 s "half" is 0.125 s in, and it ends at 2 s.
        Run(1.375f);
        Assert.Equal("one", m_State.GetCurrent(0)!.Animation.Name);
        Run(0.25f);
        Assert.Same(queued, m_State.GetCurrent(0));
        Assert.Equal(0.125f, queued.TrackTime, 4);
        Run(1f);
        Assert.Equal(["one@1.00", "half@2.00"], m_Events);
    }

    [Fact]
    public void EntriesQueuedOnAnEmptyTrackWaitTheirDelayAndChainInOrder()
    {
        var first = m_State.AddAnimation(0, "half", false, 0.25f);
        m_State.AddAnimation(0, "half", true, 0f);
        var skeleton = new Skeleton(s_Data);

        Run(0.2f);
        Assert.True(first.IsWaiting);
        // The value 5 is a marker: an entry still waiting must leave the pose untouched, so Apply
        // may not overwrite it.
        skeleton.Bones[0].Rotation = 5f;
        m_State.Apply(skeleton);
        Assert.Equal(5f, skeleton.Bones[0].Rotation);

        Run(1.8f);
        // The first entry runs from 0.25 s to 0.75 s. The looping one follows without delay and
        // completes every 0.5 s; its next pass would end at 2.25 s, after this run stops.
        Assert.Equal(["half@0.75", "half@1.25", "half@1.75"], m_Events);
        Assert.True(m_State.GetCurrent(0)!.Loop);
    }

    [Fact]
    public void ALoopingEntryCompletesOncePerPassAndANonLoopingOneOnceAndHolds()
    {
        var looping = m_State.SetAnimation(0, "half", true);
        var once = m_State.SetAnimation(1, "one", false);
        var passes = 0;
        looping.Complete += _ => passes++;

        Run(2.6f, 0.1f);

        // In 2.6 s the 0.5 s loop finishes at 0.5, 1, 1.5, 2 and 2.5 s.
        Assert.Equal(5, passes);
        Assert.Equal(1, once.CompletedPasses);
        var skeleton = new Skeleton(s_Data);
        m_State.Apply(skeleton);
        // Both tracks turn the root. Track 0 alone would give about 18 degrees here, so 90 shows
        // that the higher track's held end pose wins.
        Assert.Equal(90f, skeleton.Bones[0].Rotation, 3);
    }

    [Fact]
    public void SettingAnAnimationReplacesTheEntryAndDropsItsQueue()
    {
        m_State.SetAnimation(0, "one", false);
        m_State.AddAnimation(0, "half", false, 0f);
        var replacement = m_State.SetAnimation(0, "wave", false);

        Run(3f);

        Assert.Same(replacement, m_State.GetCurrent(0));
        // Neither the replaced "one" nor the queued "half" may complete, although 3 s would be
        // enough for both.
        Assert.Equal(["wave@1.00"], m_Events);
        Assert.Throws<ArgumentException>(() => m_State.SetAnimation(0, "fly", true));
        Assert.Same(replacement, m_State.GetCurrent(0));
    }

    [Fact]
    public void ClearingOneTrackLeavesTheOthersAndClearingAllEmptiesThem()
    {
        m_State.SetAnimation(0, "one", true);
        m_State.SetAnimation(1, "wave", true);
        m_State.SetAnimation(3, "half", true);

        m_State.ClearTrack(0);
        // Track 2 was never set, so it must read as null although track 3 above it is in use.
        Assert.Equal([false, true, false, true], Enumerable.Range(0, 4).Select(i => m_State.GetCurrent(i) is not null));

        m_State.ClearTracks();
        Assert.All(Enumerable.Range(0, m_State.TrackCount), i => Assert.Null(m_State.GetCurrent(i)));
        Run(1f);
        Assert.Empty(m_Events);
    }

    [Fact]
    public void TheTimeScaleSpeedsAndFreezesEveryTrack()
    {
        var entry = m_State.SetAnimation(0, "one", true);
        m_State.TimeScale = 2f;
        Run(0.25f);
        Assert.Equal(0.5f, entry.TrackTime, 3);

        m_State.TimeScale = 0f;
        Run(1f);
        Assert.Equal(0.5f, entry.TrackTime, 3);
    }

    [Fact]
    public void ANewEntryBlendsInOverTheOneItReplaces()
    {
        m_State.DefaultMix = 0.25f;
        var skeleton = new Skeleton(s_Data);
        m_State.SetAnimation(0, "one", false);
        Run(1f);
        var half = m_State.SetAnimation(0, "half", false);

        Run(0.125f);
        // Apply blends onto whatever the bones hold, so the pose is reset first to keep earlier
        // values out of the result.
        skeleton.SetToSetupPose();
        m_State.Apply(skeleton);
        // Halfway through the mix: "one" holds 90 degrees, "half" is at 22.5 degrees.
        Assert.Equal(56.25f, skeleton.Bones[0].Rotation, 2);

        Run(0.125f);
        // After the full 0.25 s mix the old entry is released, and "half" alone gives 0.25 / 0.5 *
        // 90 = 45 degrees.
        Assert.Null(half.MixingFrom);
        skeleton.SetToSetupPose();
        m_State.Apply(skeleton);
        Assert.Equal(45f, skeleton.Bones[0].Rotation, 2);
    }

    [Fact]
    public void SteadyPosingAllocatesNothing()
    {
        var skeleton = new Skeleton(s_Data);
        // Uses its own state because the shared one's Complete handler builds strings, which would
        // count as allocations.
        var state = new AnimationState(s_Data);
        state.SetAnimation(0, "one", true);
        state.SetAnimation(1, "wave", true);
        void Frame()
        {
            state.Update(1f / 60f);
            skeleton.SetToSetupPose();
            state.Apply(skeleton);
            skeleton.UpdateWorldTransform();
        }
        // One frame runs before measuring, so that one-time set-up allocations are not counted.
        // The 200 measured frames cover about 3.3 s, which includes several loop wraps.
        Frame();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
