using System.Globalization;
using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;

namespace Tidegrove.Platform.Resources;

/// <summary>
/// What the app ships beside its bundles ("Version", "ABMD5", the status-mark sprites), loaded by path from the
/// built-in folder: a path names the file itself or the file with an extension, so "Version" finds "Version" or
/// "Version.txt" and "Sprites/Other/UI_Load_Mark0" finds "Sprites/Other/UI_Load_Mark0.png". Text and binary files load
/// as <see cref="TextAsset"/>, PNG and JPEG files as <see cref="Texture2D"/> or, asked for one, as a <see cref="Sprite"/>
/// over the whole image (with nine-slice borders from a "NAME.png.border" file holding "left bottom right top" in pixels).
/// Assets registered from code come first. A loaded asset is kept, so loading again gives the same object until it is
/// destroyed. A file that cannot be read or decoded is logged as an error and loads as null. Main thread.
/// </summary>
public static class BuiltinResources
{
    private static readonly string[] s_TextExtensions = ["", ".bytes", ".txt", ".json", ".xml"];
    private static readonly string[] s_ImageExtensions = [".png", ".jpg", ".jpeg"];
    // Keyed by the file and the kind made of it, so that every way of asking for one file and kind gives one object.
    private static readonly Dictionary<(string File, Type Kind), Asset> s_Loaded = [];
    private static readonly Dictionary<string, Asset> s_Registered = new(StringComparer.Ordinal);

    /// <summary>The built-in folder in use, without a trailing separator.</summary>
    public static string FolderPath { get; private set; } = DefaultFolder;

    /// <summary>"builtin" beside the app.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "builtin");

    /// <summary>Makes <paramref name="asset"/> the built-in resource at <paramref name="path"/>, ahead of any file.</summary>
    public static void Register(string path, Asset asset)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(asset);
        s_Registered[Normalize(path)] = asset;
    }

    /// <summary>The resource at <paramref name="path"/> as its natural kind (a text asset, or a texture for an image), or null.</summary>
    public static Asset? Load(string path) => Load<Asset>(path);

    /// <summary>The resource at <paramref name="path"/> as a <typeparamref name="T"/>, or null when there is none of that kind.</summary>
    public static T? Load<T>(string path)
        where T : Asset
    {
        ArgumentNullException.ThrowIfNull(path);
        var key = Normalize(path);
        if (s_Registered.TryGetValue(key, out var registered) && EngineObject.IsAlive(registered))
        {
            return registered as T;
        }
        Asset? loaded;
        try
        {
            loaded = LoadFile(key, typeof(T));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogError($"built-in resource {key} cannot be loaded: {e.Message}");
            return null;
        }
        return loaded as T;
    }

    /// <summary>Uses <paramref name="folder"/> (or the default) and forgets loaded and registered assets; called by the engine's start.</summary>
    internal static void ResetForEngineStart(string? folder)
    {
        FolderPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder ?? DefaultFolder));
        s_Loaded.Clear();
        s_Registered.Clear();
    }

    private static Asset? LoadFile(string key, Type wanted)
    {
        var name = Path.GetFileName(key);
        var wantsImage = wanted == typeof(Texture2D) || wanted == typeof(Sprite);
        if (wantsImage || wanted == typeof(Asset))
        {
            foreach (var extension in s_ImageExtensions)
            {
                if (Resolve(key + extension) is { } image)
                {
                    var texture = Cached(image, typeof(Texture2D), () => Texture2D.Decode(name, File.ReadAllBytes(image)));
                    return wanted == typeof(Sprite) ? Cached(image, typeof(Sprite), () => SpriteOf(texture, name, image + ".border")) : texture;
                }
            }
        }
        if (wanted == typeof(TextAsset) || wanted == typeof(Asset))
        {
            foreach (var extension in s_TextExtensions)
            {
                if (Resolve(key + extension) is { } file)
                {
                    return Cached(file, typeof(TextAsset), () => new TextAsset(name, File.ReadAllBytes(file)));
                }
            }
        }
        return null;
    }

    private static T Cached<T>(string file, Type kind, Func<T> load)
        where T : Asset
    {
        if (s_Loaded.TryGetValue((file, kind), out var cached) && EngineObject.IsAlive(cached))
        {
            return (T)cached;
        }
        var asset = load();
        s_Loaded[(file, kind)] = asset;
        return asset;
    }

    // The file under the built-in folder for a relative path, or null when there is none or the path leaves the folder.
    private static string? Resolve(string relative)
    {
        if (relative.Length == 0 || Path.IsPathRooted(relative))
        {
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(FolderPath, relative));
        var inside = full.StartsWith(FolderPath + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside && File.Exists(full) ? full : null;
    }

    private static Sprite SpriteOf(Texture2D texture, string name, string borderFile)
    {
        var border = Vector4.Zero;
        if (File.Exists(borderFile))
        {
            var parts = File.ReadAllText(borderFile).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4 || !parts.All(p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
            {
                throw new InvalidDataException($"{borderFile}: error: expected four numbers \"left bottom right top\"");
            }
            var values = parts.Select(p => float.Parse(p, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
            border = new Vector4(values[0], values[1], values[2], values[3]);
        }
        return new Sprite(name, texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, border);
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
