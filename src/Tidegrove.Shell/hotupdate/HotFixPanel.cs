using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.HotUpdate;

/// <summary>The update panel: server choice, version check, download with progress, then the start of the scripts. Main thread only.</summary>
public class HotFixPanel : Behaviour
{
    /// <summary>Opens the panel once the server list and the shipped essentials are in place; this build has no panel to show yet.</summary>
    public void OnAwake()
    {
    }
}
