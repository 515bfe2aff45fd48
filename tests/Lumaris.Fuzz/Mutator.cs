/*
 * Turns a seed into a hostile input by chaining small random changes, each applied to the result
 * of the one before. Mutate picks for each round between a byte-level change and a JSON-level one.
 * The JSON path parses the text into a node tree, picks a node, alters or replaces it and writes
 * the tree back; when the text does not parse or its nodes do not read, it edits raw tokens, and
 * when there are no tokens either it ends in the byte changes. No state is kept between calls, and
 * the seed arrays are not written to. Repeatability rests on the order of draws, so adding,
 * removing or moving a call on the random source changes what a given seed number produces.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumaris.Fuzz;

/// <summary>
/// Makes new inputs from seeds: byte flips, inserts, deletes, copies and splices of two seeds, and for JSON text
/// changes of the document itself (numbers and strings replaced by edge values, members and elements removed,
/// repeated, retyped or nested deeper). Every choice comes from the given random source, so one seed number
/// gives the same inputs on every run.
/// </summary>
public static class Mutator
{
    /// <summary>Numbers that break counts, indices, sizes and dates.</summary>
    private static readonly string[] EdgeNumbers =
    {
        "0", "-1", "1", "2", "-2147483648", "2147483647", "2147483648", "-2147483649", "4294967295", "9223372036854775807",
        "-9223372036854775808", "18446744073709551616", "1e308", "-1e308", "1e-320", "0.5", "-0.5", "1.5", "3.4028236e38",
        "100000000", "65536", "255", "256", "1e3", "-0", "0.0", "123456789012345678901234567890",
    };

    /// <summary>Texts that break formats, paths, dates and lookups.</summary>
    private static readonly string[] EdgeStrings =
    {
        "", " ", "{", "}", "{0}", "{1}", "{0:", "{{", "{-1}", "%s%n", "../../etc/passwd", "..", "/", "\\", "C:\\x", "a/../../b",
        "\0", "\u202e", "\uffff", "null", "true", "-1", "NaN", "Infinity", "99/99/9999 99:99", "31/12/9999 23:59",
        "01/01/0001 00:00", "13/13/2020 25:61", "12/31/9999 23:59:59", "#", "#zzzzzz", "#ffffffffff", "x".PadRight(300, 'x'),
        "\u00e9\u4e2d\ud83d\ude00", "<color=#ff0000>", "</b>", "<b>", "[", "]", "=", ",", "1=2/3", "5=-1", "a=b/c",
    };

    /// <summary>A new input made from <paramref name="seed"/> (and, for splices, <paramref name="other"/>) by one to four changes.</summary>
    public static byte[] Mutate(Random random, byte[] seed, byte[] other, bool json)
    {
        byte[] data = seed;
        // One to four rounds, since Next(4) gives 0 to 3.
        int rounds = 1 + random.Next(4);
        for (int i = 0; i < rounds; i++)
        {
            try
            {
                // JSON input takes the document path two times in three. An earlier byte round may
                // have broken the syntax by then, which MutateJson copes with.
                data = json && random.Next(3) != 0 ? MutateJson(random, data, other) : MutateBytes(random, data, other);
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
            {
                // A value the writer refuses: a byte change instead.
                data = MutateBytes(random, data, other);
            }
        }

        return data;
    }

    /// <summary>One byte-level change.</summary>
    public static byte[] MutateBytes(Random random, byte[] data, byte[] other)
    {
        // Works on a copy, so the caller's seed array can be used again.
        var list = new List<byte>(data);
        // A case whose guard fails lands in the default, as does the draw of 8. On an empty input
        // only cases 2 and 7 can change anything, by inserting bytes.
        switch (random.Next(9))
        {
            case 0 when list.Count > 0:
            {
                int at = random.Next(list.Count);
                // Exactly one bit flips: a shift of 5 gives 32, which turns 'A' (65) into 'a'
                // (97).
                list[at] ^= (byte)(1 << random.Next(8));
                break;
            }
            case 1 when list.Count > 0:
                list[random.Next(list.Count)] = (byte)random.Next(256);
                break;
            case 2:
            {
                int count = 1 + random.Next(8);
                var bytes = new byte[count];
                random.NextBytes(bytes);
                // The upper bound of Count + 1 lets the new bytes land after the last one too.
                list.InsertRange(random.Next(list.Count + 1), bytes);
                break;
            }
            case 3 when list.Count > 0:
            {
                int at = random.Next(list.Count);
                // Removes up to an eighth of the input, clipped at its end. With 80 bytes the draw
                // gives 1 to 10, but from position 75 at most 5 go; under 16 bytes it is exactly
                // one.
                list.RemoveRange(at, Math.Min(list.Count - at, 1 + random.Next(Math.Max(1, list.Count / 8))));
                break;
            }
            case 4 when list.Count > 0:
            {
                // A stretch repeated in place.
                int at = random.Next(list.Count);
                int length = Math.Min(list.Count - at, 1 + random.Next(64));
                var copy = list.GetRange(at, length);
                list.InsertRange(at, copy);
                break;
            }
            case 5 when other != null && other.Length > 0 && list.Count > 0:
            {
                // The head of one input followed by the tail of another.
                int cut = random.Next(list.Count);
                // At least one byte of the first input is dropped and at least one of the other is
                // taken; a cut at 0 leaves only the other's tail.
                int from = random.Next(other.Length);
                list.RemoveRange(cut, list.Count - cut);
                list.AddRange(other.AsSpan(from).ToArray());
                break;
            }
            case 6 when list.Count > 0:
            {
                // Cut short anywhere, as a download that stopped.
                int keep = random.Next(list.Count);
                // The kept length can be 0, so later rounds must accept an empty input.
                list.RemoveRange(keep, list.Count - keep);
                break;
            }
            case 7:
            {
                // An edge value written over a stretch of the text.
                byte[] edge = Encoding.UTF8.GetBytes(random.Next(2) == 0 ? Pick(random, EdgeNumbers) : Pick(random, EdgeStrings));
                int at = random.Next(list.Count + 1);
                // Overwrites 0 to 7 bytes whatever the length of the edge value, so the input may
                // grow or shrink. At the very end nothing is removed and the value is appended.
                int remove = Math.Min(list.Count - at, random.Next(8));
                list.RemoveRange(at, remove);
                list.InsertRange(at, edge);
                break;
            }
            default:
                if (list.Count > 1)
                {
                    int a = random.Next(list.Count);
                    int b = random.Next(list.Count);
                    (list[a], list[b]) = (list[b], list[a]);
                }

                break;
        }

        return list.ToArray();
    }

    /// <summary>One change of the JSON document; text that does not read as JSON gets a number or string of it replaced in place.</summary>
    public static byte[] MutateJson(Random random, byte[] data, byte[] other)
    {
        try
        {
            return MutateDocument(random, data, other);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // A document whose nodes do not read (text that is not UTF-8, a member twice): its tokens are changed instead.
            return MutateTokens(random, data);
        }
    }

    private static byte[] MutateDocument(Random random, byte[] data, byte[] other)
    {
        // One time in eight a readable document is edited as raw text as well. That keeps its
        // spacing, comments and escapes, which parsing and writing back would normalise.
        if (random.Next(8) == 0)
        {
            return MutateTokens(random, data);
        }

        JsonNode root;
        try
        {
            root = JsonNode.Parse(data, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return MutateTokens(random, data);
        }

        // Parsing the JSON text null gives a null reference rather than a node, so there is no
        // tree to change.
        if (root == null)
        {
            return MutateTokens(random, data);
        }

        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // The list holds at least the root, so the draw has something to pick. Every node is
        // equally likely, whatever its depth.
        JsonNode target = nodes[random.Next(nodes.Count)];
        JsonNode donor = null;
        if (other != null && random.Next(4) == 0)
        {
            try
            {
                JsonNode otherRoot = JsonNode.Parse(other, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                if (otherRoot != null)
                {
                    var otherNodes = new List<JsonNode>();
                    Collect(otherRoot, otherNodes);
                    // A node can have only one parent; attaching it to this tree while it still
                    // sits in the other would throw, so a parentless clone is taken.
                    donor = otherNodes[random.Next(otherNodes.Count)].DeepClone();
                }
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
            {
                // A second seed that does not read only costs the donor; the change goes on with a
                // generated replacement.
                donor = null;
            }
        }

        // Made before it is known whether it will be used: ChangeObject and ChangeArray ignore it,
        // yet its draws are spent. A null here is not a failure but stands for JSON null.
        JsonNode replacement = donor ?? Replacement(random, target);
        if (target is JsonObject obj && random.Next(3) == 0)
        {
            ChangeObject(random, obj);
        }
        else if (target is JsonArray array && random.Next(2) == 0)
        {
            ChangeArray(random, array);
        }
        else if (ReferenceEquals(target, root))
        {
            // The root has no parent through which Replace could swap it, so the variable itself
            // is changed.
            root = replacement;
        }
        else
        {
            Replace(target, replacement);
        }

        string text = root == null ? "null" : root.ToJsonString();
        return Encoding.UTF8.GetBytes(text);
    }

    /// <summary>
    /// Lists a node before its children, depth first. JSON nulls have no node object and are
    /// skipped, so {"a":[1,null]} gives three entries: the object, the array and the 1.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject o:
                // Enumerating makes the lazily read object build its members, so a repeated name
                // can throw here rather than at the parse; the callers catch that.
                foreach (var member in o)
                {
                    if (member.Value != null)
                    {
                        Collect(member.Value, into);
                    }
                }

                break;
            case JsonArray a:
                foreach (JsonNode item in a)
                {
                    if (item != null)
                    {
                        Collect(item, into);
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Returns a node without a parent, ready to attach, or null for JSON null. Of ten draws, two
    /// give an edge number and three a string; a string target has a one in three chance of being
    /// altered rather than replaced in those three.
    /// </summary>
    private static JsonNode Replacement(Random random, JsonNode target)
    {
        switch (random.Next(10))
        {
            case 0:
                return null;
            case 1:
                return new JsonArray();
            case 2:
                return new JsonObject();
            case 3:
                return JsonValue.Create(random.Next(2) == 0);
            case 4:
            {
                // Nested deeper: the node inside an array or an object, many levels down.
                JsonNode deep = target?.DeepClone();
                // Either 1 to 4 levels or 60 to 139, the latter reaching past System.Text.Json's
                // default depth limit of 64. A later round may then fail to parse the result and
                // edit its tokens instead.
                int levels = random.Next(2) == 0 ? 1 + random.Next(4) : 60 + random.Next(80);
                for (int i = 0; i < levels; i++)
                {
                    // Each pass wraps the previous result: 5 with array, object, array becomes
                    // [5], then {"x":[5]}, then [{"x":[5]}].
                    deep = random.Next(2) == 0 ? new JsonArray(deep) : new JsonObject { ["x"] = deep };
                }

                return deep;
            }
            case 5 or 6:
                // Parsed rather than created from a numeric type, so that the text is written out
                // as it stands, even for -0 or a number too long for any built-in integer.
                return JsonNode.Parse(Pick(random, EdgeNumbers));
            default:
                if (target is JsonValue v && v.TryGetValue(out string s) && random.Next(3) == 0)
                {
                    return JsonValue.Create(MutateString(random, s));
                }

                return JsonValue.Create(Pick(random, EdgeStrings));
        }
    }

    private static string MutateString(Random random, string s)
    {
        switch (random.Next(4))
        {
            case 0:
                return s + Pick(random, EdgeStrings);
            case 1:
                // Strictly shorter than the original, possibly empty, and the cut may split a
                // surrogate pair.
                return s.Length == 0 ? "x" : s.Substring(0, random.Next(s.Length));
            case 2:
                // Gives 2 to 51 copies, so 10 characters become up to 510. An empty string would
                // stay empty however often repeated, hence the "a".
                return string.Concat(Enumerable.Repeat(s.Length == 0 ? "a" : s, 2 + random.Next(50)));
            default:
                return Pick(random, EdgeStrings) + s;
        }
    }

    private static void ChangeObject(Random random, JsonObject obj)
    {
        var names = obj.Select(m => m.Key).ToList();
        switch (random.Next(4))
        {
            case 0 when names.Count > 0:
                obj.Remove(names[random.Next(names.Count)]);
                break;
            case 1 when names.Count > 0:
            {
                // A member under a name of another case, or a second spelling.
                string name = names[random.Next(names.Count)];
                JsonNode value = obj[name]?.DeepClone();
                string other = random.Next(2) == 0 ? name.ToUpperInvariant() : name + "_";
                // A name that is already upper case maps to itself; the object is then left as it
                // was instead of a member being overwritten.
                if (!obj.ContainsKey(other))
                {
                    obj[other] = value;
                }

                break;
            }
            case 2:
            {
                // Either retypes an existing member as a number or adds one named unknown0 to
                // unknown9; an object without members gets the latter.
                string name = random.Next(2) == 0 && names.Count > 0 ? names[random.Next(names.Count)] : "unknown" + random.Next(10).ToString(CultureInfo.InvariantCulture);
                obj[name] = JsonNode.Parse(Pick(random, EdgeNumbers));
                break;
            }
            default:
                obj.Clear();
                break;
        }
    }

    private static void ChangeArray(Random random, JsonArray array)
    {
        switch (random.Next(4))
        {
            case 0 when array.Count > 0:
                array.RemoveAt(random.Next(array.Count));
                break;
            case 1 when array.Count > 0:
            {
                // An element repeated: lists longer than the game expects.
                JsonNode item = array[random.Next(array.Count)];
                // One time in three the list grows by 200 to 999 elements, otherwise by 1 to 4.
                int copies = random.Next(3) == 0 ? 200 + random.Next(800) : 1 + random.Next(4);
                for (int i = 0; i < copies; i++)
                {
                    // Each copy is its own clone, because the same node cannot sit in an array
                    // twice.
                    array.Add(item?.DeepClone());
                }

                break;
            }
            case 2:
                // Puts a JSON null at any position, the end included, and shifts the elements
                // after it; this works on an empty array too.
                array.Insert(random.Next(array.Count + 1), null);
                break;
            default:
                array.Clear();
                break;
        }
    }

    /// <summary>
    /// The replacement must have no parent yet, or the assignment throws. A null replacement keeps
    /// the member or element in place with the value null. For a node without a parent nothing
    /// happens.
    /// </summary>
    private static void Replace(JsonNode target, JsonNode replacement)
    {
        JsonNode parent = target.Parent;
        switch (parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = replacement;
                break;
            case JsonArray a:
                a[target.GetElementIndex()] = replacement;
                break;
        }
    }

    /// <summary>A number or a quoted text of the raw text replaced by an edge value (for text that no longer reads as JSON).</summary>
    private static byte[] MutateTokens(Random random, byte[] data)
    {
        // Bytes that are not valid UTF-8 become U+FFFD here, so they do not survive into the
        // result even away from the edited token.
        string text = Encoding.UTF8.GetString(data);
        var starts = new List<(int start, int length)>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsDigit(c) || c == '-')
            {
                int j = i;
                while (j < text.Length && (char.IsDigit(text[j]) || text[j] is '-' or '.' or 'e' or 'E' or '+'))
                {
                    j++;
                }

                starts.Add((i, j - i));
                i = j;
            }
            else if (c == '"')
            {
                int j = text.IndexOf('"', i + 1);
                if (j < 0)
                {
                    // An unclosed quote ends the scan, but the tokens found before it still count.
                    break;
                }

                // The range leaves out the quotes, so the replacement stays inside them. In
                // {"a":15} the tokens are (2, 1) for the name and (5, 2) for the number; putting
                // -1 over the second gives {"a":-1}.
                starts.Add((i + 1, j - i - 1));
                // Moves to the closing quote, which the loop then steps past; otherwise it would
                // be taken for the start of another text.
                i = j;
            }
        }

        if (starts.Count == 0)
        {
            return MutateBytes(random, data, null);
        }

        (int at, int length) = starts[random.Next(starts.Count)];
        // Encoding escapes quotes, backslashes and control characters, so the value fits within a
        // quoted token. It adds no quotes of its own, so over a number token it lands bare and may
        // break the syntax.
        string edge = random.Next(2) == 0 ? Pick(random, EdgeNumbers) : JsonEncodedText.Encode(Pick(random, EdgeStrings)).ToString();
        if (random.Next(6) == 0)
        {
            // Escapes of half a character: valid JSON syntax, text no reader can give back.
            edge = random.Next(2) == 0 ? "\\ud83d" : "x\\udc00y";
        }
        return Encoding.UTF8.GetBytes(text.Substring(0, at) + edge + text.Substring(at + length));
    }

    private static string Pick(Random random, string[] values) => values[random.Next(values.Length)];
}
