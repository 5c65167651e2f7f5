using System.Formats.Nrbf;
using System.Text;
using Keyrush.Engine.Core;
using Keyrush.Engine.Storage;

namespace Keyrush.Game.State;

/// <summary>
/// Whole objects kept in files of the storage folder, one file per key ("&lt;key&gt;.dat", "gamedata.dat"
/// without a key), in the MS-NRBF binary format. The game stores lists of strings only: a generic list
/// of strings is written exactly as the platform's binary serializer writes one, and read back through
/// <see cref="NrbfDecoder"/>, which accepts only that shape. Saves are atomic (temporary file, then
/// rename), so a failure leaves the previous file in place; loads only read.
/// </summary>
public sealed class GameDataFile
{
    public const string DefaultFileName = "gamedata.dat";

    /// <summary>The type name the platform's serializer records for a list of strings.</summary>
    public const string ListOfStringTypeName =
        "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    static readonly GameDataFile shared = new();
    public static GameDataFile Instance => shared;

    /// <summary>The folder the files live in; the installed storage folder unless set.</summary>
    public StorageFolder? Folder { get; set; }

    StorageFolder RequireFolder() => Folder ?? StorageFolder.Current
        ?? throw new InvalidOperationException("no storage folder is installed");

    public static string FileNameOf(string? key) => string.IsNullOrEmpty(key) ? DefaultFileName : key + ".dat";

    /// <summary>Writes the object to the key's file. Failures (an unsupported type, a full disk) reach the caller.</summary>
    public void saveObject<T>(T obj, string? key)
    {
        byte[] bytes = obj switch
        {
            List<string?> list => WriteStringList(list),
            _ => throw new NotSupportedException("only lists of strings are stored in the data file"),
        };
        RequireFolder().WriteBytes(FileNameOf(key), bytes);
    }

    /// <summary>The object stored under the key, or null when it is missing, unreadable or of another type.</summary>
    public T? loadObject<T>(string? key) where T : class
    {
        try
        {
            var folder = Folder ?? StorageFolder.Current;
            if (folder == null) return null;
            string name = FileNameOf(key);
            if (!folder.Exists(name)) return null;
            byte[] bytes = folder.ReadBytes(name);
            if (typeof(T) != typeof(List<string>)) return null;
            return ReadStringList(bytes) as T;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    // ---- writer ----

    /// <summary>One MS-NRBF message whose root is a generic list of strings.</summary>
    public static byte[] WriteStringList(IReadOnlyList<string?> items)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            // SerializationHeaderRecord: root id 1, header id -1, version 1.0
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            // SystemClassWithMembersAndTypes: the list object (id 1)
            w.Write((byte)4);
            w.Write(1);
            w.Write(ListOfStringTypeName);
            w.Write(3);
            w.Write("_items"); w.Write("_size"); w.Write("_version");
            w.Write((byte)6); // _items: string array
            w.Write((byte)0); // _size: primitive
            w.Write((byte)0); // _version: primitive
            w.Write((byte)8); // Int32
            w.Write((byte)8); // Int32
            // member values: reference to the array (id 2), size, version
            w.Write((byte)9); w.Write(2);
            w.Write(items.Count);
            w.Write(0);
            // ArraySingleString (id 2) holding the items
            w.Write((byte)17); w.Write(2); w.Write(items.Count);
            int nextId = 3;
            foreach (var s in items)
            {
                if (s == null) { w.Write((byte)10); continue; }
                w.Write((byte)6); w.Write(nextId++); w.Write(s);
            }
            w.Write((byte)11); // MessageEnd
        }
        return ms.ToArray();
    }

    // ---- reader ----

    /// <summary>The list held by a message written as above; null for anything else.</summary>
    public static List<string>? ReadStringList(byte[] bytes)
    {
        try
        {
            using var ms = new MemoryStream(bytes, writable: false);
            if (!NrbfDecoder.StartsWithPayloadHeader(bytes)) return null;
            var root = NrbfDecoder.Decode(ms, new PayloadOptions(), leaveOpen: true);
            if (root is not ClassRecord cls || !cls.TypeNameMatches(typeof(List<string>))) return null;
            var names = cls.MemberNames.ToArray();
            if (names.Length != 3 || names[0] != "_items" || names[1] != "_size" || names[2] != "_version") return null;
            if (cls.GetRawValue("_size") is not int size || cls.GetRawValue("_version") is not int) return null;
            var itemsRecord = cls.GetArrayRecord("_items");
            if (itemsRecord is not SZArrayRecord<string> items) return null;
            var array = items.GetArray();
            if (size < 0 || size > array.Length) return null;
            var list = new List<string>(size);
            for (int i = 0; i < size; i++) list.Add(array[i]!);
            return list;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Anything that does not decode as that one shape reads as absent.
            return null;
        }
    }
}
