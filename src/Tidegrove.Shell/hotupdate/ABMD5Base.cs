using System.Xml.Serialization;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>One shipped bundle of the packed MD5 list.</summary>
public sealed class ABMD5Base
{
    /// <summary>File name of the shipped bundle.</summary>
    [XmlAttribute("Name")]
    public string Name { get; set; } = "";

    /// <summary>MD5 of the shipped file, 32 lowercase hexadecimal digits.</summary>
    [XmlAttribute("Md5")]
    public string Md5 { get; set; } = "";

    /// <summary>File size in kilobytes.</summary>
    [XmlAttribute("Size")]
    public float Size { get; set; }
}
