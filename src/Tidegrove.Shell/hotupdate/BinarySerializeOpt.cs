using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Tidegrove.Platform.Logging;
using Tidegrove.Shell.Formats;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>
/// XML and MS-NRBF files of plain classes: the shell reads the patch manifest with <see cref="XmlDeserialize"/>; the
/// writing side serves tools and scripts. Failures are logged as errors and answered with false or null. XML is read
/// with document types prohibited, since the manifest comes from the network. Main thread.
/// </summary>
public static class BinarySerializeOpt
{
    // Manifests may declare a legacy code page (GBK, GB2312, Big5), which the runtime only knows through this provider.
    static BinarySerializeOpt() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    /// <summary>Writes <paramref name="obj"/> as XML of its run-time class to a new file at <paramref name="path"/>.</summary>
    public static bool Xmlserialize(string path, object obj)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite);
            using var writer = new StreamWriter(stream, new UTF8Encoding(false));
            new XmlSerializer(obj.GetType()).Serialize(writer, obj);
            return true;
        }
        catch (Exception e)
        {
            ConsoleLog.LogError("此类无法转换成xml " + obj.GetType() + "," + e.Message);
            return false;
        }
    }

    /// <summary>Reads one object of <paramref name="type"/> from the XML file at <paramref name="path"/>; null when
    /// the file is missing, malformed, of another root element or namespace, or holds a value that does not parse.</summary>
    public static object? XmlDeserialize(string path, Type type)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            return new XmlSerializer(type).Deserialize(reader);
        }
        catch (Exception e)
        {
            ConsoleLog.LogError("此xml无法转成二进制: " + path + "," + Describe(e));
            return null;
        }
    }

    /// <summary>Writes <paramref name="obj"/> in the MS-NRBF format to a new file at <paramref name="path"/>.</summary>
    public static bool BinarySerilize(string path, object obj)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite);
            NrbfWriter.Write(stream, obj);
            return true;
        }
        catch (Exception e)
        {
            ConsoleLog.LogError("此类无法转换成二进制 " + obj.GetType() + "," + e.Message);
            return false;
        }
    }

    // The serializer wraps the cause ("There is an error in XML document (1, 2)."): keep both.
    private static string Describe(Exception e) => e.InnerException is { } inner ? e.Message + " " + inner.Message : e.Message;
}
