using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Rendering;

/// <summary>Something a camera draws in the world; its <see cref="Bounds"/> enclose what it draws. Main thread only.</summary>
public abstract class Renderer : Behaviour
{
    /// <summary>The world box that holds what this renderer draws, at its node's current placement.</summary>
    public abstract Bounds Bounds { get; }
}
