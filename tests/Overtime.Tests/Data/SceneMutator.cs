/*
 * Turns good scene text into broken variants for the fuzz test. MutateText damages characters or
 * bytes, so the result may no longer be JSON at all; MutateTree parses the text, deletes or
 * replaces nodes, and writes JSON with wrong content. Every choice comes from the caller's Random,
 * so the same seed and input give the same variants again. Neither method keeps state between
 * calls.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Overtime.Tests.Data;

/// <summary>Breaks scene files the ways a hand edit or a bad disk does: cut-off text, stray bytes, wrong values, deleted keys.</summary>
internal static class SceneMutator
{
    /// <summary>
    /// Each entry is JSON text, spliced in as it stands. The 70 nested arrays go beyond the default
    /// depth limit of 64 in System.Text.Json. Adding an entry changes which values a given seed
    /// picks.
    /// </summary>
    internal static readonly string[] RawValues =
    [
        "1e400", "-1e400", "123456789012345678901234567890", "-0.0", "0.5", "3", "-1", "true", "null", "\"\"", "\"~\"",
        "\"~/\"", "\"../x\"", "\"Room/Speaker\"", "\"#zzzzzz\"", "\"#ffffff\"", "[]", "[1, 2]", "[1, 2, 3, 4, 5]",
        "{}", "{\"path\": 5}", "{\"path\": \"Room\", \"component\": \"Nope\"}", "{\"path\": \"Room\", \"index\": -1}",
        "{\"$type\": \"DataProbe\"}", "[\"Red\", 7]", "\"Scared\"", "[0, 31]", "[[[[[[[[[[1]]]]]]]]]]",
        new string('[', 70) + new string(']', 70), "\"" + new string('x', 5000) + "\"",
    ];

    private static readonly DocumentOptions Options = new();

    /// <summary>
    /// The text must not be empty, because the last case picks a byte to overwrite.
    /// </summary>
    internal static string MutateText(string text, Random random)
    {
        int at = random.Next(text.Length);
        switch (random.Next(4))
        {
            case 0:
                return text[..at];
            case 1:
                // Cuts one to eight characters, capped at what is left after the position.
                return text.Remove(at, Math.Min(1 + random.Next(8), text.Length - at));
            case 2:
                const string junk = "{}[],:\"\\/*#~0e-";
                return text.Insert(at, junk[random.Next(junk.Length)].ToString());
            default:
                var bytes = Encoding.UTF8.GetBytes(text);
                // Works on bytes so that a multi-byte character can be broken; decoding then puts
                // a replacement character where the sequence is invalid.
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                return Encoding.UTF8.GetString(bytes);
        }
    }

    internal static string MutateTree(string text, Random random)
    {
        var root = JsonNode.Parse(text, null, Options.Value)!;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        int mutations = 1 + random.Next(3);
        for (int m = 0; m < mutations; m++)
        {
            var target = nodes[random.Next(nodes.Count)];
            var parent = target.Parent;
            // The root has no parent to change it through, so drawing it uses up one mutation
            // without effect.
            if (parent is null)
            {
                continue;
            }
            bool delete = random.Next(4) == 0;
            // A placeholder string marks the spot, because the raw text goes in only after the
            // tree has been written out. One draw in four deletes instead.
            var replacement = delete ? null : JsonValue.Create("@@RAW" + random.Next(RawValues.Length) + "@@");
            if (parent is JsonObject obj)
            {
                string key = target.GetPropertyName();
                if (delete)
                {
                    obj.Remove(key);
                }
                else
                {
                    obj[key] = replacement;
                }
            }
            else if (parent is JsonArray array)
            {
                int index = target.GetElementIndex();
                if (delete)
                {
                    array.RemoveAt(index);
                }
                else
                {
                    array[index] = replacement;
                }
            }
            // A removed or replaced node drops out of the tree, and new ones come in, so the next
            // draw needs a fresh list.
            nodes.Clear();
            Collect(root, nodes);
        }
        string json = root.ToJsonString();
        for (int i = RawValues.Length - 1; i >= 0; i--)
        {
            json = json.Replace("\"@@RAW" + i + "@@\"", RawValues[i], StringComparison.Ordinal);
        }
        return json;
    }

    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        // JsonNode shows a JSON null as a null reference, so null values are not collected and not
        // chosen for mutation.
        if (node is null)
        {
            return;
        }
        into.Add(node);
        if (node is JsonObject obj)
        {
            foreach (var (_, value) in obj)
            {
                Collect(value, into);
            }
        }
        else if (node is JsonArray array)
        {
            foreach (var item in array)
            {
                Collect(item, into);
            }
        }
    }

    private sealed class DocumentOptions
    {
        /// <summary>
        /// Lets files with comments and trailing commas be parsed; both are gone from the text
        /// written back.
        /// </summary>
        public JsonDocumentOptions Value { get; } = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    }
}
