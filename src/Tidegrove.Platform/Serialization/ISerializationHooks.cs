namespace Tidegrove.Platform.Serialization;

/// <summary>
/// Implemented by a component, or a plain object held in a serialized field, that must prepare its
/// fields before they are saved or copied and rebuild derived state after they are loaded. Both run on
/// the thread that saves, loads or copies (the main thread for Instantiate, possibly a background thread
/// for prefab loading); <see cref="OnAfterLoad"/> runs before a copy's Awake.
/// </summary>
public interface ISerializationHooks
{
    /// <summary>Called before the object's fields are read for saving or copying.</summary>
    void OnBeforeSave();

    /// <summary>Called after all fields of the loaded or copied hierarchy have been set, references included.</summary>
    void OnAfterLoad();
}
