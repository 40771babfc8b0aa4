using System.Diagnostics;
using System.Security.Cryptography;
using System.Xml;
using Tidegrove.Servers.Patches;
using Tidegrove.Servers.ServerList;
using Tidegrove.Shell.HotUpdate;

namespace Tidegrove.DevLauncher.Tests;

/// <summary>
/// The program, run headless as a child process, killed with SIGKILL at seeded random instants of its update (copying
/// the shipped bundles, fetching and storing the manifest, downloading and verifying the patch set) and started again
/// with the same data folder: every restart must end verified with the scripts started, download no more than the
/// kill left missing, and leave everything outside its data folder as it was.
/// </summary>
public sealed class CrashSafetyTests : IDisposable
{
    private const int Kills = 20;
    private const int Workers = 5;
    private const int Seed = 2026;

    // Paced so that the sample patch set takes about two seconds to arrive and the kills spread over its stages.
    private const int BytesPerSecond = 1 << 20;

    private static readonly TimeSpan s_RunCap = TimeSpan.FromSeconds(60);
    private readonly string m_Root = Directory.CreateTempSubdirectory("tidegrove-crash-").FullName;

    public void Dispose() => Directory.Delete(m_Root, recursive: true);

    [Fact]
    public async Task AKillAtAnyInstantOfTheUpdateIsFollowedByAVerifiedStartThatFetchesOnlyWhatWasMissing()
    {
        var repository = SampleContent.FindRepository(AppContext.BaseDirectory)!;
        var content = SampleContent.ForRepository(repository).Ensure(TextWriter.Null);
        var contentBefore = Snapshot(Path.Combine(repository, ".data", "sample"));

        // One run without a kill sets the window the kills fall in: from the start to the end of verification.
        var calibration = await Worker.StartAsync(content, Path.Combine(m_Root, "calibration"));
        await using (calibration)
        {
            var (exit, output, took) = await calibration.RunAsync(kill: null);
            Assert.True(exit == 0, "the program did not start its scripts:\n" + output);
            calibration.AssertVerified(content);
            var window = took - TimeSpan.FromSeconds(3);
            var random = new Random(Seed);
            var instants = Enumerable.Range(0, Kills).Select(_ => TimeSpan.FromSeconds(0.3 + random.NextDouble() * (window.TotalSeconds - 0.3))).ToArray();

            var partsContinued = 0;
            var rounds = instants.Select((at, i) => (At: at, Index: i)).GroupBy(r => r.Index % Workers);
            await Task.WhenAll(rounds.Select(group => Task.Run(async () =>
            {
                foreach (var (at, index) in group)
                {
                    await using var worker = await Worker.StartAsync(content, Path.Combine(m_Root, "round-" + index));
                    var killed = await worker.RunAsync(kill: at);
                    Assert.True(killed.Exit != 0 || killed.Output.Contains("headless: the scripts have started", StringComparison.Ordinal), $"round {index}: the killed run at {at.TotalSeconds:0.00} s ended with {killed.Exit}:\n{killed.Output}");
                    var missing = worker.MissingBytes(content);
                    if (worker.HasResumablePart(content))
                    {
                        Interlocked.Increment(ref partsContinued);
                    }
                    var sentBefore = worker.BytesSent(content);

                    var (exit, output, _) = await worker.RunAsync(kill: null);

                    Assert.True(exit == 0, $"round {index}: after a kill at {at.TotalSeconds:0.00} s the restart did not start the scripts:\n{output}");
                    worker.AssertVerified(content);
                    Assert.True(worker.BytesSent(content) - sentBefore <= missing, $"round {index}: the restart after a kill at {at.TotalSeconds:0.00} s fetched {worker.BytesSent(content) - sentBefore} bytes, {missing} were missing");
                    Assert.Equal(["data"], Directory.GetFileSystemEntries(worker.Folder).Select(Path.GetFileName));
                }
            })));
            // The kills did land inside downloads: some restarts continued a file the kill cut off.
            Assert.InRange(partsContinued, 1, Kills);
        }

        Assert.Equal(contentBefore, Snapshot(Path.Combine(repository, ".data", "sample")));
    }

    /// <summary>Every file below <paramref name="folder"/> with its length and modification time.</summary>
    private static string[] Snapshot(string folder) =>
        [.. Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => Path.GetRelativePath(folder, f) + " " + new FileInfo(f).Length + " " + File.GetLastWriteTimeUtc(f).Ticks)];

    /// <summary>One data folder, with its own patch server (paced) and server list, and the child process runs.</summary>
    private sealed class Worker : IAsyncDisposable
    {
        private readonly PatchServer m_Patches;
        private readonly ServerListServer m_List;

        private Worker(string folder, PatchServer patches, ServerListServer list)
        {
            Folder = folder;
            m_Patches = patches;
            m_List = list;
        }

        public string Folder { get; }

        private string Data => Path.Combine(Folder, "data");

        public static async Task<Worker> StartAsync(SampleContentResult content, string folder)
        {
            Directory.CreateDirectory(Path.Combine(folder, "data"));
            var patches = new PatchServer(content.PatchRoot) { BytesPerSecond = BytesPerSecond };
            await patches.StartAsync();
            // No game server: the run ends once the scripts have started, before they connect.
            var list = new ServerListServer(SampleServerList.Document(patches.Url, "ws://127.0.0.1:9/ws"));
            await list.StartAsync();
            return new Worker(folder, patches, list);
        }

        /// <summary>Runs the program headless on the data folder; with <paramref name="kill"/> it is killed with
        /// SIGKILL that long after its start (or ends by itself first).</summary>
        public async Task<(int Exit, string Output, TimeSpan Took)> RunAsync(TimeSpan? kill)
        {
            var program = Path.Combine(AppContext.BaseDirectory, "Tidegrove.DevLauncher");
            using var process = new Process
            {
                StartInfo = new ProcessStartInfo(program, ["--headless", "--server-list", m_List.ListUrl, "--data", Data])
                {
                    WorkingDirectory = Folder,
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                },
            };
            var output = new System.Text.StringBuilder();
            process.OutputDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
            process.ErrorDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
            var clock = Stopwatch.StartNew();
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            using var cap = new CancellationTokenSource(kill ?? s_RunCap);
            try
            {
                await process.WaitForExitAsync(cap.Token);
            }
            catch (OperationCanceledException)
            {
                // Process.Kill sends SIGKILL: no handler of the program runs.
                process.Kill();
                await process.WaitForExitAsync();
            }
            var took = clock.Elapsed;
            lock (output)
            {
                return (process.ExitCode, output.ToString(), took);
            }
        }

        /// <summary>Bytes of the patch files the data folder does not hold yet: whole files not installed, less the
        /// part of each kept with the record that lets it continue.</summary>
        public long MissingBytes(SampleContentResult content)
        {
            long missing = 0;
            foreach (var (name, url, md5) in Patches(content))
            {
                var final = ContentFile(name);
                if (File.Exists(final) && Md5(final) == md5)
                {
                    continue;
                }
                var size = new FileInfo(Path.Combine(content.PatchRoot, url.TrimStart('/'))).Length;
                var part = final + DownLoadAssetBundle.PartSuffix;
                var kept = File.Exists(part) && File.Exists(part + Tidegrove.Platform.Web.WebRequest.ResumeRecordSuffix) ? new FileInfo(part).Length : 0;
                missing += size - Math.Min(kept, size);
            }
            return missing;
        }

        /// <summary>True when a patch file was cut off part-way with the record that lets it continue.</summary>
        public bool HasResumablePart(SampleContentResult content) => Patches(content).Any(p =>
        {
            var part = ContentFile(p.Name) + DownLoadAssetBundle.PartSuffix;
            return File.Exists(part + Tidegrove.Platform.Web.WebRequest.ResumeRecordSuffix) && new FileInfo(part).Length > 0;
        });

        public long BytesSent(SampleContentResult content) => Patches(content).Sum(p => m_Patches.BytesSent(p.Url));

        /// <summary>The end state of a good start: every shipped bundle copied, the manifest stored whole, every
        /// file of the patch set installed with its MD5.</summary>
        public void AssertVerified(SampleContentResult content)
        {
            foreach (var shipped in Directory.GetFiles(content.ShippedFolder))
            {
                Assert.Equal(Md5(shipped), Md5(Path.Combine(Data, "Origin", Path.GetFileName(shipped))));
            }
            foreach (var (name, _, md5) in Patches(content))
            {
                Assert.Equal(md5, Md5(ContentFile(name)));
            }
            var stored = new XmlDocument();
            stored.Load(Path.Combine(Data, "ServerInfo.xml"));
            Assert.Equal("ServerInfo", stored.DocumentElement!.Name);
        }

        private string ContentFile(string name) => Path.Combine(Data, "DownLoad", name);

        /// <summary>The files of the current patch set of the served manifest: name, URL path and MD5.</summary>
        private static IEnumerable<(string Name, string Url, string Md5)> Patches(SampleContentResult content)
        {
            var manifest = new XmlDocument();
            manifest.Load(Path.Combine(content.PatchRoot, "Tidegrove", "AndroidServerInfo.html"));
            var set = manifest.SelectNodes("/ServerInfo/GameVersion/Pathces")!.Cast<XmlElement>().Last();
            return set.SelectNodes("Files")!.Cast<XmlElement>().Select(f => (f.GetAttribute("Name"), f.GetAttribute("Url"), f.GetAttribute("Md5"))).ToArray();
        }

        private static string Md5(string path) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));

        public async ValueTask DisposeAsync()
        {
            await m_List.DisposeAsync();
            await m_Patches.DisposeAsync();
        }
    }
}
