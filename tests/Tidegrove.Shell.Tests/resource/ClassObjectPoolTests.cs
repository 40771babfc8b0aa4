/*
 * Checks how ClassObjectPool prefills, reuses and limits its objects, and how the ObjectManager
 * registry shares pools by class. A positive maximum is filled at construction and caps the idle
 * objects, whereas zero gives a pool that starts empty and has no cap.
 */
using Tidegrove.Shell.Resource;

namespace Tidegrove.Shell.Tests.Resource;

public sealed class ClassObjectPoolTests
{
    private sealed class Item
    {
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-4, 0)]
    [InlineData(3, 3)]
    public void Construction_prefills_up_to_the_maximum(int maxcount, int idle)
    {
        var pool = new ClassObjectPool<Item>(maxcount);
        Assert.Equal(idle, pool.IdleCount);
    }

    [Fact]
    public void Spawn_on_an_empty_pool_creates_only_when_asked()
    {
        var pool = new ClassObjectPool<Item>(0);
        Assert.Null(pool.Spawn(false));
        Assert.NotNull(pool.Spawn(true));
    }

    [Fact]
    public void Recycled_objects_come_back_last_in_first_out()
    {
        var pool = new ClassObjectPool<Item>(0);
        Item a = new(), b = new();
        Assert.True(pool.Recycle(a));
        Assert.True(pool.Recycle(b));
        Assert.Same(b, pool.Spawn(false));
        Assert.Same(a, pool.Spawn(false));
        Assert.Null(pool.Spawn(false));
    }

    [Fact]
    public void Recycle_refuses_null_and_objects_beyond_the_maximum()
    {
        // The prefill already reaches the maximum, so an object is refused until Spawn takes one
        // out: 3 idle, then 2, then 3 again.
        var pool = new ClassObjectPool<Item>(3);
        Assert.False(pool.Recycle(null));
        Assert.False(pool.Recycle(new Item()));
        Assert.Equal(3, pool.IdleCount);
        pool.Spawn(false);
        Assert.True(pool.Recycle(new Item()));
        Assert.Equal(3, pool.IdleCount);
    }

    [Fact]
    public void Unlimited_pool_keeps_every_recycled_object()
    {
        var pool = new ClassObjectPool<Item>(0);
        for (var i = 0; i < 1000; i++)
        {
            Assert.True(pool.Recycle(new Item()));
        }
        Assert.Equal(1000, pool.IdleCount);
    }

    [Fact]
    public void Registry_hands_out_one_pool_per_class_and_keeps_the_first_maximum()
    {
        // Starts with an empty registry, so that the first request below is the one that sets the
        // maximum.
        Singleton<ObjectManager>.ResetForTests();
        var first = ObjectManager.Instance.GetOrCreatClassPool<Item>(10);
        var second = ObjectManager.Instance.GetOrCreatClassPool<Item>(20);
        Assert.Same(first, second);
        Assert.Equal(10, second.MaxCount);
        // The two pools have unrelated generic types, so the cast gives the assertion a common
        // type to compare by reference.
        Assert.NotSame((object)first, ObjectManager.Instance.GetOrCreatClassPool<DoubleLinkedListNode<Item>>(5));
    }
}
