using System.Xml.Serialization;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>One downloadable file of a patch set.</summary>
public sealed class Patch
{
    /// <summary>File name as stored in the download folder; unique in its patch set, equal to the last segment of
    /// <see cref="Url"/>, and the bundle name the bundle loader asks for.</summary>
    [XmlAttribute("Name")]
    public string? Name;

    /// <summary>Path of the file on the patch server, appended unchanged to the server URL.</summary>
    [XmlAttribute("Url")]
    public string? Url;

    /// <summary>Target platform label; carried, not used to filter.</summary>
    [XmlAttribute("Platform")]
    public string? Platform;

    /// <summary>MD5 of the file, 32 lowercase hexadecimal digits.</summary>
    [XmlAttribute("Md5")]
    public string? Md5;

    /// <summary>File size in kilobytes.</summary>
    [XmlAttribute("Size")]
    public float Size;
}
