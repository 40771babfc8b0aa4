/*
 * Checks that a host generic method can hand its calls to a script domain when a type argument
 * comes from that domain. Make plays the host method: it asks TryRedirect first and answers "host"
 * if no domain takes the call. Redirected loads a domain, registers a handler for Make and returns
 * the log of handled calls; its caller has to unload the domain.
 */
using System.Reflection;
using Tidegrove.Platform.Scripting;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Platform.Tests.Scripting;

public class ScriptRedirectionsTests
{
    /// <summary>
    /// The open generic definition, used to register the handler. Make closes it over its own type
    /// argument before asking for a redirect.
    /// </summary>
    private static readonly MethodInfo s_Make = typeof(ScriptRedirectionsTests).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static readonly Lazy<byte[]> s_Image = new(() => ScriptCompiler.Compile("RedirectFixture", "namespace Fixture { public class Part { } }"));

    // Stands for a host method that lets script domains take over its calls.
    private static object? Make<T>(object receiver) =>
        ScriptRedirections.TryRedirect(s_Make.MakeGenericMethod(typeof(T)), receiver, [typeof(T)], out var result) ? result : "host";

    private static (ScriptDomain Domain, Type Part, List<string> Calls) Redirected()
    {
        var domain = new ScriptDomain();
        domain.LoadAssembly(new MemoryStream(s_Image.Value));
        var calls = new List<string>();
        domain.RegisterRedirection(s_Make, (d, receiver, typeArguments, _) =>
        {
            // Records the receiver, the type argument and whether the handler was given the domain
            // it was registered on.
            calls.Add($"{receiver} {typeArguments.Single().Name} {d == domain}");
            return "script";
        });
        return (domain, domain.FindType("Fixture.Part")!.ReflectionType, calls);
    }

    [Fact]
    public void CallsWithAScriptTypeArgumentGoToTheDomainsHandler()
    {
        var (domain, part, calls) = Redirected();
        try
        {
            // Part is known only at run time, so the call has to go through reflection.
            Assert.Equal("script", s_Make.MakeGenericMethod(part).Invoke(null, ["receiver"]));
            Assert.Equal(["receiver Part True"], calls);
            Assert.Equal("host", Make<string>("receiver"));
            Assert.Single(calls);
        }
        finally
        {
            // TryRedirect is static and takes no domain, so one left loaded could still take calls
            // in later tests.
            domain.Unload();
        }
    }

    [Fact]
    public void ASingleTypeCallThatNoDomainTakesAllocatesNothing()
    {
        var (domain, part, calls) = Redirected();
        try
        {
            // A first call outside the measurement, so that one-time allocations are not counted.
            ScriptRedirections.TryRedirect(s_Make, "receiver", typeof(string), out _);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++)
            {
                ScriptRedirections.TryRedirect(s_Make, "receiver", typeof(string), out _);
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            // Shows that the path without allocation still redirects script types. The count of 1
            // also proves that none of the string calls reached the handler.
            Assert.True(ScriptRedirections.TryRedirect(s_Make, "receiver", part, out var result));
            Assert.Equal(("script", 1), (result, calls.Count));
        }
        finally
        {
            domain.Unload();
        }
    }

    [Fact]
    public void AnUnloadedDomainNoLongerRedirects()
    {
        var (domain, part, calls) = Redirected();
        domain.Unload();

        // The script type is still usable as a type argument after the unload, but the call now
        // falls back to the host's own answer.
        Assert.Equal("host", s_Make.MakeGenericMethod(part).Invoke(null, ["receiver"]));
        Assert.Empty(calls);
    }
}
