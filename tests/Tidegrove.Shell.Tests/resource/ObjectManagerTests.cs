/*
 * Drives the object pool with the fixture's prefabs: taking instances out, giving them back,
 * clearing, loading asynchronously and releasing wrongly. An instance in use holds one reference
 * on its cached template and gives it up when released, whether it is then pooled or destroyed;
 * TemplateCount makes this visible. A pooled instance is handed out again with the state its
 * prefab had when the snapshot was bound. Tests that look for destroyed objects step the engine
 * one frame first.
 */
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Effects;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Shell.Tests.Resource;

public sealed class ObjectManagerTests : ResourceFixture
{
    /// <summary>
    /// The template has to be in AssetDic already. Its entry stays there when the count falls to 0,
    /// so this also works once the instances are pooled.
    /// </summary>
    private int TemplateCount(string path) => Resources.AssetDic[Crc(path)].RefCount;

    private void EndFrame() => Engine.Step(1 / 60f);

    [Fact]
    public void A_pooled_panel_comes_back_reset_from_its_snapshot()
    {
        var panel = Objects.InstantiateObject(Panel, setSceneObj: true)!;
        Assert.Same(SceneRoot, panel.Transform.Parent);
        var body = (RectNode)panel.Transform.Find("Body")!;
        var detail = body.Find("Detail")!;
        var sparkle = body.Find("Sparkle")!.SceneObject.GetComponent<ParticleSystem>()!;
        Assert.False(detail.SceneObject.ActiveSelf);

        // The last user moves, hides, re-anchors and fills the panel.
        body.AnchoredPosition = new Vector2(999, 999);
        body.AnchorMin = new Vector2(0.3f, 0.3f);
        body.SizeDelta = Vector2.Zero;
        body.Pivot = Vector2.Zero;
        body.SceneObject.SetActive(false);
        detail.SceneObject.SetActive(true);
        detail.LocalScale = Vector3.One;
        // Two kinds of extra child: foreign is unknown to the object manager, managed was created
        // by it. The reset destroys the first and leaves the second attached to Body.
        var foreign = new SceneObject("Foreign", body);
        var managed = Objects.InstantiateObject(Plain)!;
        managed.Transform.SetParent(body, false);
        sparkle.Emit(20);
        // Stopped with particles still present, so the reset has to both clear them and start the
        // system again.
        sparkle.Stop();

        Objects.ReleaseObject(panel);
        Assert.Same(RecycleRoot, panel.Transform.Parent);
        Assert.Equal(0, TemplateCount(Panel));
        // The pool holds one panel and hands out that same instance, so the nodes fetched above
        // still belong to it and show the result of the reset.
        Assert.Same(panel, Objects.InstantiateObject(Panel));
        EndFrame();

        Assert.Equal(1, TemplateCount(Panel));
        Assert.Equal(new Vector2(10, -20), body.AnchoredPosition);
        // PanelPrefab sets neither anchors nor pivot on Body; 0.5 is the node's initial value,
        // recorded by the snapshot like the values set explicitly.
        Assert.Equal(new Vector2(0.5f, 0.5f), body.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), body.Pivot);
        Assert.Equal(new Vector2(300, 200), body.SizeDelta);
        Assert.True(body.SceneObject.ActiveSelf);
        Assert.False(detail.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(2, 2, 1), detail.LocalScale);
        Assert.False(EngineObject.IsAlive(foreign));
        Assert.True(EngineObject.IsAlive(managed));
        Assert.Same(body, managed.Transform.Parent);
        Assert.Equal((0, true), (sparkle.ParticleCount, sparkle.IsPlaying));
        Assert.Same(panel.GetComponent<UIOfflineData>(), Objects.FindOfflineData(panel));
    }

    [Fact]
    public void A_pooled_world_object_and_effect_are_restored()
    {
        var plain = Objects.InstantiateObject(Plain)!;
        var arm = plain.Transform.Find("Arm")!;
        var hand = arm.Find("Hand")!;
        arm.LocalPosition = new Vector3(7, 7, 7);
        arm.LocalRotation = Quaternion.Identity;
        hand.LocalScale = new Vector3(9, 9, 9);
        hand.SceneObject.SetActive(false);
        // With recycleParent false the pooled instance is hidden by deactivating it, in place of
        // the move under RecycleRoot seen in the panel test.
        Objects.ReleaseObject(plain, recycleParent: false);
        Assert.False(plain.ActiveSelf);
        Assert.Same(plain, Objects.InstantiateObject(Plain));
        Assert.Equal(new Vector3(1, 0, 0), arm.LocalPosition);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f), arm.LocalRotation);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), hand.LocalScale);
        Assert.True(hand.SceneObject.ActiveSelf);

        var effect = Objects.InstantiateObject(Effect)!;
        var systems = effect.GetComponentsInChildren<ParticleSystem>(true);
        var trail = effect.GetComponentInChildren<TrailRenderer>(true)!;
        Assert.Equal(2, systems.Length);
        foreach (var system in systems)
        {
            system.Emit(5);
        }
        trail.AddPosition(Vector3.One);
        Objects.ReleaseObject(effect);
        // The result can be ignored: the pool holds this one effect, so the systems and the trail
        // collected above belong to the instance being reset.
        Objects.InstantiateObject(Effect);
        Assert.All(systems, s => Assert.Equal((0, true), (s.ParticleCount, s.IsPlaying)));
        Assert.Equal(0, trail.PositionCount);
    }

    /// <summary>
    /// Three instances are released against each limit: 0 pools none, 2 pools two and destroys the
    /// third, and -1 sets no limit.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(-1, 3)]
    public void Release_pools_up_to_the_limit_and_destroys_the_rest(int maxCacheCount, int pooled)
    {
        var instances = Enumerable.Range(0, 3).Select(_ => Objects.InstantiateObject(Plain)!).ToList();
        Assert.Equal(3, TemplateCount(Plain));
        foreach (var instance in instances)
        {
            Objects.ReleaseObject(instance, maxCacheCount);
        }
        EndFrame();
        Assert.Equal(pooled, Objects.PooledObjects(Crc(Plain)).Count);
        Assert.Equal(pooled, instances.Count(EngineObject.IsAlive));
        Assert.Equal(pooled, instances.Count(Objects.IsObjectManagerCreat));
        Assert.Equal(0, TemplateCount(Plain));
        // The template is listed as unreferenced once an instance has been destroyed, and then as
        // a single entry: limits 0 and 2 both give 1. With all three pooled the list stays empty
        // although the count is 0.
        Assert.Equal(3 - pooled == 0 ? 0 : 1, Resources.NoRefrenceAssetMapList.Size());
    }

    [Fact]
    public void Preload_leaves_instances_waiting_and_the_template_unreferenced()
    {
        Objects.PreloadSceneObject(Plain, 3);
        var pool = Objects.PooledObjects(Crc(Plain));
        Assert.Equal(3, pool.Count);
        Assert.All(pool, r => Assert.Same(RecycleRoot, r.m_CloneObj!.Transform.Parent));
        Assert.Equal(0, TemplateCount(Plain));
        // Preloaded records are marked as not clearable, the state in which a pooled instance
        // outlives ClearCache in the next test.
        Assert.All(pool, r => Assert.False(r.m_bClear));
    }

    [Fact]
    public void Clear_cache_keeps_pooled_instances_made_unclearable()
    {
        var kept = Objects.InstantiateObject(Plain, bClear: false)!;
        var cleared = Objects.InstantiateObject(Plain)!;
        Objects.ReleaseObject(kept);
        Objects.ReleaseObject(cleared);
        // Both instances are in the pool by now, so the bClear argument given when they were
        // created is what tells them apart.
        Objects.ClearCache();
        EndFrame();
        Assert.True(EngineObject.IsAlive(kept));
        Assert.False(EngineObject.IsAlive(cleared));
        Assert.False(Objects.IsObjectManagerCreat(cleared));
        Assert.Same(kept, Objects.PooledObjects(Crc(Plain)).Single().m_CloneObj);
    }

    [Fact]
    public void Dropping_a_template_from_the_cache_destroys_its_clearable_pooled_instances()
    {
        var pooled = Objects.InstantiateObject(Plain)!;
        Objects.ReleaseObject(pooled);
        // The template's count is 0 here, yet a pooled instance made from it still exists;
        // removing the template has to take that instance along.
        Resources.DestoryResouceItme(Resources.AssetDic[Crc(Plain)], destroyCache: true);
        EndFrame();
        Assert.False(Resources.AssetDic.ContainsKey(Crc(Plain)));
        Assert.False(EngineObject.IsAlive(pooled));
        Assert.Empty(Objects.PooledObjects(Crc(Plain)));
    }

    [Fact]
    public void Asynchronous_instantiation_from_the_pool_and_from_the_bundle()
    {
        var calls = new List<(EngineObject? Obj, object? Param)>();
        var guid = Objects.InstantiateObjectAsync(Plain, (_, obj, p1, _, _) => calls.Add((obj, p1)), LoadResPriority.RES_HIGHT, true, "fresh");
        // The guid is returned before the object exists and counts as loading until the callback
        // has run.
        Assert.True(Objects.IsingAsyncLoad(guid));
        Assert.False(Objects.IsingAsyncLoad(guid + 100));
        // The load progresses with the engine's steps, so the test drives them itself and gives up
        // after ten seconds.
        Assert.True(Engine.StepUntil(() => calls.Count == 1, TimeSpan.FromSeconds(10)));
        Assert.False(Objects.IsingAsyncLoad(guid));
        var instance = Assert.IsType<SceneObject>(calls[0].Obj);
        Assert.Equal("fresh", calls[0].Param);
        Assert.Same(SceneRoot, instance.Transform.Parent);
        Assert.True(Objects.IsObjectManagerCreat(instance));

        Objects.ReleaseObject(instance);
        var again = Objects.InstantiateObjectAsync(Plain, (_, obj, p1, _, _) => calls.Add((obj, p1)), LoadResPriority.RES_SLOW, false, "pooled");
        // A pool hit calls back inside InstantiateObjectAsync, before any engine step. A caller
        // must therefore be ready for its callback to run before it has received the guid.
        Assert.Equal(2, calls.Count);
        Assert.Same(instance, calls[1].Obj);
        // The guid of the first load comes back with the pooled instance, so it identifies the
        // instance and not the single request.
        Assert.Equal(guid, again);
        Assert.Equal(0, Objects.InstantiateObjectAsync("", null, LoadResPriority.RES_SLOW));
    }

    [Fact]
    public void Cancelling_a_queued_instantiation_drops_it()
    {
        var called = false;
        var guid = Objects.InstantiateObjectAsync(Panel, (_, _, _, _, _) => called = true, LoadResPriority.RES_HIGHT);
        // No engine step has run since the request, so it is still queued and nothing of the panel
        // has been loaded.
        Objects.CancleLoad(guid);
        Assert.False(Objects.IsingAsyncLoad(guid));
        for (var i = 0; i < 5; i++)
        {
            EndFrame();
        }
        Assert.False(called);
        Assert.False(Resources.AssetDic.ContainsKey(Crc(Panel)));
    }

    [Fact]
    public void Failed_and_foreign_releases_only_log()
    {
        Assert.Null(Objects.InstantiateObject("Assets/None/none.prefab"));
        // A text asset loads but can't be instantiated. The caller gets null and the reference
        // taken by the load is given back, so the entry stays cached with a count of 0.
        Assert.Null(Objects.InstantiateObject(TextA));
        Assert.Equal(0, Resources.AssetDic[Crc(TextA)].RefCount);

        var stranger = new SceneObject("Stranger");
        Objects.ReleaseObject(stranger);
        Assert.Contains("Stranger对象不是ObjectManager创建的!", Log.Infos);
        var plain = Objects.InstantiateObject(Plain)!;
        Objects.ReleaseObject(plain);
        // The second release is refused with an error, and the pool keeps one record; a second one
        // would let two callers receive the same object.
        Objects.ReleaseObject(plain);
        Assert.Contains("该对象已经放回对象池了，检测自己是否情况引用!", Log.Errors);
        Assert.Single(Objects.PooledObjects(Crc(Plain)));

        // Starts with a text because null is the result the callback must deliver; otherwise the
        // wait below couldn't tell a failed load from a callback that hasn't run.
        string? failedWith = "not called";
        Objects.InstantiateObjectAsync(TextB, (_, obj, _, _, _) => failedWith = obj?.Name, LoadResPriority.RES_HIGHT);
        Assert.True(Engine.StepUntil(() => failedWith != "not called", TimeSpan.FromSeconds(10)));
        Assert.Null(failedWith);
        Assert.Equal(0, Resources.AssetDic[Crc(TextB)].RefCount);
    }
}
