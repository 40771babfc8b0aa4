namespace Tidegrove.Platform.Serialization;

/// <summary>
/// Marks a non-public instance field of a component (or of a plain class or struct held by one) to be
/// saved with prefabs and copied by Instantiate. Public instance fields are saved without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute
{
}
