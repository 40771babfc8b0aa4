using System.Numerics;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;
using Tidegrove.Platform.Tweening;

namespace Tidegrove.Shell.UI;

/// <summary>
/// Named, typed values set when a screen is authored: references to objects and components of the screen and
/// small values (texts, numbers, vectors, colours, curves). Scripts and shell screens look them up by name
/// instead of searching the tree. One object may carry several, told apart by <see cref="key"/>. Main thread only.
/// </summary>
public class UIReference : Behaviour
{
    /// <summary>The value types a field can hold; <see cref="Field.type"/> indexes this table.</summary>
    public static readonly List<Type> TypeList =
    [
        typeof(Component),
        typeof(SceneObject),
        typeof(string),
        typeof(int),
        typeof(float),
        typeof(Vector2),
        typeof(Vector3),
        typeof(Color),
        typeof(AnimationCurve),
        typeof(EngineObject),
    ];

    /// <summary>This component's own key, used by <see cref="Get"/> to pick among several on one object.</summary>
    public string key = "";

    /// <summary>The named values, in authored order.</summary>
    public List<Field> fields = [];

    /// <summary>The <see cref="UIReference"/> on <paramref name="go"/> with key <paramref name="key"/> (the first one
    /// for an empty key); null, with the warning "SerializeFields.Get at null object", when the object is missing
    /// or no component has that key.</summary>
    public static UIReference? Get(SceneObject? go, string? key)
    {
        if (!IsAlive(go))
        {
            ConsoleLog.LogWarning("SerializeFields.Get at null object");
            return null;
        }
        var all = go.GetComponents<UIReference>();
        if (string.IsNullOrEmpty(key))
        {
            return all.Length > 0 ? all[0] : null;
        }
        foreach (var reference in all)
        {
            if (string.Equals(reference.key, key, StringComparison.Ordinal))
            {
                return reference;
            }
        }
        ConsoleLog.LogWarning("SerializeFields.Get at null object");
        return null;
    }

    /// <summary>The value of the first field named <paramref name="key"/>, or null.</summary>
    public object? GetValue(string key)
    {
        foreach (var field in fields)
        {
            if (field.name == key)
            {
                return field.GetValue();
            }
        }
        return null;
    }

    /// <summary>The value of the first field named <paramref name="key"/> when it is exactly a
    /// <typeparamref name="T"/>; the default otherwise.</summary>
    public T? GetValue<T>(string key) => GetValueTwo<T>(key);

    private T? GetValueTwo<T>(string key)
    {
        foreach (var field in fields)
        {
            if (field.name == key)
            {
                return field.GetValue<T>();
            }
        }
        return default;
    }

    /// <summary>One named value. <see cref="structValue"/> is saved as XML text in <see cref="structValueSerialize"/>
    /// by the save hooks, because a boxed value of any type has no saved form of its own.</summary>
    public sealed class Field : ISerializationHooks
    {
        public int type;
        public string name = "";
        public string? stringValue;

        [NonSerialized]
        public object? structValue;

        public EngineObject? refValue;

        [Serialized]
        #pragma warning disable IDE1006 // saved under this name in stored layouts
        private string? structValueSerialize;
#pragma warning restore IDE1006

        /// <summary>The saved form of <see cref="structValue"/> between the save hook and the load hook.</summary>
        internal string? SavedStructValue => structValueSerialize;

        public Type GetFieldType() => TypeList[type];

        public static bool IsEngineObjectType(Type type) => typeof(EngineObject).IsAssignableFrom(type);

        public object? GetValue()
        {
            var fieldType = GetFieldType();
            if (fieldType == typeof(string))
            {
                return stringValue;
            }
            return IsEngineObjectType(fieldType) ? refValue : structValue;
        }

        /// <summary>The value when its run-time type is exactly <typeparamref name="T"/>; the default otherwise.</summary>
        public T? GetValue<T>()
        {
            var value = GetValue();
            return value != null && value.GetType() == typeof(T) ? (T)value : default;
        }

        /// <summary>A field named <paramref name="name"/> holding <paramref name="value"/>, its type the first of
        /// <see cref="TypeList"/> the value is (a scene object or a component before the engine object both are).</summary>
        /// <exception cref="ArgumentException">No type of the list holds the value.</exception>
        public static Field Of(string name, object value)
        {
            var type = TypeList.FindIndex(t => t.IsInstanceOfType(value));
            if (type < 0)
            {
                throw new ArgumentException($"no reference field type holds a {value.GetType().Name}", nameof(value));
            }
            var field = new Field { type = type, name = name };
            field.SetValue(value);
            return field;
        }

        /// <summary>Stores <paramref name="value"/> in the slot of the field's type; a value of the wrong kind for
        /// a string or engine-object field leaves the field empty.</summary>
        public void SetValue(object? value)
        {
            stringValue = null;
            structValue = null;
            refValue = null;
            var fieldType = GetFieldType();
            if (fieldType == typeof(string))
            {
                stringValue = value as string;
            }
            else if (IsEngineObjectType(fieldType))
            {
                refValue = value as EngineObject;
            }
            else
            {
                structValue = value;
            }
        }

        /// <summary><see cref="name"/>, or the name of the referenced object when the name is empty.</summary>
        public string GetName()
        {
            if (!string.IsNullOrEmpty(name))
            {
                return name;
            }
            return refValue != null ? refValue.Name : "";
        }

        public void OnBeforeSave()
        {
            var fieldType = GetFieldType();
            structValueSerialize = structValue != null && structValue.GetType() == fieldType ? ToXml(structValue, fieldType) : null;
        }

        public void OnAfterLoad()
        {
            if (!string.IsNullOrEmpty(structValueSerialize))
            {
                structValue = FromXml(structValueSerialize, GetFieldType());
            }
            structValueSerialize = null;
        }

        private static string ToXml(object value, Type type)
        {
            var serializer = new XmlSerializer(type);
            var text = new StringBuilder();
            using (var writer = XmlWriter.Create(text, new XmlWriterSettings { Encoding = Encoding.UTF8, Indent = true }))
            {
                serializer.Serialize(writer, value);
            }
            return text.ToString();
        }

        /// <summary>The value read from its saved XML, or null (logged) when the text is not a value of the type.</summary>
        private static object? FromXml(string xml, Type type)
        {
            try
            {
                var serializer = new XmlSerializer(type);
                using var reader = XmlReader.Create(new StringReader(xml));
                return serializer.Deserialize(reader);
            }
            catch (Exception e) when (e is InvalidOperationException or XmlException)
            {
                ConsoleLog.LogError($"UIReference: the saved value is not a {type.Name}: {e.Message}");
                return null;
            }
        }
    }
}
