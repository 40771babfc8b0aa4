/*
 * Checks the typed wrappers over the preference store: how booleans map to integers, what a read
 * of the wrong kind returns, and how keys are removed. The store is static, so it is reset before
 * and after each test.
 */
using Tidegrove.Platform.Prefs;
using Tidegrove.Shell.Util;

namespace Tidegrove.Shell.Tests.Util;

public sealed class PrefsUtilsTests : IDisposable
{
    public PrefsUtilsTests() => Preferences.ResetForEngineStart();

    public void Dispose() => Preferences.ResetForEngineStart();

    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void GetBoolIsTrueOnlyForAStoredOne(int? stored, bool expected)
    {
        // A null row stores nothing, which covers the missing key.
        if (stored is { } value)
        {
            PrefsUtils.SetInt("flag", value);
        }

        Assert.Equal(expected, PrefsUtils.GetBool("flag"));
    }

    [Fact]
    public void SetBoolStoresAnIntegerAndOtherKindsReadAsDefaults()
    {
        PrefsUtils.SetBool("on", true);
        PrefsUtils.SetBool("off", false);
        PrefsUtils.SetString("name", "value");

        // The default of -1 differs from both stored values, so a missing key cannot pass for a
        // stored 0.
        Assert.Equal(1, PrefsUtils.GetInt("on", -1));
        Assert.Equal(0, PrefsUtils.GetInt("off", -1));
        Assert.Equal("fallback", PrefsUtils.GetString("on", "fallback"));
        Assert.Equal(-1, PrefsUtils.GetInt("name", -1));
    }

    [Fact]
    public void ClearKeyAndDeleteAllRemoveStoredValues()
    {
        PrefsUtils.SetString(Str.AccountData, "a");
        PrefsUtils.SetString(Str.Guide, "g");

        PrefsUtils.ClearKey(Str.AccountData);
        // Reading by literal text pins the key names behind the Str members, on which saved data
        // depends.
        Assert.Equal("none", PrefsUtils.GetString("AccountData", "none"));
        Assert.Equal("g", PrefsUtils.GetString("Guide", "none"));

        PrefsUtils.DeleteAll();
        Assert.Equal("none", PrefsUtils.GetString("Guide", "none"));
    }
}
