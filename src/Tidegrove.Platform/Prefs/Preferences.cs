using System.Globalization;
using System.Text.Json;
using Tidegrove.Platform.Logging;

namespace Tidegrove.Platform.Prefs;

/// <summary>
/// Persistent key/value preferences. Values live in memory and reach the file on <see cref="Save"/>, which the
/// engine runs at the end of every frame in which a value changed and when the app quits, so a crash keeps every
/// change of the frames before it; the engine loads the file of its data folder when it starts. A key holds
/// one kind of value (string, int or float); reading it as another kind gives the default. Main thread only.
/// </summary>
public static class Preferences
{
    /// <summary>File name of the store inside the persistent data folder.</summary>
    public const string FileName = "preferences.json";

    private static readonly Dictionary<string, PreferenceValue> s_Values = new(StringComparer.Ordinal);

    // Set when a value changed since the last save; a set that stores the value already held changes nothing.
    private static bool s_Changed;

    /// <summary>The file the store loads from and saves to; null until <see cref="Load"/> (then saving does nothing).</summary>
    public static string? FilePath { get; private set; }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Put(key, PreferenceValue.Of(value));
    }

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(key, PreferenceValue.Of(value));
    }

    public static void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(key, PreferenceValue.Of(value));
    }

    public static string GetString(string key, string defaultValue = "") =>
        s_Values.TryGetValue(key, out var stored) && stored.Kind == PreferenceKind.String ? stored.Text! : defaultValue;

    public static int GetInt(string key, int defaultValue = 0) =>
        s_Values.TryGetValue(key, out var stored) && stored.Kind == PreferenceKind.Int ? stored.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        s_Values.TryGetValue(key, out var stored) && stored.Kind == PreferenceKind.Float ? stored.Float : defaultValue;

    public static bool HasKey(string key) => s_Values.ContainsKey(key);

    public static void DeleteKey(string key) => s_Changed |= s_Values.Remove(key);

    public static void DeleteAll()
    {
        s_Changed |= s_Values.Count > 0;
        s_Values.Clear();
    }

    /// <summary>True when a value changed since the store was loaded or last saved.</summary>
    public static bool HasUnsavedChanges => s_Changed;

    /// <summary>Saves when a value changed since the last save; the engine calls it at the end of every frame.</summary>
    public static void SaveIfChanged()
    {
        if (s_Changed)
        {
            Save();
        }
    }

    private static void Put(string key, PreferenceValue value)
    {
        if (!s_Values.TryGetValue(key, out var held) || held != value)
        {
            s_Values[key] = value;
            s_Changed = true;
        }
    }

    /// <summary>
    /// Replaces the values in memory with those stored at <paramref name="filePath"/> and makes it the file that
    /// <see cref="Save"/> writes. A missing file gives an empty store; an unreadable one is logged as an error, gives
    /// an empty store and stays on disk untouched until the next save.
    /// </summary>
    public static void Load(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        FilePath = Path.GetFullPath(filePath);
        s_Values.Clear();
        s_Changed = false;
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            foreach (var property in document.RootElement.GetProperty("values").EnumerateObject())
            {
                s_Values[property.Name] = Read(property.Value);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            s_Values.Clear();
            ConsoleLog.LogError($"preferences file {FilePath} is unreadable, starting empty: {e.Message}");
        }
    }

    /// <summary>
    /// Writes every value to the file atomically: a temporary file beside it is written and flushed to disk, then
    /// renamed over the old file, so a crash leaves either the old or the new store, never half of one. A failure is
    /// logged as an error and the values stay in memory.
    /// </summary>
    public static void Save()
    {
        if (FilePath is not { } path)
        {
            return;
        }
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    Write(writer);
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            s_Changed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogError($"preferences could not be saved to {path}: {e.Message}");
        }
    }

    /// <summary>Forgets the values and the file; the engine's start then loads its own.</summary>
    internal static void ResetForEngineStart()
    {
        s_Values.Clear();
        s_Changed = false;
        FilePath = null;
    }

    private static void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("version", 1);
        writer.WriteStartObject("values");
        foreach (var (key, value) in s_Values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case PreferenceKind.String:
                    writer.WriteString("string", value.Text);
                    break;
                case PreferenceKind.Int:
                    writer.WriteNumber("int", value.Int);
                    break;
                default:
                    // As text, so that non-finite values survive and the round trip is exact.
                    writer.WriteString("float", value.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private static PreferenceValue Read(JsonElement element)
    {
        if (element.TryGetProperty("string", out var text))
        {
            return PreferenceValue.Of(text.GetString() ?? throw new FormatException("null string value"));
        }
        if (element.TryGetProperty("int", out var number))
        {
            return PreferenceValue.Of(number.GetInt32());
        }
        if (element.TryGetProperty("float", out var real))
        {
            return PreferenceValue.Of(float.Parse(real.GetString() ?? "", NumberStyles.Float, CultureInfo.InvariantCulture));
        }
        throw new FormatException("value of unknown kind");
    }
}
