namespace Tidegrove.Platform.Host;

/// <summary>The text clipboard. Main thread.</summary>
public static class Clipboard
{
    private static IClipboardStore s_Store = new InProcessClipboard();

    /// <summary>The clipboard's text; setting null stores the empty string.</summary>
    public static string Text
    {
        get => s_Store.GetText();
        set => s_Store.SetText(value ?? "");
    }

    /// <summary>Replaces the store, for instance with the system clipboard of the desktop window.</summary>
    public static void Use(IClipboardStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        s_Store = store;
    }

    /// <summary>Back to an empty in-process clipboard; called by the engine's start.</summary>
    internal static void ResetForEngineStart() => s_Store = new InProcessClipboard();

    private sealed class InProcessClipboard : IClipboardStore
    {
        private string m_Text = "";

        public string GetText() => m_Text;

        public void SetText(string text) => m_Text = text;
    }
}
