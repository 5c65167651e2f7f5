/*
 * Checks text loading through the static Assets class: lookup without an extension, caching by
 * path, and null for paths that are missing or lead out of the root. The constructor points
 * Assets.Root at a temporary folder with two texts in it and one beside it, and Dispose removes
 * them all.
 */
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;

namespace Keyrush.Engine.Tests.Resources;

public class AssetsTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("keyrush-assets");

    public AssetsTests()
    {
        Assets.Root = dir.FullName;
        Directory.CreateDirectory(Path.Combine(dir.FullName, "Texts"));
        File.WriteAllText(Path.Combine(dir.FullName, "Texts", "hello.txt"), "xin chào");
        File.WriteAllText(Path.Combine(dir.FullName, "Texts", "data.json"), "{\"a\":1}");
        // This file really exists just outside the root, so a null result for it shows that the
        // path was refused and not merely that nothing was found.
        File.WriteAllText(Path.Combine(dir.FullName, "..", dir.Name + "-outside.txt"), "outside");
    }

    public void Dispose()
    {
        host.Dispose();
        File.Delete(Path.Combine(dir.FullName, "..", dir.Name + "-outside.txt"));
        dir.Delete(recursive: true);
    }

    [Theory]
    [InlineData("Texts/hello", "xin chào")]
    [InlineData("/Texts/hello", "xin chào")]
    [InlineData("Texts/data", "{\"a\":1}")]
    public void Text_loads_by_path_without_extension(string path, string expected)
        => Assert.Equal(expected, Assets.LoadText(path));

    [Fact]
    public void Loads_are_cached_by_path_until_unloaded()
    {
        Assert.Equal("xin chào", Assets.LoadText("Texts/hello"));
        File.WriteAllText(Path.Combine(dir.FullName, "Texts", "hello.txt"), "changed");
        // The file on disk has changed, so the old text can only come from the cache.
        Assert.Equal("xin chào", Assets.LoadText("Texts/hello"));
        Assets.Unload("Texts/hello");
        Assert.Equal("changed", Assets.LoadText("Texts/hello"));
    }

    [Theory]
    [InlineData("Texts/missing")]
    [InlineData("../keyrush-outside")]
    [InlineData("Texts/../../x")]
    [InlineData("C:/Windows/win")]
    [InlineData("")]
    public void Missing_or_unsafe_paths_give_nothing(string path)
    {
        // Attribute arguments must be constants, so the folder name of this run is put in here.
        Assert.Null(Assets.LoadText(path.Replace("keyrush-outside", dir.Name + "-outside", StringComparison.Ordinal)));
        if (path.Length > 0) Assert.True(host.LogSink.Contains("Resource not found", LogLevel.Warning));
    }
}
