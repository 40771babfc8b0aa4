/*
 * Checks that the device identifier is 32 lower-case hex digits bound to the persistent data
 * folder: read back from a file there by later engines, and made anew when the stored text is
 * unusable.
 */
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.Tests.Core;

public sealed class DeviceIdentifierTests : EngineFixture
{
    [Fact]
    public void StaysTheSameForTheSameDataFolderAcrossEngines()
    {
        var first = GameApplication.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, GameApplication.DeviceUniqueIdentifier);

        using (Engine.Start(Engine.Options))
        {
            Assert.Equal(first, GameApplication.DeviceUniqueIdentifier);
        }
        // A different folder must give a different value, which rules out an identifier cached for
        // the whole process.
        var elsewhere = Path.Combine(Engine.Options.PersistentDataPath, "other");
        using (Engine.Start(Engine.Options with { PersistentDataPath = elsewhere }))
        {
            Assert.NotEqual(first, GameApplication.DeviceUniqueIdentifier);
        }
    }

    /// <summary>
    /// The last case has the right length and fails only on its final "g".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an identifier")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    public void AnUnreadableStoredIdentifierIsReplaced(string stored)
    {
        var path = Path.Combine(GameApplication.PersistentDataPath, "device-id");
        File.WriteAllText(path, stored);

        var made = GameApplication.DeviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", made);
        Assert.Equal(made, File.ReadAllText(path));
    }
}
