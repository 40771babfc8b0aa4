using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tidegrove.Shell.Tests;

/// <summary>
/// The shell's folders form layers: each may use only the folders below it, so the code reads bottom-up and no
/// subsystem reaches into one that is built on it. The check compiles the shell's sources and follows every type
/// that each file names to the folder that declares it.
/// </summary>
public sealed class ShellLayeringTests
{
    /// <summary>The top-level folders of the shell, bottom first: each may use the folders before it, none after.</summary>
    private static readonly string[] s_Layers = ["core", "formats", "camera", "util", "resource", "data", "ui", "scripthost", "net", "hotupdate", StartUp];

    private const string StartUp = "shell";

    /// <summary>
    /// The update panel is the start-up screen: it reads the start-up component's server list (records nested in it)
    /// and is opened by it, so it belongs to the start-up layer although it lives with the hot-update code.
    /// </summary>
    private static readonly string[] s_StartUpFiles = ["hotupdate/HotFixPanel.cs", "hotupdate/ServerChoice.cs"];

    [Fact]
    public void EveryFolderUsesOnlyTheFoldersBelowIt()
    {
        var root = Path.Combine(FindRepository(), "src", "Tidegrove.Shell");
        var files = Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(root, f)))
            .ToDictionary(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), new CSharpParseOptions(LanguageVersion.Latest), f), f => Layer(Path.GetRelativePath(root, f)));
        var usings = CSharpSyntaxTree.ParseText(
            "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; "
            + "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;");
        var compilation = CSharpCompilation.Create("ShellLayering", [.. files.Keys, usings],
            ScriptCompiler.References.Where(r => r is PortableExecutableReference { FilePath: { } path } && Path.GetFileName(path) != "Tidegrove.Shell.dll"),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()));
        Assert.Equal(s_Layers.Order(), files.Values.Distinct().Order());

        var breaches = new SortedSet<string>();
        foreach (var (tree, layer) in files)
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var symbol = model.GetSymbolInfo(name).Symbol;
                var type = (symbol as INamedTypeSymbol ?? symbol?.ContainingType)?.OriginalDefinition;
                while (type?.ContainingType is { } outer)
                {
                    type = outer;
                }
                if (type?.DeclaringSyntaxReferences.FirstOrDefault()?.SyntaxTree is not { } declared || !files.TryGetValue(declared, out var used))
                {
                    continue;
                }
                if (Array.IndexOf(s_Layers, used) > Array.IndexOf(s_Layers, layer))
                {
                    breaches.Add($"{Path.GetRelativePath(root, tree.FilePath)} ({layer}) uses {type.Name} ({used})");
                }
            }
        }
        Assert.Empty(breaches);
    }

    private static string Layer(string relative)
    {
        var path = relative.Replace('\\', '/');
        return s_StartUpFiles.Contains(path) ? StartUp : path.Split('/')[0];
    }

    private static bool IsBuildOutput(string relative) => relative.Split(Path.DirectorySeparatorChar)[0] is "bin" or "obj";

    private static string FindRepository()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Tidegrove.slnx")))
        {
            folder = folder.Parent;
        }
        return folder?.FullName ?? throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }
}
