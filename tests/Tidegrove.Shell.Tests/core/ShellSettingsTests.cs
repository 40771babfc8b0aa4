/*
 * Checks how ShellSettings.Load merges its sources: the settings file in a folder, then the
 * environment, then the command line, with the later source winning. Environment and arguments are
 * passed in as plain collections, so the process's own environment is left alone, and the settings
 * file goes into a fresh temporary folder. Bad input has to surface as an InvalidDataException
 * whose message starts with the file or option at fault.
 */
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
        // The URL is in the file alone and stays, the salt is overridden once and ends as
        // env-salt, and the IV is overridden twice and ends as arg-iv.
        var environment = new Hashtable { ["TIDEGROVE_BUNDLE_SALT"] = "env-salt", ["TIDEGROVE_BUNDLE_IV"] = "env-iv" };
        // The last option has no value after it, and loading must still go through.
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

    [Fact]
    public void LimitsAreWholeNumbersFromTheFileTheEnvironmentOrTheCommandLine()
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        File.WriteAllText(Path.Combine(folder, ShellSettings.FileName), """{"ServerListMaxServers":50,"LogMaxDataLength":70}""");
        // Replaces the 70 from the file, while the file's 50 has no rival and stays.
        var environment = new Hashtable { ["TIDEGROVE_LOG_MAX_DATA_LENGTH"] = "80" };

        var settings = ShellSettings.Load(folder, environment, ["--web-socket-max-message-bytes", "1024"]);

        Assert.Equal((50, 80, 1024), (settings.ServerListMaxServers, settings.LogMaxDataLength, settings.WebSocketMaxMessageBytes));
        Assert.Equal(new ShellSettings().ServerListMaxBytes, settings.ServerListMaxBytes);
        Assert.Contains("--server-list-max-bytes", ShellSettings.OptionNames);
        // 40 is cut to 16 while the 3 below passes unchanged: ParallelDownloads holds the
        // requested number and DownloadsInFlight the capped one.
        Assert.Equal(16, new ShellSettings { ParallelDownloads = 40 }.DownloadsInFlight);
        Assert.Equal(3, ShellSettings.Load(folder, new Hashtable(), ["--parallel-downloads", "3"]).DownloadsInFlight);
        // One value is no number; the other two parse but are refused, because a limit must be
        // positive.
        foreach (var bad in new[] { "many", "0", "-3" })
        {
            var error = Assert.Throws<InvalidDataException>(() => ShellSettings.Load(folder, new Hashtable(), ["--server-list-max-servers", bad]));
            Assert.StartsWith("--server-list-max-servers: error:", error.Message);
        }
    }
}
