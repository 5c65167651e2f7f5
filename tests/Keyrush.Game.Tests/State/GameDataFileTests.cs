/*
 * Checks how GameDataFile turns a list of strings into a binary message and back, and how it keeps
 * such messages as .dat files. Golden spells out one message byte by byte as the reference for
 * writer and reader; the other tests mostly go through saveObject and loadObject on the shared
 * Instance, with a TestWorld created first to supply the folder. Content that is not a readable
 * string list has to load as null, and a failed save has to leave the previous file readable.
 */
using System.Text;
using Keyrush.Engine.Storage;
using Keyrush.Game.State;

namespace Keyrush.Game.Tests.State;

public class GameDataFileTests
{
    static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    static byte[] Golden()
    {
        var ms = new MemoryStream();
        ms.Write(Hex("00 01000000 FFFFFFFF 01000000 00000000"));           // header
        // The name's length prefix carries seven bits per byte, so 127 (7F) is the longest length
        // that fits in one byte; a longer type name would need a two-byte prefix here.
        ms.Write(Hex("04 01000000 7F"));                                    // list class, id 1, name length 127
        ms.Write(Encoding.ASCII.GetBytes(GameDataFile.ListOfStringTypeName));
        ms.Write(Hex("03000000 06 5F6974656D73 05 5F73697A65 08 5F76657273696F6E")); // _items _size _version
        ms.Write(Hex("06 00 00 08 08"));                                    // string array, int, int
        ms.Write(Hex("09 02000000 03000000 00000000"));                     // ref to array 2, size 3, version 0
        ms.Write(Hex("11 02000000 03000000"));                              // string array id 2, length 3
        // Object ids run on from the list (1) and the array (2): "a" is 3 and "bc" is 4, because
        // the null record 0A takes no id.
        ms.Write(Hex("06 03000000 01 61  0A  06 04000000 02 6263"));        // "a", null, "bc"
        ms.Write(Hex("0B"));                                                // message end
        return ms.ToArray();
    }

    [Fact]
    public void WriterProducesTheListMessageAndDecoderAcceptsIt()
    {
        Assert.Equal(127, GameDataFile.ListOfStringTypeName.Length);
        var bytes = GameDataFile.WriteStringList(["a", null, "bc"]);
        Assert.Equal(Convert.ToHexString(Golden()), Convert.ToHexString(bytes));
        Assert.Equal(["a", null!, "bc"], GameDataFile.ReadStringList(bytes));
    }

    /// <summary>
    /// The 300 songs push the object ids past 255, so more than the lowest byte of an id is put to
    /// use.
    /// </summary>
    public static TheoryData<string[]> Lists => new()
    {
        Array.Empty<string>(),
        new[] { "x" },
        new[] { "mira-vox_paper-lanterns", "Đường", "" },
        Enumerable.Range(0, 300).Select(i => "song-" + i).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void RoundTrips(string[] items)
    {
        using var w = new TestWorld();
        GameDataFile.Instance.saveObject(items.ToList(), "k");
        Assert.Equal(items, GameDataFile.Instance.loadObject<List<string>>("k"));
    }

    [Fact]
    public void ShortListOverLongOneAndMissingFile()
    {
        using var w = new TestWorld();
        Assert.Null(GameDataFile.Instance.loadObject<List<string>>("list_all_songs_from_server"));
        Assert.False(File.Exists(Path.Combine(w.Dir, "list_all_songs_from_server.dat")));
        // The second save is much shorter than the first; nothing left over from the 50 ids may
        // show up in the result.
        GameStatic.SetListAllSongsFromServer(Enumerable.Range(0, 50).Select(i => "id" + i).ToList());
        GameStatic.SetListAllSongsFromServer(["one"]);
        Assert.Equal(["one"], GameStatic.GetListAllSongsFromServer());
        Assert.True(File.Exists(Path.Combine(w.Dir, "list_all_songs_from_server.dat")));
        Assert.Null(GameStatic.GetListNewSongsFromServer());
        Assert.Equal("gamedata.dat", GameDataFile.FileNameOf(null));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("other-root")]
    [InlineData("size-too-big")]
    public void OtherContentLoadsAsNothing(string kind)
    {
        using var w = new TestWorld();
        byte[] good = GameDataFile.WriteStringList(["a", "b"]);
        // Dropping 6 of the last 8 bytes cuts into the object id of "b", so the data ends in the
        // middle of a record.
        byte[] bytes = kind switch
        {
            "garbage" => Encoding.ASCII.GetBytes("not a message"),
            "truncated" => good[..(good.Length - 6)],
            "other-root" => OtherRoot(),
            _ => SizeTooBig(good),
        };
        w.Folder.WriteBytes("k.dat", bytes);
        Assert.Null(GameDataFile.Instance.loadObject<List<string>>("k"));
        // Asking for a string gives null as well, even for the message whose root is a string.
        Assert.Null(GameDataFile.Instance.loadObject<string>("k"));
    }

    // A message whose root is a string, not a list.
    static byte[] OtherRoot()
    {
        var ms = new MemoryStream();
        ms.Write(Hex("00 01000000 FFFFFFFF 01000000 00000000 06 01000000 01 61 0B"));
        return ms.ToArray();
    }

    static byte[] SizeTooBig(byte[] good)
    {
        var b = (byte[])good.Clone();
        // Two hex digits make one byte, so the match index is halved; adding 5 skips the 09 tag
        // and the four-byte array id and lands on the size. The 9 written there claims more items
        // than the two-string array holds.
        int at = Convert.ToHexString(b).IndexOf("0902000000", StringComparison.Ordinal) / 2 + 5;
        BitConverter.GetBytes(9).CopyTo(b, at);
        return b;
    }

    [Fact]
    public void FailedSaveKeepsTheOldFile()
    {
        using var w = new TestWorld();
        var failing = new FailingFolder(w.Dir);
        GameDataFile.Instance.Folder = failing;
        try
        {
            GameDataFile.Instance.saveObject(new List<string> { "old" }, "k");
            failing.Fail = true;
            Assert.Throws<IOException>(() => GameDataFile.Instance.saveObject(new List<string> { "new", "longer" }, "k"));
            Assert.Equal(["old"], GameDataFile.Instance.loadObject<List<string>>("k"));
        }
        finally { GameDataFile.Instance.Folder = null; }
    }

    sealed class FailingFolder(string root) : StorageFolder(root)
    {
        public bool Fail;
        /// <summary>
        /// Throwing before the base call stops the save before the temporary file takes the
        /// target's place, so "old" is still there to load.
        /// </summary>
        protected override void ReplaceFile(string tempPath, string targetPath)
        {
            if (Fail) throw new IOException("disk full");
            base.ReplaceFile(tempPath, targetPath);
        }
    }

    [Fact]
    public void LoadOpensReadOnly()
    {
        using var w = new TestWorld();
        GameDataFile.Instance.saveObject(new List<string> { "a" }, "k");
        var path = Path.Combine(w.Dir, "k.dat");
        // A load that asked for write access would throw on this file. The attribute is cleared
        // afterwards because Windows refuses to delete read-only files.
        File.SetAttributes(path, FileAttributes.ReadOnly);
        try { Assert.Equal(["a"], GameDataFile.Instance.loadObject<List<string>>("k")); }
        finally { File.SetAttributes(path, FileAttributes.Normal); }
    }
}
