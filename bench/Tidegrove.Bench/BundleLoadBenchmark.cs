/*
 * Writes a set of encrypted bundles once, then runs three rounds, each timing a shell loop that
 * decrypts the files and then the bundle manager loading them. The smallest time of each side is
 * kept, and the ratio is the manager's time over that of openssl, with a target of 2. Bundles are
 * unloaded at the end of each round so that the next one has to load them again.
 */
using System.Diagnostics;
using System.Globalization;
using Tidegrove.Platform.Bundles;
using Tidegrove.Platform.Loop;
using Tidegrove.Shell;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Bench;

/// <summary>
/// Decrypts and loads 200 MB of encrypted bundles (50 files of 4 MB in "/Origin") through the bundle manager, against
/// openssl decrypting the same files (their marker skipped) to /dev/null one after the other. Best of three runs each.
/// </summary>
public static class BundleLoadBenchmark
{
    public static int Run(string[] args)
    {
        var count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 50;
        // The argument is in units of 1,048,576 bytes, so 4 becomes 4,194,304; the int product
        // holds values up to 2047.
        var size = (args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4) * 1024 * 1024;
        var work = Directory.CreateTempSubdirectory("bench-bundle-load").FullName;
        using var engine = Engine.Start(new EngineOptions { PersistentDataPath = Path.Combine(work, "data"), ShippedContentPath = Path.Combine(work, "shipped"), Clock = new SteppedClock() });
        try
        {
            var origin = Path.Combine(work, "data", "Origin");
            Directory.CreateDirectory(origin);
            var names = new List<string>();
            var random = new Random(1);
            for (var i = 0; i < count; i++)
            {
                var payload = new byte[size];
                random.NextBytes(payload);
                // Images are stored as they are; random bytes stand for already-compressed content.
                var bundle = new AssetBundleBuilder("bundle" + i).AddTexture("payload.png", payload).Build();
                File.WriteAllBytes(Path.Combine(origin, "bundle" + i), AES.EncryptToFileBytes(bundle, AES.AESKey));
                names.Add("bundle" + i);
            }
            var settings = ShellSettings.Current;
            // The -K option of openssl takes the final key in hex and derives nothing itself, so
            // the derivation with the salt is done here.
            var key = Convert.ToHexStringLower(AES.DeriveKey(AES.AESKey, Convert.FromBase64String(settings.BundleSalt)));
            var iv = Convert.ToHexStringLower(Convert.FromBase64String(settings.BundleIV));
            var reference = double.MaxValue;
            var ours = double.MaxValue;
            for (var run = 0; run < 3; run++)
            {
                // "tail -c +11" starts at the eleventh byte and so drops the 10-byte marker, which
                // is not ciphertext. The reference includes starting bash and two processes per
                // file.
                reference = Math.Min(reference, HotUpdateBench.Shell(
                    "cd " + HotUpdateBench.Quote(origin) + " && for f in bundle*; do tail -c +11 \"$f\" | openssl enc -d -aes-256-cbc -K " + key + " -iv " + iv + " > /dev/null; done"));
                var watch = Stopwatch.StartNew();
                foreach (var name in names)
                {
                    if (AssetBundleManager.Instance.LoadAssetBundle(name) == null)
                    {
                        throw new InvalidOperationException(name + " did not load");
                    }
                }
                // The time is read before the unloading below, so it covers loads only, with all
                // bundles held in memory together by the end.
                ours = Math.Min(ours, watch.Elapsed.TotalSeconds);
                foreach (var name in names)
                {
                    AssetBundleManager.Instance.UnLoadAssetBundle(name);
                }
            }
            Console.WriteLine($"{count} bundles of {size / 1048576} MB: openssl enc -d {HotUpdateBench.Seconds(reference)}, bundle manager {HotUpdateBench.Seconds(ours)} (best of 3)");
            return BenchReport.Ratio("bundle-load", ours / reference, 2);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
