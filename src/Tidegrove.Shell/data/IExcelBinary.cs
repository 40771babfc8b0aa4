namespace Tidegrove.Shell.Data;

/// <summary>
/// The read operations of <see cref="AUMStreamReader"/> as an interface, so that script table code can be written
/// against it. No shell type implements it; script types do, directly or through the cross-binding adaptor.
/// </summary>
public interface IExcelBinary
{
    int ReadInt();

    uint ReadUInt();

    long ReadLong();

    ulong ReadULong();

    float ReadFloat();

    bool ReadBool();

    string ReadString();
}
