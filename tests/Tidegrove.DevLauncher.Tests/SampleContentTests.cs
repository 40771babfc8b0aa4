/*
 * Checks when the sample content is rebuilt, what a build publishes and which inputs it refuses.
 * Each test works on its own copy of the content, so it can edit or delete files, and calls Ensure
 * repeatedly on one work folder to see whether Built is true. The constructor points the signing
 * key variable at the temporary folder and reloads the shell settings before any build, and
 * Dispose puts the variable back.
 */
using Tidegrove.Desktop.Launch;
using Tidegrove.Shell;

namespace Tidegrove.DevLauncher.Tests;

/// <summary>Builds a copy of the repository's sample content with the real pipeline and the real second edition of
/// the scripts, signing with a key of its own.</summary>
public sealed class SampleContentTests : IDisposable
{
    private readonly string m_Root = Directory.CreateTempSubdirectory("launcher-sample-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before the
    /// constructor replaces it. It is null if the variable was unset, and setting null again
    /// removes it.
    /// </summary>
    private readonly string? m_KeyBefore = Environment.GetEnvironmentVariable("TIDEGROVE_HOTFIX_KEY");
    private readonly string m_Repository = SampleContent.FindRepository(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("tests run from the repository");

    public SampleContentTests()
    {
        Environment.SetEnvironmentVariable("TIDEGROVE_HOTFIX_KEY", Path.Combine(m_Root, "key.pem"));
        // Reloaded for every test case, which also discards the cipher values another case may
        // have written into the current settings.
        ShellSettings.Current = ShellSettings.Load(AppContext.BaseDirectory, new Dictionary<string, string>(), []);
        CopyFolder(Path.Combine(m_Repository, "content", "sample"), Content);
    }

    private string Content => Path.Combine(m_Root, "content");
    private string Work => Path.Combine(m_Root, "work");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TIDEGROVE_HOTFIX_KEY", m_KeyBefore);
        Directory.Delete(m_Root, recursive: true);
    }

    [Fact]
    public void BuildsOnceThenOnlyWhenAnInputChanges()
    {
        var sample = Sample();

        var first = sample.Ensure(TextWriter.Null);
        Assert.True(first.Built);
        // Only what differs is published: the language tables and the bundle configuration are the same in both builds.
        Assert.Equal(["hotfix", "notice"], first.PatchFiles);
        var setFolder = Path.Combine(first.PatchRoot, "Tidegrove", "Patches", "1.0.0", "1");
        Assert.Equal(["hotfix", "notice"], Directory.GetFiles(setFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var manifest = File.ReadAllText(Path.Combine(first.PatchRoot, "Tidegrove", "AndroidServerInfo.html"));
        Assert.Contains("/Tidegrove/Patches/1.0.0/1/hotfix", manifest);
        Assert.Contains("/Tidegrove/Patches/1.0.0/1/notice", manifest);
        Assert.True(File.Exists(Path.Combine(first.ShippedFolder, "language.ab")));
        Assert.True(File.Exists(Path.Combine(first.ShippedFolder, "assetbundleconfig")));
        Assert.True(File.Exists(Path.Combine(first.BuiltinFolder, "Version")));
        Assert.NotEmpty(first.HotFixPublicKey);
        // Write times are taken before the second call; equal times afterwards show that the files
        // were left alone and not rewritten with the same content.
        var shippedStamps = Stamps(first.ShippedFolder);

        var second = sample.Ensure(TextWriter.Null);
        Assert.False(second.Built);
        Assert.Equal(first.PatchFiles, second.PatchFiles);
        Assert.Equal(first.HotFixPublicKey, second.HotFixPublicKey);
        Assert.Equal(shippedStamps, Stamps(first.ShippedFolder));

        // The overlay's noise file asks for 2 MB, which makes the patched bundle big; a shorter noise is the same bytes cut short.
        Assert.Equal(SampleContent.Noise(2 << 20)[..1000], SampleContent.Noise(1000));
        // The bounds are 2,097,152 and 3,145,728 bytes: the bundle must hold the full 2 MB of
        // noise, which must not have been compressed away, with at most 1 MB on top.
        Assert.InRange(new FileInfo(Path.Combine(setFolder, "notice")).Length, 2 << 20, 3 << 20);

        // Editing one overlay file is enough to trigger a build. The public key must stay the
        // same, since a rebuild reuses the signing key.
        File.WriteAllText(Path.Combine(Content, "patch", "notice.txt"), "another notice\n");
        var third = sample.Ensure(TextWriter.Null);
        Assert.True(third.Built);
        Assert.Equal(first.HotFixPublicKey, third.HotFixPublicKey);
    }

    [Fact]
    public void ARemovedOutputIsBuiltAgain()
    {
        var sample = Sample();
        var first = sample.Ensure(TextWriter.Null);

        // No input changes here, so the rebuild can only come from noticing that the output is
        // gone.
        Directory.Delete(first.PatchRoot, recursive: true);

        Assert.True(sample.Ensure(TextWriter.Null).Built);
        Assert.True(File.Exists(Path.Combine(first.PatchRoot, "Tidegrove", "AndroidServerInfo.html")));
    }

    [Theory]
    [InlineData(nameof(ShellSettings.BundlePassPhrase), "another pass phrase")]
    [InlineData(nameof(ShellSettings.BundleSalt), "b3RoZXItc2FsdC0xNmJ5dA==")]
    [InlineData(nameof(ShellSettings.BundleIV), "b3RoZXItaXYtMTYtYnl0ZQ==")]
    public void NewBundleSettingsRebuildWithoutTheSettingsWrittenDown(string setting, string value)
    {
        var sample = Sample();
        sample.Ensure(TextWriter.Null);

        // The setting arrives as a property name, so it is set by reflection on the current
        // settings. This happens after the first build, so the next Ensure sees a changed value
        // while all content files are the same.
        typeof(ShellSettings).GetProperty(setting)!.SetValue(ShellSettings.Current, value);

        Assert.True(sample.Ensure(TextWriter.Null).Built);
        // The build just made must count as current under the new value, so the change has been
        // recorded in some form. The loop below checks that the JSON files in the work folder do
        // not contain the value itself.
        Assert.False(sample.Ensure(TextWriter.Null).Built);
        foreach (var file in Directory.GetFiles(Work, "*.json", SearchOption.TopDirectoryOnly))
        {
            Assert.DoesNotContain(value, File.ReadAllText(file));
        }
    }

    [Theory]
    [InlineData("no overlay", "has no \"patch\" folder")]
    [InlineData("overlay equal to the content", "and at least one more bundle, but it changes only: ")]
    public void APatchThatChangesTooLittleIsRefused(string overlay, string message)
    {
        var folder = Path.Combine(Content, "patch");
        if (overlay == "no overlay")
        {
            Directory.Delete(folder, recursive: true);
        }
        else
        {
            // The patch notice becomes identical to the shipped one, and the noise goes too
            // because it alone would still make the notice bundle differ.
            File.Copy(Path.Combine(Content, "notice.txt"), Path.Combine(folder, "notice.txt"), overwrite: true);
            File.Delete(Path.Combine(folder, "surf.bytes.noise"));
        }

        // Throws accepts exactly this exception type. The build runs inside the lambda, after the
        // overlay has been altered.
        var error = Assert.Throws<LaunchException>(() => Sample().Ensure(TextWriter.Null));

        Assert.Contains(message, error.Message);
        // The message lists the bundles that did change, so "notice" must not be among them.
        Assert.DoesNotContain("notice", error.Message);
    }

    [Fact]
    public void AScriptBuildThatOutlastsItsLimitIsStoppedWithAClearError()
    {
        var log = new StringWriter();

        // One millisecond is far too short for a dotnet build, so the limit is hit each time; it
        // appears in the message as 0.001 s.
        var error = Assert.Throws<Tidegrove.Content.Cli.ContentException>(() => Tidegrove.Content.HotFix.ScriptsBuild.Build(ScriptsProject, SampleContent.HotFixEdition, log, TimeSpan.FromMilliseconds(1)));

        Assert.Contains("did not finish within 0.001 s and was stopped", error.Message);
        Assert.Contains("dotnet build " + ScriptsProject, error.Message);
    }

    private string ScriptsProject => Path.Combine(m_Repository, "src", "HotFix", "HotFix.csproj");

    /// <summary>
    /// Each call gives a new object over the same two folders, so what one build left in the work
    /// folder is there for the next. The script build is passed as a delegate and gets no explicit
    /// time limit.
    /// </summary>
    private SampleContent Sample() => new(Content, Work,
        log => Tidegrove.Content.HotFix.ScriptsBuild.Build(ScriptsProject, SampleContent.HotFixEdition, log));

    /// <summary>
    /// Maps file names to write times for the top level of the folder only.
    /// </summary>
    private static Dictionary<string, DateTime> Stamps(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.GetLastWriteTimeUtc);

    /// <summary>
    /// Relative paths are kept, so "patch/notice.txt" lands in the same subfolder of the target. An
    /// existing target file makes File.Copy throw, so the target must start without these files;
    /// empty folders are not copied.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
