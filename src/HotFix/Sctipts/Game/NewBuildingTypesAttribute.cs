namespace HotFix.Sctipts.Game;

/// <summary>
/// Declares the building types an edition of the scripts brought, for <see cref="UpdateNews"/>. Each edition's folder
/// (src/HotFix/Editions/NAME/) states its news once on the assembly, so that the shared sources stay the same in every
/// edition.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class NewBuildingTypesAttribute(params int[] types) : Attribute
{
    /// <summary>The building types, as the building table's "id" column names them.</summary>
    public IReadOnlyList<int> Types { get; } = types;
}
