/*
 * Pins down which names a storage folder accepts and how it writes files. Accepted names resolve
 * to a path under the root, while refused ones throw the same exception from resolving, writing
 * and checking existence. The disk tests use a temporary folder to show that writes replace whole
 * files and leave no temporary behind, even when the rename fails.
 */
using Keyrush.Engine.Storage;

namespace Keyrush.Engine.Tests.Storage;

public class StorageFolderTests
{
    /// <summary>
    /// One leading slash is dropped and backslashes count as separators. Dots inside a segment are
    /// fine, and so are names that merely begin like a device name, such as console.txt.
    /// </summary>
    [Theory]
    [InlineData("a.json", "a.json")]
    [InlineData("/a.json", "a.json")]
    [InlineData("MusicData/abc_Inst.mp3", "MusicData/abc_Inst.mp3")]
    [InlineData("/MusicData/abc.mp3", "MusicData/abc.mp3")]
    [InlineData("sub\\x.png", "sub/x.png")]
    [InlineData("content/x.txt", "content/x.txt")]
    [InlineData("console.txt", "console.txt")]
    [InlineData("a..b.json", "a..b.json")]
    public void Accepted_names_resolve_inside_the_root(string name, string relative)
    {
        var folder = new StorageFolder("/tmp/keyrush-root");
        Assert.True(StorageFolder.IsSafeName(name));
        Assert.Equal(Path.Combine("/tmp/keyrush-root", relative.Replace('/', Path.DirectorySeparatorChar)), folder.ResolvePath(name));
    }

    /// <summary>
    /// Covers empty names and segments, dot segments, drive letters, a second leading slash,
    /// reserved device names in either case, as a folder or with an extension, forbidden characters
    /// and a trailing dot.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("..")]
    [InlineData("../x.json")]
    [InlineData("a/../../x.json")]
    [InlineData("a/..")]
    [InlineData("..\\x")]
    [InlineData("./x")]
    [InlineData("//etc/passwd")]
    [InlineData("\\\\server\\share\\x")]
    [InlineData("C:")]
    [InlineData("C:x.json")]
    [InlineData("c:\\windows\\x")]
    [InlineData("a//b")]
    [InlineData("a/")]
    [InlineData("CON")]
    [InlineData("nul.json")]
    [InlineData("dir/COM1.txt")]
    [InlineData("con.d/x.txt")]
    [InlineData("LPT9")]
    [InlineData("x.json:stream")]
    [InlineData("a\0b")]
    [InlineData("what?.png")]
    [InlineData("trailing.")]
    public void Refused_names_throw_one_clear_exception(string name)
    {
        var folder = new StorageFolder("/tmp/keyrush-root");
        Assert.False(StorageFolder.IsSafeName(name));
        var e = Assert.Throws<StorageNameException>(() => folder.ResolvePath(name));
        Assert.Contains("Refused storage name", e.Message);
        Assert.Throws<StorageNameException>(() => folder.WriteText(name, "x"));
        Assert.Throws<StorageNameException>(() => folder.Exists(name));
    }

    [Fact]
    public void Text_and_bytes_round_trip_and_leave_no_temporary_files()
    {
        using var dir = new TempDir();
        var folder = new StorageFolder(dir.Path);
        folder.WriteText("/song.json", "{\"n\":\"Bật mạng\"}");
        // With and without the leading slash this is the same file, so the second text replaces
        // the first.
        folder.WriteText("song.json", "{\"n\":\"Đổi\"}");
        folder.WriteBytes("MusicData/a.mp3", new byte[] { 1, 2, 3 });

        Assert.Equal("{\"n\":\"Đổi\"}", folder.ReadText("song.json"));
        Assert.Equal(new byte[] { 1, 2, 3 }, folder.ReadBytes("/MusicData/a.mp3"));
        // 0x7B is the opening brace of the JSON text.
        Assert.Equal(new byte[] { 0x7B }, File.ReadAllBytes(dir.File("song.json"))[..1]); // no byte-order mark
        // Names lists the top level, so the file in MusicData does not show.
        Assert.Equal(new[] { "song.json" }, dir.Names());
        Assert.True(folder.Exists("MusicData/a.mp3"));
        Assert.True(folder.Delete("MusicData/a.mp3"));
        // Deleting a missing file reports false instead of throwing.
        Assert.False(folder.Delete("MusicData/a.mp3"));
        Assert.Throws<FileNotFoundException>(() => folder.ReadText("missing.json"));
    }

    sealed class FailingRename : StorageFolder
    {
        public FailingRename(string root) : base(root) { }
        protected override void ReplaceFile(string tempPath, string targetPath) => throw new IOException("disk gone");
    }

    [Fact]
    public void Failed_replace_keeps_the_old_file_and_removes_the_temporary()
    {
        using var dir = new TempDir();
        new StorageFolder(dir.Path).WriteText("a.json", "old");
        var failing = new FailingRename(dir.Path);
        Assert.Throws<IOException>(() => failing.WriteText("a.json", "new"));
        Assert.Equal("old", File.ReadAllText(dir.File("a.json")));
        Assert.Equal(new[] { "a.json" }, dir.Names());
    }
}
