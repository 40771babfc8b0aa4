using System.Xml.Serialization;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>
/// The packed MD5 list: the inventory of the bundles that ship inside the app, with their MD5 and size. The content
/// pipeline writes it as the built-in resource "ABMD5" (MS-NRBF); the shell reads it back with <see cref="ABMD5Reader"/>.
/// </summary>
[XmlRoot("ABMD5")]
public sealed class ABMD5
{
    [XmlElement("ABMD5List")]
    public List<ABMD5Base> ABMD5List { get; set; } = [];
}
