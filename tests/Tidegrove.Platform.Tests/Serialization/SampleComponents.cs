/*
 * Defines sample types for exercising object serialization: a wide component, a nested entry
 * class, a struct, an enum and a small marker component. Everything spans primitives, engine value
 * types, collections and references to other objects, beside fields marked or shaped to be left
 * out. Its private fields are reached through properties, so outside code can set and read them.
 * Entry and Everything count their hook calls, which makes it observable whether and how often
 * saving and loading ran them.
 */
using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;

namespace Tidegrove.Platform.Tests.Serialization;

public enum Mood : short
{
    Calm = 1,
    Stormy = 7,
}

public struct Slot
{
    public int Count;
    public SceneObject? Target;
}

public sealed class Entry : ISerializationHooks
{
    public string Label = "";
    public Component? Link;
    /// <summary>
    /// Refers to its own type, so entries can form a chain or a cycle.
    /// </summary>
    public Entry? Next;

    [Serialized]
    private int m_Hidden;

    public int Loads { get; private set; }

    public int Hidden
    {
        get => m_Hidden;
        set => m_Hidden = value;
    }

    public void OnBeforeSave()
    {
    }

    public void OnAfterLoad() => Loads++;
}

/// <summary>Holds one field of every kind the object format carries.</summary>
public class Everything : Behaviour, ISerializationHooks
{
    public int Number;
    public long Big;
    public float Ratio;
    public double Precise;
    public bool Flag;
    public char Letter;
    public byte Small;
    public uint Unsigned;
    public string? Text;
    public Mood Mood;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Turn;
    public Color Tint;
    public Rect Area;
    public byte[]? Blob;
    public int[]? Numbers;
    public List<string>? Names;
    public Slot Slot;
    public Entry? Entry;
    public List<Entry>? Entries;
    public SceneObject? Other;
    public Everything? Peer;
    public TransformNode? Node;
    public Component[]? Parts;
    public Sprite? Icon;
    public Texture2D? Picture;
    public readonly int ReadOnlyValue;
    [NonSerialized]
    public int Skipped;
    public Action? Callback;

    [Serialized]
    private string m_Secret = "";

    private string m_NotSaved = "";

    public int BeforeSaves { get; private set; }

    public int AfterLoads { get; private set; }

    public bool AwakeSawFields { get; private set; }

    public string Secret
    {
        get => m_Secret;
        set => m_Secret = value;
    }

    public string NotSaved
    {
        get => m_NotSaved;
        set => m_NotSaved = value;
    }

    public void OnBeforeSave() => BeforeSaves++;

    public void OnAfterLoad() => AfterLoads++;

    /// <summary>
    /// Stays true when no hook has run yet. Once either counter is above zero, it is true only if
    /// Number is non-zero or Text is non-null, so a sample meant to yield true needs one of those
    /// set.
    /// </summary>
    protected override void Awake() => AwakeSawFields = AfterLoads > 0 || BeforeSaves > 0 ? Number != 0 || Text is not null : true;
}

public sealed class Marker : Behaviour
{
    public int Value;
}
