using System.Buffers;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Scripting;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.Scene;

/// <summary>
/// A node of the scene: a name, an active flag, a transform node and components. Objects made with
/// the constructor live in the running engine's one scene; templates (<see cref="CreateTemplate"/>,
/// loaded prefabs) live outside it, never run a lifecycle and are only copied by <see cref="Instantiate{T}(T, TransformNode?, bool)"/>.
/// Main thread only.
/// </summary>
public sealed class SceneObject : EngineObject
{
    // Script domains may take over the generic add and get with a script component type (see ScriptRedirections).
    private static readonly System.Reflection.MethodInfo s_AddComponentOfT =
        typeof(SceneObject).GetMethods().Single(m => m.Name == nameof(AddComponent) && m.IsGenericMethodDefinition);

    private static readonly System.Reflection.MethodInfo s_GetComponentOfT =
        typeof(SceneObject).GetMethods().Single(m => m.Name == nameof(GetComponent) && m.IsGenericMethodDefinition);

    private readonly List<Component> m_Components = new(4);
    private TransformNode m_Transform;
    private bool m_ActiveSelf = true;
    private bool m_DontDestroyOnLoad;

    /// <summary>Creates an active object at the root of the running engine's scene, or under <paramref name="parent"/> in the parent's scene or template.</summary>
    public SceneObject(string name = "New Object", TransformNode? parent = null)
        : this(name, parent?.SceneObject.Graph ?? (parent is null ? Engine.Current.Graph : null), parent)
    {
    }

    internal SceneObject(string name, SceneGraph? graph, TransformNode? parent)
    {
        Name = name;
        Graph = graph;
        m_Transform = new TransformNode();
        m_Transform.Attach(this);
        m_Components.Add(m_Transform);
        if (parent is not null)
        {
            if (parent.IsDestroyed)
            {
                throw new ObjectDisposedException(parent.Name);
            }

            m_Transform.AttachTo(parent, parent.Children.Count);
        }
        else
        {
            graph?.Roots.Add(m_Transform);
        }

        ActiveInHierarchy = ComputeActiveInHierarchy();
    }

    /// <summary>The scene this object belongs to; null for templates.</summary>
    internal SceneGraph? Graph { get; }

    /// <summary>True for objects outside the scene: prefab templates that Instantiate copies.</summary>
    public bool IsTemplate => Graph is null;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => m_ActiveSelf;

    /// <summary>True when this object and all its parents are active and it is in the scene (templates never are).</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>The object's transform node: a <see cref="RectNode"/> for user-interface objects.</summary>
    public TransformNode Transform => m_Transform;

    /// <summary>True when the object was marked to outlive scene changes (the scene is never unloaded here, so it is a flag).</summary>
    public bool IsDontDestroyOnLoad => m_Transform.Root.SceneObject.m_DontDestroyOnLoad;

    /// <summary>The object's components, the transform node first. Do not keep the list: it changes as components come and go.</summary>
    public IReadOnlyList<Component> Components => m_Components;

    internal bool Destroying { get; private set; }

    /// <summary>Whether lookups that skip inactive objects see this one; templates are judged by their own flags, as they never become active in the scene.</summary>
    private bool IsVisibleForLookup => IsTemplate ? m_ActiveSelf : ActiveInHierarchy;

    /// <summary>Creates an object outside the scene, to be filled and saved as a prefab or copied with Instantiate. Needs no running engine.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, null);

    /// <summary>Sets the active flag; objects below follow it in the hierarchy, with their OnEnable / OnDisable.</summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (m_ActiveSelf == value)
        {
            return;
        }

        m_ActiveSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>()
        where T : Component
    {
        if (ScriptRedirections.IsActive && ScriptRedirections.TryRedirect(s_AddComponentOfT, this, typeof(T), out var redirected))
        {
            return (T)redirected!;
        }

        return (T)AddComponent(typeof(T));
    }

    /// <summary>
    /// Adds a component of <paramref name="type"/> (any assembly, including collectible script assemblies).
    /// On an active object a behaviour gets Awake and OnEnable before this returns. Adding
    /// <see cref="RectNode"/> turns the object's transform node into a rect node in place.
    /// </summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ThrowIfDestroyed();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }

        if (typeof(TransformNode).IsAssignableFrom(type))
        {
            if (type == typeof(RectNode) && m_Transform is not RectNode)
            {
                ReplaceTransform(new RectNode());
            }
            else if (!type.IsInstanceOfType(m_Transform))
            {
                throw new ArgumentException($"{Name} already has a {m_Transform.GetType().Name}.", nameof(type));
            }

            return m_Transform;
        }

        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        component.Attach(this);
        m_Components.Add(component);
        if (component is Behaviour behaviour && ActiveInHierarchy && Graph is { } graph)
        {
            graph.Activate(behaviour);
        }

        return component;
    }

    /// <summary>First live component of type <typeparamref name="T"/> (a class or an interface).</summary>
    public T? GetComponent<T>()
        where T : class
    {
        if (ScriptRedirections.IsActive && ScriptRedirections.TryRedirect(s_GetComponentOfT, this, typeof(T), out var redirected))
        {
            return (T?)redirected;
        }

        foreach (var component in m_Components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>First live component of <paramref name="type"/>.</summary>
    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var component in m_Components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>Gets the first live component of type <typeparamref name="T"/>; false when there is none.</summary>
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>All live components of type <typeparamref name="T"/>, in the order they were added.</summary>
    public T[] GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        AppendComponents(result);
        return [.. result];
    }

    /// <summary>Adds all live components of type <typeparamref name="T"/> to <paramref name="results"/>, without allocating.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        AppendComponents(results);
    }

    /// <summary>First live component of type <typeparamref name="T"/> on this object or its descendants, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !IsVisibleForLookup)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        for (var i = 0; i < m_Transform.ChildCount; i++)
        {
            if (m_Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>All live components of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(includeInactive, result);
        return [.. result];
    }

    /// <summary>Adds the live components of type <typeparamref name="T"/> on this object and its descendants to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !IsVisibleForLookup)
        {
            return;
        }

        AppendComponents(results);
        for (var i = 0; i < m_Transform.ChildCount; i++)
        {
            m_Transform.GetChild(i).SceneObject.GetComponentsInChildren(includeInactive, results);
        }
    }

    /// <summary>First live component of type <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var node = m_Transform; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Finds an active scene object by name, or by a path of names from a root ("Canvas/Panel/Button").
    /// Used for named messages from the host activity. Main thread.
    /// </summary>
    public static SceneObject? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Engine.IsRunning ? Engine.Current.Graph.Find(name) : null;
    }

    /// <summary>
    /// Copies a scene object or template (with its descendants) or the object of a component, and returns
    /// the copy (or the copy's matching component). Components and their serialized fields are copied
    /// through the same object format prefabs are saved in; references to objects and components inside
    /// the copied hierarchy point into the copy, references to anything else are kept. Without a parent the
    /// copy sits at the original's world placement at the scene root; with one it keeps the original's local
    /// placement unless <paramref name="worldPositionStays"/>. The copy is named after the original with
    /// "(Clone)"; its Awake / OnEnable run before this returns when it is active. Main thread.
    /// </summary>
    public static T Instantiate<T>(T original, TransformNode? parent = null, bool worldPositionStays = false)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!IsAlive(original))
        {
            throw new ArgumentException("A destroyed object cannot be copied.", nameof(original));
        }

        if (parent is not null && parent.IsDestroyed)
        {
            throw new ObjectDisposedException(parent.Name);
        }

        var (source, componentIndex) = original switch
        {
            SceneObject o => (o, -1),
            Component c => (c.SceneObject, IndexOfComponent(c)),
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be instantiated: copy scene objects or components.", nameof(original)),
        };
        var copy = ObjectCopier.Copy(source, parent, worldPositionStays);
        return componentIndex < 0 ? (T)(EngineObject)copy : (T)(EngineObject)copy.m_Components[componentIndex];
    }

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> on every live behaviour of this object that has
    /// one (taking no parameter, or one parameter that receives <paramref name="argument"/>); how named
    /// messages from the host activity are delivered. Exceptions are reported and the next behaviour still
    /// gets the message. True when at least one behaviour had the method. Main thread.
    /// </summary>
    public bool SendMessage(string methodName, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        return !IsDestroyed && MessageMethods.Deliver(m_Components.ToArray(), methodName, argument);
    }

    /// <summary>Marks the object's root to outlive scene changes.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var obj = target switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => throw new ArgumentException("Only scene objects and components can outlive scene changes.", nameof(target)),
        };
        obj.m_Transform.Root.SceneObject.m_DontDestroyOnLoad = true;
    }

    /// <summary>
    /// Destroys a scene object (with its descendants), a component, or an asset at the end of the
    /// current frame. Until then the target still counts as alive. Templates and assets go at once.
    /// </summary>
    public static void Destroy(EngineObject? target)
    {
        if (!IsAlive(target) || target.DestroyPending)
        {
            return;
        }

        var graph = target switch
        {
            SceneObject o => o.Graph,
            Component c => c.Owner?.Graph,
            _ => null,
        };
        if (target is TransformNode)
        {
            throw new InvalidOperationException("A transform node goes only with its object: destroy the object.");
        }

        if (graph is null)
        {
            DestroyImmediate(target);
            return;
        }

        target.DestroyPending = true;
        graph.QueueDestroy(target);
    }

    /// <summary>Destroys a scene object (with its descendants), a component or an asset now, calling OnDisable and OnDestroy.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (!IsAlive(target))
        {
            return;
        }

        if (target is TransformNode)
        {
            throw new InvalidOperationException("A transform node goes only with its object: destroy the object.");
        }

        target.DestroyNow();
    }

    internal override void DestroyNow()
    {
        if (Destroying)
        {
            return;
        }

        Destroying = true;
        RefreshActiveInHierarchy();
        NotifyDestroy();
        m_Transform.Detach();
        MarkTreeDestroyed();
    }

    internal void RemoveComponent(Component component)
    {
        component.MarkDestroyed();
        if (component is Behaviour behaviour)
        {
            behaviour.StopAllRoutines();
            Graph?.Refresh(behaviour);
            if (behaviour.Awoken)
            {
                CallOnDestroy(behaviour);
            }
        }

        m_Components.Remove(component);
    }

    internal void RefreshActiveInHierarchy()
    {
        var now = ComputeActiveInHierarchy();
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        var graph = Graph;
        if (graph is null)
        {
            return;
        }

        var count = m_Components.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        m_Components.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (snapshot[i] is not Behaviour behaviour || behaviour.IsDestroyed)
                {
                    continue;
                }

                if (now)
                {
                    if (!ActiveInHierarchy)
                    {
                        break;
                    }

                    graph.Activate(behaviour);
                }
                else
                {
                    graph.Refresh(behaviour);
                    behaviour.StopAllRoutines();
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }

        m_Transform.ForEachChildSnapshot(static child => child.SceneObject.RefreshActiveInHierarchy());
    }

    internal void ReplaceTransform(TransformNode replacement)
    {
        var old = m_Transform;
        replacement.Attach(this);
        replacement.TakeOver(old);
        m_Transform = replacement;
        m_Components[0] = replacement;
        old.MarkDestroyed();
    }

    private static int IndexOfComponent(Component component)
    {
        var index = component.SceneObject.m_Components.IndexOf(component);
        return index >= 0 ? index : throw new ArgumentException("The component is no longer on its object.", nameof(component));
    }

    private static void CallOnDestroy(Behaviour behaviour)
    {
        try
        {
            behaviour.InvokeOnDestroy();
        }
        catch (Exception e)
        {
            Engine.ReportException(e);
        }
    }

    private bool ComputeActiveInHierarchy()
    {
        if (!m_ActiveSelf || Destroying || Graph is null)
        {
            return false;
        }

        var parent = m_Transform.Parent;
        return parent is null || parent.SceneObject.ActiveInHierarchy;
    }

    private void NotifyDestroy()
    {
        var snapshot = m_Components.ToArray();
        foreach (var component in snapshot)
        {
            if (component is Behaviour behaviour)
            {
                behaviour.StopAllRoutines();
                if (behaviour.Awoken && !behaviour.IsDestroyed)
                {
                    CallOnDestroy(behaviour);
                }
            }
        }

        m_Transform.ForEachChildSnapshot(static child =>
        {
            var obj = child.SceneObject;
            obj.Destroying = true;
            obj.NotifyDestroy();
        });
    }

    private void MarkTreeDestroyed()
    {
        foreach (var component in m_Components)
        {
            component.MarkDestroyed();
        }

        IsDestroyed = true;
        for (var i = 0; i < m_Transform.ChildCount; i++)
        {
            m_Transform.GetChild(i).SceneObject.MarkTreeDestroyed();
        }
    }

    private void AppendComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in m_Components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new ObjectDisposedException(Name, "The scene object has been destroyed.");
        }
    }
}
