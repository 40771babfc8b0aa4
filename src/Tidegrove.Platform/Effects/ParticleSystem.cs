using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Effects;

/// <summary>
/// A particle emitter: the particles it holds and whether it is playing. Pooled effects are restarted by clearing
/// and playing their systems. Main thread only.
/// </summary>
public class ParticleSystem : Component
{
    /// <summary>How particles start, where they come from and how they move.</summary>
    public ParticleSettings Settings { get; } = new();

    /// <summary>Whether the system is playing (emitting).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Number of live particles.</summary>
    public int ParticleCount { get; private set; }

    /// <summary>Emits <paramref name="count"/> particles at once, playing or not.</summary>
    public void Emit(int count) => ParticleCount += Math.Max(0, count);

    /// <summary>Starts playing this system and, with <paramref name="withChildren"/>, every system below it.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var system in Systems(withChildren))
        {
            system.IsPlaying = true;
        }
    }

    /// <summary>Stops emitting; live particles stay until cleared.</summary>
    public void Stop(bool withChildren = true)
    {
        foreach (var system in Systems(withChildren))
        {
            system.IsPlaying = false;
        }
    }

    /// <summary>Removes every live particle of this system and, with <paramref name="withChildren"/>, of those below it.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var system in Systems(withChildren))
        {
            system.ParticleCount = 0;
        }
    }

    private ParticleSystem[] Systems(bool withChildren) =>
        withChildren ? GetComponentsInChildren<ParticleSystem>(includeInactive: true) : [this];
}
