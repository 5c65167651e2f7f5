/*
 * Pins down the JSON layer: lenient parsing, forgiving reads, compact writing and filling records.
 * Text is parsed into System.Text.Json nodes, which the Get methods read by key or index without
 * throwing on absent or mismatched values. Writing turns nodes or records back into text, and the
 * tests compare that text exactly. The Json class is named in full because, inside this namespace,
 * the bare name Json would bind to the namespace itself.
 */
using System.Text.Json.Nodes;
using Keyrush.Engine.Serialization;

namespace Keyrush.Engine.Tests.Json;

public class JsonParseTests
{
    [Fact]
    public void Lenient_input_duplicate_keys_comments_and_trailing_commas()
    {
        var node = Keyrush.Engine.Serialization.Json.Parse("""
            // leading comment
            { "a": 1, "b": [1, 2, 3,], /* inline */ "a": 2, "c": {"x": "y",}, }
            """);
        Assert.Equal(2, node.GetInt("a"));
        // The comma after 3 must not add a fourth element.
        Assert.Equal(3, node.GetArray("b")!.Count);
        Assert.Equal("y", node.GetObject("c").GetString("x"));
        // the replaced member keeps its first position
        Assert.Equal(new[] { "a", "b", "c" }, node!.AsObject().Select(p => p.Key));
    }

    /// <summary>
    /// Leniency stops at comments, trailing commas and repeated keys. Empty text, unclosed
    /// brackets, a missing value, a second root and single quotes stay errors, and TryParse reports
    /// them with a message instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"a\":}")]
    [InlineData("[1,2")]
    [InlineData("{} {}")]
    [InlineData("{'a':1}")]
    public void Malformed_text_throws_parse_exception(string text)
    {
        Assert.Throws<JsonParseException>(() => Keyrush.Engine.Serialization.Json.Parse(text));
        Assert.False(Keyrush.Engine.Serialization.Json.TryParse(text, out _, out string error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Large_text_beyond_stack_buffer_parses()
    {
        var arr = new JsonArray();
        // The 2000 entries come to roughly 50,000 characters. Reading the last one, where 1999 *
        // 0.5 = 999.5, would expose text cut off or damaged on the way.
        for (int i = 0; i < 2000; i++) arr.Add(new JsonObject { ["t"] = i * 0.5, ["n"] = "nốt " + i });
        string text = Keyrush.Engine.Serialization.Json.Write(arr);
        var back = Keyrush.Engine.Serialization.Json.Parse(text);
        Assert.Equal(2000, back.Count());
        Assert.Equal(999.5, back.GetObject(1999).GetDouble("t"));
        Assert.Equal("nốt 1999", back.GetObject(1999).GetString("n"));
    }
}

public class JsonReadTests
{
    const string Sample = """
        {"int": 12, "real": 12.9, "neg": -12.9, "numText": "7.5", "word": "abc", "yes": true, "no": false,
         "nil": null, "obj": {"k": 1}, "arr": [1, "2", 3.5], "big": 1e20, "vi": "Bật mạng"}
        """;

    /// <summary>
    /// Parsed once and shared by the cases, which only read it.
    /// </summary>
    static readonly JsonNode? Node = Keyrush.Engine.Serialization.Json.Parse(Sample);

    /// <summary>
    /// Reading as int cuts toward zero, so 12.9 gives 12 and -12.9 gives -12, and 1e20 is clamped
    /// to int.MaxValue. Numeric text is parsed, true counts as 1, and a non-zero number is true.
    /// Null, a missing key, an object or an array gives 0, false or an empty string.
    /// </summary>
    [Theory]
    [InlineData("int", 12, 12.0, true, "12")]
    [InlineData("real", 12, 12.9, true, "12.9")]
    [InlineData("neg", -12, -12.9, true, "-12.9")]
    [InlineData("numText", 7, 7.5, true, "7.5")]
    [InlineData("word", 0, 0.0, false, "abc")]
    [InlineData("yes", 1, 1.0, true, "true")]
    [InlineData("no", 0, 0.0, false, "false")]
    [InlineData("nil", 0, 0.0, false, "")]
    [InlineData("missing", 0, 0.0, false, "")]
    [InlineData("obj", 0, 0.0, false, "")]
    [InlineData("arr", 0, 0.0, false, "")]
    [InlineData("big", int.MaxValue, 1e20, true, "1E+20")]
    [InlineData("vi", 0, 0.0, false, "Bật mạng")]
    public void Conversions_by_key(string key, int i, double d, bool b, string s)
    {
        Assert.Equal(i, Node.GetInt(key));
        Assert.Equal(d, Node.GetDouble(key), 9);
        Assert.Equal((float)d, Node.GetFloat(key));
        Assert.Equal(b, Node.GetBool(key));
        Assert.Equal(s, Node.GetString(key));
    }

    [Fact]
    public void Conversions_by_index_and_missing_tests()
    {
        var arr = Node.GetArray("arr");
        Assert.Equal(1, arr.GetInt(0));
        Assert.Equal(2, arr.GetInt(1));
        Assert.Equal(3, arr.GetInt(2));
        // An index past either end, an object read by index and a null node give 0, so reads can
        // be chained without checks in between.
        Assert.Equal(0, arr.GetInt(3));
        Assert.Equal(0, arr.GetInt(-1));
        Assert.Equal(0, Node.GetInt(0)); // an object read by index
        Assert.Equal(0, ((JsonNode?)null).GetInt("x"));

        Assert.True(Node.IsMissingOrNull("nil"));
        Assert.True(Node.IsMissingOrNull("missing"));
        // A stored false is a present value; only an absent key or a JSON null counts as missing.
        Assert.False(Node.IsMissingOrNull("no"));
        Assert.False(Node.IsMissingOrNull("obj"));
    }
}

public class JsonWriteTests
{
    [Fact]
    public void Built_nodes_write_compactly_in_insertion_order()
    {
        var log = Keyrush.Engine.Serialization.Json.Array();
        var entry = Keyrush.Engine.Serialization.Json.Object();
        entry["pack_id"] = "p1";
        entry["coin_add"] = 100;
        entry["player_coin"] = 2.5;
        entry["transaction_id"] = "tạo <&>";
        entry["flag"] = true;
        entry["none"] = null;
        log.Add(entry);
        // JSON has no form for NaN, so null is expected in its place. The "none" member, set to
        // null above, is written too, not left out.
        log.Add(float.NaN);
        Assert.Equal("""[{"pack_id":"p1","coin_add":100,"player_coin":2.5,"transaction_id":"tạo <&>","flag":true,"none":null},null]""",
            Keyrush.Engine.Serialization.Json.Write(log));
    }

    [Fact]
    public void Parsed_text_round_trips()
    {
        // The text is already compact, so any change in order, spacing or number format would
        // break the equality.
        const string text = """{"get_banner_ads":true,"gameId":"g","adsId":"FrcUpdt","n":[1,2.25,-3,"x"],"o":{}}""";
        Assert.Equal(text, Keyrush.Engine.Serialization.Json.Write(Keyrush.Engine.Serialization.Json.Parse(text)));
    }
}

public class JsonRecordTests
{
    /// <summary>
    /// Uses public fields, not properties, and the field names are the JSON keys exactly as
    /// written.
    /// </summary>
    public class Banner
    {
        public string id = "";
        public string img_url = "";
        public int order;
        public float weight;
        public List<string>? tags;
    }

    [Fact]
    public void Records_fill_public_fields_and_ignore_unknown_keys()
    {
        // The text "3" is converted for the int field, the unknown "extra" is skipped, and img_url
        // keeps its initial empty string because its key is absent. Writing back follows the order
        // of declaration.
        var b = Keyrush.Engine.Serialization.Json.FromJson<Banner>("""
            {"id":"w1","order":"3","weight":0.5,"tags":["a","b",],"extra":{"x":1}, // c
            }
            """)!;
        Assert.Equal("w1", b.id);
        Assert.Equal("", b.img_url);
        Assert.Equal(3, b.order);
        Assert.Equal(0.5f, b.weight);
        Assert.Equal(new[] { "a", "b" }, b.tags);
        Assert.Equal("""{"id":"w1","img_url":"","order":3,"weight":0.5,"tags":["a","b"]}""", Keyrush.Engine.Serialization.Json.ToJson(b));
    }

    [Fact]
    public void Record_from_malformed_text_throws_parse_exception()
    {
        Assert.Throws<JsonParseException>(() => Keyrush.Engine.Serialization.Json.FromJson<Banner>("{\"id\":"));
        // A value of the wrong shape, an object for an int, raises the same exception as text that
        // is cut short, so callers need to catch one type.
        Assert.Throws<JsonParseException>(() => Keyrush.Engine.Serialization.Json.FromJson<Banner>("{\"order\":{}}"));
    }
}
