using Tidegrove.Platform.Core;
using Tidegrove.Platform.Routines;

namespace Tidegrove.Platform.Bundles;

/// <summary>
/// A background load of one asset of a bundle: the bytes are inflated and decoded on a worker thread, and the
/// result is read on the main thread once <see cref="IsDone"/> is true (a routine can yield the request).
/// </summary>
public sealed class AssetBundleRequest : IAsyncOperation
{
    private readonly AssetBundle? m_Bundle;
    private readonly string m_Name;
    private readonly Type? m_Type;
    private EngineObject? m_Decoded;
    private volatile bool m_Done;

    internal AssetBundleRequest(AssetBundle? bundle, string name, Type? type)
    {
        m_Bundle = bundle;
        m_Name = name;
        m_Type = type;
    }

    /// <summary>True once the decoding has finished, successfully or not. Any thread.</summary>
    public bool IsDone => m_Done;

    /// <summary>
    /// The loaded asset once <see cref="IsDone"/>; null before, when the asset is missing or does not decode, or
    /// when the bundle was unloaded meanwhile. Main thread.
    /// </summary>
    public EngineObject? Asset => m_Done && m_Bundle != null ? m_Bundle.Adopt(m_Name, m_Type, m_Decoded) : null;

    internal static AssetBundleRequest Completed(AssetBundle? bundle, string name, Type? type, EngineObject? asset)
    {
        var request = new AssetBundleRequest(bundle, name, type);
        request.Finish(asset);
        return request;
    }

    internal void Finish(EngineObject? decoded)
    {
        m_Decoded = decoded;
        m_Done = true;
    }
}
