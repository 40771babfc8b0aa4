using System.Xml.Serialization;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>The patch manifest the patch server publishes: one entry per app content version it serves.</summary>
[XmlRoot("ServerInfo")]
public sealed class ServerInfo
{
    [XmlElement("GameVersion")]
    public VersionInfo[]? GameVersion;
}
