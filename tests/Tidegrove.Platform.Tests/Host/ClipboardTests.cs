/*
 * Checks that clipboard text is held in the process until a store is plugged in, that reads and
 * writes then go to that store, and that a new engine start drops text held before.
 */
using Tidegrove.Platform.Host;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.Tests.Host;

public sealed class ClipboardTests : EngineFixture
{
    private sealed class RecordingStore : IClipboardStore
    {
        public readonly List<string> Set = [];

        public string GetText() => "from the system";

        public void SetText(string text) => Set.Add(text);
    }

    [Fact]
    public void TextStaysInTheProcessUntilAStoreIsPluggedIn()
    {
        Assert.Equal("", Clipboard.Text);
        Clipboard.Text = "岛屿";
        Assert.Equal("岛屿", Clipboard.Text);

        var store = new RecordingStore();
        Clipboard.Use(store);
        Clipboard.Text = null!;

        // The null is replaced before the store sees it, and the read below no longer returns the
        // text held earlier.
        Assert.Equal([""], store.Set);
        Assert.Equal("from the system", Clipboard.Text);
    }

    [Fact]
    public void ANewEngineStartsWithAnEmptyInProcessClipboard()
    {
        Clipboard.Text = "old";

        using var engine = Engine.Start(Engine.Options);

        Assert.Equal("", Clipboard.Text);
    }
}
