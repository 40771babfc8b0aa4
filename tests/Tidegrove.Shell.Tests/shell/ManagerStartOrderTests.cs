using Tidegrove.Shell.Resource;

namespace Tidegrove.Shell.Tests.Shell;

/// <summary>
/// The resource managers share their class pools through the object manager's registry, and take them in the
/// start-up component's creation step rather than when they are constructed: a manager can be made in any order
/// without making another one first. The registry keeps the first maximum asked for, so probing a pool with a
/// maximum of 1 tells whether anyone took it before.
/// </summary>
public sealed class ManagerStartOrderTests : StartupFixture
{
    private const int Untouched = 1;

    public static TheoryData<string> Constructions => ["bundle manager", "resource cache", "linked list", "map list"];

    [Theory]
    [MemberData(nameof(Constructions))]
    public void ConstructingTakesNoPoolFromTheRegistry(string construction)
    {
        Func<int> probe = construction switch
        {
            "bundle manager" => Construct(() => new AssetBundleManager(), Probe<AssetBundleItem>),
            "resource cache" => Construct(() => new ResourceManager(), () => Math.Max(Probe<AsyncLoadResParam>(), Probe<AsyncCallBack>())),
            "linked list" => Construct(() => new DoubleLinedList<ResouceItem>(), Probe<DoubleLinkedListNode<ResouceItem>>),
            "map list" => Construct(() => new CMapList<ResouceItem>(), Probe<DoubleLinkedListNode<ResouceItem>>),
            _ => throw new ArgumentOutOfRangeException(nameof(construction)),
        };

        Assert.Equal(Untouched, probe());
    }

    [Fact]
    public void CreationStepTakesEverySharedPoolWithItsMaximum()
    {
        StartupScene.Build().Activate();

        Assert.Equal(500, Probe<AssetBundleItem>());
        Assert.Equal(50, Probe<AsyncLoadResParam>());
        Assert.Equal(100, Probe<AsyncCallBack>());
        Assert.Equal(1000, Probe<ResouceObj>());
    }

    [Fact]
    public void ListTakesTheSharedNodePoolOnItsFirstNode()
    {
        var list = new DoubleLinedList<ResouceItem>();
        var node = list.AddToTail(new ResouceItem());
        list.RemoveNode(node);

        var shared = ObjectManager.Instance.GetOrCreatClassPool<DoubleLinkedListNode<ResouceItem>>(Untouched);
        Assert.Equal(500, shared.MaxCount);
        Assert.Same(shared, list.NodePool);
    }

    /// <summary>Constructs with no object manager in existence, then probes a fresh one.</summary>
    private static Func<int> Construct(Func<object> construct, Func<int> probe)
    {
        Singleton<ObjectManager>.ResetForTests();
        GC.KeepAlive(construct());
        return probe;
    }

    private static int Probe<T>() where T : class, new() => ObjectManager.Instance.GetOrCreatClassPool<T>(Untouched).MaxCount;
}
