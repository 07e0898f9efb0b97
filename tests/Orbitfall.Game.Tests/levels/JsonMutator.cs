using System.Text;
using System.Text.RegularExpressions;

namespace GameCore.Tests.Levels;

/// <summary>
/// Seeded damage to a JSON text, the kinds a file meets on disk and in hand edits: flipped bits,
/// truncation, lone surrogate escapes, deep nesting, huge and non-finite numbers, values of the
/// wrong kind, repeated keys, and bytes inserted, removed or repeated. The same seed gives the
/// same mutation, so a failure names the case that reproduces it.
/// </summary>
public static class JsonMutator
{
    /// <summary>How many mutations a test feeds per input; the environment variable raises it for a longer run.</summary>
    public static int Count(int normal)
    {
        string? text = Environment.GetEnvironmentVariable("ORBITFALL_MUTATIONS");
        return int.TryParse(text, out int n) && n > 0 ? n : normal;
    }

    private static readonly Regex Value = new(
        "\"(?:[^\"\\\\]|\\\\.)*\"(?!\\s*:)|-?\\d[\\d.eE+\\-]*|true|false|null", RegexOptions.Compiled);

    private static readonly Regex Key = new("\"(?:[^\"\\\\]|\\\\.)*\"(?=\\s*:)", RegexOptions.Compiled);

    private static readonly string[] Replacements =
    {
        "1e309", "-1e400", "1e-400", "99999999999999999999", "2147483648", "-2147483649", "2147483647",
        "-1", "0", "-0", "0.5", "1.5e38", "3.4028236e38", "NaN", "Infinity", "\"NaN\"", "\"-Infinity\"",
        "\"text\"", "\"\"", "true", "false", "null", "[]", "{}", "[1,\"x\",null]", "{\"a\":1}",
        "\"\\ud800\"", "\"\\udc00x\"", "\"\\ud800\\ud800\"", "\"\\u0000\"", "\"\\uZZZZ\"",
    };

    public static string Mutate(string json, int seed)
    {
        var random = new Random(seed);
        int rounds = random.Next(4) == 0 ? random.Next(2, 5) : 1;
        for (int i = 0; i < rounds; i++)
            json = MutateOnce(json, random);
        return json;
    }

    /// <summary>Byte-level damage only, for texts that are not JSON themselves (the Base64 of a save).</summary>
    public static byte[] MutateBytes(byte[] bytes, int seed)
    {
        var random = new Random(seed);
        return MutateRaw(bytes, random);
    }

    private static string MutateOnce(string json, Random random)
    {
        switch (random.Next(9))
        {
            case 0: // flipped bits, inserted, removed or repeated bytes
                return Encoding.Latin1.GetString(MutateRaw(Encoding.Latin1.GetBytes(json), random));
            case 1: // truncated
                return json[..random.Next(json.Length + 1)];
            case 2: // a value replaced by one of another kind, size or sanity
                return ReplaceMatch(json, Value, Replacements[random.Next(Replacements.Length)], random);
            case 3: // a key damaged: a lone surrogate in it, or another name
                return ReplaceMatch(json, Key, random.Next(3) switch
                {
                    0 => "\"\\ud800\"",
                    1 => "\"k\\udc00ey\"",
                    _ => "\"unknownKey" + random.Next(100) + "\"",
                }, random);
            case 4: // deep nesting in place of a value
            {
                int depth = random.Next(3) == 0 ? random.Next(1000, 100_000) : random.Next(1, 70);
                string nest = random.Next(2) == 0
                    ? new string('[', depth) + "1" + new string(']', depth)
                    : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
                return ReplaceMatch(json, Value, nest, random);
            }
            case 5: // a repeated key: "k":v becomes "k":v,"k":w
            {
                var keys = Key.Matches(json);
                if (keys.Count == 0)
                    return json;
                Match key = keys[random.Next(keys.Count)];
                int colon = json.IndexOf(':', key.Index + key.Length);
                var value = Value.Match(json, colon + 1);
                if (colon < 0 || !value.Success)
                    return json;
                string other = Replacements[random.Next(Replacements.Length)];
                int end = value.Index + value.Length;
                return json[..end] + "," + key.Value + ":" + other + json[end..];
            }
            case 6: // a huge number of digits
                return ReplaceMatch(json, Value, new string('9', random.Next(20, 5000)), random);
            case 7: // a long list where a value was
                return ReplaceMatch(json, Value, "[" + string.Join(",", Enumerable.Repeat(random.Next(-3, 12), random.Next(0, 5000))) + "]", random);
            default: // a lone surrogate escape at a random place inside a string
            {
                var strings = Value.Matches(json).Where(m => m.Value.StartsWith('"')).Concat(Key.Matches(json)).ToList();
                if (strings.Count == 0)
                    return json;
                Match s = strings[random.Next(strings.Count)];
                int at = s.Index + 1 + random.Next(s.Length - 1);
                return json[..at] + (random.Next(2) == 0 ? "\\ud83d" : "\\ude00") + json[at..];
            }
        }
    }

    private static string ReplaceMatch(string json, Regex pattern, string replacement, Random random)
    {
        var matches = pattern.Matches(json);
        if (matches.Count == 0)
            return json;
        Match m = matches[random.Next(matches.Count)];
        return json[..m.Index] + replacement + json[(m.Index + m.Length)..];
    }

    private static byte[] MutateRaw(byte[] bytes, Random random)
    {
        var list = new List<byte>(bytes);
        int edits = random.Next(1, 4);
        for (int i = 0; i < edits; i++)
        {
            int at = list.Count == 0 ? 0 : random.Next(list.Count);
            switch (random.Next(5))
            {
                case 0 when list.Count > 0:
                    list[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    list.Insert(at, (byte)random.Next(256));
                    break;
                case 2 when list.Count > 0:
                    list.RemoveAt(at);
                    break;
                case 3 when list.Count > 0:
                    int length = Math.Min(random.Next(1, 16), list.Count - at);
                    list.InsertRange(at, list.GetRange(at, length));
                    break;
                default:
                    list.RemoveRange(at, list.Count - at);
                    break;
            }
        }
        return list.ToArray();
    }
}
