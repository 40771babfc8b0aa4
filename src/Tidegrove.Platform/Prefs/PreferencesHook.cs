using System.Runtime.CompilerServices;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.Prefs;

/// <summary>Loads the preferences of the data folder when an engine starts, saves them at the end of each frame in
/// which a value changed, and when the engine stops (quit included).</summary>
internal static class PreferencesHook
{
    private static readonly SaveAtFrameEnd s_Saver = new();

#pragma warning disable CA2255 // The platform hooks its own engine; there is no host to do it instead.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook()
    {
        Engine.Started += static engine =>
        {
            Preferences.Load(Path.Combine(GameApplication.PersistentDataPath, Preferences.FileName));
            engine.AddTicker(s_Saver, FramePhase.Render);
        };
        Engine.Stopping += static _ => Preferences.Save();
    }

    private sealed class SaveAtFrameEnd : IFrameTicker
    {
        public void Tick() => Preferences.SaveIfChanged();
    }
}
