/*
 * Turns a folder of JSON files into repeatable damaged copies, held in memory as bytes; nothing is
 * written to disk. The constructor reads the files once, and Make then maps a seed to one mutant:
 * it draws a kind and a file, edits raw bytes itself for the byte-level kinds and hands the
 * tree-level kinds to Structural. Structural parses the text, lists the nodes with Collect,
 * changes one place and writes the tree out again. One Random is passed to the helpers that make
 * choices, so the order of draws decides what a seed yields.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rankrunner.Testing;

/// <summary>
/// Damages one file of a content folder the way files get damaged: stray bytes, broken text encodings,
/// numbers no game can hold, JSON pieces removed, retyped or repeated, whole files gone or replaced,
/// templates that contain each other, objects with thousands of components. The same seed on the same
/// content gives the same damage.
/// </summary>
public sealed class ContentMutator
{
    /// <summary>
    /// A seed draws a position in this array, so adding, removing or reordering entries gives
    /// existing seeds other mutants. Names without a case in Make, such as "repeat", go to
    /// Structural, where "structure" lands in the default case.
    /// </summary>
    public static readonly string[] Kinds =
        { "bytes", "utf8", "surrogate", "number", "structure", "file", "cycle", "repeat", "transform", "shortArray", "longString" };

    /// <summary>
    /// Kept as text so that values beyond a type's range reach the file as spelt: 1e309 is past
    /// double, 3.5e38 past float, and 2147483648 is one more than an int holds.
    /// </summary>
    static readonly string[] Extremes =
        { "1e309", "-1e309", "3.5e38", "-3.5e38", "1e6", "1000000", "-2147483649", "2147483648", "0", "-1", "1e-45", "99999999999999999999", "0.0000001", "-0", "1e38", "65536", "-10000" };

    readonly string[] _files;
    readonly Dictionary<string, byte[]> _original = new(StringComparer.Ordinal);

    public ContentMutator(string contentDir)
    {
        // Forward slashes make the "music/" and "templates/" prefix tests work on Windows too, and
        // the ordinal sort makes an index mean the same file whatever order the directory listing
        // has.
        _files = Directory.GetFiles(contentDir, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentDir, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("music/", StringComparison.Ordinal) && f != "localization.json")
            .Order(StringComparer.Ordinal).ToArray();
        foreach (var f in _files) _original[f] = File.ReadAllBytes(Path.Combine(contentDir, f));
    }

    public IReadOnlyList<string> Files => _files;

    /// <summary>
    /// Hands out the stored array itself, so a caller that writes to it changes the mutants made
    /// afterwards; a path that is not in Files throws.
    /// </summary>
    public byte[] Original(string file) => _original[file];

    /// <summary>One mutant: the file it changes, its new bytes (null: the file is removed) and what was done.</summary>
    public readonly record struct Mutant(int Seed, string Kind, string File, byte[]? Bytes, string What);

    public Mutant Make(int seed)
    {
        var random = new Random(seed);
        string kind = Kinds[random.Next(Kinds.Length)];
        string file = _files[random.Next(_files.Length)];
        // The draw above still happens for a cycle and is then replaced by a file under
        // templates/, so that Structural can use the file's name as a template name.
        if (kind == "cycle") file = PickTemplate(random);
        byte[] bytes = _original[file];
        string text = Encoding.UTF8.GetString(bytes);
        switch (kind)
        {
            case "bytes":
            {
                // A copy, so the stored original stays intact. Later edits act on the already
                // changed list, and the loop stops early if removals empty it.
                var b = new List<byte>(bytes);
                int edits = 1 + random.Next(4);
                for (int i = 0; i < edits && b.Count > 0; i++)
                {
                    int at = random.Next(b.Count);
                    switch (random.Next(3))
                    {
                        case 0: b[at] = (byte)random.Next(256); break;
                        case 1: b.Insert(at, (byte)random.Next(256)); break;
                        default: b.RemoveAt(at); break;
                    }
                }
                return new Mutant(seed, kind, file, b.ToArray(), $"{edits} byte edits");
            }
            case "utf8":
            {
                // Spliced in as raw bytes, because a trip through a string would turn malformed
                // UTF-8 into replacement characters.
                byte[][] bad = { [0xFF], [0xC3], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xC0, 0xAF], [0x80] };
                var insert = bad[random.Next(bad.Length)];
                int at = AfterQuote(bytes, random);
                return new Mutant(seed, kind, file, [.. bytes[..at], .. insert, .. bytes[at..]], $"bytes {Convert.ToHexString(insert)} at {at}");
            }
            case "surrogate":
            {
                // Written as JSON escapes in plain ASCII, so the bytes stay valid UTF-8 and the
                // trouble shows only when a reader decodes half a surrogate pair.
                string[] escapes = { "\\ud800", "\\udfff", "\\ud83d", "\\udc00x" };
                string esc = escapes[random.Next(escapes.Length)];
                int at = AfterQuote(bytes, random);
                return new Mutant(seed, kind, file, [.. bytes[..at], .. Encoding.ASCII.GetBytes(esc), .. bytes[at..]], $"{esc} at {at}");
            }
            case "number":
            {
                var numbers = NumberSpans(bytes);
                // With no number to change, byte edits are made instead; the mutant still carries
                // the kind "number", and only What tells the difference.
                if (numbers.Count == 0) goto case "bytes";
                var (start, length) = numbers[random.Next(numbers.Count)];
                string extreme = Extremes[random.Next(Extremes.Length)];
                return new Mutant(seed, kind, file, [.. bytes[..start], .. Encoding.ASCII.GetBytes(extreme), .. bytes[(start + length)..]], $"number at {start} -> {extreme}");
            }
            case "file":
            {
                switch (random.Next(8))
                {
                    case 0: return new Mutant(seed, kind, file, null, "removed");
                    case 1: return new Mutant(seed, kind, file, Array.Empty<byte>(), "empty");
                    case 2: return new Mutant(seed, kind, file, "[]"u8.ToArray(), "[]");
                    case 3: return new Mutant(seed, kind, file, "null"u8.ToArray(), "null");
                    case 4: return new Mutant(seed, kind, file, [0xEF, 0xBB, 0xBF, .. bytes], "byte-order mark");
                    case 5: return new Mutant(seed, kind, file, [.. "// saved by an editor\n"u8.ToArray(), .. bytes], "comment");
                    case 6: return new Mutant(seed, kind, file, bytes[..random.Next(bytes.Length + 1)], "cut short");
                    default: return new Mutant(seed, kind, file, Encoding.Unicode.GetBytes(text), "UTF-16");
                }
            }
            default:
                return Structural(seed, kind, file, text, random);
        }
    }

    /// <summary>
    /// Edits the parsed tree rather than the bytes, so a file that parses comes out as well-formed
    /// JSON with wrong content. One that does not parse is passed through.
    /// </summary>
    Mutant Structural(int seed, string kind, string file, string text, Random random)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException) { return new Mutant(seed, kind, file, Encoding.UTF8.GetBytes(text), "unchanged"); }
        if (root is null) return new Mutant(seed, kind, file, Encoding.UTF8.GetBytes(text), "unchanged");
        var all = new List<JsonNode>();
        Collect(root, all);
        string what;
        switch (kind)
        {
            case "cycle":
            {
                // The reference written is the file name without folder or extension:
                // templates/Coin.json gives "Coin". Half of the time the template contains itself;
                // otherwise a template is drawn, which may by chance be the same one.
                string self = Path.GetFileNameWithoutExtension(file);
                string other = random.Next(2) == 0 ? self : Path.GetFileNameWithoutExtension(PickTemplate(random));
                var objects = all.OfType<JsonObject>().Where(o => o.ContainsKey("name") || o.ContainsKey("components") || o.ContainsKey("template")).ToList();
                // Without a matching object the root is used, and a root that is no object, such
                // as an array, is left as it was.
                var target = objects.Count > 0 ? objects[random.Next(objects.Count)] : root as JsonObject;
                if (target is null) { what = "unchanged"; break; }
                if (target["children"] is not JsonArray children) target["children"] = children = new JsonArray();
                children.Add(new JsonObject { ["template"] = other });
                what = $"instance of {other} inside {self}";
                break;
            }
            case "repeat":
            {
                var lists = all.OfType<JsonArray>().Where(a => a.Count > 0).ToList();
                if (lists.Count == 0) { what = "unchanged"; break; }
                var list = lists[random.Next(lists.Count)];
                var item = list[random.Next(list.Count)];
                // One time in three 3000 copies, otherwise 2 to 201.
                int times = random.Next(3) == 0 ? 3000 : 2 + random.Next(200);
                // A JsonNode can have only one parent, so adding the item itself would throw; a
                // null element is repeated as null.
                for (int i = 0; i < times; i++) list.Add(item?.DeepClone());
                what = $"an array element repeated {times} times";
                break;
            }
            case "transform":
            {
                var objects = all.OfType<JsonObject>().Where(o => o.ContainsKey("components") || o.ContainsKey("template")).ToList();
                if (objects.Count == 0) goto case "structureDefault";
                var o = objects[random.Next(objects.Count)];
                string field = new[] { "position", "scale", "rotation" }[random.Next(3)];
                var v = new JsonArray();
                // A number has a one in three chance of being extreme and otherwise lies from 0 up
                // to 4. 1e309 would parse to infinity, which ToJsonString cannot write, so it is
                // lowered to 1e300 first.
                for (int i = 0; i < 3; i++) v.Add(JsonValue.Create(random.Next(3) == 0 ? double.Parse(Extremes[random.Next(Extremes.Length)].Replace("1e309", "1e300").Replace("-1e309", "-1e300"), System.Globalization.CultureInfo.InvariantCulture) : random.NextDouble() * 4));
                o[field] = v;
                what = $"{field} {v.ToJsonString()}";
                break;
            }
            case "shortArray":
            {
                var lists = all.OfType<JsonArray>().Where(a => a.Count > 0).ToList();
                if (lists.Count == 0) { what = "unchanged"; break; }
                var list = lists[random.Next(lists.Count)];
                // From 0 to Count - 1, so at least one element goes: three elements leave 0, 1 or
                // 2.
                int keep = random.Next(list.Count);
                while (list.Count > keep) list.RemoveAt(list.Count - 1);
                what = $"an array cut to {keep}";
                break;
            }
            case "longString":
            {
                var strings = all.OfType<JsonValue>().Where(v => v.GetValueKind() == JsonValueKind.String).ToList();
                if (strings.Count == 0) { what = "unchanged"; break; }
                var s = strings[random.Next(strings.Count)];
                string filler = random.Next(2) == 0 ? new string('W', 60_000) : string.Concat(Enumerable.Repeat("\u0001\u001b[2J\t\r\n", 500));
                Replace(s, JsonValue.Create(s.GetValue<string>() + filler));
                what = "a string made very long or full of control characters";
                break;
            }
            case "structureDefault":
            default:
            {
                if (all.Count < 2) { what = "unchanged"; break; }
                // Collect puts the root first, and the root has no parent to be removed from or
                // replaced in, so index 0 is skipped.
                var node = all[1 + random.Next(all.Count - 1)];
                // Built anew on each call, since a node that already sits in one tree cannot be
                // put into another.
                JsonNode?[] replacements = { null, JsonValue.Create("text"), JsonValue.Create(7), JsonValue.Create(true), new JsonArray(), new JsonObject(), new JsonArray(1, 2) };
                if (random.Next(3) == 0)
                {
                    Remove(node);
                    what = "a value removed";
                }
                else
                {
                    var r = replacements[random.Next(replacements.Length)];
                    Replace(node, r);
                    what = $"a value replaced with {r?.ToJsonString() ?? "null"}";
                }
                break;
            }
        }
        // The whole tree is written anew, so spacing and comments are lost even when what says
        // "unchanged".
        return new Mutant(seed, kind, file, Encoding.UTF8.GetBytes(root.ToJsonString()), what);
    }

    /// <summary>
    /// Needs at least one file under templates/; with none, the index below throws.
    /// </summary>
    string PickTemplate(Random random)
    {
        var templates = _files.Where(f => f.StartsWith("templates/", StringComparison.Ordinal)).ToArray();
        return templates[random.Next(templates.Length)];
    }

    /// <summary>
    /// Lists a node before its children, depth first. JSON null is a C# null here and is left out,
    /// so code that picks from this list cannot choose one.
    /// </summary>
    static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject o: foreach (var (_, v) in o) if (v is not null) Collect(v, into); break;
            case JsonArray a: foreach (var v in a) if (v is not null) Collect(v, into); break;
        }
    }

    static void Remove(JsonNode node)
    {
        switch (node.Parent)
        {
            case JsonObject o: o.Remove(node.GetPropertyName()); break;
            case JsonArray a: a.RemoveAt(node.GetElementIndex()); break;
        }
    }

    /// <summary>
    /// A node without a parent is left alone, as in Remove. When with is null the entry stays and
    /// holds a JSON null.
    /// </summary>
    static void Replace(JsonNode node, JsonNode? with)
    {
        switch (node.Parent)
        {
            case JsonObject o: o[node.GetPropertyName()] = with; break;
            case JsonArray a: a[node.GetElementIndex()] = with; break;
        }
    }

    /// <summary>A place just inside a string literal (after an opening quote), or anywhere when there is none.</summary>
    static int AfterQuote(byte[] bytes, Random random)
    {
        // Closing quotes count as well: {"a":1} gives 2, inside the name, and 4, just behind it.
        var quotes = new List<int>();
        for (int i = 0; i < bytes.Length; i++) if (bytes[i] == '"') quotes.Add(i + 1);
        return quotes.Count == 0 ? random.Next(bytes.Length + 1) : quotes[random.Next(quotes.Count)];
    }

    /// <summary>
    /// Scans bytes instead of parsing, so the positions hold in the file as stored. In {"a1":
    /// -2.5e3} the digit in the name is skipped and the number gives start 7, length 6.
    /// </summary>
    static List<(int Start, int Length)> NumberSpans(byte[] bytes)
    {
        var spans = new List<(int, int)>();
        bool inString = false;
        for (int i = 0; i < bytes.Length; i++)
        {
            byte c = bytes[i];
            if (inString)
            {
                // The byte after a backslash is skipped, so an escaped quote does not end the
                // string.
                if (c == '\\') i++;
                else if (c == '"') inString = false;
                continue;
            }
            if (c == '"') { inString = true; continue; }
            if (c == '-' || (c >= '0' && c <= '9'))
            {
                int start = i;
                while (i + 1 < bytes.Length && (bytes[i + 1] is (>= (byte)'0' and <= (byte)'9') or (byte)'.' or (byte)'e' or (byte)'E' or (byte)'+' or (byte)'-')) i++;
                spans.Add((start, i - start + 1));
            }
        }
        return spans;
    }
}
