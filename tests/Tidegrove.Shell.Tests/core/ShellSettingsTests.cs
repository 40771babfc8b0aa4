using System.Collections;
using Tidegrove.Shell;

namespace Tidegrove.Shell.Tests.Core;

public class ShellSettingsTests
{
    [Fact]
    public void FileThenEnvironmentThenCommandLine()
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        File.WriteAllText(Path.Combine(folder, ShellSettings.FileName),
            """{"ServerListUrl":"http://file/serverList","BundleSalt":"file-salt","BundleIV":"file-iv"}""");
        var environment = new Hashtable { ["TIDEGROVE_BUNDLE_SALT"] = "env-salt", ["TIDEGROVE_BUNDLE_IV"] = "env-iv" };
        string[] args = ["--bundle-iv", "arg-iv", "--hot-fix-public-key"];

        var settings = ShellSettings.Load(folder, environment, args);

        Assert.Equal("http://file/serverList", settings.ServerListUrl);
        Assert.Equal("env-salt", settings.BundleSalt);
        Assert.Equal("arg-iv", settings.BundleIV);
        Assert.Equal("", settings.HotFixPublicKey);
    }

    [Fact]
    public void MalformedFileNamesTheFile()
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        File.WriteAllText(Path.Combine(folder, ShellSettings.FileName), "{ not json");

        var error = Assert.Throws<InvalidDataException>(() => ShellSettings.Load(folder, new Hashtable(), []));

        Assert.StartsWith(Path.Combine(folder, ShellSettings.FileName) + ": error:", error.Message);
    }

    [Theory]
    [InlineData("1", 1)]
    [InlineData("4", 4)]
    [InlineData("16", 16)]
    [InlineData("40", 16)]
    [InlineData("0", 1)]
    [InlineData("-3", 1)]
    [InlineData("two", 1)]
    [InlineData("", 1)]
    public void DownloadsInFlightAreAWholeNumberFromOneToTheLimit(string setting, int inFlight)
    {
        Assert.Equal(inFlight, new ShellSettings { ParallelDownloads = setting }.DownloadsInFlight);
    }
}
