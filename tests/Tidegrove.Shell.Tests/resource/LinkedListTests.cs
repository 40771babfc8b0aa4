/*
 * Exercises the doubly linked list, its node pool and the map list built on it, which orders items
 * from the most to the least recently inserted or refreshed. Scripted cases pin down the edge
 * behaviour, and a seeded random run compares the map list with a plain List after each step.
 * Lists of one item type draw on a common node pool, so the pool tests compare idle counts with a
 * value read beforehand and not with a fixed number.
 */
using Tidegrove.Shell.Resource;

namespace Tidegrove.Shell.Tests.Resource;

public sealed class LinkedListTests
{
    private sealed class Entry(string name)
    {
        public override string ToString() => name;
    }

    /// <summary>
    /// xUnit constructs the class anew for each test case, seeds included, so a case starts with a
    /// reset ObjectManager.
    /// </summary>
    public LinkedListTests()
    {
        Singleton<ObjectManager>.ResetForTests();
    }

    /// <summary>
    /// T is only known to be a class, so the payload is converted with "as"; a cleared payload
    /// appears as null in the result instead of throwing.
    /// </summary>
    private static List<Entry?> Forward<T>(DoubleLinedList<T> list) where T : class
    {
        var items = new List<Entry?>();
        for (var node = list.Head; node != null; node = node.next)
        {
            items.Add(node.t as Entry);
        }
        return items;
    }

    private static List<Entry?> Backward<T>(DoubleLinedList<T> list) where T : class
    {
        var items = new List<Entry?>();
        for (var node = list.Tail; node != null; node = node.prev)
        {
            items.Add(node.t as Entry);
        }
        // The walk from Tail collects the items in reverse. Turning them round makes the result
        // comparable with Forward, so a wrong prev link shows up as a different order.
        items.Reverse();
        return items;
    }

    [Fact]
    public void Map_list_orders_by_insertion_and_refresh()
    {
        Entry a = new("A"), b = new("B"), c = new("C");
        using var list = new CMapList<Entry>();
        list.InsertToHead(a);
        list.InsertToHead(b);
        list.InsertToHead(c);
        // From the head the order is now C, B, A. Refreshing A gives A, C, B, which makes B the
        // item that Pop removes.
        Assert.Same(a, list.Back());
        Assert.True(list.Reflesh(a));
        Assert.Same(b, list.Back());
        list.Pop();
        Assert.False(list.Find(b));
        Assert.Equal(2, list.Size());
        // C is already present, so the insert moves it instead of adding a second node: A, C
        // becomes C, A and the size stays 2.
        list.InsertToHead(c);
        Assert.Equal(2, list.Size());
        Assert.Equal([c, a], Forward(list.Link));
    }

    [Fact]
    public void Empty_map_list_has_no_back_and_pop_does_nothing()
    {
        using var list = new CMapList<Entry>();
        Assert.Null(list.Back());
        list.Pop();
        Assert.Equal(0, list.Size());
        Assert.False(list.Reflesh(new Entry("x")));
    }

    [Fact]
    public void Move_to_head_leaves_the_head_and_a_single_node_alone()
    {
        var list = new DoubleLinedList<Entry>();
        var only = list.AddToTail(new Entry("only"));
        list.MoveToHead(only);
        Assert.Same(only, list.Head);
        Assert.Same(only, list.Tail);
        Assert.Null(only.prev);
        Assert.Null(only.next);
        var second = list.AddToTail(new Entry("second"));
        // The head now has a follower, and the move must still change neither the order nor the
        // count.
        list.MoveToHead(only);
        Assert.Same(only, list.Head);
        Assert.Same(second, list.Tail);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Removed_node_is_cleared_and_back_in_the_shared_pool()
    {
        var list = new DoubleLinedList<Entry>();
        var other = new DoubleLinedList<Entry>();
        Assert.Same(list.NodePool, other.NodePool);
        list.AddToTail(new Entry("a"));
        var middle = list.AddToTail(new Entry("b"));
        list.AddToTail(new Entry("c"));
        // Read after the three adds, so that the expected difference is the one node given back by
        // the removal.
        var idle = list.NodePool.IdleCount;
        list.RemoveNode(middle);
        Assert.Null(middle.prev);
        Assert.Null(middle.next);
        Assert.Null(middle.t);
        Assert.Equal(idle + 1, list.NodePool.IdleCount);
        // The node just removed from one list is the next one handed to another, so a reference
        // kept to a removed node may end up pointing into a different list.
        Assert.Same(middle, other.AddToHeader(new Entry("reused")));
        Assert.Equal(["a", "c"], Forward(list).Select(e => e!.ToString()));
    }

    [Fact]
    public void Disposed_map_list_gives_its_nodes_back()
    {
        var list = new CMapList<Entry>();
        var pool = list.Link.NodePool;
        var idle = pool.IdleCount;
        for (var i = 0; i < 5; i++)
        {
            list.InsertToHead(new Entry(i.ToString()));
        }
        // Holds as long as the pool had at least five idle nodes, one for each insert.
        Assert.Equal(idle - 5, pool.IdleCount);
        list.Dispose();
        Assert.Equal(idle, pool.IdleCount);
        Assert.Equal(0, list.Size());
    }

    // Seeded random operations on the map list and on a plain list side by side; after every step the two orders,
    // both link directions, the count and the membership must agree.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void Map_list_matches_a_plain_list_model(int seed)
    {
        var random = new Random(seed);
        var universe = Enumerable.Range(0, 24).Select(i => new Entry(i.ToString())).ToArray();
        using var list = new CMapList<Entry>();
        var model = new List<Entry?>();
        for (var step = 0; step < 4000; step++)
        {
            var item = universe[random.Next(universe.Length)];
            // Two of the six outcomes insert, one removes and one pops. The size therefore tends
            // towards 8 of 24 items: there an insert adds a new item with chance 1/3 * 2/3 = 2/9,
            // and an item goes with chance 1/6 * 1/3 + 1/6 = 2/9.
            switch (random.Next(6))
            {
                case 0:
                case 1:
                    list.InsertToHead(item);
                    model.Remove(item);
                    model.Insert(0, item);
                    break;
                case 2:
                    list.Remove(item);
                    model.Remove(item);
                    break;
                case 3:
                    list.Pop();
                    // Pop does nothing on an empty list, whereas RemoveAt(-1) would throw.
                    if (model.Count > 0)
                    {
                        model.RemoveAt(model.Count - 1);
                    }
                    break;
                case 4:
                    // Compared before the model changes: Reflesh must report whether the item was
                    // present, and an absent item must not be added.
                    Assert.Equal(model.Contains(item), list.Reflesh(item));
                    if (model.Remove(item))
                    {
                        model.Insert(0, item);
                    }
                    break;
                default:
                    Assert.Equal(model.Contains(item), list.Find(item));
                    break;
            }
            Assert.Equal(model.Count, list.Size());
            Assert.Equal(model.Count, list.Link.Count);
            // LastOrDefault gives null for an empty model, which is also what Back returns for an
            // empty list.
            Assert.Same(model.LastOrDefault(), list.Back());
            Assert.Equal(model, Forward(list.Link));
            Assert.Equal(model, Backward(list.Link));
        }
    }
}
