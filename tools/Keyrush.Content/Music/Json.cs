/*
 * Builds JSON text step by step in a StringBuilder through chained calls. Key, the Val overloads
 * and the opening calls go through Sep, which decides from the nesting stack and the pending-key
 * flag whether a comma is due. Callers must pair opening and closing calls and follow each key
 * with one value, as the writer does not check this.
 */
using System.Globalization;
using System.Text;

namespace Keyrush.Content.Music;

/// <summary>
/// Minimal JSON text writer. Numbers are always written with the invariant culture in fixed
/// notation (never with an exponent); strings keep non-ASCII letters as they are, so no escape
/// sequence such as \u1ea1 can appear in a chart (the chart loader rewrites letter-digit pairs).
/// </summary>
public sealed class Json
{
    readonly StringBuilder sb = new();
    /// <summary>
    /// One flag per open container, true until its first item is written.
    /// </summary>
    readonly Stack<bool> first = new();
    bool afterKey;

    public override string ToString() => sb.ToString();

    /// <summary>
    /// A value right after its key needs no comma, nor does the root. For {"a":1,"b":2}, key a only
    /// turns the flag to false, value 1 clears afterKey, and key b writes the comma.
    /// </summary>
    void Sep()
    {
        if (afterKey) { afterKey = false; return; }
        if (first.Count == 0) return;
        if (first.Peek()) { first.Pop(); first.Push(false); }
        else sb.Append(',');
    }

    public Json Obj() { Sep(); sb.Append('{'); first.Push(true); return this; }
    public Json EndObj() { first.Pop(); sb.Append('}'); return this; }
    public Json Arr() { Sep(); sb.Append('['); first.Push(true); return this; }
    public Json EndArr() { first.Pop(); sb.Append(']'); return this; }

    public Json Key(string k) { Sep(); Str(k, false); sb.Append(':'); afterKey = true; return this; }

    public Json Val(string s) { Sep(); Str(s, true); return this; }
    public Json Val(bool b) { Sep(); sb.Append(b ? "true" : "false"); return this; }
    public Json Val(int i) { Sep(); sb.Append(i.ToString(CultureInfo.InvariantCulture)); return this; }
    public Json Val(double d, int decimals) { Sep(); sb.Append(Fixed(d, decimals)); return this; }

    public Json Prop(string k, string v) => Key(k).Val(v);
    public Json Prop(string k, bool v) => Key(k).Val(v);
    public Json Prop(string k, int v) => Key(k).Val(v);
    public Json Prop(string k, double v, int decimals) => Key(k).Val(v, decimals);

    public static string Fixed(double d, int decimals)
    {
        if (double.IsNaN(d) || double.IsInfinity(d)) throw new ArgumentException("not a finite number");
        string s = d.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        // Small negatives round to a signed zero: -0.001 with two decimals gives "-0.00" and is
        // returned as "0.00". "-0.05" still has a 5 after trimming and keeps its sign.
        return s == "-0" || (s.StartsWith("-0.") && s.Trim('-', '0', '.').Length == 0) ? s[1..] : s;
    }

    void Str(string s, bool _)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    // Control characters without a case above are refused instead of escaped.
                    if (c < 0x20) throw new ArgumentException("control character in a JSON string");
                    sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
