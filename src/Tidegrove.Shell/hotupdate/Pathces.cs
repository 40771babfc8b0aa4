using System.Xml.Serialization;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>A patch set: every file that makes up the content of one publication.</summary>
public sealed class Pathces
{
    /// <summary>Number of the patch set; carried, never compared.</summary>
    [XmlAttribute("Version")]
    public int Version;

    /// <summary>Description; carried, not shown.</summary>
    [XmlAttribute("Des")]
    public string? Des;

    [XmlElement("Files")]
    public List<Patch> Files = [];
}
