using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Keyrush.Engine.Serialization;

/// <summary>
/// The engine's JSON reader and writer over <see cref="JsonNode"/> trees.
/// Parsing is lenient in the ways hand-written and downloaded data needs: comments and trailing commas are
/// skipped, and a key written twice in one object keeps its last value. Writing is compact, keeps the
/// insertion order of object members and leaves non-ASCII text readable.
/// </summary>
public static class Json
{
    static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    static readonly JsonWriterOptions CompactWriter = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    static readonly JsonWriterOptions IndentedWriter = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    /// <summary>Options for turning JSON into plain records and back: public fields included, lenient input.</summary>
    public static readonly JsonSerializerOptions RecordOptions = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString
            | System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };

    /// <summary>
    /// Parses JSON text into a node tree. The literal <c>null</c> gives a null result.
    /// Throws <see cref="JsonParseException"/> (with line and position) for text that is not JSON.
    /// </summary>
    public static JsonNode? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[]? rented = null;
        Span<byte> buffer = max <= 4096 ? stackalloc byte[max] : (rented = System.Buffers.ArrayPool<byte>.Shared.Rent(max));
        try
        {
            int count = Encoding.UTF8.GetBytes(text, buffer);
            return Parse(buffer[..count]);
        }
        finally
        {
            if (rented != null) System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Parses UTF-8 JSON (a leading byte-order mark is skipped). See <see cref="Parse(string)"/>.</summary>
    public static JsonNode? Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF) utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        try
        {
            if (!reader.Read()) throw new JsonParseException("Empty JSON text.", 0, 0);
            JsonNode? root = ReadValue(ref reader);
            // The reader itself rejects anything but comments and white space after the root value.
            while (reader.Read()) { }
            return root;
        }
        catch (JsonException e)
        {
            throw new JsonParseException(e.Message, e.LineNumber ?? 0, e.BytePositionInLine ?? 0, e);
        }
    }

    /// <summary>Parses without throwing: false (and a message) when the text is not JSON.</summary>
    public static bool TryParse(string? text, out JsonNode? node, out string error)
    {
        node = null;
        error = "";
        if (text == null) { error = "No text."; return false; }
        try
        {
            node = Parse(text);
            return true;
        }
        catch (JsonParseException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Parses text that must hold an object; anything else (including malformed text) gives null.</summary>
    public static JsonObject? ParseObjectOrNull(string? text)
        => TryParse(text, out var node, out _) ? node as JsonObject : null;

    /// <summary>Parses text that must hold an array; anything else (including malformed text) gives null.</summary>
    public static JsonArray? ParseArrayOrNull(string? text)
        => TryParse(text, out var node, out _) ? node as JsonArray : null;

    static JsonNode? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var obj = new JsonObject();
                while (true)
                {
                    if (!reader.Read()) throw new JsonException("Unterminated object.");
                    if (reader.TokenType == JsonTokenType.EndObject) return obj;
                    string key = reader.GetString()!;
                    if (!reader.Read()) throw new JsonException("Missing value.");
                    JsonNode? value = ReadValue(ref reader);
                    // Last wins; the indexer replaces an earlier member in place.
                    obj[key] = value;
                }
            }
            case JsonTokenType.StartArray:
            {
                var arr = new JsonArray();
                while (true)
                {
                    if (!reader.Read()) throw new JsonException("Unterminated array.");
                    if (reader.TokenType == JsonTokenType.EndArray) return arr;
                    arr.Add(ReadValue(ref reader));
                }
            }
            case JsonTokenType.String:
                return JsonValue.Create(reader.GetString()!);
            case JsonTokenType.Number:
                if (reader.TryGetInt64(out long l)) return JsonValue.Create(l);
                return JsonValue.Create(reader.GetDouble());
            case JsonTokenType.True:
                return JsonValue.Create(true);
            case JsonTokenType.False:
                return JsonValue.Create(false);
            case JsonTokenType.Null:
                return null;
            default:
                throw new JsonException("Unexpected token " + reader.TokenType + ".");
        }
    }

    /// <summary>A new empty object.</summary>
    public static JsonObject Object() => new();

    /// <summary>A new empty array.</summary>
    public static JsonArray Array() => new();

    /// <summary>Compact JSON text of a node (null writes <c>null</c>), members in insertion order.</summary>
    public static string Write(JsonNode? node, bool indented = false)
    {
        if (node == null) return "null";
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, indented ? IndentedWriter : CompactWriter))
            WriteNode(writer, node);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static void WriteNode(Utf8JsonWriter writer, JsonNode? node)
    {
        switch (node)
        {
            case null:
                writer.WriteNullValue();
                break;
            case JsonObject obj:
                writer.WriteStartObject();
                foreach (var pair in obj)
                {
                    writer.WritePropertyName(pair.Key);
                    WriteNode(writer, pair.Value);
                }
                writer.WriteEndObject();
                break;
            case JsonArray arr:
                writer.WriteStartArray();
                foreach (var item in arr) WriteNode(writer, item);
                writer.WriteEndArray();
                break;
            case JsonValue value:
                WriteValue(writer, value);
                break;
        }
    }

    static void WriteValue(Utf8JsonWriter writer, JsonValue value)
    {
        // Non-finite numbers have no JSON form; they are written as null rather than as invalid text.
        if ((value.TryGetValue(out double d) && !double.IsFinite(d)) || (value.TryGetValue(out float f) && !float.IsFinite(f)))
        {
            writer.WriteNullValue();
            return;
        }
        value.WriteTo(writer);
    }

    /// <summary>Fills a plain record (public fields and properties, matched by key name) from JSON text.
    /// Missing keys leave their members at their defaults. Throws <see cref="JsonParseException"/> for
    /// malformed text or a value that does not fit its member.</summary>
    public static T? FromJson<T>(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            return JsonSerializer.Deserialize<T>(text, RecordOptions);
        }
        catch (JsonException e)
        {
            throw new JsonParseException(e.Message, e.LineNumber ?? 0, e.BytePositionInLine ?? 0, e);
        }
        catch (NotSupportedException e)
        {
            throw new JsonParseException(e.Message, 0, 0, e);
        }
    }

    /// <summary>Fills a plain record from a node tree. See <see cref="FromJson{T}(string)"/>.</summary>
    public static T? FromNode<T>(JsonNode? node) => FromJson<T>(Write(node));

    /// <summary>Compact JSON text of a plain record (public fields and properties, in declaration order).</summary>
    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, RecordOptions);

    /// <summary>Invariant text of a double the way the writer prints it.</summary>
    internal static string FormatNumber(double value) => value.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>JSON text that could not be read.</summary>
public sealed class JsonParseException : FormatException
{
    public long Line { get; }
    public long BytePositionInLine { get; }

    public JsonParseException(string message, long line, long bytePositionInLine, Exception? inner = null)
        : base(message, inner)
    {
        Line = line;
        BytePositionInLine = bytePositionInLine;
    }
}
