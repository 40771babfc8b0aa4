using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Tidegrove.Tests.Shared;

/// <summary>
/// Compiles C# source into an assembly image for a test, referencing the framework and the host assemblies the
/// test process has loaded, the way the hot-update project is built against them.
/// </summary>
internal static class ScriptCompiler
{
    private static readonly Lazy<MetadataReference[]> s_References = new(() =>
    {
        var paths = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator).ToHashSet();
        foreach (var host in new[] { "Tidegrove.Platform", "Tidegrove.Shell" })
        {
            var path = Path.Combine(AppContext.BaseDirectory, host + ".dll");
            if (File.Exists(path))
            {
                paths.Add(path);
            }
        }
        return [.. paths.Where(p => p.EndsWith(".dll", StringComparison.Ordinal)).Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))];
    });

    /// <summary>The framework and the host assemblies the test process has loaded, as compilation references.</summary>
    public static IReadOnlyList<MetadataReference> References => s_References.Value;

    /// <summary>The image of an assembly named <paramref name="assemblyName"/> built from <paramref name="sources"/>.</summary>
    public static byte[] Compile(string assemblyName, params string[] sources)
    {
        var compilation = CSharpCompilation.Create(
            assemblyName,
            sources.Select(s => CSharpSyntaxTree.ParseText(s, new CSharpParseOptions(LanguageVersion.Latest))),
            s_References.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, optimizationLevel: OptimizationLevel.Release,
                nullableContextOptions: NullableContextOptions.Disable));
        using var image = new MemoryStream();
        var result = compilation.Emit(image);
        if (!result.Success)
        {
            var errors = result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error);
            throw new InvalidOperationException("script fixture does not compile:\n" + string.Join("\n", errors));
        }
        return image.ToArray();
    }
}
