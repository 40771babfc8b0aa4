using Tidegrove.Content.Cli;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Content.Build;

/// <summary>Writes the built-in "ABMD5" resource: name, MD5 and size in kilobytes of every file of the shipped
/// folder, in ordinal name order. Runs after every step that puts files into the shipped folder.</summary>
public sealed class PackedMd5Step : IBuildStep
{
    public const string ResourceName = "ABMD5";

    public string Name => "packed MD5 list";

    public void Run(BuildContext context)
    {
        var files = Directory.GetFiles(context.ShippedFolder).Order(StringComparer.Ordinal).ToArray();
        var progress = new BuildProgress(context.Output, "md5", files.Length);
        var list = new ABMD5();
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            list.ABMD5List.Add(new ABMD5Base
            {
                Name = name,
                Md5 = context.Record.Md5Of(file),
                Size = new FileInfo(file).Length / 1024f,
            });
            progress.Step(name);
        }
        File.WriteAllBytes(Path.Combine(context.BuiltinFolder, ResourceName), ABMD5Reader.Write(list));
        context.Output.WriteLine(ResourceName + ": " + list.ABMD5List.Count + " shipped files");
    }
}
