/*
 * Damages a JSON file in memory and hands back the new bytes with a label of what was done. OfSave
 * and OfContent draw a kind from their own list, and both go through Apply, which draws the place
 * and the replacement from the same random source. Some kinds work on a copy of the bytes; the
 * others find their place with the regular expressions at the end, splice the decoded text and
 * encode it again. No JSON parser is involved, so each branch itself states whether the result is
 * still whole JSON. A kind that finds nothing to damage turns into a truncation.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Drenvik.FuzzDrill;

/// <summary>One damaged copy of a file: what was done to it, and its bytes.</summary>
public sealed record Mutation(string Kind, string Detail, byte[] Bytes)
{
    /// <summary>True when the damage keeps the file valid JSON in form (only a value or a key changed), so a report must name the entry or field.</summary>
    public bool KeepsJsonForm { get; init; }

    /// <summary>
    /// Replaces the text a record would generate, so that a report line shows the kind and detail
    /// and not the byte array's type name.
    /// </summary>
    public override string ToString() => $"{Kind}: {Detail}";
}

/// <summary>
/// The drill's ways of damaging a file, as a disk, an editor or a curious player does: single bytes and bits,
/// cuts, inserted bytes (invalid UTF-8, lone surrogate escapes), type swaps, numbers at and past every limit,
/// non-finite numbers and duplicate keys. Everything is drawn from the given random source, so a seed repeats a run.
/// </summary>
public static partial class Mutations
{
    /// <summary>
    /// Each name must equal a case label in Apply, since a name without one drops out of the switch
    /// and becomes a truncation.
    /// </summary>
    public static readonly string[] SaveKinds =
        { "byte flip", "bit flip", "truncation", "inserted bytes", "type swap", "huge number", "non-finite number", "value swap", "duplicate key", "deleted brace" };

    /// <summary>
    /// The repeats are weights: the draw is uniform over ten entries, so "number" comes up four
    /// times in ten and each other kind once.
    /// </summary>
    public static readonly string[] ContentKinds =
        { "number", "number", "number", "number", "type swap", "byte flip", "truncation", "inserted bytes", "duplicate key", "deleted entry" };

    // Numbers at and past the limits of what a field can mean: zero, negatives, tiny, huge, past float and int.
    private static readonly string[] NastyNumbers =
    {
        "0", "-0", "-1", "1e-30", "-1e-30", "0.0001", "1000", "-1000", "99999", "-99999", "100001", "1e6", "1e9", "1e30", "-1e30", "3e38", "-3.4e38",
        "1e39", "1e400", "-1e400", "2147483647", "2147483648", "-2147483649", "9007199254740993", "1e-400", "0.5", "-0.5", "7", "360", "-720",
    };

    /// <summary>
    /// The draw doesn't look at the type being replaced, so an "int" can be swapped for "int" and
    /// leave the file as it was.
    /// </summary>
    private static readonly string[] SaveTypes = { "int", "float", "double", "bool", "string", "long", "", "INT", "enum" };

    /// <summary>
    /// These are spliced in as raw JSON, so a text carries its own quotes.
    /// </summary>
    private static readonly string[] SwappedValues = { "true", "false", "null", "\"text\"", "\"\"", "[]", "{}", "[1, 2]", "{ \"type\": \"int\", \"value\": 1 }" };

    /// <summary>
    /// The quoted entries leave the file valid JSON and the bare ones do not; Apply tells them
    /// apart by the first character.
    /// </summary>
    private static readonly string[] NonFinite = { "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "NaN", "Infinity", "-Infinity", "\"nan\"", "\"1e400\"" };

    private static readonly byte[][] InsertedTokens =
    {
        new byte[] { 0xFF }, new byte[] { 0xC3, 0x28 }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xF4, 0x90, 0x80, 0x80 }, new byte[] { 0 },
        "\\ud800"u8.ToArray(), "\\udc00\\ud800"u8.ToArray(), "\""u8.ToArray(), "{"u8.ToArray(), "}"u8.ToArray(), ","u8.ToArray(), "\\"u8.ToArray(),
        "[[[[[[[[[[[["u8.ToArray(), "\"\": 1, "u8.ToArray(), "\u00e9"u8.ToArray(),
    };

    /// <summary>
    /// Draws from random once for the kind, and Apply draws again for the rest, so the same seed
    /// gives the same damage only if the calls come in the same order.
    /// </summary>
    public static Mutation OfSave(byte[] original, Random random) => Apply(original, SaveKinds[random.Next(SaveKinds.Length)], random, save: true);

    public static Mutation OfContent(byte[] original, Random random) => Apply(original, ContentKinds[random.Next(ContentKinds.Length)], random, save: false);

    /// <summary>
    /// The original is never written to, so one array can serve many calls. It must hold at least
    /// one byte for the two flips, which index into it.
    /// </summary>
    private static Mutation Apply(byte[] original, string kind, Random random, bool save)
    {
        // Match positions below are character indexes into this text, not byte offsets; the two
        // differ once a character takes more than one byte. The byte kinds use the original array
        // instead.
        var text = Encoding.UTF8.GetString(original);
        switch (kind)
        {
            case "byte flip":
            {
                var bytes = (byte[])original.Clone();
                int at = random.Next(bytes.Length);
                // One value in 256 equals the byte already there, so a flip can leave the file
                // unchanged. The detail is built before the write because it shows the old byte.
                byte b = (byte)random.Next(256);
                string detail = $"byte {at} 0x{bytes[at]:X2} -> 0x{b:X2}";
                bytes[at] = b;
                return new Mutation(kind, detail, bytes);
            }
            case "bit flip":
            {
                var bytes = (byte[])original.Clone();
                int at = random.Next(bytes.Length), bit = random.Next(8);
                // XOR with a single set bit always changes the byte: 0x41 with bit 1 becomes 0x43.
                bytes[at] ^= (byte)(1 << bit);
                return new Mutation(kind, $"byte {at} bit {bit}", bytes);
            }
            case "truncation":
            {
                // Next excludes its upper bound, so at least one byte is lost, and a draw of 0
                // gives an empty file.
                int keep = random.Next(original.Length);
                return new Mutation(kind, $"first {keep} of {original.Length} bytes", original[..keep]);
            }
            case "inserted bytes":
            {
                var token = InsertedTokens[random.Next(InsertedTokens.Length)];
                // One time in three the listed token gives way to one to eight random bytes, put
                // in a new array so that the shared token is not overwritten.
                if (random.Next(3) == 0)
                {
                    token = new byte[1 + random.Next(8)];
                    random.NextBytes(token);
                }
                // The + 1 lets the token land after the last byte too.
                int at = random.Next(original.Length + 1);
                var bytes = new byte[original.Length + token.Length];
                // Head, token, tail. With 5 original bytes, a 3-byte token and at = 2, the head
                // fills 0-1, the token 2-4 and the tail 5-7.
                original.AsSpan(0, at).CopyTo(bytes);
                token.CopyTo(bytes.AsSpan(at));
                original.AsSpan(at).CopyTo(bytes.AsSpan(at + token.Length));
                return new Mutation(kind, $"{Convert.ToHexString(token)} at {at}", bytes);
            }
            case "type swap":
                if (save)
                {
                    var types = TypeField().Matches(text);
                    // Each break like this one leaves the switch for the truncation at the end, so
                    // the case is then counted under "truncation" and not under the kind drawn.
                    if (types.Count == 0) break;
                    var m = types[random.Next(types.Count)];
                    var to = SaveTypes[random.Next(SaveTypes.Length)];
                    // Group 1 is the text between the quotes, so the quotes stay and an empty
                    // replacement gives "type": "".
                    return Replaced(kind, text, m.Groups[1], to, $"type \"{m.Groups[1].Value}\" -> \"{to}\"", keepsForm: true);
                }
                else
                {
                    // In content a number gives way to a value of some other type, as there the
                    // swap does not look for "type" fields.
                    var numbers = NumberToken().Matches(text);
                    if (numbers.Count == 0) break;
                    var m = numbers[random.Next(numbers.Count)];
                    var to = SwappedValues[random.Next(SwappedValues.Length)];
                    return Replaced(kind, text, m, to, $"{m.Value} at {m.Index} -> {to}", keepsForm: true);
                }
            // One branch under two names, the first from the save list and the second from the
            // content list. All the replacements are valid JSON numbers, even those no float can
            // hold, hence keepsForm.
            case "huge number":
            case "number":
            {
                var numbers = NumberToken().Matches(text);
                if (numbers.Count == 0) break;
                var m = numbers[random.Next(numbers.Count)];
                var to = NastyNumbers[random.Next(NastyNumbers.Length)];
                return Replaced(kind, text, m, to, $"{m.Value} at {m.Index} -> {to}", keepsForm: true);
            }
            case "non-finite number":
            {
                var values = ValueField().Matches(text);
                if (values.Count == 0) break;
                var m = values[random.Next(values.Count)];
                var to = NonFinite[random.Next(NonFinite.Length)];
                return Replaced(kind, text, m.Groups[1], to, $"value {m.Groups[1].Value} -> {to}", keepsForm: to.StartsWith('"'));
            }
            case "value swap":
            {
                var values = ValueField().Matches(text);
                if (values.Count == 0) break;
                var m = values[random.Next(values.Count)];
                var to = SwappedValues[random.Next(SwappedValues.Length)];
                return Replaced(kind, text, m.Groups[1], to, $"value {m.Groups[1].Value} -> {to}", keepsForm: true);
            }
            case "duplicate key":
            {
                // A "key": value pair whose value is a number, text or a one-level object, written twice.
                var pairs = SimplePair().Matches(text);
                if (pairs.Count == 0) break;
                var m = pairs[random.Next(pairs.Count)];
                // The copy goes straight after the first, so "a": 1 becomes "a": 1, "a": 1.
                // SimplePair allows no colon in a key, so splitting at the first colon yields the
                // quoted key.
                var twice = text[..(m.Index + m.Length)] + ", " + m.Value + text[(m.Index + m.Length)..];
                return new Mutation(kind, $"{m.Value.Split(':')[0]} given twice", Encoding.UTF8.GetBytes(twice)) { KeepsJsonForm = true };
            }
            case "deleted brace":
            {
                // Square brackets count as well as curly ones.
                var braces = Brace().Matches(text);
                if (braces.Count == 0) break;
                var m = braces[random.Next(braces.Count)];
                return Replaced(kind, text, m, "", $"'{m.Value}' at {m.Index} removed", keepsForm: false);
            }
            case "deleted entry":
            {
                var pairs = SimplePair().Matches(text);
                if (pairs.Count == 0) break;
                var m = pairs[random.Next(pairs.Count)];
                // The pair and the comma after it (or before it, for a last pair).
                int start = m.Index, end = m.Index + m.Length;
                // Match searches forward from end and may find a comma much further on, so only a
                // hit that starts exactly at end belongs to this pair.
                var after = CommaAfter().Match(text, end);
                if (after.Success && after.Index == end) end += after.Length;
                else
                {
                    // For a last pair the comma before it must go, or a trailing one would remain.
                    // In {"a": 1, "b": 2} the pair "b" starts at 9 and the comma is at 7 with only
                    // a space between, so the cut starts at 7 and leaves {"a": 1}. A lone pair has
                    // neither comma and leaves {}.
                    int comma = text.LastIndexOf(',', start);
                    if (comma >= 0 && text[(comma + 1)..start].Trim().Length == 0) start = comma;
                }
                return new Mutation(kind, $"{m.Value.Split(':')[0]} removed", Encoding.UTF8.GetBytes(text[..start] + text[end..])) { KeepsJsonForm = true };
            }
        }
        // Nothing of that kind to damage in this file: a cut instead.
        return Apply(original, "truncation", random, save);
    }

    /// <summary>
    /// Match and Group both derive from Capture, so a caller can replace a whole match or just one
    /// group of it.
    /// </summary>
    private static Mutation Replaced(string kind, string text, Capture at, string with, string detail, bool keepsForm) =>
        new(kind, detail, Encoding.UTF8.GetBytes(text[..at.Index] + with + text[(at.Index + at.Length)..])) { KeepsJsonForm = keepsForm };

    [GeneratedRegex("\"type\":\\s*\"([^\"]*)\"")]
    private static partial Regex TypeField();

    /// <summary>
    /// Null, arrays and objects do not match, so a "value" holding one is not picked.
    /// </summary>
    [GeneratedRegex("\"value\":\\s*(-?[0-9][0-9.eE+-]*|true|false|\"[^\"]*\")")]
    private static partial Regex ValueField();

    // A number token outside a text: after ':', '[', ',' or a space, before ',', ']', '}' or a space.
    [GeneratedRegex("(?<=[:\\[,\\s])-?[0-9]+(\\.[0-9]+)?([eE][+-]?[0-9]+)?(?=[,\\]}\\s])")]
    private static partial Regex NumberToken();

    /// <summary>
    /// The object form allows no brace or bracket inside it, so a match cannot end halfway through
    /// a nested object.
    /// </summary>
    [GeneratedRegex("\"[A-Za-z0-9_ $]+\":\\s*(\\{[^{}\\[\\]]*\\}|-?[0-9][0-9.eE+-]*|\"[^\"]*\"|true|false)")]
    private static partial Regex SimplePair();

    [GeneratedRegex("\\s*,")]
    private static partial Regex CommaAfter();

    [GeneratedRegex("[{}\\[\\]]")]
    private static partial Regex Brace();
}
