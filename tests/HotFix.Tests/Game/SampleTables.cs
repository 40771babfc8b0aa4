using HotFix.Sctipts.Game;
using Tidegrove.Content.Tables;

namespace HotFix.Tests.Game;

/// <summary>The sample game's tables as the content pipeline encodes them.</summary>
public static class SampleTables
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "sample-tables");

    public static byte[] Encoded(string name) => TableEncoder.Encode(TableFile.Load(Path.Combine(Folder, name + ".tsv")));

    public static GameTables Read() => GameTables.Read(Encoded("buildings"), Encoded("plots"));
}
