using System.Diagnostics;
using System.Reflection;

namespace Tidegrove.Desktop.Launch;

/// <summary>
/// Builds a second edition of the sample scripts, for the patch set: the same sources compiled with the MSBuild
/// property "HotFixEdition", which the scripts' project stamps into the assembly and builds into folders of its own
/// (bin/EDITION/, obj/EDITION/), so the patch carries a genuinely different, separately signed assembly. Runs
/// "dotnet build" of the scripts' project only; the shell and platform it compiles against are those already built.
/// </summary>
public static class HotFixEditionBuild
{
    /// <summary>The build configuration this program was built in, so the scripts compile against the same outputs.</summary>
    public static string Configuration =>
        typeof(HotFixEditionBuild).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "Configuration")?.Value ?? "Debug";

    /// <summary>Builds edition <paramref name="edition"/> of the project and returns the assembly's path.</summary>
    /// <param name="project">The scripts' project file.</param>
    /// <param name="edition">The edition's name, stamped into the assembly and naming its output folders.</param>
    /// <param name="log">Receives the build's output when it fails.</param>
    public static string Build(string project, string edition, TextWriter log)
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
        using var process = Process.Start(start) ?? throw new LaunchException("could not start " + start.FileName);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var outputs = Path.Combine(Path.GetDirectoryName(project)!, "bin", edition, Configuration);
        var assembly = Directory.Exists(outputs)
            ? Directory.GetFiles(outputs, "HotFix.dll", SearchOption.AllDirectories).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            : null;
        if (process.ExitCode != 0 || assembly is null)
        {
            log.Write(output.GetAwaiter().GetResult());
            log.Write(error.GetAwaiter().GetResult());
            throw new LaunchException($"building the '{edition}' edition of the sample scripts ({project}) failed with exit code {process.ExitCode}");
        }
        return assembly;
    }
}
