using System.Diagnostics;
using System.Reflection;
using Tidegrove.Content.Cli;

namespace Tidegrove.Content.HotFix;

/// <summary>
/// Builds a named edition of a scripts project (the content tool's "--hotfix-project FILE --hotfix-build NAME"): the
/// same sources compiled with the MSBuild property "HotFixEdition", which the scripts' project stamps into the
/// assembly and builds into folders of its own (bin/EDITION/, obj/EDITION/), so a patch carries a genuinely
/// different assembly. Runs "dotnet build" of that project only; the shell and platform it compiles against are those
/// already built.
/// </summary>
public static class ScriptsBuild
{
    /// <summary>The build configuration this program was built in, so the scripts compile against the same outputs.</summary>
    public static string Configuration =>
        typeof(ScriptsBuild).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "Configuration")?.Value ?? "Debug";

    /// <summary>How long the build may take before it is stopped: a cold build of the scripts takes well under a
    /// minute, so a build still running after this has hung (a lock held by another build, a prompt).</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    /// <summary>Builds edition <paramref name="edition"/> of the project and returns the assembly's path.</summary>
    /// <param name="project">The scripts' project file.</param>
    /// <param name="edition">The edition's name, stamped into the assembly and naming its output folders.</param>
    /// <param name="log">Receives the build's output when it fails.</param>
    public static string Build(string project, string edition, TextWriter log) => Build(project, edition, log, Limit);

    /// <summary>As <see cref="Build(string, string, TextWriter)"/>, stopping the build (and what it started) after
    /// <paramref name="limit"/>.</summary>
    public static string Build(string project, string edition, TextWriter log, TimeSpan limit)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
        {
            "build", project, "--nologo", "-v", "q", "--no-restore", "-c", Configuration,
            "-p:HotFixEdition=" + edition,
            "-p:BuildProjectReferences=false",
        })
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start) ?? throw new ContentException(project, "could not start " + start.FileName);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            log.Write(output.GetAwaiter().GetResult());
            log.Write(error.GetAwaiter().GetResult());
            throw new ContentException(project, $"building the '{edition}' edition of the scripts did not finish within {limit.TotalSeconds:0.###} s and was stopped; "
                + "run \"dotnet build " + project + "\" to see where it waits");
        }
        var outputs = Path.Combine(Path.GetDirectoryName(project)!, "bin", edition, Configuration);
        var assembly = Directory.Exists(outputs)
            ? Directory.GetFiles(outputs, "HotFix.dll", SearchOption.AllDirectories).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            : null;
        if (process.ExitCode != 0 || assembly is null)
        {
            log.Write(output.GetAwaiter().GetResult());
            log.Write(error.GetAwaiter().GetResult());
            throw new ContentException(project, $"building the '{edition}' edition of the scripts failed with exit code {process.ExitCode}");
        }
        return assembly;
    }
}
