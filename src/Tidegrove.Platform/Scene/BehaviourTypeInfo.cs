using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tidegrove.Platform.Scene;

/// <summary>
/// Which per-frame hooks a behaviour type overrides, found once per type, so the frame loop only
/// visits behaviours that do something. Weakly keyed: types from an unloadable script assembly
/// do not keep it alive.
/// </summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConditionalWeakTable<Type, BehaviourTypeInfo> s_Cache = new();

    private BehaviourTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasFixedUpdate { get; }

    public static BehaviourTypeInfo Of(Type type) => s_Cache.GetValue(type, static t => new BehaviourTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Behaviour))
            {
                return true;
            }
        }

        return false;
    }
}
