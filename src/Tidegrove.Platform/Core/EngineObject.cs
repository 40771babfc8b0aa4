using System.Diagnostics.CodeAnalysis;

namespace Tidegrove.Platform.Core;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects, components and assets.
/// A destroyed object stays reachable through old references, so code asks <see cref="IsAlive"/>
/// instead of comparing with null ("destroyed counts as absent"). Main thread only.
/// </summary>
public abstract class EngineObject
{
    private static int s_NextInstanceId;
    private string m_Name = string.Empty;

    /// <summary>The object's name; scene lookups and asset bundles find objects by it.</summary>
    public virtual string Name
    {
        get => m_Name;
        set => m_Name = value ?? string.Empty;
    }

    /// <summary>A number unique to this object for the life of the process; caches key on it. Any thread.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref s_NextInstanceId);

    /// <summary>True once the object has been destroyed; a pending end-of-frame destroy is not yet destroyed.</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>True between a <c>Destroy</c> call and the end of the frame that carries it out.</summary>
    internal bool DestroyPending { get; set; }

    /// <summary>True when <paramref name="obj"/> is not null and not destroyed: the check to use wherever "exists" is meant.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object now; called once, only on a live object.</summary>
    internal virtual void DestroyNow() => IsDestroyed = true;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({GetType().Name})";
}
