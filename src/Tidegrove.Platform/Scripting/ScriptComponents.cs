using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Scripting;

/// <summary>Scene services for script component instances that an adaptor component carries.</summary>
public static class ScriptComponents
{
    /// <summary>
    /// Lets <paramref name="instance"/>, a script component that is not itself in any scene object's component list
    /// (an adaptor component on <paramref name="owner"/> runs its lifecycle instead), answer its scene object,
    /// transform and component queries for <paramref name="owner"/>.
    /// </summary>
    public static void AttachShadow(Component instance, SceneObject owner) => instance.Attach(owner);
}
