/*
 * Turns one real reply into one bad one, with Mutate as the only way in. A draw of 0 to 99 picks
 * the path: a fixed text, a deep nesting, edits to the parsed JSON tree, or edits to the raw
 * bytes. Tree edits take one node at a time and are written back to UTF-8, and a fifth of those
 * results get byte edits on top. All paths draw from one random generator, so a result depends on
 * the seed and on the calls made before it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velto.Bench.Fuzz;

/// <summary>
/// Makes bad replies out of good ones: a JSON reply gets values of the wrong type, huge numbers,
/// long texts, deep nesting, missing and doubled keys; any reply gets cut short, bytes flipped and
/// invalid UTF-8 put in; now and then the reply is replaced by something else entirely.
/// Deterministic for one seed.
/// </summary>
public sealed class ReplyMutator
{
    /// <summary>
    /// Repeating a run takes the same seed, the same replies and the same order of calls; an added
    /// draw shifts all that follow.
    /// </summary>
    private readonly Random _rng;

    public ReplyMutator(int seed) => _rng = new Random(seed);

    private static readonly string[] Whole =
    {
        "", " ", "null", "true", "0", "-1", "[]", "{}", "[null]", "{\"answer\":null}", "\"ok\"",
        "<html><body><h1>502 Bad Gateway</h1></body></html>", "{\"status\":\"ok\"", "{\"status\":\"ok\"}}",
        "1e400", "99999999999999999999999999999", "NaN", "{\"a\":1}{\"b\":2}", "\uFEFF{}", "{\"__proto__\":{}}",
        "{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"fileName\":\"/etc/passwd\"}",
    };

    /// <summary>
    /// Kept as text because several fit neither a long nor a double. Each entry must be a valid
    /// JSON number, since Replacement also parses them: NaN here would throw.
    /// </summary>
    private static readonly string[] Numbers =
    {
        "0", "-1", "2147483647", "2147483648", "-2147483649", "9223372036854775807", "9223372036854775808",
        "18446744073709551616", "1e308", "-1e308", "1e400", "4.9e-324", "0.5", "-0.0", "1E+2", "123456789012345678901234567890",
    };

    public byte[] Mutate(byte[] seed)
    {
        // Rolls 0 to 5 give a fixed text, 6 to 8 a nesting, 9 to 69 tree edits if the seed parses,
        // 70 to 99 byte edits.
        var roll = _rng.Next(100);
        if (roll < 6) return Encoding.UTF8.GetBytes(Whole[_rng.Next(Whole.Length)]);
        // The depth is 100 to 5099, or 60 to 69, which straddles System.Text.Json's default limit
        // of 64.
        if (roll < 9) return Encoding.UTF8.GetBytes(DeepNesting(_rng.Next(2) == 0 ? 100 + _rng.Next(5000) : 60 + _rng.Next(10)));
        var bytes = seed;
        if (roll < 70 && TryParse(seed, out var node))
        {
            var changes = 1 + _rng.Next(3);
            for (var i = 0; i < changes; i++) node = MutateTree(node);
            bytes = Encoding.UTF8.GetBytes(Write(node));
            // Four times in five the result stays well-formed JSON; otherwise the written tree
            // goes on to the byte edits.
            if (_rng.Next(5) != 0) return bytes;
        }
        return MutateBytes(bytes);
    }

    private static bool TryParse(byte[] seed, out JsonNode? node)
    {
        node = null;
        try
        {
            node = JsonNode.Parse(seed, documentOptions: new JsonDocumentOptions { MaxDepth = 256 });
            // A bare number, text or null counts as not parsed, as it has no tree to edit, and
            // goes to the byte edits.
            return node is JsonObject or JsonArray;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// MaxDepth is raised because edited trees can nest past the serializer's default of 64. The
    /// relaxed encoder leaves most non-ASCII text unescaped.
    /// </summary>
    private static string Write(JsonNode? node) =>
        node?.ToJsonString(new JsonSerializerOptions { MaxDepth = 100_000, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) ?? "null";

    /// <summary>
    /// Callers must go on with the returned node: when the root itself is drawn, the result is a
    /// new tree.
    /// </summary>
    private JsonNode? MutateTree(JsonNode? root)
    {
        var all = new List<JsonNode>();
        Collect(root, all);
        // No nodes are found when an earlier change turned the root into null.
        if (all.Count == 0) return Replacement(null);
        var target = all[_rng.Next(all.Count)];
        var parent = target.Parent;
        if (parent is null) return Replacement(target);
        // A case whose parent is of the other kind falls to the default, so a child of either kind
        // is replaced four times in five.
        switch (_rng.Next(5))
        {
            case 0 when parent is JsonObject o:
                // A key goes missing.
                o.Remove(NameIn(o, target));
                return root;
            case 1 when parent is JsonArray a:
                // The list grows by copies of one entry, or a null in it.
                var at = a.IndexOf(target);
                var copies = _rng.Next(3) == 0 ? 200 : 1;
                // Clones are needed because a JsonNode can have only one parent.
                for (var i = 0; i < copies; i++) a.Insert(at, _rng.Next(3) == 0 ? null : target.DeepClone());
                return root;
            default:
                Replace(parent, target, Replacement(target));
                return root;
        }
    }

    /// <summary>
    /// Compares by reference, as equal values may stand under several keys; the child must be in
    /// the object or First throws.
    /// </summary>
    private static string NameIn(JsonObject o, JsonNode child) => o.First(p => ReferenceEquals(p.Value, child)).Key;

    private static void Replace(JsonNode parent, JsonNode target, JsonNode? with)
    {
        if (parent is JsonObject o) o[NameIn(o, target)] = with;
        else if (parent is JsonArray a) a[a.IndexOf(target)] = with;
    }

    /// <summary>
    /// Lists containers as well as leaves, so a change can hit any level. JSON nulls are left out
    /// and are never picked.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node is null) return;
        into.Add(node);
        if (node is JsonObject o) foreach (var p in o) Collect(p.Value, into);
        else if (node is JsonArray a) foreach (var v in a) Collect(v, into);
    }

    private JsonNode? Replacement(JsonNode? was)
    {
        switch (_rng.Next(12))
        {
            case 0: return null;
            case 1: return JsonValue.Create(_rng.Next(2) == 0);
            // Parsed, the text goes out as a bare number; the next case sends the same texts in
            // quotes.
            case 2: return JsonNode.Parse(Numbers[_rng.Next(Numbers.Length)]);
            case 3: return JsonValue.Create(Numbers[_rng.Next(Numbers.Length)]);
            case 4: return JsonValue.Create(new string((char)('a' + _rng.Next(26)), _rng.Next(2) == 0 ? 300 : 100_000));
            case 5: return JsonValue.Create("\u0000\u001b[2J\r\nFAKE: line\u202e\ud83d");
            case 6: return new JsonArray();
            case 7: return new JsonObject();
            case 8: return was is null ? new JsonArray(null, null) : new JsonArray(was.DeepClone(), null);
            case 9: return JsonNode.Parse(DeepNesting(40 + _rng.Next(30)), documentOptions: new JsonDocumentOptions { MaxDepth = 256 });
            case 10: return JsonValue.Create("");
            default:
                // A text keeps its start and gets a tail; another value is replaced by its kind,
                // so 5 becomes "not number".
                return was is JsonValue v && v.TryGetValue<string>(out var s)
                    ? JsonValue.Create(s + "'; DROP TABLE x;--../../etc/passwd%00")
                    : JsonValue.Create("not " + (was?.GetValueKind().ToString().ToLowerInvariant() ?? "null"));
        }
    }

    /// <summary>
    /// Gives valid JSON: depth 2 is [[1]] or {"answer":{"answer":1}}.
    /// </summary>
    private string DeepNesting(int depth)
    {
        var sb = new StringBuilder(depth * 6);
        var objects = _rng.Next(2) == 0;
        for (var i = 0; i < depth; i++) sb.Append(objects ? "{\"answer\":" : "[");
        sb.Append('1');
        for (var i = 0; i < depth; i++) sb.Append(objects ? '}' : ']');
        return sb.ToString();
    }

    private static readonly byte[][] BadUtf8 =
    {
        new byte[] { 0xFF }, new byte[] { 0xC3, 0x28 }, new byte[] { 0xE2, 0x82 }, new byte[] { 0xED, 0xA0, 0x80 },
        new byte[] { 0xC0, 0xAF }, new byte[] { 0xF8, 0x88, 0x80, 0x80, 0x80 }, new byte[] { 0x00 }, new byte[] { 0xEF, 0xBB, 0xBF },
    };

    private byte[] MutateBytes(byte[] bytes)
    {
        // Works on a copy, so the caller's seed stays as it was.
        var list = new List<byte>(bytes);
        var changes = 1 + _rng.Next(4);
        for (var i = 0; i < changes; i++)
        {
            switch (_rng.Next(4))
            {
                // Keeps 0 to Count-1 bytes, so at least one goes. On an empty list this case and
                // the next fall to the default, which then does nothing.
                case 0 when list.Count > 0:
                    // Cut short.
                    var keep = _rng.Next(list.Count);
                    list.RemoveRange(keep, list.Count - keep);
                    break;
                case 1 when list.Count > 0:
                    list[_rng.Next(list.Count)] ^= (byte)(1 << _rng.Next(8));
                    break;
                case 2:
                    list.InsertRange(_rng.Next(list.Count + 1), BadUtf8[_rng.Next(BadUtf8.Length)]);
                    break;
                default:
                    if (list.Count > 0) list.RemoveAt(_rng.Next(list.Count));
                    break;
            }
        }
        return list.ToArray();
    }
}
