/*
 * Builds the sample content with SampleContent.Ensure in a temporary folder and checks what comes
 * out, when it is rebuilt and which patches are refused. The constructor prepares the signing key
 * path, the settings and a copy of the content, and has to finish before the first build. Sample
 * joins these to the real script build, and the returned SampleContentResult names the folders
 * that the helpers then list or decrypt. The key variable and ShellSettings.Current are shared by
 * the process; Dispose puts the variable back, and the constructor loads new settings for each
 * test.
 */
using Tidegrove.Desktop.Launch;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Bundles;
using Tidegrove.Shell;
using Tidegrove.Shell.Resource;

namespace Tidegrove.DevLauncher.Tests;

/// <summary>Builds a copy of the repository's sample content with the real pipeline and the real second edition of
/// the scripts, signing with a key of its own.</summary>
public sealed class SampleContentTests : IDisposable
{
    /// <summary>
    /// Content copy, build output and signing key all live below this folder, so deleting it
    /// removes them together.
    /// </summary>
    private readonly string m_Root = Directory.CreateTempSubdirectory("launcher-sample-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this catches the value before it is
    /// replaced. It is null when the variable was not set, and writing null back in Dispose removes
    /// the variable again.
    /// </summary>
    private readonly string? m_KeyBefore = Environment.GetEnvironmentVariable("TIDEGROVE_HOTFIX_KEY");
    private readonly string m_Repository = SampleContent.FindRepository(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("tests run from the repository");

    /// <summary>
    /// The settings are loaded anew because a test below changes the bundle settings on the shared
    /// instance. The content is copied because tests edit and delete files in it.
    /// </summary>
    public SampleContentTests()
    {
        Environment.SetEnvironmentVariable("TIDEGROVE_HOTFIX_KEY", Path.Combine(m_Root, "key.pem"));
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

        // The work folder starts out empty, so the first call cannot find an earlier result and
        // must build.
        var first = sample.Ensure(TextWriter.Null);
        Assert.True(first.Built);
        // Set 1 carries only what differs: the language tables and the bundle configuration are the shipped ones.
        Assert.Equal(["hotfix", "notice"], SetFiles(first, 1));
        // Set 2 carries everything that differs from the shipped build: set 1's changes and the guild hall's.
        Assert.Equal(["assetbundleconfig", "hotfix", "island.ab", "language.ab", "notice", "table.ab"], first.PatchFiles);
        Assert.Equal(first.PatchFiles, SetFiles(first, 2));
        var manifest = File.ReadAllText(Path.Combine(first.PatchRoot, "Tidegrove", "AndroidServerInfo.html"));
        Assert.Contains("/Tidegrove/Patches/1.0.0/1/notice", manifest);
        Assert.Contains("/Tidegrove/Patches/1.0.0/2/hotfix", manifest);
        Assert.True(File.Exists(Path.Combine(first.ShippedFolder, "language.ab")));
        Assert.True(File.Exists(Path.Combine(first.ShippedFolder, "assetbundleconfig")));
        Assert.True(File.Exists(Path.Combine(first.BuiltinFolder, "Version")));
        Assert.NotEmpty(first.HotFixPublicKey);
        // Write times are taken before the second call; if they are equal afterwards, the shipped
        // bundles were left alone and not written again with the same content.
        var shippedStamps = Stamps(first.ShippedFolder);

        var second = sample.Ensure(TextWriter.Null);
        Assert.False(second.Built);
        Assert.Equal(first.PatchFiles, second.PatchFiles);
        Assert.Equal(first.HotFixPublicKey, second.HotFixPublicKey);
        Assert.Equal(shippedStamps, Stamps(first.ShippedFolder));

        // The overlay's noise file asks for 2 MB, which makes the patched notice big in both sets, byte for byte the same.
        var notice = File.ReadAllBytes(Path.Combine(SetFolder(first, 1), "notice"));
        // The bounds are 2,097,152 and 3,145,728 bytes: the 2 MB of noise must be there in full,
        // with up to 1 MB to spare for the rest of the bundle.
        Assert.InRange(notice.Length, 2 << 20, 3 << 20);
        Assert.Equal(notice, File.ReadAllBytes(Path.Combine(SetFolder(first, 2), "notice")));

        // Changing one overlay file is enough to trigger a rebuild. The public key must survive
        // it, since scripts signed with another key would not match the key handed out before.
        File.WriteAllText(Path.Combine(Content, "patch1", "notice.txt"), "another notice\n");
        var third = sample.Ensure(TextWriter.Null);
        Assert.True(third.Built);
        Assert.Equal(first.HotFixPublicKey, third.HotFixPublicKey);
    }

    [Fact]
    public void TheNewestSetCarriesTheGuildHallsRowNamePictureAndScriptsAndTheGameServerAcceptsIt()
    {
        var content = Sample().Ensure(TextWriter.Null);

        var buildings = Read(Path.Combine(SetFolder(content, 2), "table.ab"), Buildings);
        // The new row must come last: id 1041, name text 2041 and the picture name. Cost and
        // income are not compared.
        Assert.Equal((1041, 2041, "guildhall"), buildings.Select(b => (b.Id, b.Name, b.Art)).Last());
        // 41 rows against 40 in the shipped table, so the patch adds one row and loses none.
        Assert.Equal(41, buildings.Count);
        Assert.Equal(40, Read(Path.Combine(content.ShippedFolder, "table.ab"), Buildings).Count);

        Assert.Contains("building_guildhall.png", Read(Path.Combine(SetFolder(content, 2), "island.ab"), b => b.GetAllAssetNames()));
        Assert.DoesNotContain("building_guildhall.png", Read(Path.Combine(content.ShippedFolder, "island.ab"), b => b.GetAllAssetNames()));

        // Text 2041 is the new name and 2040 that of an older building. Checking both shows that
        // the patched language table still holds older texts and was not replaced by the new entry
        // alone.
        foreach (var (table, name, older) in new[] { ("Language_CN", "行会大厅", "宝塔"), ("Language_EN", "Guild hall", "Pagoda") })
        {
            var texts = Read(Path.Combine(SetFolder(content, 2), "language.ab"), bundle =>
            {
                var read = new Dictionary<int, Tidegrove.Shell.Data.LanguageData>();
                // Read fills the dictionary and reports through its return value, where null means
                // that nothing went wrong.
                Assert.Null(Tidegrove.Shell.Data.LanguageFile.Read(bundle.LoadAsset<TextAsset>(table + ".bytes")!.Bytes, read));
                return read;
            });
            Assert.Equal((name, older), (texts[2041].Content, texts[2040].Content));
        }

        // The server must be given tables with the patch applied. The second check shows that the
        // unpatched tables lack type 1041, so passing the plain content folder on would not do.
        Assert.NotNull(Tidegrove.Servers.Game.Islands.IslandRules.Load(content.GameTables).FindType(1041));
        Assert.Null(Tidegrove.Servers.Game.Islands.IslandRules.Load(Path.Combine(Content, "tables")).FindType(1041));
    }

    [Fact]
    public void ARemovedOutputIsBuiltAgain()
    {
        var sample = Sample();
        var first = sample.Ensure(TextWriter.Null);

        // No input changes here, so comparing inputs alone would report the build as current.
        // Ensure has to notice the missing output as well.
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
        // The first call builds with the settings as loaded, the second must see the changed one,
        // and the third must not build again, so the new value has to be recognised later without
        // being stored as plain text.
        var sample = Sample();
        sample.Ensure(TextWriter.Null);

        // Set by name through reflection so that one test body serves the three settings; nameof
        // in the cases keeps the names tied to the properties.
        typeof(ShellSettings).GetProperty(setting)!.SetValue(ShellSettings.Current, value);

        Assert.True(sample.Ensure(TextWriter.Null).Built);
        Assert.False(sample.Ensure(TextWriter.Null).Built);
        foreach (var file in Directory.GetFiles(Work, "*.json", SearchOption.TopDirectoryOnly))
        {
            Assert.DoesNotContain(value, File.ReadAllText(file));
        }
    }

    [Theory]
    [InlineData("no overlay", "has no \"patch1\" folder")]
    [InlineData("overlay equal to the content", "and at least one more bundle, but it changes only: ")]
    public void APatchThatChangesTooLittleIsRefused(string overlay, string message)
    {
        var folder = Path.Combine(Content, "patch1");
        if (overlay == "no overlay")
        {
            Directory.Delete(folder, recursive: true);
        }
        else
        {
            // Makes the overlay's notice equal to the shipped one and removes the noise file,
            // which otherwise changes the notice bundle too. Nothing is then left that alters the
            // notice.
            File.Copy(Path.Combine(Content, "notice.txt"), Path.Combine(folder, "notice.txt"), overwrite: true);
            File.Delete(Path.Combine(folder, "surf.bytes.noise"));
        }

        var error = Assert.Throws<LaunchException>(() => Sample().Ensure(TextWriter.Null));

        Assert.Contains(message, error.Message);
        // The message lists what the patch does change, so a notice equal to the shipped one must
        // not appear in it.
        Assert.DoesNotContain("notice", error.Message);
        Assert.Contains("patch set 1", error.Message);
    }

    [Fact]
    public void AScriptBuildThatOutlastsItsLimitIsStoppedWithAClearError()
    {
        var log = new StringWriter();

        // One millisecond is far too short for a build, so the limit is reached each time. The
        // error must name both the limit and the command, which lets a developer run the build by
        // hand.
        var error = Assert.Throws<Tidegrove.Content.Cli.ContentException>(() => Tidegrove.Content.HotFix.ScriptsBuild.Build(ScriptsProject, SampleContent.HotFixEdition, log, TimeSpan.FromMilliseconds(1)));

        Assert.Contains("did not finish within 0.001 s and was stopped", error.Message);
        Assert.Contains("dotnet build " + ScriptsProject, error.Message);
    }

    private string ScriptsProject => Path.Combine(m_Repository, "src", "HotFix", "HotFix.csproj");

    /// <summary>
    /// Content and Work are the temporary folders, but the scripts are compiled from the
    /// repository's own project, once for each edition the builder asks for.
    /// </summary>
    private SampleContent Sample() => new(Content, Work,
        (edition, log) => Tidegrove.Content.HotFix.ScriptsBuild.Build(ScriptsProject, edition, log));

    private static string SetFolder(SampleContentResult content, int set) =>
        Path.Combine(content.PatchRoot, "Tidegrove", "Patches", SampleContent.Version, set.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Sorted by ordinal comparison because the file system promises no order, and the expected
    /// lists are written in that order.
    /// </summary>
    private static string[] SetFiles(SampleContentResult content, int set) =>
        [.. Directory.GetFiles(SetFolder(content, set)).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];

    /// <summary>What <paramref name="read"/> takes from the encrypted bundle <paramref name="file"/>, which is unloaded again.</summary>
    private static T Read<T>(string file, Func<AssetBundle, T> read)
    {
        // The file is decrypted with the key from the current settings, so they must be the ones
        // it was built with.
        var bundle = AssetBundle.LoadFromMemory(AES.AESFileByteDecrypt(file, AES.AESKey)) ?? throw new InvalidDataException("not a bundle: " + file);
        try
        {
            return read(bundle);
        }
        finally
        {
            // Unloads the loaded assets too, even when reading throws, so the callback has to
            // return plain data and not an asset.
            bundle.Unload(true);
        }
    }

    /// <summary>The rows of the building table in a table bundle, read as the scripts read them.</summary>
    private static List<(int Id, int Name, int Cost, int Income, string Art)> Buildings(AssetBundle tables)
    {
        var reader = new Tidegrove.Shell.Data.AUMStreamReader(tables.LoadAsset<TextAsset>("buildings.bytes")!.Bytes);
        var rows = new List<(int, int, int, int, string)>();
        // The table starts with its row count, and a count of zero gives an empty list.
        for (var count = reader.ReadInt(); count > 0; count--)
        {
            // Arguments are evaluated from left to right, so the order of these calls is the order
            // of the fields in the file: id, name, cost, income, art. Swapping two calls would
            // misread the rows without an error.
            rows.Add((reader.ReadInt(), reader.ReadInt(), reader.ReadInt(), reader.ReadInt(), reader.ReadString()));
        }
        return rows;
    }

    private static Dictionary<string, DateTime> Stamps(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.GetLastWriteTimeUtc);

    private static void CopyFolder(string from, string to)
    {
        // Walks files only, so empty folders are not copied. The copy does not overwrite, so an
        // existing target file makes it throw.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
