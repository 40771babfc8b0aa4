/*
 * Carries one asset from the build plan to the bundle builder, choosing the builder call by kind,
 * and can decode its own bytes into a sprite when a prefab refers to it.
 */
using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Bundles;
using Tidegrove.Platform.Core;
using Rect = Tidegrove.Platform.Core.Rect;

namespace Tidegrove.Content.Bundles;

/// <summary>One asset on its way into a bundle: where it goes, its bytes and (once a prefab needs it) its object.</summary>
internal sealed class PlannedAsset(string bundle, string path, BundleAssetKind kind)
{
    public string Bundle { get; } = bundle;

    public string Path { get; } = path;

    public BundleAssetKind Kind { get; } = kind;

    /// <summary>Name inside the bundle: the file name of the project path.</summary>
    public string AssetName { get; } = System.IO.Path.GetFileName(path);

    /// <summary>
    /// Empty for a prefab until its template has been saved; AddTo must not run before that.
    /// </summary>
    public byte[] Bytes { get; set; } = [];

    public Rect? SpriteRect { get; set; }

    public Vector2? SpritePivot { get; set; }

    public Vector4 SpriteBorder { get; set; }

    /// <summary>
    /// Stays null for a file asset that no prefab asks for, so its picture is not decoded by the
    /// plan.
    /// </summary>
    public EngineObject? Object { get; set; }

    public void AddTo(AssetBundleBuilder builder)
    {
        switch (Kind)
        {
            case BundleAssetKind.Bytes:
                builder.AddBytes(AssetName, Bytes);
                break;
            case BundleAssetKind.Texture:
                builder.AddTexture(AssetName, Bytes);
                break;
            case BundleAssetKind.Sprite:
                // Missing rectangle and pivot are passed on as null, while MakeSprite fills them
                // in itself; the other values must stay equal in both.
                builder.AddSprite(AssetName, Bytes, SpriteRect, SpritePivot, 100f, SpriteBorder);
                break;
            default:
                builder.AddPrefabBytes(AssetName, Bytes);
                break;
        }
    }

    public Sprite MakeSprite()
    {
        var texture = Texture2D.Decode(AssetName, Bytes);
        // Without a rectangle, a 64 by 32 picture gives (0, 0, 64, 32).
        var rect = SpriteRect ?? new Rect(0, 0, texture.Width, texture.Height);
        return new Sprite(AssetName, texture, rect, SpritePivot ?? new Vector2(0.5f, 0.5f), 100f, SpriteBorder);
    }
}
