/*
 * Checks that delegates made in script code can be turned into host delegate types once their
 * signature and a convertor are declared. The script fixture is compiled and loaded once, its
 * factories supply the callbacks, and DeclareStringComparer builds a new registry for each test
 * run.
 */
using Tidegrove.Platform.Scripting;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Platform.Tests.Scripting;

public class ScriptDelegateRegistryTests
{
    /// <summary>
    /// ByLength and OwnByLength have the same signature, but the second returns a delegate type
    /// defined in the script. Label has a signature that is not declared.
    /// </summary>
    private const string Source = """
        using System;
        namespace Fixture
        {
            public delegate int TextOrder(string a, string b);

            public static class Callbacks
            {
                public static Func<string, string, int> ByLength() => (a, b) => a.Length - b.Length;
                public static TextOrder OwnByLength() => (a, b) => a.Length - b.Length;
                public static Func<int, string> Label() => i => "#" + i;
            }
        }
        """;

    private static readonly Lazy<ScriptType> s_Callbacks = new(() =>
    {
        var domain = new ScriptDomain();
        domain.LoadAssembly(new MemoryStream(ScriptCompiler.Compile("DelegateFixture", Source)));
        return domain.FindType("Fixture.Callbacks")!;
    });

    private static ScriptDelegateRegistry DeclareStringComparer()
    {
        var registry = new ScriptDelegateRegistry();
        registry.RegisterFunctionDelegate<string, string, int>();
        // The cast accepts only this exact Func type, so a TextOrder callback has to be wrapped as
        // one before it gets here.
        registry.RegisterDelegateConvertor<Comparison<string>>(callback =>
            new Comparison<string>((a, b) => ((Func<string, string, int>)callback)(a, b)));
        return registry;
    }

    [Theory]
    [InlineData("ByLength")]
    [InlineData("OwnByLength")]
    public void AScriptCallbackOfADeclaredSignatureBecomesTheTargetTypeAndSortsWithIt(string factory)
    {
        var callback = (Delegate)s_Callbacks.Value.GetMethod(factory, 0)!.Invoke(null)!;
        var list = new List<string> { "ccc", "a", "bb" };

        list.Sort(DeclareStringComparer().ConvertTo<Comparison<string>>(callback));

        Assert.Equal(["a", "bb", "ccc"], list);
    }

    [Fact]
    public void UndeclaredSignaturesAndTargetsAreRefused()
    {
        var registry = DeclareStringComparer();
        var label = (Delegate)s_Callbacks.Value.GetMethod("Label", 0)!.Invoke(null)!;
        var byLength = (Delegate)s_Callbacks.Value.GetMethod("ByLength", 0)!.Invoke(null)!;

        // Here the callback's signature is undeclared; in the next check the signature is known
        // but no convertor for the target type exists.
        Assert.Throws<InvalidOperationException>(() => registry.ConvertTo<Comparison<string>>(label));
        Assert.Throws<InvalidOperationException>(() => registry.ConvertTo<Comparison<int>>(byLength));
        Assert.True(registry.IsDeclared(typeof(Func<string, string, int>)));
        Assert.False(registry.IsDeclared(typeof(Func<int, string>)));
    }
}
