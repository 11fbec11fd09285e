/*
 * Feeds damaged board texts to BoardFile.Parse and BoardValidator.Validate and accepts just two
 * outcomes, success or a one-line BoardFileException that starts with the file name. Each entry of
 * Kinds becomes one theory case, which applies its mutation repeatedly to every source text. Some
 * mutations edit the raw text, while others parse it, pick a node through Collect and write the
 * tree back. A mutation that does not apply returns null and is passed over.
 */
using System.Text;
using System.Text.Json.Nodes;
using Starline.Game.Board;
using Starline.Game.Tests.Support;

namespace Starline.Game.Tests;

/// <summary>
/// Damaged copies of shipped boards, made by a seeded table of mutation kinds: every copy either loads
/// and validates, or is refused with the one board error that names the file; nothing else escapes.
/// </summary>
public class BoardFuzzTests
{
    const string FileName = "mutated.json";
    const int TriesPerBoard = 30;

    // A hand-made level, generated levels with split cells, an event board and the split-cell tutorial.
    static readonly string[] Sources = { "levels/001.json", "levels/004.json", "levels/060.json", "events/001.json", "tutorial/2.json" };
    /// <summary>
    /// Static initialisers run in the order they are written, so Sources has to stay above this
    /// field.
    /// </summary>
    static readonly string[] Texts = Sources.Select(s => File.ReadAllText(Path.Combine(RepoPaths.Content, s))).ToArray();

    /// <summary>A mutation of a board's text; null when it does not apply to what the dice picked.</summary>
    delegate string? Mutation(string text, Random dice);

    /// <summary>
    /// The names double as test case names and as the input to the random seed, so renaming a kind
    /// can change the damage it does. The lambdas read Skip only when they run, which is why it may
    /// be declared further down.
    /// </summary>
    static readonly Dictionary<string, Mutation> Kinds = new()
    {
        ["a number written as a string"] = Node((n, _) => n is JsonValue v && IsNumber(v) ? JsonValue.Create(v.ToJsonString()) : Skip),
        ["a value made null"] = Node((_, _) => null),
        ["a value made true"] = Node((_, _) => JsonValue.Create(true)),
        ["a value made an object"] = Node((_, _) => new JsonObject { ["x"] = 0 }),
        ["a value made an array"] = Node((_, _) => new JsonArray(0, 0)),
        ["a string made a number"] = Node((n, _) => n is JsonValue v && !IsNumber(v) ? JsonValue.Create(3) : Skip),
        ["a number at the 32-bit limits"] = Node((n, d) => n is JsonValue v && IsNumber(v) ? JsonValue.Create(d.Next(2) == 0 ? int.MaxValue : int.MinValue) : Skip),
        ["a number out of range"] = Node((n, d) => n is JsonValue v && IsNumber(v) ? JsonValue.Create(d.Next(3) switch { 0 => 1e40, 1 => -5000, _ => 4294967296L }) : Skip),
        ["a number made fractional or negative"] = Node((n, d) => n is JsonValue v && IsNumber(v) ? JsonValue.Create(d.Next(2) == 0 ? v.GetValue<double>() + 0.5 : -v.GetValue<double>() - 1) : Skip),
        ["a key removed"] = RemoveKey,
        ["an array entry removed or doubled"] = ChangeArray,
        ["a string garbled"] = Node((n, d) => n is JsonValue v && !IsNumber(v) && v.TryGetValue<string>(out var s) ? JsonValue.Create(Garble(s, d)) : Skip),
        ["a string made an invalid escape"] = (t, d) => ReplaceNth(t, "\"red\"", d, "\"\\ud800\""),
        ["the text cut short"] = (t, d) => t[..d.Next(t.Length)],
        ["a character dropped"] = (t, d) => t.Remove(d.Next(t.Length), 1),
        ["a character put in"] = (t, d) => t.Insert(d.Next(t.Length), "{}[],:\"0-.e\\x"[d.Next(13)].ToString()),
    };

    public static TheoryData<string> KindNames => new(Kinds.Keys);

    [Theory]
    [MemberData(nameof(KindNames))]
    public void A_damaged_board_loads_or_is_refused_with_the_board_error_naming_the_file(string kind)
    {
        // The seed depends on the kind's name alone, so a failure repeats on the next run;
        // string.GetHashCode would not do, as it varies between processes. For "a key removed" it
        // is 13 * 7919 + 97 = 103044. One generator serves all the texts, so changing Sources or
        // TriesPerBoard also shifts the later picks.
        var dice = new Random(kind.Length * 7919 + kind[0]);
        var escaped = new List<string>();
        int refused = 0, tried = 0;
        foreach (var text in Texts)
            for (int t = 0; t < TriesPerBoard; t++)
            {
                var mutated = Kinds[kind](text, dice);
                // A try that does not apply is neither counted nor repeated, so tried can be less
                // than 150, the five texts times 30.
                if (mutated == null || mutated == text) continue;
                tried++;
                try
                {
                    var board = BoardFile.Parse(mutated, FileName);
                    BoardValidator.Validate(board, FileName);
                }
                catch (BoardFileException e)
                {
                    // A refusal alone is not enough: the message must also begin with the file
                    // name and stay on one line.
                    refused++;
                    if (!e.Message.StartsWith(FileName + ": ", StringComparison.Ordinal) || e.Message.Contains('\n'))
                        escaped.Add($"not one line naming the file: {e.Message}");
                }
                catch (Exception e)
                {
                    // Any other exception type is what this test hunts for. It is recorded and the
                    // loop goes on, so one run gathers all the escapes of this kind.
                    escaped.Add($"{e.GetType().Name}: {e.Message}\n{Excerpt(mutated, text)}");
                }
            }
        Assert.True(escaped.Count == 0, $"{escaped.Count} of {tried} damaged boards escaped the board error:\n" + string.Join("\n", escaped.Take(5)));
        // Guards against a mutation that tests nothing: a kind that never applies, or whose
        // results all load, fails here with a refused count of 0.
        Assert.True(refused > 0, $"no damaged board of {tried} was refused: the mutation does not bite");
    }

    /// <summary>
    /// A marker compared by reference, never by value. It has to differ from null, because a null
    /// result is a real mutation that writes JSON null.
    /// </summary>
    static readonly JsonNode Skip = JsonValue.Create("skip")!;

    static bool IsNumber(JsonValue v) => v.GetValueKind() == System.Text.Json.JsonValueKind.Number;

    /// <summary>Replaces one value of the document, picked at random, by what <paramref name="change"/> makes of it.</summary>
    static Mutation Node(Func<JsonNode, Random, JsonNode?> change) => (text, dice) =>
    {
        // The text is parsed anew for each try, since the change is made in the tree itself and
        // must not carry over to the next one.
        var root = JsonNode.Parse(text)!;
        var all = new List<JsonNode>();
        Collect(root, all);
        var target = all[dice.Next(all.Count)];
        var made = change(target, dice);
        if (ReferenceEquals(made, Skip)) return null;
        switch (target.Parent)
        {
            case JsonObject o: o[target.GetPropertyName()] = made; break;
            case JsonArray a: a[target.GetElementIndex()] = made; break;
            default: return null;
        }
        return root.ToJsonString();
    };

    static string? RemoveKey(string text, Random dice)
    {
        var root = JsonNode.Parse(text)!;
        var all = new List<JsonNode>();
        Collect(root, all);
        // Array entries are left to ChangeArray; here the parent must be an object, so that the
        // target has a property name to remove.
        var inObjects = all.Where(n => n.Parent is JsonObject).ToList();
        var target = inObjects[dice.Next(inObjects.Count)];
        ((JsonObject)target.Parent!).Remove(target.GetPropertyName());
        return root.ToJsonString();
    }

    static string? ChangeArray(string text, Random dice)
    {
        var root = JsonNode.Parse(text)!;
        var all = new List<JsonNode>();
        Collect(root, all);
        var inArrays = all.Where(n => n.Parent is JsonArray).ToList();
        var target = inArrays[dice.Next(inArrays.Count)];
        var array = (JsonArray)target.Parent!;
        int at = target.GetElementIndex();
        // Half the time the entry goes, otherwise a copy is put in just before it: [a, b] with b
        // picked becomes [a] or [a, b, b]. The clone is needed because a JsonNode that already has
        // a parent cannot be added to another place.
        if (dice.Next(2) == 0) array.RemoveAt(at);
        else array.Insert(at, target.DeepClone());
        return root.ToJsonString();
    }

    static void Collect(JsonNode node, List<JsonNode> into)
    {
        // The root has no parent and is left out, so whatever is picked can be replaced or removed
        // in its container. JSON nulls appear as C# null and are not listed either.
        if (node.Parent != null) into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) { if (v != null) Collect(v, into); }
        else if (node is JsonArray a) foreach (var v in a) if (v != null) Collect(v, into);
    }

    static string Garble(string s, Random dice)
    {
        var sb = new StringBuilder();
        // The upper bound is exclusive, so 0 to 5 pieces are joined. With none, the result is
        // either an empty string or s itself.
        int n = dice.Next(0, 6);
        string[] bits = { "l", "r", "t", "b", "x", "RED", " ", "é", "🙂" };
        for (int i = 0; i < n; i++) sb.Append(bits[dice.Next(bits.Length)]);
        return dice.Next(2) == 0 ? sb.ToString() : s + sb;
    }

    /// <summary>
    /// Works on the raw text, so the replacement arrives exactly as written, as a lone surrogate
    /// escape must. Null means the searched text does not occur.
    /// </summary>
    static string? ReplaceNth(string text, string what, Random dice, string with)
    {
        var at = new List<int>();
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal)) at.Add(i);
        if (at.Count == 0) return null;
        int k = at[dice.Next(at.Count)];
        return text[..k] + with + text[(k + what.Length)..];
    }

    /// <summary>The first place where the damaged text differs from the original, for the failure message.</summary>
    static string Excerpt(string mutated, string original)
    {
        // Mutations of the parsed document rewrite the text compactly: compare with both forms.
        int i = Math.Max(Same(mutated, original), Same(mutated, JsonNode.Parse(original)!.ToJsonString()));
        // Shows at most 100 characters, starting 40 before the difference: a difference at 200
        // shows 160 to 259, and one at 10 starts at 0.
        int from = Math.Max(0, i - 40);
        return "  ..." + mutated.Substring(from, Math.Min(100, mutated.Length - from)).ReplaceLineEndings(" ") + "...";
    }

    /// <summary>
    /// Gives the length of the common start, which is also the index of the first difference. If
    /// one text is a prefix of the other, it is the shorter length.
    /// </summary>
    static int Same(string a, string b)
    {
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        return i;
    }
}
