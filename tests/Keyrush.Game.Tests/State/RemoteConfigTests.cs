/*
 * Checks GameConfig's compiled values and how RemoteConfig replaces them with text from the
 * analytics service. LoadNewConfig reads each remote text, stores it in Settings as a cache,
 * parses it and sets the GameConfig field if the value is acceptable; a new RemoteConfig component
 * applies the cached text first and the remote one once the service is ready. GameConfig is
 * static, so the tests count on each new TestWorld starting from the compiled defaults. The
 * service must be set in EngineServices before loading.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Services;
using Keyrush.Engine.Spatial;
using Keyrush.Engine.Storage;
using Keyrush.Game.State;

namespace Keyrush.Game.Tests.State;

public class RemoteConfigTests
{
    [Fact]
    public void CompiledDefaults()
    {
        using var w = new TestWorld();
        Assert.Equal(8f, GameConfig.DBSPEED);
        Assert.Equal(-2.9f, GameConfig.LINEPOSY);
        Assert.Equal("mira-vox_paper-lanterns", GameConfig.defaultSongId);
        // The three results fit 15 minus the argument, held at zero: 15 - 6 = 9, while 15 and 40
        // both give 0.
        Assert.Equal(9, GameConfig.OfflineCountdownSeconds(6));
        Assert.Equal(0, GameConfig.OfflineCountdownSeconds(15));
        Assert.Equal(0, GameConfig.OfflineCountdownSeconds(40));
    }

    [Fact]
    public void BrighterColourKeepsChannelsAboveOneUntilConvertedToBytes()
    {
        using var w = new TestWorld();
        // 300 / 255 is about 1.18, so the colour is not clamped when it is built; ToBytes does
        // that and gives 255.
        Assert.Equal(300 / 255f, GameConfig.brColor.R, 5);
        Assert.Equal(365 / 255f, GameConfig.brColor.B, 5);
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), GameConfig.brColor.ToBytes());
        Assert.Equal(20 / 255f, GameConfig.daColor.R, 5);
    }

    /// <summary>
    /// Rows that expect the default show what is refused: text that does not parse, a fraction for
    /// a whole number, and values below the field's own limit. Limits differ by field: MAXHEL
    /// refuses 0, HDCSAM accepts 0 but not -2, and LINEPOSY takes negatives.
    /// </summary>
    public static TheoryData<string, string, string, object> Values => new()
    {
        // key, remote text, field, expected value
        { "DBSPEED", "9.5", "DBSPEED", 9.5f },
        { "DBSPEED", "0", "DBSPEED", 8f },
        { "DBSPEED", "-3", "DBSPEED", 8f },
        { "DBSPEED", "9,5", "DBSPEED", 8f },
        { "DBSIZE", "0", "DBSIZE", 1.6f },
        { "DBSIZE", "2.25", "DBSIZE", 2.25f },
        { "LINEPOSY", "-3.5", "LINEPOSY", -3.5f },
        { "MAXHEL", "abc", "MAXHEL", 30 },
        { "MAXHEL", "0", "MAXHEL", 30 },
        { "MAXHEL", "40", "MAXHEL", 40 },
        { "HINSAM", "-1", "HINSAM", 1 },
        { "HDCSAM", "-2", "HDCSAM", 2 },
        { "HDCSAM", "0", "HDCSAM", 0 },
        { "NSTUSONG", "5", "NSTUSONG", 5 },
        { "MAXWSIGAME", "3", "MAXWSIGAME", 3 },
        { "TPGSCSA", "", "TPGSCSA", 2 },
        { "NATUSONG", "7.5", "NATUSONG", 3 },
    };

    /// <summary>
    /// Finds public static fields only; a name that is not one fails with a null reference.
    /// </summary>
    static object Field(string name) => typeof(GameConfig).GetField(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Values))]
    public void RemoteValuesTable(string key, string text, string field, object expected)
    {
        // Vietnamese uses the comma as decimal separator, so parsing by the current culture would
        // accept "9,5" and misread "9.5".
        foreach (var culture in new[] { "en-US", "vi-VN" })
        {
            CultureScope.Run(culture, () =>
            {
                using var w = new TestWorld();
                var source = new RecordingAnalytics { IsRemoteConfigsReady = true };
                source.Remote[key] = text;
                EngineServices.Analytics = source;
                RemoteConfig.LoadNewConfig();
                Assert.Equal(expected, Field(field));
                // The cache keeps the raw remote text, even when the value was refused.
                Assert.Equal(text, Settings.GetString(key));
            });
        }
    }

    [Fact]
    public void FloatValueIsLoggedWithKey()
    {
        using var w = new TestWorld();
        EngineServices.Analytics = new RecordingAnalytics { IsRemoteConfigsReady = true, Remote = { ["DBSPEED"] = "9.5" } };
        RemoteConfig.LoadNewConfig();
        Assert.True(w.Log.Contains("DBSPEED = 9.5"));
        EngineServices.Analytics = new RecordingAnalytics { IsRemoteConfigsReady = true, Remote = { ["DBSPEED"] = "0" } };
        RemoteConfig.LoadNewConfig();
        Assert.True(w.Log.Contains("DBSPEED", LogLevel.Warning));
        // A refused value leaves the current one, here 9.5 from the previous load, and does not go
        // back to the compiled 8.
        Assert.Equal(9.5f, GameConfig.DBSPEED);
    }

    /// <summary>
    /// Short forms double each digit: "#FF00" becomes FF, FF, 00, 00, which is yellow with zero
    /// alpha. Hex digits need the leading "#". Rows marked false do not check the colour.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", true, 1f, 0f, 0f, 1f)]
    [InlineData("red", true, 1f, 0f, 0f, 1f)]
    [InlineData("#F00", true, 1f, 0f, 0f, 1f)]
    [InlineData("#0000FF80", true, 0f, 0f, 1f, 128 / 255f)]
    [InlineData("#GG0000", false, 0, 0, 0, 0)]
    [InlineData("#FF00", true, 1f, 1f, 0f, 0f)]
    [InlineData("FF0000", false, 0, 0, 0, 0)]
    public void HtmlColours(string text, bool ok, float r, float g, float b, float a)
    {
        Assert.Equal(ok, RemoteConfig.TryParseHtmlColor(text, out var c));
        if (ok) Assert.Equal(new Color(r, g, b, a), c);
    }

    [Fact]
    public void RemoteMainColourLeavesDerivedColours()
    {
        using var w = new TestWorld();
        var br = GameConfig.brColor;
        EngineServices.Analytics = new RecordingAnalytics { IsRemoteConfigsReady = true, Remote = { ["maColor"] = "#FF0000", ["disColor"] = "#GG0000" } };
        RemoteConfig.LoadNewConfig();
        Assert.Equal(Color.Red, GameConfig.maColor);
        // brColor is not worked out again from the new maColor.
        Assert.Equal(br, GameConfig.brColor);
        Assert.Equal(107 / 255f, GameConfig.disColor.R, 5);
    }

    [Fact]
    public void CachedValueAppliesAtCreationAndRemoteOnceReady()
    {
        using var w = new TestWorld();
        Settings.SetString("NSTUSONG", "5");
        var source = new RecordingAnalytics { IsRemoteConfigsReady = false, Remote = { ["NSTUSONG"] = "6" } };
        EngineServices.Analytics = source;
        var first = new SceneObject("RemoteConfig").AddComponent<RemoteConfig>();
        Assert.Equal(5, GameConfig.NSTUSONG);
        w.Host.Step(2);
        Assert.False(first.reloaded);
        source.IsRemoteConfigsReady = true;
        w.Host.Step(2);
        Assert.True(first.reloaded);
        Assert.Equal(6, GameConfig.NSTUSONG);
        // A value removed remotely disappears from the cache too.
        source.Remote.Clear();
        RemoteConfig.LoadNewConfig();
        // The key stays, holding empty text; a missing key would have returned "x". The field
        // keeps 6 until the defaults are loaded again.
        Assert.Equal("", Settings.GetString("NSTUSONG", "x"));
        Assert.Equal(6, GameConfig.NSTUSONG);

        var second = new SceneObject("RemoteConfig2").AddComponent<RemoteConfig>();
        // A second component destroys itself on creation, so the first stays the Instance.
        Assert.True(second == null);
        Assert.Same(first, RemoteConfig.Instance);
    }

    [Fact]
    public void LongKeyIsLoggedAndStillUsed()
    {
        using var w = new TestWorld();
        // Thirteen letters, one over the limit: the error is only logged, and 4 is returned, not
        // the fallback 1.
        EngineServices.Analytics = new RecordingAnalytics { IsRemoteConfigsReady = true, Remote = { ["ABCDEFGHIJKLM"] = "4" } };
        Assert.Equal(4, RemoteConfig.GetRemoteInt("ABCDEFGHIJKLM", 1));
        Assert.True(w.Log.Contains("ERROR : KEY IS NOT ALLOW THAN 12", LogLevel.Error));
    }
}
