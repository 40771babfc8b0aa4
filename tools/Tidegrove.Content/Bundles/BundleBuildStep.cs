/*
 * Turns the content manifest and the assets generated by earlier steps into encrypted bundle files
 * and one configuration bundle. Run first gathers all assets in a BuildPlan, file assets before
 * prefabs, because a prefab may refer to a file asset of any bundle. Saving a prefab calls back
 * into the plan, which records the other bundles it refers to; dependencies can therefore be
 * worked out only after the last prefab. Only then are bundles built, encrypted and written, and
 * the configuration, which collects an entry per asset on the way, comes last.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Tidegrove.Content.Build;
using Tidegrove.Content.Cli;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Bundles;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Serialization;
using Tidegrove.Shell.Formats;
using Tidegrove.Shell;
using Tidegrove.Shell.HotUpdate;
using Tidegrove.Shell.Resource;
using Rect = Tidegrove.Platform.Core.Rect;

namespace Tidegrove.Content.Bundles;

/// <summary>
/// Builds the bundles of the content folder's "bundles.json" (plus the assets earlier steps generated) into the
/// shipped folder: each bundle with the dependency list of its assets, every file encrypted with the bundle cipher
/// and its marker, and the bundle configuration "assetbundleconfig" that maps every asset path to its bundle.
/// Output depends only on the input, so unchanged bundles keep their files (and MD5s) untouched.
/// </summary>
public sealed partial class BundleBuildStep(IReadOnlyList<IPrefabFactory> factories) : IBuildStep
{
    public const string ConfigName = "assetbundleconfig";

    private static readonly JsonSerializerOptions s_Json = new()
    {
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter() },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public string Name => "bundles";

    /// <summary>
    /// Manifest, pass phrase, assets and dependencies are all checked before the first bundle is
    /// written, so a mistake found there leaves the shipped folder as it was.
    /// </summary>
    public void Run(BuildContext context)
    {
        var manifestPath = Path.Combine(context.ContentFolder, ContentManifest.FileName);
        var bundles = ReadManifest(manifestPath);
        // Must come before the count check: a content folder without a manifest still gets bundles
        // when earlier steps generated assets.
        AddGeneratedAssets(context, bundles);
        if (bundles.Count == 0)
        {
            context.Output.WriteLine("no " + manifestPath + ": no bundles built");
            return;
        }
        CheckBundleNames(manifestPath, bundles);
        if (string.IsNullOrEmpty(AES.AESKey))
        {
            throw new ContentException(ShellSettings.FileName, "the bundle pass phrase setting is empty");
        }

        var plan = new BuildPlan(manifestPath);
        foreach (var bundle in bundles)
        {
            foreach (var asset in bundle.Assets ??= [])
            {
                // An entry with a file reads that file even if an asset was generated under the
                // same path. With neither a file nor a generated asset, ReadContentFile resolves
                // to the content folder itself and fails with "no such content file".
                var bytes = string.IsNullOrEmpty(asset.File) && context.GeneratedAssets.TryGetValue(asset.Path, out var generated)
                    ? File.ReadAllBytes(generated)
                    : ReadContentFile(context.ContentFolder, manifestPath, asset.File);
                plan.AddFile(bundle.Name, asset, bytes);
            }
        }
        // A second pass over the bundles, so that prefabs find file assets of later bundles too.
        // Prefabs can refer only to prefabs planned before them, which makes their order in the
        // manifest matter.
        foreach (var bundle in bundles)
        {
            foreach (var prefab in bundle.Prefabs ??= [])
            {
                var factory = factories.FirstOrDefault(f => f.Name == prefab.Factory)
                    ?? throw new ContentException(manifestPath, prefab.Path + ": no prefab factory named \"" + prefab.Factory + "\"");
                plan.AddPrefab(bundle.Name, prefab.Path, factory);
            }
        }

        var dependencies = Dependencies(manifestPath, bundles, plan);
        // The extra one is the configuration bundle, which is counted in the progress and in the
        // summary below as well.
        var progress = new BuildProgress(context.Output, "bundle", bundles.Count + 1);
        var written = 0;
        var config = new AssetBundleConfig();
        foreach (var bundle in bundles)
        {
            var builder = new AssetBundleBuilder(bundle.Name);
            foreach (var entry in plan.EntriesOf(bundle.Name))
            {
                entry.AddTo(builder);
                // Each asset's entry carries the complete dependency list of its bundle, so a
                // reader of one entry need not follow other entries to learn what to load.
                config.ABList.Add(new ABBase
                {
                    Path = entry.Path,
                    Crc = Crc32Util.GetCrc32(entry.Path),
                    ABName = bundle.Name,
                    AssetName = entry.AssetName,
                    ABDependce = [.. dependencies[bundle.Name]],
                });
            }
            written += WriteEncrypted(context, bundle.Name, builder.Build()) ? 1 : 0;
            progress.Step(bundle.Name);
        }
        // Built after the loop because it needs the entries of every bundle; its only asset has
        // the same name as the bundle.
        var configBundle = new AssetBundleBuilder(ConfigName).AddBytes(ConfigName, NrbfWriter.Serialize(config)).Build();
        written += WriteEncrypted(context, ConfigName, configBundle) ? 1 : 0;
        progress.Step(ConfigName);
        context.Output.WriteLine("bundles: " + bundles.Count + " bundles, " + config.ABList.Count + " assets, "
            + written + " files written, " + (bundles.Count + 1 - written) + " up to date");
    }

    /// <summary>
    /// Generated assets that no bundle of the manifest lists (listing one means giving its path without a file) go,
    /// as raw bytes or, when the step that made them says so, as sprites, into the bundle named after their folder in lower case with ".ab": "Assets/.../HotFix/X.bytes" into
    /// "hotfix.ab", "Assets/.../Language/X.bytes" into "language.ab".
    /// </summary>
    private static void AddGeneratedAssets(BuildContext context, List<ContentBundle> bundles)
    {
        // Sorted by path so that the order of new bundles and of the assets within them does not
        // hang on the order in which steps added them.
        foreach (var (path, _) in context.GeneratedAssets.OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            // Paths are compared exactly, so a manifest entry differing only in case does not
            // count as listing the asset.
            if (bundles.Any(b => b.Assets.Any(a => a.Path == path)))
            {
                continue;
            }
            var name = Path.GetFileName(Path.GetDirectoryName(path) ?? "").ToLowerInvariant() + ".ab";
            // A manifest bundle that already has this name takes the asset in; otherwise a bundle
            // is made once and later assets of the same folder name join it.
            var bundle = bundles.FirstOrDefault(b => b.Name == name);
            if (bundle == null)
            {
                bundles.Add(bundle = new ContentBundle { Name = name });
            }
            // File stays empty here, which is what makes Run take the bytes from the generated
            // assets.
            bundle.Assets.Add(context.GeneratedSprites.TryGetValue(path, out var pivot)
                ? new ContentAsset { Path = path, Kind = BundleAssetKind.Sprite, Pivot = [pivot.X, pivot.Y] }
                : new ContentAsset { Path = path, Kind = BundleAssetKind.Bytes });
        }
    }

    private static List<ContentBundle> ReadManifest(string path)
    {
        // A missing manifest is no error; it means that only generated assets are bundled.
        if (!File.Exists(path))
        {
            return [];
        }
        try
        {
            var manifest = JsonSerializer.Deserialize<ContentManifest>(File.ReadAllText(path), s_Json);
            // A JSON null in place of the document or its list gives an empty list, and null
            // entries are dropped, so callers can use each bundle without a check.
            return manifest?.Bundles?.Where(b => b != null).ToList() ?? [];
        }
        catch (JsonException e)
        {
            throw new ContentException(path, e.Message, e);
        }
    }

    private static void CheckBundleNames(string manifestPath, List<ContentBundle> bundles)
    {
        // Names become file names, so "UI.ab" and "ui.ab" are refused as the same name: on a
        // case-insensitive file system one would overwrite the other. Starting with the
        // configuration's name reserves it.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { ConfigName };
        foreach (var bundle in bundles)
        {
            // A null name is tested as empty text, which the pattern refuses, so the name is not
            // null further down.
            if (!BundleNamePattern().IsMatch(bundle.Name ?? ""))
            {
                throw new ContentException(manifestPath, "bundle name \"" + bundle.Name + "\" must be letters, digits, '.', '_' or '-'");
            }
            if (!seen.Add(bundle.Name!))
            {
                throw new ContentException(manifestPath, "bundle name \"" + bundle.Name + "\" is used twice or is reserved");
            }
        }
    }

    private static byte[] ReadContentFile(string contentFolder, string manifestPath, string relative)
    {
        // The closing separator keeps sibling folders out: with root "/c/content/", the relative
        // path "../content-old/a.png" resolves to "/c/content-old/a.png", which does not start
        // with the root. An absolute path replaces the root in Path.Combine and then fails the
        // same test unless it lies inside.
        var root = Path.GetFullPath(contentFolder) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, relative ?? ""));
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            throw new ContentException(manifestPath, "\"" + relative + "\" is outside the content folder");
        }
        if (!File.Exists(full))
        {
            throw new ContentException(full, "no such content file");
        }
        return File.ReadAllBytes(full);
    }

    /// <summary>Every bundle's dependencies: declared ones and those its prefabs refer to, followed transitively, sorted.</summary>
    private static Dictionary<string, SortedSet<string>> Dependencies(string manifestPath, List<ContentBundle> bundles, BuildPlan plan)
    {
        var direct = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            var set = new HashSet<string>(plan.ReferencedBundles(bundle.Name), StringComparer.Ordinal);
            foreach (var declared in bundle.Dependencies ?? [])
            {
                // Besides catching typing errors, this guarantees that the walk below finds an
                // entry in "direct" for every name it reaches.
                if (!bundles.Any(b => b.Name == declared))
                {
                    throw new ContentException(manifestPath, bundle.Name + " depends on \"" + declared + "\", which is not a bundle of the manifest");
                }
                set.Add(declared);
            }
            direct[bundle.Name] = set;
        }
        var result = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            // Sorted because hash set order is not something to rely on, and these lists end up in
            // the configuration's bytes.
            var all = new SortedSet<string>(StringComparer.Ordinal);
            var pending = new Stack<string>(direct[bundle.Name]);
            while (pending.TryPop(out var next))
            {
                // Following a name only when it is new ends the walk on cycles. With a needing b,
                // b needing c and c needing a, the walk for a adds b, then c, then meets a itself
                // and skips it, giving b and c.
                if (next != bundle.Name && all.Add(next))
                {
                    foreach (var further in direct[next])
                    {
                        pending.Push(further);
                    }
                }
            }
            result[bundle.Name] = all;
        }
        return result;
    }

    /// <summary>Writes the encrypted file unless it already holds exactly these bytes; true when it wrote.</summary>
    private static bool WriteEncrypted(BuildContext context, string name, byte[] plain)
    {
        var target = Path.Combine(context.ShippedFolder, name);
        // The comparison below is between encrypted bytes, so a bundle counts as up to date only
        // when the same input encrypts to the same output.
        var encrypted = AES.EncryptToFileBytes(plain, AES.AESKey);
        // Comparing lengths first avoids reading an existing file that cannot match.
        if (File.Exists(target) && new FileInfo(target).Length == encrypted.Length && File.ReadAllBytes(target).AsSpan().SequenceEqual(encrypted))
        {
            return false;
        }
        // Written beside the target and then moved over it, so a failure during the write leaves
        // the previous bundle whole.
        var temporary = target + ".tmp";
        File.WriteAllBytes(temporary, encrypted);
        File.Move(temporary, target, overwrite: true);
        return true;
    }

    [GeneratedRegex("^[A-Za-z0-9._-]+$")]
    private static partial Regex BundleNamePattern();

    /// <summary>The assets of every bundle, in build order, and the objects prefabs may refer to.</summary>
    private sealed class BuildPlan(string manifestPath) : IAssetReferenceWriter
    {
        private readonly List<PlannedAsset> m_Entries = [];
        private readonly Dictionary<string, PlannedAsset> m_ByPath = new(StringComparer.Ordinal);
        /// <summary>
        /// Keyed by identity, because a prefab field must lead back to the very object that Find
        /// handed out, whatever equality its type defines.
        /// </summary>
        private readonly Dictionary<EngineObject, PlannedAsset> m_ByObject = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// From a bundle to the other bundles its prefabs refer to; a bundle without such
        /// references has no entry.
        /// </summary>
        private readonly Dictionary<string, HashSet<string>> m_Referenced = new(StringComparer.Ordinal);
        /// <summary>
        /// This and the prefab path below are set by AddPrefab and read by GetReferenceName during
        /// the save, so prefabs must be built one at a time.
        /// </summary>
        private string m_CurrentBundle = "";
        private string m_CurrentPrefab = "";

        /// <summary>
        /// Keeps the order of adding, so a bundle's file assets come before its prefabs.
        /// </summary>
        public IEnumerable<PlannedAsset> EntriesOf(string bundle) => m_Entries.Where(e => e.Bundle == bundle);

        public IEnumerable<string> ReferencedBundles(string bundle) => m_Referenced.GetValueOrDefault(bundle) ?? [];

        public void AddFile(string bundle, ContentAsset asset, byte[] bytes)
        {
            var entry = AddBytes(bundle, asset.Path, asset.Kind, bytes);
            // Each list pattern matches only an array of exactly that many numbers; any other
            // length is treated like an absent value.
            entry.SpriteRect = asset.Rect is [var x, var y, var w, var h] ? new Rect(x, y, w, h) : null;
            entry.SpritePivot = asset.Pivot is [var px, var py] ? new(px, py) : null;
            entry.SpriteBorder = asset.Border is [var l, var b, var r, var t] ? new(l, b, r, t) : default;
        }

        public PlannedAsset AddBytes(string bundle, string path, BundleAssetKind kind, byte[] bytes)
        {
            if (kind == BundleAssetKind.Prefab)
            {
                throw new ContentException(manifestPath, path + ": prefabs are built by factories, not read from files");
            }
            return Add(new PlannedAsset(bundle, path, kind) { Bytes = bytes });
        }

        public void AddPrefab(string bundle, string path, IPrefabFactory factory)
        {
            // Added before the factory runs, so a duplicate path or name is reported without
            // building the prefab; the bytes follow once it is saved.
            var entry = Add(new PlannedAsset(bundle, path, BundleAssetKind.Prefab));
            (m_CurrentBundle, m_CurrentPrefab) = (bundle, path);
            var template = factory.Build(new PrefabContext(path, Find));
            // The plan passes itself as the reference writer, so this call is where
            // GetReferenceName fills in the bundle's references.
            entry.Bytes = PrefabSerializer.Save(template, this);
            entry.Object = template;
            // Makes the template known to prefabs planned later, which can then refer to it.
            m_ByObject[template] = entry;
        }

        public string? GetReferenceName(EngineObject target)
        {
            // Only objects obtained through the prefab context are known here; a texture or sprite
            // that a factory creates itself is refused when the prefab refers to it.
            if (!m_ByObject.TryGetValue(target, out var entry))
            {
                throw new ContentException(manifestPath, m_CurrentPrefab + " refers to " + target + ", which is not an asset of the content");
            }
            // A reference within the same bundle needs no dependency.
            if (entry.Bundle != m_CurrentBundle)
            {
                if (!m_Referenced.TryGetValue(m_CurrentBundle, out var set))
                {
                    m_Referenced[m_CurrentBundle] = set = new HashSet<string>(StringComparer.Ordinal);
                }
                set.Add(entry.Bundle);
            }
            return AssetBundleBuilder.ReferenceName(entry.Bundle, entry.AssetName);
        }

        private PlannedAsset Add(PlannedAsset entry)
        {
            // Paths must be unique across all bundles, since the configuration maps a path to a
            // single bundle.
            if (string.IsNullOrEmpty(entry.Path) || !m_ByPath.TryAdd(entry.Path, entry))
            {
                throw new ContentException(manifestPath, "asset path \"" + entry.Path + "\" is empty or listed twice");
            }
            // Inside a bundle only the file name counts, and case is ignored: "Icons/Ok.png" and
            // "Buttons/ok.png" clash in one bundle but may live in two.
            if (m_Entries.Any(e => e.Bundle == entry.Bundle && string.Equals(e.AssetName, entry.AssetName, StringComparison.OrdinalIgnoreCase)))
            {
                throw new ContentException(manifestPath, entry.Bundle + " holds two assets named \"" + entry.AssetName + "\"");
            }
            m_Entries.Add(entry);
            return entry;
        }

        /// <summary>The object of a content asset for a prefab field, decoded once.</summary>
        private EngineObject? Find(string path)
        {
            if (!m_ByPath.TryGetValue(path, out var entry))
            {
                // PrefabContext.Asset turns this null into an error naming the prefab and the
                // path.
                return null;
            }
            // Later requests get the same object, and a prefab planned earlier already has its
            // template here, so neither is decoded again.
            if (entry.Object == null)
            {
                try
                {
                    entry.Object = entry.Kind switch
                    {
                        BundleAssetKind.Bytes => new TextAsset(entry.AssetName, entry.Bytes),
                        BundleAssetKind.Texture => Texture2D.Decode(entry.AssetName, entry.Bytes),
                        _ => entry.MakeSprite(),
                    };
                }
                catch (Exception e) when (e is InvalidDataException or ArgumentException)
                {
                    // Reported against the asset's path, since the picture is at fault and not the
                    // prefab that asked for it.
                    throw new ContentException(path, e.Message, e);
                }
                // Registered as soon as it is decoded, because saving the prefab looks the object
                // up here.
                m_ByObject[entry.Object] = entry;
            }
            return entry.Object;
        }
    }
}
