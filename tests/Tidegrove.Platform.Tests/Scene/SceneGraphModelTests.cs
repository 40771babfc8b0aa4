/*
 * Drives the real scene graph through 3000 seeded random operations and mirrors each one in a
 * plain tree of Node objects. Each step picks an operation, applies it to the engine and to the
 * model, refreshes the EverActive marks and then compares both sides in Check. The lists roots,
 * alive and dead are shared by the loop and its local functions Remove and Check, so a change to
 * the engine and its mirror in the model must happen in the same step. Every choice comes from one
 * seeded Random, which lets a failing seed be replayed.
 */
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Tests.Scene;

/// <summary>Seeded random operations on the scene graph, checked after each one against a plain model of parents, order and activity.</summary>
public class SceneGraphModelTests : EngineFixture
{
    /// <summary>
    /// Counts the lifecycle callbacks one component receives, so that Check can compare the totals
    /// with what the model predicts.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Awakes;
        public int Enables;
        public int Disables;
        public int Destroys;

        protected override void Awake() => Awakes++;

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;

        protected override void OnDestroy() => Destroys++;
    }

    private sealed class Node(int id, SceneObject real, Counter counter)
    {
        public int Id { get; } = id;

        public SceneObject Real { get; } = real;

        public Counter Counter { get; } = counter;

        /// <summary>
        /// Null means the node is a root; it is then held in the roots list instead of a parent's
        /// Children.
        /// </summary>
        public Node? Parent { get; set; }

        /// <summary>
        /// Kept in sibling order, because Check compares it position by position with GetChild.
        /// </summary>
        public List<Node> Children { get; } = [];

        public bool Active { get; set; } = true;

        /// <summary>
        /// Once true it stays true. It predicts the single Awake, and after destruction the single
        /// OnDestroy.
        /// </summary>
        public bool EverActive { get; set; }

        /// <summary>
        /// Set by a deferred Destroy. The node still counts as alive until the next engine step.
        /// </summary>
        public bool PendingDestroy { get; set; }

        /// <summary>
        /// Worked out up the parent chain on each read, so a change to an ancestor needs no update
        /// below it. An active node under an inactive parent gives false.
        /// </summary>
        public bool ActiveInHierarchy => Active && (Parent?.ActiveInHierarchy ?? true);

        /// <summary>
        /// The walk starts at the node itself, so a node is under itself and parenting it to itself
        /// is expected to fail as well.
        /// </summary>
        public bool IsUnder(Node other)
        {
            for (var n = this; n is not null; n = n.Parent)
            {
                if (n == other)
                {
                    return true;
                }
            }

            return false;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void RandomOperationsMatchThePlainModel(int seed)
    {
        var random = new Random(seed);
        var roots = new List<Node>();
        var alive = new List<Node>();
        var dead = new List<Node>();
        var nextId = 0;
        var rootBuffer = new List<SceneObject>();

        for (var step = 0; step < 3000; step++)
        {
            // With fewer than three live nodes the step creates one, so the other cases always
            // have a node to pick.
            var op = alive.Count < 3 ? 0 : random.Next(9);
            switch (op)
            {
                case 0:
                case 1:
                {
                    var parent = alive.Count > 0 && random.Next(3) > 0 ? alive[random.Next(alive.Count)] : null;
                    var real = new SceneObject($"n{nextId}", parent?.Real.Transform);
                    var node = new Node(nextId++, real, real.AddComponent<Counter>()) { Parent = parent };
                    (parent?.Children ?? roots).Add(node);
                    alive.Add(node);
                    break;
                }

                case 2:
                {
                    var node = alive[random.Next(alive.Count)];
                    // One draw in five asks for no parent, which makes the node a root.
                    var target = random.Next(5) == 0 ? null : alive[random.Next(alive.Count)];
                    var stays = random.Next(2) == 0;
                    if (target is not null && target.IsUnder(node))
                    {
                        // This move would close a cycle. The model is left alone, so the following
                        // Check also proves that the refused call changed nothing.
                        Assert.Throws<ArgumentException>(() => node.Real.Transform.SetParent(target.Real.Transform, stays));
                        break;
                    }

                    node.Real.Transform.SetParent(target?.Real.Transform, stays);
                    // Setting the parent a node already has must keep its sibling position; a real
                    // move puts it last among its new siblings.
                    if (target != node.Parent)
                    {
                        (node.Parent?.Children ?? roots).Remove(node);
                        node.Parent = target;
                        (target?.Children ?? roots).Add(node);
                    }

                    break;
                }

                case 3:
                case 4:
                {
                    var node = alive[random.Next(alive.Count)];
                    var value = random.Next(2) == 0;
                    node.Real.SetActive(value);
                    node.Active = value;
                    break;
                }

                case 5:
                {
                    var node = alive[random.Next(alive.Count)];
                    var siblings = node.Parent?.Children ?? roots;
                    // Draws from -1 up to the sibling count, so one index below the range and one
                    // past its end are tried too.
                    var index = random.Next(-1, siblings.Count + 1);
                    node.Real.Transform.SetSiblingIndex(index);
                    siblings.Remove(node);
                    // Clamped after the removal, against the shortened list. With three siblings
                    // and index 3, two remain, so the node goes in at 2, the end.
                    siblings.Insert(Math.Clamp(index, 0, siblings.Count), node);
                    break;
                }

                case 6:
                {
                    var node = alive[random.Next(alive.Count)];
                    if (random.Next(2) == 0)
                    {
                        SceneObject.DestroyImmediate(node.Real);
                        Remove(node);
                    }
                    else
                    {
                        // Only marked here: the object and its subtree must stay fully usable
                        // until the engine steps.
                        SceneObject.Destroy(node.Real);
                        node.PendingDestroy = true;
                    }

                    break;
                }

                case 7:
                {
                    var node = alive[random.Next(alive.Count)];
                    // The model keeps no copy of this flag; Check reads it from the component
                    // itself.
                    node.Counter.Enabled = !node.Counter.Enabled;
                    break;
                }

                default:
                    Engine.Step(0.01f);
                    // Copied to a list first, because Remove changes alive during the loop.
                    foreach (var pending in alive.Where(n => n.PendingDestroy).ToList())
                    {
                        // A pending node may already have gone with a pending ancestor; removing
                        // it again would list it in dead twice.
                        if (alive.Contains(pending))
                        {
                            Remove(pending);
                        }
                    }

                    break;
            }

            foreach (var node in alive)
            {
                node.EverActive |= node.ActiveInHierarchy;
            }

            Check();
        }

        // Moves the node and its whole subtree from alive to dead. Only the top node is unlinked
        // from its siblings, as the links inside a dead subtree are not read again.
        void Remove(Node node)
        {
            (node.Parent?.Children ?? roots).Remove(node);
            var stack = new Stack<Node>([node]);
            while (stack.Count > 0)
            {
                var n = stack.Pop();
                alive.Remove(n);
                dead.Add(n);
                foreach (var c in n.Children)
                {
                    stack.Push(c);
                }
            }
        }

        void Check()
        {
            Assert.Equal(roots.Select(n => n.Real), Engine.GetRootObjects());
            // Emptied here so the comparison does not depend on whether GetRootObjects clears the
            // list it fills.
            rootBuffer.Clear();
            Engine.GetRootObjects(rootBuffer);
            Assert.Equal(roots.Select(n => n.Real), rootBuffer);
            foreach (var node in alive)
            {
                var real = node.Real;
                Assert.True(EngineObject.IsAlive(real));
                Assert.Same(node.Parent?.Real.Transform, real.Transform.Parent);
                Assert.Equal(node.Children.Select(c => c.Real.Transform), Enumerable.Range(0, real.Transform.ChildCount).Select(real.Transform.GetChild));
                Assert.Equal(node.Active, real.ActiveSelf);
                Assert.Equal(node.ActiveInHierarchy, real.ActiveInHierarchy);
                var counter = node.Counter;
                // Awake is due on the first activation in the hierarchy, even if the component is
                // disabled at that time, and is never repeated.
                Assert.Equal(node.EverActive ? 1 : 0, counter.Awakes);
                var expectedEnabled = node.ActiveInHierarchy && counter.Enabled;
                Assert.Equal(expectedEnabled, counter.IsActiveAndEnabled);
                // Enable and disable calls must pair up: three enables and two disables leave 1
                // for a component that is on now.
                Assert.Equal(expectedEnabled ? 1 : 0, counter.Enables - counter.Disables);
                Assert.Equal(0, counter.Destroys);
            }

            foreach (var node in dead)
            {
                Assert.False(EngineObject.IsAlive(node.Real));
                Assert.False(EngineObject.IsAlive(node.Counter));
                // A component that never woke must not get OnDestroy either.
                Assert.Equal(node.EverActive ? 1 : 0, node.Counter.Destroys);
                Assert.Equal(0, node.Counter.Enables - node.Counter.Disables);
            }
        }
    }
}
