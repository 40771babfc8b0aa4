using System.Xml.Serialization;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>The patch sets published for one app content version, in publication order; the last is current.</summary>
public sealed class VersionInfo
{
    /// <summary>App content version, compared exactly with the local version record.</summary>
    [XmlAttribute("Version")]
    public string? Version;

    [XmlElement("Pathces")]
    public Pathces[]? Pathces;
}
