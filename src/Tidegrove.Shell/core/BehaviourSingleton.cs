using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell;

/// <summary>
/// Base of the scene components of which there is one per process (the start-up component, the camera, the
/// WebSocket session). The first component created takes the slot; a second one while the first exists is
/// reported and left alone (neither destroyed nor disabled), and the first stays registered. A destroyed
/// component counts as absent, so a later one can take the slot. Main thread only.
/// </summary>
public abstract class BehaviourSingleton<T> : Behaviour
    where T : BehaviourSingleton<T>
{
    #pragma warning disable IDE1006 // the slot keeps its established name
    private static T? instance;
#pragma warning restore IDE1006

    /// <summary>The registered component, or null before the first one is created or after it was destroyed. Never creates one.</summary>
    public static T? Instance => IsAlive(instance) ? instance : null;

    /// <summary>Registers the component; a derived class that has its own creation step calls this first.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (IsAlive(instance))
        {
            ConsoleLog.LogError("Get a second instance of this class" + GetType().FullName);
            return;
        }
        instance = (T)this;
    }

    /// <summary>Empties the slot so that a test starts without a registered component; the product never calls it.</summary>
    internal static void ResetForTests() => instance = null;
}
