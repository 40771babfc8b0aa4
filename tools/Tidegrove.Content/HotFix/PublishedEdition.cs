using Tidegrove.Content.Cli;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Bundles;
using Tidegrove.Shell.Resource;
using Tidegrove.Shell.ScriptHost;

namespace Tidegrove.Content.HotFix;

/// <summary>
/// The edition of the hot-update scripts a folder of bundles carries: the edition stated in the signature asset of
/// the bundle that holds it, decrypted with the bundle settings. The patch command compares the editions of the set
/// it publishes and of the sets already published, since a shell refuses scripts older than any it has run.
/// </summary>
public static class PublishedEdition
{
    /// <summary>The edition of the scripts among the bundles in <paramref name="folder"/>, or null when no bundle
    /// there carries them.</summary>
    public static int? In(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return null;
        }
        var assetName = Path.GetFileName(ScriptHostManager.SIGPATH);
        foreach (var file in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
        {
            if (AES.AESFileByteDecrypt(file, AES.AESKey) is not { } plain || AssetBundle.LoadFromMemory(plain) is not { } bundle)
            {
                continue;
            }
            try
            {
                if (bundle.Contains(assetName))
                {
                    var signature = bundle.LoadAsset<TextAsset>(assetName)?.Bytes;
                    return HotFixSignature.EditionOf(signature)
                        ?? throw new ContentException(file, "the scripts' signature states no edition; build the scripts again with this tool");
                }
            }
            finally
            {
                bundle.Unload(true);
            }
        }
        return null;
    }
}
