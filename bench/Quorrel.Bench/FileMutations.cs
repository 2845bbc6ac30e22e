/*
 * Turns the bytes of a file into a damaged copy plus a short text saying what was done. Mutate
 * draws a kind and passes it to Apply, which works either on raw bytes or, for the JSON-aware
 * kinds, on a parsed node tree that is edited and written out again. ReplaceValue swaps a leaf for
 * another node, while ReplaceRaw splices in text that no node could hold. Input that does not
 * parse falls back to truncation in the JSON-aware kinds. Choices come from the Random passed in,
 * so adding, removing or reordering draws changes what an existing seed produces.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Quorrel.Bench;

/// <summary>
/// Damage done to a file, the way disks, editors and curious players do it: cut short, bits flipped, bytes
/// slipped in, a value of the wrong type or of absurd size, nesting deeper than any reader allows, or a
/// file grown to 50 MB. Each mutation is drawn from the given random source alone, so a seed replays it.
/// </summary>
public static class FileMutations
{
    /// <summary>
    /// Equals 52,428,800 bytes; the huge-file kind allocates at least this much in memory for each
    /// of its variants that runs.
    /// </summary>
    public const int HugeSize = 50 * 1024 * 1024;

    /// <summary>
    /// "huge-file" must stay last: Mutate leaves out the final entry in its ordinary draw and picks
    /// that kind only through its own 1 in 40 chance. The other nine share the remaining 39 in 40,
    /// about 10.8 % each. A name added here also needs a case in Apply, which throws on unknown
    /// kinds.
    /// </summary>
    public static readonly string[] Kinds =
        ["truncate", "bit-flips", "insert-bytes", "wrong-type", "huge-number", "edge-number", "drop-member", "deep-nesting", "empty", "huge-file"];

    /// <summary>The damaged bytes and a short description of what was done.</summary>
    public static (byte[] bytes, string what) Mutate(byte[] original, Random rng)
    {
        // The 50 MB file is costly to write and read: one draw in 40.
        string kind = rng.Next(40) == 0 ? "huge-file" : Kinds[rng.Next(Kinds.Length - 1)];
        return Apply(kind, original, rng);
    }

    /// <summary>
    /// Damages the input in the named way. The array passed in is left unchanged: each case works
    /// on a copy, a slice or a parsed tree.
    /// </summary>
    public static (byte[] bytes, string what) Apply(string kind, byte[] original, Random rng)
    {
        // A log of one JSON document a line: the value-aware damage goes to one of its lines.
        if (kind is "wrong-type" or "huge-number" or "edge-number" or "drop-member" && ParseOrNull(original) is null
            && JsonLines(original) is { Count: > 0 } lines)
        {
            int i = lines[rng.Next(lines.Count)];
            var all = Encoding.UTF8.GetString(original).Split('\n');
            var (line, what) = Apply(kind, Encoding.UTF8.GetBytes(all[i]), rng);
            all[i] = Encoding.UTF8.GetString(line);
            return (Encoding.UTF8.GetBytes(string.Join('\n', all)), $"line {i + 1}: {what}");
        }
        switch (kind)
        {
            case "truncate":
                {
                    // The upper bound is exclusive, so a file with content loses at least its last
                    // byte; 10 bytes become 0 to 9. An empty file gives 0 of 0, since Next(0)
                    // returns 0.
                    int at = rng.Next(original.Length);
                    return (original[..at], $"truncated to {at} of {original.Length} bytes");
                }
            case "bit-flips":
                {
                    var b = (byte[])original.Clone();
                    int n = 1 + rng.Next(8);
                    var at = new List<string>();
                    // The length test guards the empty file, where position 0 would already be out
                    // of range.
                    for (int i = 0; i < n && b.Length > 0; i++)
                    {
                        int pos = rng.Next(b.Length), bit = rng.Next(8);
                        // XOR toggles the bit, so drawing the same position and bit twice restores
                        // it.
                        b[pos] ^= (byte)(1 << bit);
                        at.Add($"{pos}.{bit}");
                    }
                    return (b, $"{n} bit(s) flipped at {string.Join(",", at)}");
                }
            case "insert-bytes":
                {
                    // The + 1 lets the position equal the length, which appends the bytes after
                    // the end.
                    int pos = rng.Next(original.Length + 1), n = 1 + rng.Next(16);
                    var junk = new byte[n];
                    // Half the time bytes that mean something to JSON, so the damage reaches past the tokenizer.
                    const string Meaningful = "{}[]\",:0123456789-.eE \n\\tfnu";
                    for (int i = 0; i < n; i++) junk[i] = rng.Next(2) == 0 ? (byte)rng.Next(256) : (byte)Meaningful[rng.Next(Meaningful.Length)];
                    return ([.. original[..pos], .. junk, .. original[pos..]], $"{n} byte(s) inserted at {pos}");
                }
            case "wrong-type":
                // The node is built anew per call because a JsonNode can have only one parent.
                // Case 4 yields a C# null, which is written as JSON null.
                return ReplaceValue(original, rng, kind, r => r.Next(7) switch
                {
                    0 => JsonValue.Create("not a number"),
                    1 => new JsonArray(1, 2, 3),
                    2 => new JsonObject { ["x"] = 1 },
                    3 => JsonValue.Create(true),
                    4 => null,
                    5 => JsonValue.Create(3.75),
                    _ => JsonValue.Create(""),
                });
            case "huge-number":
                // The values sit around the limits of the usual number types: 2147483647 is the
                // largest int and 2147483648 one past it, 3.5e38 overflows a float, 1e308 still
                // fits a double and -1e400 does not.
                return ReplaceRaw(original, rng, kind, r => r.Next(8) switch
                {
                    0 => "1e308",
                    1 => "-1e400",
                    2 => "99999999999999999999999999",
                    3 => "2147483648",
                    4 => "-2147483649",
                    5 => "3.5e38",
                    6 => "1" + new string('0', 5000),
                    _ => "2147483647",
                });
            case "edge-number":
                // Values that fit their types but strain the logic that uses them: zero,
                // negatives, the smallest int, negative zero, and 1e-45, which rounds to the
                // smallest positive float.
                return ReplaceRaw(original, rng, kind, r => r.Next(7) switch
                {
                    0 => "0",
                    1 => "-1",
                    2 => "-2147483648",
                    3 => "1e-45",
                    4 => "-0.0",
                    5 => "-100000",
                    _ => "0.0001",
                });
            case "drop-member":
                {
                    var root = ParseOrNull(original);
                    if (root is null) return Apply("truncate", original, rng);
                    // Only containers with content qualify, so the picks below have a member or
                    // element to take. The root counts as a holder too.
                    var holders = Nodes(root).Where(n => n is JsonObject { Count: > 0 } or JsonArray { Count: > 0 }).ToList();
                    var h = holders[rng.Next(holders.Count)];
                    string what;
                    if (h is JsonObject o)
                    {
                        string key = o.ElementAt(rng.Next(o.Count)).Key;
                        o.Remove(key);
                        what = $"member '{key}' removed at {h.GetPath()}";
                    }
                    else
                    {
                        var a = (JsonArray)h;
                        int i = rng.Next(a.Count);
                        a.RemoveAt(i);
                        what = $"element {i} removed from {h.GetPath()}";
                    }
                    return (Encoding.UTF8.GetBytes(root.ToJsonString()), what);
                }
            case "deep-nesting":
                {
                    // Either 70 to 169 levels, just past the default depth limit of 64 in
                    // System.Text.Json, or 100,000, enough to exhaust the stack of a reader that
                    // recurses without a limit.
                    int depth = rng.Next(2) == 0 ? 70 + rng.Next(100) : 100_000;
                    bool closed = rng.Next(2) == 0;
                    string deep = new string('[', depth) + (closed ? new string(']', depth) : "");
                    return ReplaceRaw(original, rng, kind, _ => deep, $"nesting {depth} deep{(closed ? "" : ", never closed")}");
                }
            case "empty":
                return ([], "emptied");
            case "huge-file":
                {
                    switch (rng.Next(3))
                    {
                        case 0:
                            {
                                // Still valid JSON: the file followed by 50 MB of blanks.
                                var b = new byte[original.Length + HugeSize];
                                original.CopyTo(b, 0);
                                b.AsSpan(original.Length).Fill((byte)' ');
                                return (b, "50 MB of blanks appended");
                            }
                        case 1:
                            {
                                var b = new byte[HugeSize];
                                rng.NextBytes(b);
                                return (b, "replaced by 50 MB of random bytes");
                            }
                        default:
                            // Goes through ReplaceRaw, so the rest of the document stays valid
                            // JSON around the long string; the fixed description keeps that string
                            // out of the report.
                            return ReplaceRaw(original, rng, kind, _ => "\"" + new string('x', HugeSize) + "\"", "a value replaced by a 50 MB text");
                    }
                }
            default:
                throw new ArgumentException($"no mutation '{kind}'", nameof(kind));
        }
    }

    // Swaps one leaf value of the parsed file for another node; a file that does not parse is truncated instead.
    private static (byte[], string) ReplaceValue(byte[] original, Random rng, string kind, Func<Random, JsonNode?> make)
    {
        var root = ParseOrNull(original);
        if (root is null) return Apply("truncate", original, rng);
        // A bare value at the root has no parent to be swapped in, so it is left out and such a
        // file is truncated instead.
        var leaves = Nodes(root).Where(n => n is JsonValue && n.Parent is not null).ToList();
        if (leaves.Count == 0) return Apply("truncate", original, rng);
        var leaf = leaves[rng.Next(leaves.Count)];
        // Read before the swap: once replaced, the leaf is detached from its parent and no longer
        // knows its path.
        string path = leaf.GetPath();
        var replacement = make(rng);
        Replace(leaf, replacement);
        return (Encoding.UTF8.GetBytes(root.ToJsonString()), $"{kind}: {path} = {replacement?.ToJsonString() ?? "null"}");
    }

    // Swaps one number (or, in a file without numbers, any leaf) for raw JSON text such as 1e400, which no node holds.
    private static (byte[], string) ReplaceRaw(byte[] original, Random rng, string kind, Func<Random, string> make, string? what = null)
    {
        var root = ParseOrNull(original);
        if (root is null) return Apply("truncate", original, rng);
        var leaves = Nodes(root).Where(n => n is JsonValue && n.Parent is not null).ToList();
        var numbers = leaves.Where(n => n.GetValueKind() == System.Text.Json.JsonValueKind.Number).ToList();
        var pool = numbers.Count > 0 ? numbers : leaves;
        if (pool.Count == 0) return Apply("truncate", original, rng);
        var leaf = pool[rng.Next(pool.Count)];
        string path = leaf.GetPath();
        // Includes the quotes, so that cutting it out removes them too and the raw text stands as
        // a bare token.
        const string Marker = "\"\u0001quorrel-fuzz\u0001\"";
        string raw = make(rng);
        Replace(leaf, JsonValue.Create("\u0001quorrel-fuzz\u0001"));
        string text = root.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        int at = text.IndexOf(Marker.Replace("\u0001", "\\u0001"), StringComparison.Ordinal);
        text = text[..at] + raw + text[(at + Marker.Replace("\u0001", "\\u0001").Length)..];
        string shown = raw.Length > 40 ? raw[..20] + $"...({raw.Length} chars)" : raw;
        return (Encoding.UTF8.GetBytes(text), $"{kind}: {path} = {what ?? shown}");
    }

    /// <summary>
    /// Overwrites the leaf's slot in its parent, found by property name or index, so the leaf must
    /// still be attached.
    /// </summary>
    private static void Replace(JsonNode leaf, JsonNode? with)
    {
        switch (leaf.Parent)
        {
            case JsonObject o:
                o[leaf.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[leaf.GetElementIndex()] = with;
                break;
        }
    }

    /// <summary>
    /// Returns zero-based indexes of the lines that hold a whole JSON object or array. Blank lines,
    /// broken lines and bare values such as 5 are passed over.
    /// </summary>
    private static List<int> JsonLines(byte[] bytes)
    {
        var lines = Encoding.UTF8.GetString(bytes).Split('\n');
        var found = new List<int>();
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].Trim().Length > 0 && ParseOrNull(Encoding.UTF8.GetBytes(lines[i])) is JsonObject or JsonArray) found.Add(i);
        return found;
    }

    /// <summary>
    /// Null means either that the bytes are not valid JSON, empty input included, or that the
    /// document is the literal null; callers treat both as nothing to edit.
    /// </summary>
    private static JsonNode? ParseOrNull(byte[] bytes)
    {
        try { return JsonNode.Parse(bytes); }
        catch (System.Text.Json.JsonException) { return null; }
    }

    /// <summary>
    /// Walks the tree with its own stack rather than by recursion, last child first: [1,2] yields
    /// the array, then 2, then 1. JSON nulls are C# nulls here and are skipped, so they are never
    /// picked for replacement. The walk is lazy, so callers collect it into a list before they
    /// change the tree.
    /// </summary>
    private static IEnumerable<JsonNode> Nodes(JsonNode root)
    {
        var stack = new Stack<JsonNode>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            if (n is JsonObject o) foreach (var (_, v) in o) { if (v is not null) stack.Push(v); }
            else if (n is JsonArray a) foreach (var v in a) { if (v is not null) stack.Push(v); }
        }
    }

    /// <summary>The trial's own random source: the same seed and trial always give the same damage.</summary>
    public static Random ForTrial(int seed, int trial) => new(unchecked(seed * 1_000_003 + trial * 7919 + 17));
}
