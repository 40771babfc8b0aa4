/*
 * Checks the preference store in memory, on disk, across processes and across engine frames.
 * Preferences and ConsoleLog hold static state, so it is reset before and after each test, and
 * each test gets its own temporary folder. Most tests follow one pattern: load, change, save, then
 * load again, so that the values asserted at the end must have come from the file. A randomised
 * test compares the store with plain dictionaries, and a child-process test shows that values
 * outlive the process.
 */
using System.Diagnostics;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Prefs;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Platform.Tests.Prefs;

public sealed class PreferencesTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("prefs-").FullName;

    private string StorePath => Path.Combine(m_Folder, Preferences.FileName);

    public PreferencesTests()
    {
        Preferences.ResetForEngineStart();
        ConsoleLog.ResetForEngineStart();
    }

    public void Dispose()
    {
        Preferences.ResetForEngineStart();
        ConsoleLog.ResetForEngineStart();
        Directory.Delete(m_Folder, recursive: true);
    }

    [Fact]
    public void EachKeyKeepsItsKindAndOtherKindsReadAsDefault()
    {
        Preferences.Load(StorePath);
        Preferences.SetString("name", "岛");
        Preferences.SetInt("count", 7);
        Preferences.SetFloat("volume", 0.1f);

        Assert.Equal("岛", Preferences.GetString("name"));
        Assert.Equal(7, Preferences.GetInt("count"));
        Assert.Equal(0.1f, Preferences.GetFloat("volume"));
        // A read of the wrong kind returns the caller's default and converts nothing: "count"
        // holds the int 7, yet GetFloat gives 2 and not 7.
        Assert.Equal(-1, Preferences.GetInt("name", -1));
        Assert.Equal("none", Preferences.GetString("count", "none"));
        Assert.Equal(2f, Preferences.GetFloat("count", 2f));

        // A key holds one value, so storing an int under "name" discards the string that was
        // there.
        Preferences.SetInt("name", 3);
        Assert.Equal(3, Preferences.GetInt("name"));
        Assert.Equal("", Preferences.GetString("name"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllRemoveValuesFromMemoryAndFile()
    {
        Preferences.Load(StorePath);
        Preferences.SetInt("a", 1);
        Preferences.SetInt("b", 2);
        Preferences.SetInt("c", 3);

        Preferences.DeleteKey("a");
        Preferences.Save();
        // Loading replaces what is in memory, so the checks that follow prove what Save wrote.
        Preferences.Load(StorePath);

        Assert.False(Preferences.HasKey("a"));
        Assert.True(Preferences.HasKey("b"));
        Preferences.DeleteAll();
        Assert.False(Preferences.HasKey("c"));
        Preferences.Save();
        Preferences.Load(StorePath);
        Assert.False(Preferences.HasKey("b"));
    }

    [Fact]
    public void SaveReplacesTheFileWholeAndLeavesNoTemporaryBehind()
    {
        Preferences.Load(StorePath);
        // The first save is far longer than the second. Writing over it in place without
        // truncating would leave old text behind and break the second load.
        Preferences.SetString("big", new string('x', 100_000));
        Preferences.Save();
        Preferences.SetString("big", "small");
        Preferences.Save();

        Assert.Equal([Preferences.FileName], Directory.GetFiles(m_Folder).Select(Path.GetFileName));
        Preferences.Load(StorePath);
        Assert.Equal("small", Preferences.GetString("big"));
    }

    [Fact]
    public void StaleTemporaryFromAnInterruptedSaveDoesNotReplaceTheStore()
    {
        Preferences.Load(StorePath);
        Preferences.SetInt("kept", 1);
        Preferences.Save();
        // The leftover is a well-formed store with a different number, so reading 99 would reveal
        // that it had been picked up.
        File.WriteAllText(StorePath + ".tmp", "{\"version\":1,\"values\":{\"kept\":{\"int\":99}}}");

        Preferences.Load(StorePath);

        Assert.Equal(1, Preferences.GetInt("kept"));
    }

    /// <summary>
    /// The rows break the file at successive depths: not JSON, no values object, a value that does
    /// not match its kind, and an unknown kind.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":1,\"values\":{\"k\":{\"int\":\"seven\"}}}")]
    [InlineData("{\"version\":1,\"values\":{\"k\":{\"colour\":1}}}")]
    public void UnreadableFileGivesAnEmptyStoreAndAnErrorAndIsNotOverwrittenByLoading(string content)
    {
        File.WriteAllText(StorePath, content);
        var errors = new List<string>();
        ConsoleLog.MessageReceivedThreaded += (message, _, severity) =>
        {
            if (severity == LogSeverity.Error)
            {
                errors.Add(message);
            }
        };

        Preferences.Load(StorePath);

        Assert.False(Preferences.HasKey("k"));
        // Exactly one error is expected, and it must name the file so that a user can find it.
        Assert.Contains(StorePath, Assert.Single(errors));
        // Loading must leave the damaged content as it was, so that it can still be inspected or
        // recovered.
        Assert.Equal(content, File.ReadAllText(StorePath));
    }

    [Fact]
    public void ValuesSavedAtOneProcesssQuitAreLoadedByTheNextProcesssEngine()
    {
        // Writer and reader are separate processes, so the values can travel only through the file
        // in the shared folder. The writer must print nothing.
        var written = RunChild("prefs-write", m_Folder);
        Assert.Equal("", written);
        Assert.True(File.Exists(StorePath));

        var read = RunChild("prefs-read", m_Folder);

        Assert.Equal(ChildProcessEntry.ExpectedPrefsReadout, read);
    }

    [Fact]
    public void FloatsSurviveTheFileExactly()
    {
        // These are values a text format easily loses: the smallest subnormal, a fraction with no
        // exact decimal form, negative zero, the largest finite value, and two that plain JSON
        // numbers cannot express.
        float[] values = [float.Epsilon, 1f / 3f, -0f, float.MaxValue, float.NaN, float.NegativeInfinity];
        Preferences.Load(StorePath);
        for (var i = 0; i < values.Length; i++)
        {
            Preferences.SetFloat($"f{i}", values[i]);
        }
        Preferences.Save();

        Preferences.Load(StorePath);

        for (var i = 0; i < values.Length; i++)
        {
            // Comparing bits tells -0 from 0, which ordinary float equality treats as equal.
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(Preferences.GetFloat($"f{i}")));
        }
    }

    [Fact]
    public void RandomOperationsMatchASimpleModelAcrossSavesAndLoads()
    {
        // The fixed seed repeats the same sequence on each run, so a failure can be reproduced.
        var random = new Random(20261223);
        var model = new Dictionary<string, object>();
        // The model mirrors the store in memory and this mirrors the file. Both start empty
        // because the new folder holds no store yet.
        var saved = new Dictionary<string, object>();
        string[] keys = ["a", "b", "c", "岛", "with space", ""];
        Preferences.Load(StorePath);

        for (var step = 0; step < 5000; step++)
        {
            var key = keys[random.Next(keys.Length)];
            switch (random.Next(10))
            {
                case 0 or 1:
                    // Characters run from 32 to 0x4DFF, below the surrogate range, so each string
                    // is valid UTF-16 and cannot contain the "\0" used as the default below.
                    // Lengths are 0 to 3, so a stored empty string is also covered.
                    var text = new string((char)random.Next(32, 0x4e00), random.Next(0, 4));
                    Preferences.SetString(key, text);
                    model[key] = text;
                    break;
                case 2 or 3:
                    var number = random.Next(int.MinValue, int.MaxValue);
                    Preferences.SetInt(key, number);
                    model[key] = number;
                    break;
                case 4:
                    var real = (float)(random.NextDouble() * 1e6 - 5e5);
                    Preferences.SetFloat(key, real);
                    model[key] = real;
                    break;
                case 5:
                    Preferences.DeleteKey(key);
                    model.Remove(key);
                    break;
                // The guard makes this rare, about 1 step in 200 or some 25 times in the run, so
                // the store has time to fill up. A failed guard, like a draw of 9, changes nothing
                // and still runs the checks.
                case 6 when random.Next(20) == 0:
                    Preferences.DeleteAll();
                    model.Clear();
                    break;
                case 7:
                    Preferences.Save();
                    // A copy is needed because the model goes on changing after the save.
                    saved = new Dictionary<string, object>(model);
                    break;
                case 8 when random.Next(5) == 0:
                    Preferences.Load(StorePath);
                    // Loading drops unsaved changes, so the model returns to the last saved state;
                    // copying keeps later edits out of the snapshot.
                    model = new Dictionary<string, object>(saved);
                    break;
            }
            // All keys are probed after each step, not just the changed one, so an operation that
            // disturbs another key is caught. A missing key leaves expected null, and a value of
            // another kind fails the cast, so both expect the default.
            foreach (var probe in keys)
            {
                model.TryGetValue(probe, out var expected);
                Assert.Equal(expected is not null, Preferences.HasKey(probe));
                Assert.Equal(expected as string ?? "\0", Preferences.GetString(probe, "\0"));
                Assert.Equal(expected is int i ? i : -7, Preferences.GetInt(probe, -7));
                Assert.Equal(expected is float f ? f : -7.5f, Preferences.GetFloat(probe, -7.5f));
            }
        }
    }

    /// <summary>
    /// Runs this test assembly as a program under dotnet and returns its standard output. A timeout
    /// or a non-zero exit code fails the test, the latter with the child's error output.
    /// </summary>
    private static string RunChild(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(ChildProcessEntry).Assembly.Location);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs; if one filled up unread, the child would
        // block on writing and not exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "child process did not finish");
        Assert.True(process.ExitCode == 0, $"child failed: {error.GetAwaiter().GetResult()}");
        return output.GetAwaiter().GetResult();
    }

    [Fact]
    public void AChangedValueReachesTheFileAtTheEndOfItsFrameAndAnUnchangedOneWritesNothing()
    {
        using var engine = new TestEngine("prefs-frame");
        var store = Path.Combine(engine.DataPath, Preferences.FileName);
        // Setting a value changes memory alone; the file appears when the frame ends.
        Preferences.SetString("ServerEvent", "s2");
        Assert.False(File.Exists(store));

        engine.Engine.Step(1f / 60f);
        Assert.Contains("s2", File.ReadAllText(store));
        Assert.False(Preferences.HasUnsavedChanges);

        var written = File.GetLastWriteTimeUtc(store);
        // Moving the timestamp back an hour makes a rewrite visible even where file times are
        // coarse. Setting the same value again must leave the file untouched.
        File.SetLastWriteTimeUtc(store, written.AddHours(-1));
        Preferences.SetString("ServerEvent", "s2");
        engine.Engine.Step(1f / 60f);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(store));

        Preferences.DeleteKey("ServerEvent");
        engine.Engine.Step(1f / 60f);
        Assert.DoesNotContain("s2", File.ReadAllText(store));
    }
}
