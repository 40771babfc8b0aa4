namespace Tidegrove.Platform.Host;

/// <summary>Where clipboard text lives: in the process by default; the desktop window may plug in the system clipboard.</summary>
public interface IClipboardStore
{
    string GetText();

    void SetText(string text);
}
