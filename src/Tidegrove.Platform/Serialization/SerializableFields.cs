using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Serialization;

/// <summary>
/// The fields the object format saves for a type: public instance fields that are not read-only and
/// not [NonSerialized], plus non-public fields marked <see cref="SerializedAttribute"/>, of supported types,
/// declared on the type or its bases below the platform's own component classes. Found once per type,
/// weakly keyed so script types can unload.
/// </summary>
internal static class SerializableFields
{
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> s_Cache = new();

    public static FieldInfo[] Of(Type type) => s_Cache.GetValue(type, static t => Find(t));

    public static FieldInfo? Named(Type type, string name)
    {
        foreach (var field in Of(type))
        {
            if (field.Name == name)
            {
                return field;
            }
        }

        return null;
    }

    /// <summary>True for the types a field may have: primitives, strings, enums, the platform's vectors and colours, engine objects, plain classes and structs, and arrays or lists of those.</summary>
    public static bool IsSupported(Type type)
    {
        if (IsLeaf(type))
        {
            return true;
        }

        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 && type.GetElementType() is { } element && (IsLeaf(element) || IsPlain(element));
        }

        if (ListElement(type) is { } listElement)
        {
            return IsLeaf(listElement) || IsPlain(listElement);
        }

        return IsPlain(type);
    }

    public static Type? ListElement(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    private static bool IsLeaf(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)
        || type == typeof(Quaternion) || type == typeof(Color) || type == typeof(Rect) || typeof(EngineObject).IsAssignableFrom(type);

    private static bool IsPlain(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type.IsByRef || type.IsArray || type.IsInterface || type.IsAbstract
            || type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type) || typeof(EngineObject).IsAssignableFrom(type))
        {
            return false;
        }

        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)))
        {
            return false;
        }

        return type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    private static FieldInfo[] Find(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            if (t == typeof(TransformNode) || t == typeof(RectNode))
            {
                break;
            }

            chain.Add(t);
        }

        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var wanted = field.IsPublic
                    ? !field.IsInitOnly && !field.IsDefined(typeof(NonSerializedAttribute), inherit: false)
                    : field.IsDefined(typeof(SerializedAttribute), inherit: true);
                if (wanted && IsSupported(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    }
}
