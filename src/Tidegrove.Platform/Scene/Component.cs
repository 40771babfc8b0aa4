using Tidegrove.Platform.Core;

namespace Tidegrove.Platform.Scene;

/// <summary>
/// A part of a scene object. Components are created only through <see cref="SceneObject.AddComponent(Type)"/>
/// (so a component type needs a parameterless constructor, public or not) and destroyed with the
/// object or through <see cref="SceneObject.Destroy"/>. Main thread only.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? m_SceneObject;

    /// <summary>The scene object this component belongs to.</summary>
    public SceneObject SceneObject => m_SceneObject ?? throw new InvalidOperationException($"{GetType().Name} was created outside AddComponent and belongs to no scene object.");

    /// <summary>The transform node of the scene object.</summary>
    public TransformNode Transform => SceneObject.Transform;

    /// <summary>The scene object's name: a component is named after its object.</summary>
    public override string Name
    {
        get => m_SceneObject?.Name ?? string.Empty;
        set => SceneObject.Name = value;
    }

    /// <summary>First live component of type <typeparamref name="T"/> on this component's object.</summary>
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>First live component of <paramref name="type"/> on this component's object.</summary>
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    /// <summary>All live components of type <typeparamref name="T"/> on this component's object.</summary>
    public T[] GetComponents<T>()
        where T : class => SceneObject.GetComponents<T>();

    /// <summary>First live component of type <typeparamref name="T"/> on this object or below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>All live components of type <typeparamref name="T"/> on this object and below it.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>First live component of type <typeparamref name="T"/> on this object or above it.</summary>
    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    internal SceneObject? Owner => m_SceneObject;

    internal void Attach(SceneObject owner) => m_SceneObject = owner;

    internal void MarkDestroyed() => IsDestroyed = true;

    internal override void DestroyNow()
    {
        if (m_SceneObject is { } owner)
        {
            owner.RemoveComponent(this);
        }
        else
        {
            MarkDestroyed();
        }
    }
}
