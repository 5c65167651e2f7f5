using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Keyrush.Engine.Serialization;

/// <summary>
/// Forgiving reads of a JSON node tree. A missing key or index, a null, or a value of the wrong type
/// converts to 0, 0.0, false or "" instead of throwing. Integers truncate towards zero (12.9 reads as 12);
/// a string that holds a number converts to that number; anything else reads as 0.
/// </summary>
public static class JsonRead
{
    /// <summary>The member under key when node is an object, else null.</summary>
    public static JsonNode? Child(this JsonNode? node, string key)
        => node is JsonObject obj && obj.TryGetPropertyValue(key, out var value) ? value : null;

    /// <summary>The element at index when node is an array and index is in range, else null.</summary>
    public static JsonNode? Child(this JsonNode? node, int index)
        => node is JsonArray arr && (uint)index < (uint)arr.Count ? arr[index] : null;

    /// <summary>True when node is not an object, has no member under key, or the member is null.</summary>
    public static bool IsMissingOrNull(this JsonNode? node, string key) => node.Child(key) == null;

    /// <summary>Number of members of an object or elements of an array; 0 for anything else.</summary>
    public static int Count(this JsonNode? node) => node switch
    {
        JsonObject obj => obj.Count,
        JsonArray arr => arr.Count,
        _ => 0,
    };

    public static int GetInt(this JsonNode? node, string key) => node.Child(key).AsInt();
    public static int GetInt(this JsonNode? node, int index) => node.Child(index).AsInt();
    public static long GetLong(this JsonNode? node, string key) => node.Child(key).AsLong();
    public static long GetLong(this JsonNode? node, int index) => node.Child(index).AsLong();
    public static double GetDouble(this JsonNode? node, string key) => node.Child(key).AsDouble();
    public static double GetDouble(this JsonNode? node, int index) => node.Child(index).AsDouble();
    public static float GetFloat(this JsonNode? node, string key) => (float)node.Child(key).AsDouble();
    public static float GetFloat(this JsonNode? node, int index) => (float)node.Child(index).AsDouble();
    public static bool GetBool(this JsonNode? node, string key) => node.Child(key).AsBool();
    public static bool GetBool(this JsonNode? node, int index) => node.Child(index).AsBool();
    public static string GetString(this JsonNode? node, string key) => node.Child(key).AsString();
    public static string GetString(this JsonNode? node, int index) => node.Child(index).AsString();

    /// <summary>The member under key when it is an object, else null.</summary>
    public static JsonObject? GetObject(this JsonNode? node, string key) => node.Child(key) as JsonObject;
    public static JsonObject? GetObject(this JsonNode? node, int index) => node.Child(index) as JsonObject;

    /// <summary>The member under key when it is an array, else null.</summary>
    public static JsonArray? GetArray(this JsonNode? node, string key) => node.Child(key) as JsonArray;
    public static JsonArray? GetArray(this JsonNode? node, int index) => node.Child(index) as JsonArray;

    /// <summary>The node as a number: numbers as they are, booleans as 1 or 0, numeric strings parsed
    /// with the invariant culture, anything else 0.</summary>
    public static double AsDouble(this JsonNode? node)
    {
        if (node is not JsonValue value) return 0;
        switch (value.GetValueKind())
        {
            case JsonValueKind.Number:
                if (value.TryGetValue(out long l)) return l;
                if (value.TryGetValue(out double d)) return d;
                if (value.TryGetValue(out int i)) return i;
                if (value.TryGetValue(out float f)) return f;
                if (value.TryGetValue(out decimal m)) return (double)m;
                return ParseNumber(value.ToJsonString());
            case JsonValueKind.True:
                return 1;
            case JsonValueKind.String:
                return ParseNumber(value.GetValue<string>());
            default:
                return 0;
        }
    }

    /// <summary>The node as an integer, truncated towards zero; values beyond the range of int clamp
    /// to it, non-finite values read as 0.</summary>
    public static int AsInt(this JsonNode? node)
    {
        if (node is JsonValue value && value.TryGetValue(out long direct))
            return direct > int.MaxValue ? int.MaxValue : direct < int.MinValue ? int.MinValue : (int)direct;
        double d = node.AsDouble();
        if (!double.IsFinite(d)) return 0;
        d = Math.Truncate(d);
        return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
    }

    /// <summary>The node as a 64-bit integer, truncated towards zero; see <see cref="AsInt"/>.</summary>
    public static long AsLong(this JsonNode? node)
    {
        if (node is JsonValue value && value.TryGetValue(out long direct)) return direct;
        double d = node.AsDouble();
        if (!double.IsFinite(d)) return 0;
        d = Math.Truncate(d);
        return d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;
    }

    /// <summary>The node as a boolean: true and false as they are, numbers other than 0 are true, the
    /// strings "true"/"false" (any case) and numeric strings convert; anything else false.</summary>
    public static bool AsBool(this JsonNode? node)
    {
        if (node is not JsonValue value) return false;
        switch (value.GetValueKind())
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number: return node.AsDouble() != 0;
            case JsonValueKind.String:
                string s = value.GetValue<string>().Trim();
                if (bool.TryParse(s, out bool b)) return b;
                return ParseNumber(s) != 0;
            default: return false;
        }
    }

    /// <summary>The node as text: strings as they are, numbers in invariant form, booleans as
    /// "true"/"false"; null, missing, objects and arrays give "".</summary>
    public static string AsString(this JsonNode? node)
    {
        if (node is not JsonValue value) return "";
        switch (value.GetValueKind())
        {
            case JsonValueKind.String: return value.GetValue<string>();
            case JsonValueKind.Number:
                if (value.TryGetValue(out long l)) return l.ToString(CultureInfo.InvariantCulture);
                return value.ToJsonString();
            case JsonValueKind.True: return "true";
            case JsonValueKind.False: return "false";
            default: return "";
        }
    }

    static double ParseNumber(string s)
    {
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d))
            return d;
        return 0;
    }
}
