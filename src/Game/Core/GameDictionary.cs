/*
 * Builds JSON object text by walking the pairs in enumeration order, with keys and values turned
 * to text in the invariant culture and then escaped. The caller's format lays out each pair, so
 * quotes and colon come from there; only the key "data" bypasses it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quorvel.Game.Core;

/// <summary>A dictionary that writes itself as a JSON object text.</summary>
public class GameDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    public string ToJson(string format) => ToJson(this, format);

    public static string ToJson(IEnumerable<KeyValuePair<TKey, TValue>> dictionary, string format)
    {
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var (k, v) in dictionary)
        {
            if (!first) sb.Append(',');
            first = false;
            var key = Convert.ToString(k, CultureInfo.InvariantCulture) ?? "";
            var value = Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
            // The value of "data" goes in raw, so it must already be JSON: {"a":1} stays an object
            // here instead of becoming a quoted string.
            if (key == "data") sb.Append('"').Append(Escape(key)).Append("\":").Append(value);
            else sb.Append(string.Format(CultureInfo.InvariantCulture, format, Escape(key), Escape(value)));
        }
        return sb.Append('}').ToString();
    }

    /// <summary>Escapes text as JSON string content.</summary>
    public static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length + 8);
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}
