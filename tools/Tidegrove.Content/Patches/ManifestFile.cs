using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Tidegrove.Content.Cli;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.Content.Patches;

/// <summary>Reads and writes the patch manifest XML ("Tidegrove/AndroidServerInfo.html" under a patch root).</summary>
public static class ManifestFile
{
    /// <summary>Path of the manifest below a patch root, as the patch server serves it.</summary>
    public const string RelativePath = "Tidegrove/AndroidServerInfo.html";

    private static readonly XmlSerializer s_Serializer = new(typeof(ServerInfo));

    /// <summary>The manifest at <paramref name="path"/>, or an empty one when there is no file.</summary>
    public static ServerInfo Load(string path)
    {
        if (!File.Exists(path))
        {
            return new ServerInfo { GameVersion = [] };
        }
        try
        {
            using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            return s_Serializer.Deserialize(reader) as ServerInfo ?? throw new ContentException(path, "not a patch manifest");
        }
        catch (InvalidOperationException e)
        {
            throw new ContentException(path, "not a readable patch manifest: " + (e.InnerException ?? e).Message, e);
        }
    }

    /// <summary>Writes <paramref name="manifest"/> to <paramref name="path"/> as UTF-8, without namespace declarations.</summary>
    public static void Save(string path, ServerInfo manifest)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var namespaces = new XmlSerializerNamespaces();
        namespaces.Add("", "");
        var temporary = path + ".tmp";
        using (var writer = XmlWriter.Create(temporary, new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false) }))
        {
            s_Serializer.Serialize(writer, manifest, namespaces);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
