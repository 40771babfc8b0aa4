using System.Runtime.CompilerServices;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.Prefs;

/// <summary>Loads the preferences of the data folder when an engine starts and saves them when it stops (quit included).</summary>
internal static class PreferencesHook
{
#pragma warning disable CA2255 // The platform hooks its own engine; there is no host to do it instead.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Hook()
    {
        Engine.Started += static _ => Preferences.Load(Path.Combine(GameApplication.PersistentDataPath, Preferences.FileName));
        Engine.Stopping += static _ => Preferences.Save();
    }
}
