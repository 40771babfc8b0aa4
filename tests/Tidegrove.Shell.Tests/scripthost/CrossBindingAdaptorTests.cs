/*
 * Exercises the adaptors that let script objects be used where the shell expects its own
 * interfaces or base classes. Every test loads the same scripts through Start, makes an instance
 * by class name, has the domain wrap it, and then drives it only through the shell-side type. The
 * adaptors find script methods by name, so the script classes need not implement the interfaces,
 * and some deliberately lack members to show the fallbacks. Start must run first, because the
 * domain field that Make and Wrap use is empty until then.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Scripting;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.ScriptHost;

namespace Tidegrove.Shell.Tests.ScriptHost;

public class CrossBindingAdaptorTests : ScriptEngineFixture
{
    /// <summary>
    /// The classes differ in which members they offer: FullTable has every read, IntsOnly one,
    /// Empty none. Waiter hides most of its enumerator members behind explicit names, and ByRank
    /// receives adaptors, not islands, so it unwraps each through ILInstance before comparing.
    /// </summary>
    private const string Scripts = """
        using System;
        using System.Collections;
        using System.Collections.Generic;
        using Tidegrove.Platform.Core;
        using Tidegrove.Platform.Routines;
        using Tidegrove.Platform.Scene;
        namespace Fixture
        {
            public class FullTable
            {
                public int ReadInt() => -3;
                public uint ReadUInt() => 4u;
                public long ReadLong() => -5L;
                public ulong ReadULong() => 6ul;
                public float ReadFloat() => 7.5f;
                public bool ReadBool() => true;
                public string ReadString() => "岛";
            }

            public class IntsOnly
            {
                public int ReadInt() => 11;
            }

            public class OtherInts
            {
                public int ReadInt() => 22;
                public string ReadString() => "other";
            }

            public class Empty { }

            // Implements the interface only through explicitly named members: the adaptor finds them by those names.
            public sealed class Waiter : IEnumerator, IDisposable
            {
                public List<string> Steps = new List<string>();
                private int m_Left = 3;
                object IEnumerator.Current => new WaitSeconds(1f);
                public bool MoveNext()
                {
                    Steps.Add("step at " + GameTime.Time.ToString("0.0"));
                    return m_Left-- > 0;
                }
                void IEnumerator.Reset() => m_Left = 3;
                void IDisposable.Dispose() => Steps.Add("disposed");
                public override string ToString() => "waiter with " + m_Left;
            }

            public class Machine
            {
                public List<string> Calls = new List<string>();
                public void MoveNext() => Calls.Add("MoveNext");
                public void SetStateMachine() => Calls.Add("SetStateMachine");
            }

            public class Component : Behaviour
            {
            }

            public class Island
            {
                public int Rank;
            }

            public static class Islands
            {
                public static Func<object, object, int> ByRank = (a, b) => Rank(a) - Rank(b);

                private static int Rank(object element) => ((Island)((Tidegrove.Shell.ScriptHost.UIBindArrayLoopModelAdapter.Adaptor)element).ILInstance).Rank;
            }
        }
        """;

    /// <summary>
    /// Set by Start in each test; null before that.
    /// </summary>
    private ScriptDomain m_Domain = null!;

    private object Make(string type) => m_Domain.FindType("Fixture." + type)!.Instantiate();

    /// <summary>
    /// T is the shell interface to wrap for, which decides the kind of adaptor the domain creates.
    /// </summary>
    private T Wrap<T>(string type) where T : class => m_Domain.CreateAdaptor<T>(Make(type));

    private static T Field<T>(object instance, string name) => (T)instance.GetType().GetField(name)!.GetValue(instance)!;

    private void Start() => m_Domain = TestScripts.LoadIntoHost("Adaptors", Scripts);

    [Fact]
    public void ScriptObjectsStandInForRecyclingListElementsAndSortByTheConvertedScriptComparer()
    {
        Start();
        var islands = new[] { 3, 1, 2 }.Select(rank =>
        {
            var island = Make("Island");
            island.GetType().GetField("Rank")!.SetValue(island, rank);
            return (UIBindArrayLoopModelAdapter.Adaptor)m_Domain.CreateAdaptor<Tidegrove.Shell.UI.UIBindArrayLoopModel>(island);
        }).ToList();
        // The script comparer is a Func over two objects, which List.Sort cannot take, so the
        // delegate manager converts it to a Comparison over adaptors.
        var byRank = (Delegate)m_Domain.FindType("Fixture.Islands")!.ReflectionType.GetField("ByRank")!.GetValue(null)!;

        // For ranks 3 and 1 the comparer returns 2, a positive number, so 3 is placed after 1; the
        // input 3, 1, 2 comes out as 1, 2, 3.
        islands.Sort(m_Domain.DelegateManager.ConvertTo<Comparison<UIBindArrayLoopModelAdapter.Adaptor>>(byRank));

        Assert.Equal([1, 2, 3], islands.Select(a => Field<int>(a.ILInstance!, "Rank")));
        Assert.All(islands, a => Assert.Same(m_Domain, a.AppDomain));
    }

    [Fact]
    public void ATableReaderForwardsEveryReadByName()
    {
        Start();
        var table = Wrap<IExcelBinary>("FullTable");

        // Each read returns a different value, with negative numbers for the signed types, so two
        // reads wired to each other's method would show.
        Assert.Equal((-3, 4u, -5L, 6ul, 7.5f, true, "岛"),
            (table.ReadInt(), table.ReadUInt(), table.ReadLong(), table.ReadULong(), table.ReadFloat(), table.ReadBool(), table.ReadString()));
    }

    [Fact]
    public void MissingReadsYieldTheirFallbacks()
    {
        Start();
        var table = Wrap<IExcelBinary>("IntsOnly");

        // Only ReadInt exists in the script. The other reads must return a quiet default, zero for
        // numbers and false for the flag, instead of throwing.
        Assert.Equal((11, 0u, 0L, 0ul, 0f, false, ""),
            (table.ReadInt(), table.ReadUInt(), table.ReadLong(), table.ReadULong(), table.ReadFloat(), table.ReadBool(), table.ReadString()));
    }

    [Fact]
    public void AReboundTableReaderCallsTheNewTypesMethods()
    {
        Start();
        var table = (IExcelBinaryAdapter.Adaptor)Wrap<IExcelBinary>("IntsOnly");
        // Both reads are made before the rebind on purpose: one finds its method and one does not.
        // If either lookup outlived the change of instance, the reads below would still give the
        // old answers.
        Assert.Equal(11, table.ReadInt());
        Assert.Equal("", table.ReadString());

        table.ILInstance = Make("OtherInts");

        Assert.Equal(22, table.ReadInt());
        Assert.Equal("other", table.ReadString());
    }

    [Fact]
    public void AnEnumeratorWithOnlyExplicitMembersRunsAsARoutineWaitingOnWhatItYieldsAndIsReleased()
    {
        Start();
        var waiter = Make("Waiter");
        var routine = m_Domain.CreateAdaptor<IEnumerator>(waiter);
        var host = new SceneObject("host").AddComponent<HotFixBehaviour>();

        host.StartRoutine(routine);
        // Forty steps of 0.1 s cover 4 s, enough for three waits of 1 s and the closing step.
        Engine.Step(40, 0.1f);

        // With m_Left at 3, MoveNext returns true three times and false on the fourth call, at 3.0
        // s; the routine then disposes the enumerator. The decrement also happens on the failing
        // call, which leaves m_Left at -1 for the text checked next.
        Assert.Equal(["step at 0.0", "step at 1.0", "step at 2.0", "step at 3.0", "disposed"], Field<List<string>>(waiter, "Steps"));
        Assert.Equal("waiter with -1", routine.ToString());
    }

    [Fact]
    public void AnEnumeratorWithoutMoveNextEndsAtOnceAndOneWithoutTextFormShowsItsTypeName()
    {
        Start();
        var routine = m_Domain.CreateAdaptor<IEnumerator>(Make("Empty"));

        // A missing MoveNext counts as a sequence that is already over, so a routine built on such
        // an object stops instead of looping or throwing.
        Assert.False(routine.MoveNext());
        Assert.Null(routine.Current);
        // Passes simply by not throwing, as the script class has no Reset.
        routine.Reset();
        Assert.Equal("Fixture.Empty", routine.ToString());
    }

    [Fact]
    public void AStateMachineAdvancesThroughTheBuilderAndTakesNoArgumentForItsHandOver()
    {
        Start();
        var machine = Make("Machine");
        var adaptor = m_Domain.CreateAdaptor<IAsyncStateMachine>(machine);
        var builder = AsyncTaskMethodBuilder.Create();

        // The builder's Start advances the machine once by calling MoveNext, which gives the first
        // entry in Calls.
        builder.Start(ref adaptor);
        // The interface method takes a state machine, but the script's method has no parameters,
        // so the adaptor has to drop the argument for the call to be found.
        adaptor.SetStateMachine(adaptor);

        Assert.Equal(["MoveNext", "SetStateMachine"], Field<List<string>>(machine, "Calls"));
    }

    [Fact]
    public void AScriptComponentMadeByTheDomainGetsAnAdaptorWithoutASceneObject()
    {
        Start();
        var component = Make("Component");

        // Making the instance through the domain already creates its adaptor, although nothing was
        // added to a scene object.
        var adaptor = Assert.IsType<ScriptBehaviourAdapter.Adaptor>(m_Domain.GetShellObject(component));
        Assert.Same(component, adaptor.ILInstance);
        // Such an adaptor belongs to no object, so asking for one throws rather than returning
        // null.
        Assert.Throws<InvalidOperationException>(() => adaptor.SceneObject);
    }
}
