/*
 * Checks how a script domain loads a compiled assembly, finds its types and methods, makes
 * instances and calls into them. The fixture source is compiled once, and LoadFixture loads those
 * bytes into a new domain for each use, so static script fields do not carry over between tests.
 * The usual path is FindType, then GetMethod by name and parameter count, then Invoke or a bound
 * delegate.
 */
using Tidegrove.Platform.Scripting;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Platform.Tests.Scripting;

public class ScriptDomainTests
{
    /// <summary>
    /// Each odd member serves a lookup case: overloads, a private and a generic method, a nested
    /// type, an explicit interface member and a class derived from a host type.
    /// </summary>
    private const string Source = """
        using System;
        using System.Collections;
        using Tidegrove.Platform.Scripting;

        namespace Fixture
        {
            public class Counter
            {
                public int Start = 5;
                public int Calls;
                public static string LastText;

                public void Tick() => Calls++;
                public int Add(int a) => Start + a;
                public int Add(int a, int b) => a + b;
                private int Secret() => 42;
                public static void Note(string text) => LastText = text;
                public void Fail() => throw new InvalidOperationException("from script");
                public T Echo<T>(T value) => value;
                public void Flag(object value) => LastText = "flag " + value;
                public override string ToString() => "counter " + Calls;
            }

            public class Derived : Counter
            {
                public void Own() { }
            }

            public class Outer
            {
                public class Inner { }
            }

            public sealed class Walker : IEnumerator
            {
                object IEnumerator.Current => 7;
                public bool MoveNext() => false;
                public void Reset() { }
            }

            public sealed class HostDerived : CrossBindingAdaptor
            {
                public override Type BaseType => typeof(IDisposable);
                public override Type AdaptorType => typeof(HostDerived);
                public override object CreateAdaptor(ScriptDomain domain, object instance) => this;
            }
        }
        """;

    /// <summary>
    /// Compiled on first use and then shared as bytes, so a test that alters them must work on a
    /// copy.
    /// </summary>
    private static readonly Lazy<byte[]> s_Image = new(() => ScriptCompiler.Compile("DomainFixture", Source));

    private static ScriptDomain LoadFixture()
    {
        var domain = new ScriptDomain();
        domain.LoadAssembly(new MemoryStream(s_Image.Value));
        return domain;
    }

    [Fact]
    public void LoadedTypesAreFoundByFullNameAndHostBaseTypesAreTheHostsOwn()
    {
        var domain = LoadFixture();

        Assert.NotNull(domain.FindType("Fixture.Counter"));
        // Nested types use the reflection form of the name, with a plus sign.
        Assert.NotNull(domain.FindType("Fixture.Outer+Inner"));
        Assert.Null(domain.FindType("Fixture.Missing"));
        var hostDerived = domain.FindType("Fixture.HostDerived")!;
        // Holds only if the script's reference to the host assembly resolves to the copy already
        // loaded; a second copy would make CrossBindingAdaptor a different type.
        Assert.IsAssignableFrom<CrossBindingAdaptor>(hostDerived.Instantiate());
        Assert.False(domain.IsScriptType(typeof(CrossBindingAdaptor)));
        Assert.True(domain.IsScriptType(hostDerived.ReflectionType));
    }

    [Fact]
    public void TwoDomainsLoadTheSameImageIndependently()
    {
        var first = LoadFixture();
        var second = LoadFixture();

        Assert.NotSame(first.FindType("Fixture.Counter")!.ReflectionType, second.FindType("Fixture.Counter")!.ReflectionType);
        // The same name in another domain is another type, and a domain recognises only its own.
        Assert.False(first.IsScriptType(second.FindType("Fixture.Counter")!.ReflectionType));
    }

    [Fact]
    public void BytesThatAreNotAnAssemblyFailAndAddNoType()
    {
        var domain = new ScriptDomain();
        // ToArray copies, so wiping the start of the image leaves the shared one whole for other
        // tests.
        var corrupt = s_Image.Value.ToArray();
        Array.Clear(corrupt, 0, 128);

        Assert.Throws<BadImageFormatException>(() => domain.LoadAssembly(new MemoryStream(corrupt)));
        // A failed load must not leave a half-registered assembly behind.
        Assert.Empty(domain.LoadedTypes);
    }

    /// <summary>
    /// A null expectation means the lookup finds nothing: no overload takes three parameters, Echo
    /// is generic and GetHashCode is declared only in a host type. Methods inherited from another
    /// script type are found, private ones too, and an explicit interface member only under its
    /// full name.
    /// </summary>
    [Theory]
    [InlineData("Fixture.Counter", "Tick", 0, "Tick")]
    [InlineData("Fixture.Counter", "Add", 1, "Add")]
    [InlineData("Fixture.Counter", "Add", 2, "Add")]
    [InlineData("Fixture.Counter", "Add", 3, null)]
    [InlineData("Fixture.Counter", "Secret", 0, "Secret")]
    [InlineData("Fixture.Counter", "Note", 1, "Note")]
    [InlineData("Fixture.Counter", "Echo", 1, null)]
    [InlineData("Fixture.Counter", "GetHashCode", 0, null)]
    [InlineData("Fixture.Derived", "Tick", 0, "Tick")]
    [InlineData("Fixture.Derived", "Own", 0, "Own")]
    [InlineData("Fixture.Walker", "get_Current", 0, null)]
    [InlineData("Fixture.Walker", "System.Collections.IEnumerator.get_Current", 0, "System.Collections.IEnumerator.get_Current")]
    [InlineData("Fixture.HostDerived", "CreateAdaptor", 2, "CreateAdaptor")]
    [InlineData("Fixture.HostDerived", "get_BaseTypes", 0, null)]
    public void MethodsAreLookedUpByNameAndParameterCountInScriptTypesOnly(string type, string name, int count, string? expected)
    {
        var method = LoadFixture().FindType(type)!.GetMethod(name, count);

        Assert.Equal(expected, method?.Name);
        if (method != null)
        {
            Assert.Equal(count, method.ParameterCount);
        }
    }

    [Fact]
    public void InstancesAreMadeWithOrWithoutTheirConstructor()
    {
        var counter = LoadFixture().FindType("Fixture.Counter")!;
        var add = counter.GetMethod("Add", 1)!;

        // With the constructor run, the field initializer sets Start to 5, and 5 + 1 = 6.
        Assert.Equal(6, add.Invoke(counter.Instantiate(), 1));
        // Field initializers are part of the constructor, so without it Start stays 0 and the sum
        // is 1.
        Assert.Equal(1, add.Invoke(counter.Instantiate(runConstructor: false), 1));
    }

    [Fact]
    public void InvocationPassesArgumentsAndRaisesTheScriptsOwnError()
    {
        var counter = LoadFixture().FindType("Fixture.Counter")!;
        var instance = counter.Instantiate();

        Assert.Equal(7, counter.GetMethod("Add", 2)!.Invoke(instance, 3, 4));
        Assert.Equal(42, counter.GetMethod("Secret", 0)!.Invoke(instance));
        // Static methods take null as the instance.
        counter.GetMethod("Note", 1)!.Invoke(null, "hello");
        Assert.Equal("hello", counter.ReflectionType.GetField("LastText")!.GetValue(null));
        // Assert.Throws wants this exact type, so the wrapper exception that plain reflection
        // calls put around an error would fail here.
        var error = Assert.Throws<InvalidOperationException>(() => counter.GetMethod("Fail", 0)!.Invoke(instance));
        Assert.Equal("from script", error.Message);
    }

    [Fact]
    public void BoundDelegatesCallTheInstanceAndAdaptMismatchedParameterTypes()
    {
        var counter = LoadFixture().FindType("Fixture.Counter")!;
        var instance = counter.Instantiate();

        var tick = counter.GetMethod("Tick", 0)!.BindAction(instance);
        tick();
        tick();
        // Flag takes an object, and delegate variance does not cover value types, so the bool has
        // to be boxed on the way in.
        counter.GetMethod("Flag", 1)!.BindAction<bool>(instance)(true);
        // ToString is found here because the script class overrides it, in contrast to
        // GetHashCode. The text is built when the delegate is called, after both ticks.
        var text = counter.GetMethod("ToString", 0)!.BindFunc<string>(instance);

        Assert.Equal(2, counter.ReflectionType.GetField("Calls")!.GetValue(instance));
        Assert.Equal("flag True", counter.ReflectionType.GetField("LastText")!.GetValue(null));
        Assert.Equal("counter 2", text());
    }
}
