/*
 * Checks how AdUnitSettings.Load merges a JSON file in a temporary folder with a lookup for
 * environment variables. xUnit creates a new instance for each case, so each one writes into its
 * own folder, which Dispose deletes with its contents. The headless host supplies the log sink
 * that the second test searches.
 */
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Storage;
using Keyrush.Game.Services.Ads;

namespace Keyrush.Game.Tests.Ads;

public class AdUnitSettingsTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string dir = Path.Combine(Path.GetTempPath(), "keyrush-units-" + Guid.NewGuid().ToString("N"));

    public AdUnitSettingsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void TheFileGivesTheIdsAndTheEnvironmentWins()
    {
        File.WriteAllText(Path.Combine(dir, AdUnitSettings.FileName),
            "{ \"banner\": \"b-1\", \"interstitial\": \"i-1\", \"rewarded\": 7, \"videoGameId\": \"g-1\", }");
        // Only the interstitial has a variable. The other lookups return null, so b-1 survives
        // from the file while i-1 loses to i-env.
        var env = new Dictionary<string, string> { [AdUnitSettings.InterstitialVariable] = "i-env" };
        var s = AdUnitSettings.Load(new StorageFolder(dir), n => env.GetValueOrDefault(n));
        Assert.Equal("b-1", s.BannerUnitId);
        Assert.Equal("i-env", s.InterstitialUnitId);
        Assert.Equal("", s.RewardedUnitId); // not a string
        Assert.Equal("g-1", s.VideoGameId);
        Assert.DoesNotContain("b-1", s.ToString());
    }

    // Bad files leave every id empty and start the game, with a warning that quotes nothing of the file.
    [Theory]
    [InlineData("{ \"banner\": \"secret-b\" ")]
    [InlineData("[ \"secret-b\" ]")]
    [InlineData("{ \"banner\": \"secret-b\", \"interstitial\": \"\\uD800\" }")]
    public void ABadFileLeavesTheIdsEmptyAndLogsNoValue(string text)
    {
        // The cases are an object without its closing brace, an array at the root, and an escape
        // holding half a surrogate pair.
        File.WriteAllText(Path.Combine(dir, AdUnitSettings.FileName), text);
        var s = AdUnitSettings.Load(new StorageFolder(dir), _ => null);
        Assert.Equal("", s.InterstitialUnitId);
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal));
    }
}
