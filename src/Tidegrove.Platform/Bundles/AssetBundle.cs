using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Serialization;
using Rect = Tidegrove.Platform.Core.Rect;

namespace Tidegrove.Platform.Bundles;

/// <summary>
/// A loaded bundle: named assets (text assets, textures, sprites, scene-object templates) decoded on demand from a
/// container held in memory. Loading from bytes never throws: bad bytes give null. Assets load synchronously on the
/// main thread or in the background (<see cref="LoadAssetAsync"/>); a second load of an asset returns the same
/// object while it lives. Prefabs find assets of other loaded bundles by the reference names
/// <see cref="AssetBundleBuilder.ReferenceName"/> gives them. Main thread, except where noted.
/// </summary>
public sealed class AssetBundle
{
    /// <summary>Deepest chain of prefabs referring to prefabs that one load follows; cycles end there.</summary>
    private const int MaxReferenceDepth = 16;

    private static readonly Lock s_LoadedGate = new();
    private static readonly List<AssetBundle> s_Loaded = [];

    [ThreadStatic]
    private static int s_ReferenceDepth;

    /// <summary>Where background loads decode: the thread pool; a test substitutes one that holds the work.</summary>
    internal static TaskScheduler BackgroundScheduler { get; set; } = TaskScheduler.Default;

    private readonly BundleArchive m_Archive;
    private readonly Lock m_Gate = new();
    private readonly Dictionary<(string Name, Type Type), EngineObject> m_LoadedAssets = [];
    private volatile bool m_Unloaded;

    static AssetBundle()
    {
        // Bundles belong to one engine run: a new engine starts without any.
        Engine.Stopping += _ => UnloadAllAssetBundles(true);
    }

    private AssetBundle(BundleArchive archive)
    {
        m_Archive = archive;
    }

    /// <summary>The bundle's own name, as its builder recorded it.</summary>
    public string Name => m_Archive.Index.Name;

    /// <summary>True once <see cref="Unload"/> ran; an unloaded bundle loads nothing.</summary>
    public bool IsUnloaded => m_Unloaded;

    /// <summary>The bundle in <paramref name="bytes"/> (the array is kept, not copied), or null when they are not a bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[]? bytes)
    {
        var archive = BundleArchive.Open(bytes);
        if (archive == null)
        {
            return null;
        }
        var bundle = new AssetBundle(archive);
        lock (s_LoadedGate)
        {
            s_Loaded.Add(bundle);
        }
        return bundle;
    }

    /// <summary>A loaded bundle by its own name, or null. Any thread.</summary>
    public static AssetBundle? FindLoaded(string name)
    {
        lock (s_LoadedGate)
        {
            return s_Loaded.Find(b => b.Name == name);
        }
    }

    /// <summary>Every bundle loaded and not unloaded. Any thread.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles()
    {
        lock (s_LoadedGate)
        {
            return [.. s_Loaded];
        }
    }

    /// <summary>Unloads every loaded bundle, with or without the assets loaded from them.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var bundle in GetAllLoadedAssetBundles())
        {
            bundle.Unload(unloadAllObjects);
        }
    }

    /// <summary>Whether the bundle has an asset of this name (names compare without case).</summary>
    public bool Contains(string name) => m_Archive.Find(name) != null;

    /// <summary>The names of the bundle's assets, in the order they were built.</summary>
    public string[] GetAllAssetNames() => [.. m_Archive.Assets.Select(a => a.Name)];

    /// <summary>The asset of this name as its own kind: a text asset, texture, sprite or scene-object template.</summary>
    public EngineObject? LoadAsset(string name) => LoadAsset(name, null);

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The asset of this name as <paramref name="type"/> (null or a base type: its own kind; <see cref="Sprite"/> of an
    /// image: a sprite; <see cref="Texture2D"/> of a sprite: its texture); null when it is missing, of another type,
    /// does not decode, or the bundle is unloaded. Any thread.
    /// </summary>
    public EngineObject? LoadAsset(string name, Type? type)
    {
        if (m_Unloaded || m_Archive.Find(name) is not { } entry || ResultType(entry.Kind, type) is not { } resultType)
        {
            return null;
        }
        lock (m_Gate)
        {
            if (m_LoadedAssets.TryGetValue((entry.Name, resultType), out var loaded) && EngineObject.IsAlive(loaded))
            {
                return loaded;
            }
        }
        return Adopt(entry.Name, type, Decode(entry, resultType));
    }

    /// <summary>Starts a background load of the asset (see <see cref="LoadAsset(string, Type)"/> for the types).</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type? type = null)
    {
        if (m_Unloaded || m_Archive.Find(name) is not { } entry || ResultType(entry.Kind, type) is not { } resultType)
        {
            return AssetBundleRequest.Completed(null, name, type, null);
        }
        lock (m_Gate)
        {
            if (m_LoadedAssets.TryGetValue((entry.Name, resultType), out var loaded) && EngineObject.IsAlive(loaded))
            {
                return AssetBundleRequest.Completed(this, entry.Name, type, loaded);
            }
        }
        var request = new AssetBundleRequest(this, entry.Name, type);
        _ = Task.Factory.StartNew(() =>
        {
            // The request ends whatever happens to the read, so that its waiter is never left waiting.
            EngineObject? decoded = null;
            try
            {
                decoded = Decode(entry, resultType);
            }
            finally
            {
                request.Finish(decoded);
            }
        }, CancellationToken.None, TaskCreationOptions.DenyChildAttach, BackgroundScheduler);
        return request;
    }

    /// <summary>
    /// Releases the container; with <paramref name="unloadAllLoadedObjects"/> every asset loaded from it is destroyed
    /// too (holders see it as absent), otherwise loaded assets stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (m_Unloaded)
        {
            return;
        }
        m_Unloaded = true;
        lock (s_LoadedGate)
        {
            s_Loaded.Remove(this);
        }
        EngineObject[] loaded;
        lock (m_Gate)
        {
            loaded = [.. m_LoadedAssets.Values];
            m_LoadedAssets.Clear();
        }
        m_Archive.Close();
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in loaded)
            {
                if (EngineObject.IsAlive(asset))
                {
                    SceneObject.DestroyImmediate(asset);
                }
            }
        }
    }

    /// <summary>Keeps a decoded asset as the bundle's copy (the first one wins); null when the bundle was unloaded meanwhile.</summary>
    internal EngineObject? Adopt(string name, Type? type, EngineObject? decoded)
    {
        if (decoded == null || m_Archive.Find(name) is not { } entry || ResultType(entry.Kind, type) is not { } resultType)
        {
            return null;
        }
        lock (m_Gate)
        {
            if (m_Unloaded)
            {
                return null;
            }
            if (m_LoadedAssets.TryGetValue((entry.Name, resultType), out var kept) && EngineObject.IsAlive(kept))
            {
                return kept;
            }
            m_LoadedAssets[(entry.Name, resultType)] = decoded;
            return decoded;
        }
    }

    /// <summary>The type an entry loads as when asked for <paramref name="requested"/>, or null when it cannot.</summary>
    private static Type? ResultType(BundleAssetKind kind, Type? requested)
    {
        var own = kind switch
        {
            BundleAssetKind.Bytes => typeof(TextAsset),
            BundleAssetKind.Texture => typeof(Texture2D),
            BundleAssetKind.Sprite => typeof(Sprite),
            _ => typeof(SceneObject),
        };
        if (requested == null || requested.IsAssignableFrom(own))
        {
            return own;
        }
        if (requested == typeof(Sprite) && kind == BundleAssetKind.Texture)
        {
            return typeof(Sprite);
        }
        if (requested == typeof(Texture2D) && kind == BundleAssetKind.Sprite)
        {
            return typeof(Texture2D);
        }
        return null;
    }

    /// <summary>Decodes an entry as <paramref name="resultType"/>; null when its bytes are damaged. Any thread.</summary>
    private EngineObject? Decode(BundleIndexEntry entry, Type resultType)
    {
        var bytes = m_Archive.ReadAsset(entry);
        if (bytes == null)
        {
            return null;
        }
        try
        {
            if (entry.Kind == BundleAssetKind.Bytes)
            {
                return new TextAsset(entry.Name, bytes);
            }
            if (entry.Kind == BundleAssetKind.Prefab)
            {
                return LoadPrefab(entry, bytes);
            }
            var texture = Texture2D.Decode(entry.Name, bytes);
            return resultType == typeof(Sprite) ? MakeSprite(entry, texture) : texture;
        }
        catch (Exception)
        {
            // Bundle bytes come from files on the device: whatever way their decoding fails (also on a worker
            // thread, where an escaping exception would end the process), the asset is simply not there.
            return null;
        }
    }

    private SceneObject? LoadPrefab(BundleIndexEntry entry, byte[] bytes)
    {
        if (s_ReferenceDepth >= MaxReferenceDepth)
        {
            return null;
        }
        s_ReferenceDepth++;
        try
        {
            var template = PrefabSerializer.Load(bytes, new ReferenceResolver(this));
            template.Name = Path.GetFileNameWithoutExtension(entry.Name);
            return template;
        }
        finally
        {
            s_ReferenceDepth--;
        }
    }

    private static Sprite MakeSprite(BundleIndexEntry entry, Texture2D texture)
    {
        var rect = entry.SpriteRect is [var x, var y, var w, var h] ? new Rect(x, y, w, h) : new Rect(0, 0, texture.Width, texture.Height);
        var pivot = entry.SpritePivot is [var px, var py] ? new Vector2(px, py) : new Vector2(0.5f, 0.5f);
        var border = entry.SpriteBorder is [var l, var b, var r, var t] ? new Vector4(l, b, r, t) : default;
        return new Sprite(entry.Name, texture, rect, pivot, entry.PixelsPerUnit, border);
    }

    /// <summary>Finds the assets a prefab refers to: "bundle:asset" in this bundle or another loaded one.</summary>
    private sealed class ReferenceResolver(AssetBundle owner) : IAssetResolver
    {
        public EngineObject? Resolve(string name, Type expectedType)
        {
            var colon = name.IndexOf(':');
            if (colon <= 0)
            {
                return null;
            }
            var bundleName = name[..colon];
            var bundle = bundleName == owner.Name ? owner : FindLoaded(bundleName);
            return bundle?.LoadAsset(name[(colon + 1)..], expectedType);
        }
    }
}
