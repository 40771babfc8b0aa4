/*
 * Drives AsyncLoadResource frame by frame and checks callbacks, reference counts, priorities,
 * cancelling and failures. Requests for uncached keys are queued first and served when the engine
 * steps, which leaves room to merge or cancel them. Tests therefore issue requests, call Pump
 * until enough answers have arrived, and then read m_Done, which Record and the inline callbacks
 * fill in callback order.
 */
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Bundles;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Shell.Tests.Resource;

public sealed class AsyncLoadTests : ResourceFixture
{
    /// <summary>
    /// Callbacks for ResouceObj requests put a label in Path instead of an asset path and leave
    /// Param null.
    /// </summary>
    private readonly List<(string Path, EngineObject? Asset, object? Param)> m_Done = [];

    private void Record(string path, EngineObject? obj, object? param1, object? param2, object? param3) => m_Done.Add((path, obj, param1));

    /// <summary>
    /// Fails the test when the condition is not met within ten seconds, so a lost callback cannot
    /// hang the run.
    /// </summary>
    private void Pump(Func<bool> until) => Assert.True(Engine.StepUntil(until, TimeSpan.FromSeconds(10)));

    [Fact]
    public void Requests_for_one_key_merge_into_one_load_with_one_reference_each()
    {
        for (var i = 0; i < 3; i++)
        {
            Resources.AsyncLoadResource(TextA, Record, LoadResPriority.RES_MIDDLE, param1: i);
        }
        // No frame has run yet, so all three requests are still waiting and can share one load.
        Assert.Empty(m_Done);
        Pump(() => m_Done.Count == 3);

        Assert.Equal([0, 1, 2], m_Done.Select(d => d.Param));
        var asset = Assert.IsType<TextAsset>(m_Done[0].Asset);
        Assert.All(m_Done, d => Assert.Same(asset, d.Asset));
        // Each request holds its own reference to the asset, while the asset holds its bundle only
        // once: 3 against 1.
        Assert.Equal(3, Resources.AssetDic[Crc(TextA)].RefCount);
        Assert.Equal(1, Bundles.BundleRefCount("art"));
        Assert.False(Resources.IsLoading(Crc(TextA)));
    }

    [Fact]
    public void The_routine_yields_to_the_next_frame_once_more_than_20_ms_have_passed_on_the_engine_clock()
    {
        // Keys that are not configured finish without a background load, so only the budget spreads them over frames;
        // each callback stands for 10 ms of work on the engine clock. The idle routine took its last yield's time before
        // the 1 ms frame, so the first frame serves two (1 + 10 + 10 ms) and the second the other two (10 + 10 ms).
        for (var i = 0; i < 4; i++)
        {
            Resources.AsyncLoadResource("Assets/None/" + i + ".txt", (path, obj, _, _, _) =>
            {
                Record(path, obj, null, null, null);
                // Moving the engine clock by hand keeps the result independent of how fast the
                // machine is.
                Clock.Advance(TimeSpan.FromMilliseconds(10));
            }, LoadResPriority.RES_HIGHT);
        }
        Engine.Step(0.001f);
        Assert.Equal(2, m_Done.Count);
        Engine.Step(0.001f);
        Assert.Equal(4, m_Done.Count);
    }

    [Fact]
    public void A_request_for_a_cached_key_calls_back_inside_the_call()
    {
        // This load takes the first reference and the cached request the second, which makes the 2
        // below; no frame is stepped in between.
        Resources.LoadResource(TextA);
        Resources.AsyncLoadResource(TextA, Record, LoadResPriority.RES_SLOW);
        Assert.Single(m_Done);
        Assert.Equal(2, Resources.AssetDic[Crc(TextA)].RefCount);
    }

    [Fact]
    public void High_priority_is_served_before_middle_and_slow()
    {
        // Requested from lowest to highest priority, so that request order alone cannot produce
        // the expected result.
        Resources.AsyncLoadResource(TextA, Record, LoadResPriority.RES_SLOW);
        Resources.AsyncLoadResource(TextB, Record, LoadResPriority.RES_MIDDLE);
        Resources.AsyncLoadResource(Sky, Record, LoadResPriority.RES_HIGHT);
        Pump(() => m_Done.Count == 3);
        Assert.Equal([Sky, TextB, TextA], m_Done.Select(d => d.Path));
    }

    [Fact]
    public void Sprite_requests_load_an_image_as_a_sprite()
    {
        Resources.AsyncLoadResource(Sky, Record, LoadResPriority.RES_HIGHT, isSprite: true);
        Pump(() => m_Done.Count == 1);
        Assert.IsType<Sprite>(m_Done[0].Asset);
    }

    [Fact]
    public void Cancel_rules_follow_the_request_state()
    {
        // The key's only request, cancelled before any frame: the load is dropped with it, and
        // CancleLoad returns true.
        var only = new ResouceObj { m_Crc = Crc(Plain) };
        Resources.AsyncLoadResource(Plain, only, (_, r, _, _, _) => m_Done.Add(("only", r.m_ResItem?.m_Obj, null)), LoadResPriority.RES_HIGHT);
        Assert.True(Resources.CancleLoad(only));
        Assert.False(Resources.IsLoading(Crc(Plain)));

        var first = new ResouceObj { m_Crc = Crc(Panel) };
        var second = new ResouceObj { m_Crc = Crc(Panel) };
        Resources.AsyncLoadResource(Panel, first, (_, _, _, _, _) => m_Done.Add(("first", null, null)), LoadResPriority.RES_HIGHT);
        Resources.AsyncLoadResource(Panel, second, (_, r, _, _, _) => m_Done.Add(("second", r.m_ResItem?.m_Obj, null)), LoadResPriority.RES_HIGHT);
        // The load goes on for the second request, so the answer is false, yet the first callback
        // is removed and must not appear in m_Done.
        Assert.False(Resources.CancleLoad(first));

        Pump(() => m_Done.Any(d => d.Path == "second"));

        // One frame lets the idle routine take the request; from then on it waits for the background load, which the
        // scheduler holds so that the frame cannot also see it finish.
        var taken = new ResouceObj { m_Crc = Crc(Effect) };
        Resources.AsyncLoadResource(Effect, taken, (_, r, _, _, _) => m_Done.Add(("taken", r.m_ResItem?.m_Obj, null)), LoadResPriority.RES_SLOW);
        var held = new HeldScheduler();
        AssetBundle.BackgroundScheduler = held;
        try
        {
            Engine.Step(1 / 60f);
            // One held task proves that the routine has taken the request and started its
            // background load.
            Assert.Equal(1, held.HeldCount);
            Assert.True(Resources.IsLoading(Crc(Effect)));
            // A request already taken can no longer be cancelled, and its callback still arrives
            // after the release.
            Assert.False(Resources.CancleLoad(taken));
        }
        finally
        {
            // Done in finally because the scheduler is static: left in place after a failed
            // assertion, it would hold up later loads elsewhere.
            held.Release();
            AssetBundle.BackgroundScheduler = TaskScheduler.Default;
        }
        Pump(() => m_Done.Any(d => d.Path == "taken"));

        Assert.Equal(["second", "taken"], m_Done.Select(d => d.Path));
        Assert.All(m_Done, d => Assert.NotNull(d.Asset));
        // The cancelled load never put its asset into the cache.
        Assert.False(Resources.AssetDic.ContainsKey(Crc(Plain)));
    }

    [Fact]
    public void A_key_that_is_not_configured_still_calls_back_without_an_asset()
    {
        Resources.AsyncLoadResource("Assets/None/x.txt", Record, LoadResPriority.RES_HIGHT);
        Resources.AsyncLoadResource(Broken, Record, LoadResPriority.RES_HIGHT);
        Pump(() => m_Done.Count == 2);
        Assert.All(m_Done, d => Assert.Null(d.Asset));
        Assert.Contains("ResouceLoad Fail :  " + Broken, Log.Errors);
        // Neither failure leaves a reference on the art bundle, or even a record of it.
        Assert.Null(Bundles.BundleRefCount("art"));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_routine_keeps_serving()
    {
        Resources.AsyncLoadResource(TextA, (_, _, _, _, _) => throw new InvalidOperationException("callback failed"), LoadResPriority.RES_HIGHT);
        // Shares the load with the throwing request above, so it is answered only if the exception
        // is contained per callback.
        Resources.AsyncLoadResource(TextA, Record, LoadResPriority.RES_HIGHT);
        Pump(() => m_Done.Count == 1);
        Assert.Contains(Log.Entries, e => e.Severity == LogSeverity.Exception && e.Message.Contains("callback failed"));
        Assert.Equal("callback failed", Assert.Single(Failures).Message);
        Failures.Clear();

        // A later request shows that the routine itself survived the exception.
        Resources.AsyncLoadResource(TextB, Record, LoadResPriority.RES_SLOW);
        Pump(() => m_Done.Count == 2);
        Assert.Equal(TextB, m_Done[1].Path);
    }

    [Fact]
    public void A_callback_asking_again_for_a_failed_key_makes_a_new_request()
    {
        const string missing = "Assets/None/again.txt";
        var calls = 0;
        void Again(string path, EngineObject? obj, object? p1, object? p2, object? p3)
        {
            // Only the first call asks again, which ends the chain at two. The second call comes
            // only if the finished request no longer absorbs new ones while its callbacks run.
            if (++calls == 1)
            {
                Resources.AsyncLoadResource(missing, Again, LoadResPriority.RES_HIGHT);
            }
        }
        Resources.AsyncLoadResource(missing, Again, LoadResPriority.RES_HIGHT);
        Pump(() => calls == 2);
        Assert.False(Resources.IsLoading(Crc(missing)));
    }
}
