using System.Text;
using System.Text.RegularExpressions;
using Orbitfall.Engine;

namespace Orbitfall.Game.Tests.scenes;

/// <summary>
/// Makes damaged copies of a good level file, the ways files get damaged or hand-edited wrongly:
/// flipped bits, cut-off ends, undecodable escapes, runaway nesting, huge numbers, values of the
/// wrong type, keys given twice, lists grown past any bound. Seeded: one seed, one sequence.
/// </summary>
public sealed partial class LevelFileMutator
{
    private readonly SeededRandom _random;

    public LevelFileMutator(long seed) => _random = new SeededRandom(seed);

    public static readonly string[] Kinds =
    {
        "flip", "truncate", "surrogate", "nest", "huge", "type", "duplicate", "grow", "splice", "delete",
    };

    private static readonly string[] HugeNumbers =
    {
        "3e38", "-3e38", "1e39", "1e308", "-1e308", "1e400", "-1e400", "1e-400", "99999999999999999999",
        "2147483648", "-2147483649", "4e9", "0.0000000000000000000001", "-0", "1" + new string('0', 400),
    };

    private static readonly string[] OtherValues =
    {
        "\"x\"", "\"\"", "true", "false", "null", "[]", "{}", "[1]", "{\"a\":1}", "\"NaN\"", "\"Infinity\"", "\"#GGGGGG\"",
        "\"\\u0000\"", "\"a\\nb\"", "[[0,1],[1,2]]",
    };

    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex NumberToken();

    [GeneratedRegex(@"""(?:[^""\\]|\\.)*""")]
    private static partial Regex StringToken();

    [GeneratedRegex(@"""(\w+)""\s*:")]
    private static partial Regex KeyToken();

    /// <summary>One damaged copy of <paramref name="text"/> and the kind of damage done.</summary>
    public (string text, string kind) Mutate(string text)
    {
        string kind = Kinds[_random.Next(Kinds.Length)];
        string result = kind switch
        {
            "flip" => Flip(text),
            "truncate" => text[.._random.Next(text.Length)],
            "surrogate" => Surrogate(text),
            "nest" => ReplaceToken(text, NumberToken(), _ => Nest()),
            "huge" => ReplaceToken(text, NumberToken(), _ => HugeNumbers[_random.Next(HugeNumbers.Length)]),
            "type" => ReplaceToken(text, _random.Next(2) == 0 ? NumberToken() : StringToken(), _ => OtherValues[_random.Next(OtherValues.Length)]),
            "duplicate" => Duplicate(text),
            "grow" => Grow(text),
            "splice" => Splice(text),
            _ => Delete(text),
        };
        // Some damage stacks: a second mutation now and then reaches deeper checks.
        if (_random.Next(4) == 0)
            result = Mutate(result).text;
        return (result, kind);
    }

    // Bits flipped in the encoded bytes, decoded as the reader's file read would (bad bytes become U+FFFD).
    private string Flip(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length == 0)
            return text;
        int flips = 1 + _random.Next(4);
        for (int i = 0; i < flips; i++)
            bytes[_random.Next(bytes.Length)] ^= (byte)(1 << _random.Next(8));
        return Encoding.UTF8.GetString(bytes);
    }

    private string Surrogate(string text)
    {
        var strings = StringToken().Matches(text);
        if (strings.Count == 0)
            return text;
        var m = strings[_random.Next(strings.Count)];
        string bad = _random.Next(5) switch
        {
            0 => "\\ud800",
            1 => "\\udfff",
            2 => "\\ud83d\\u0041",
            3 => "\ud800",
            _ => "\\ud800\\ud800",
        };
        int at = m.Index + 1 + _random.Next(m.Length - 1);
        return text.Insert(at, bad);
    }

    private string Nest()
    {
        int depth = 2 + _random.Next(300);
        bool objects = _random.Next(2) == 0;
        var sb = new StringBuilder();
        for (int i = 0; i < depth; i++)
            sb.Append(objects ? "{\"a\":" : "[");
        sb.Append('1');
        for (int i = 0; i < depth; i++)
            sb.Append(objects ? '}' : ']');
        return sb.ToString();
    }

    private string ReplaceToken(string text, Regex token, Func<Match, string> with)
    {
        var matches = token.Matches(text);
        if (matches.Count == 0)
            return text;
        var m = matches[_random.Next(matches.Count)];
        return text[..m.Index] + with(m) + text[(m.Index + m.Length)..];
    }

    // The same key again right before itself, in the same object.
    private string Duplicate(string text)
    {
        var keys = KeyToken().Matches(text);
        if (keys.Count == 0)
            return text;
        var m = keys[_random.Next(keys.Count)];
        string value = _random.Next(2) == 0 ? "0" : OtherValues[_random.Next(OtherValues.Length)];
        return text.Insert(m.Index, $"\"{m.Groups[1].Value}\": {value}, ");
    }

    // A list's first entry repeated past any bound the reader sets (planets, bridges, curve keys).
    private string Grow(string text)
    {
        foreach (var list in new[] { "\"bridges\": [", "\"planets\": [", "\"healCurve\": [", "\"ends\": [" })
        {
            int at = text.IndexOf(list, StringComparison.Ordinal);
            if (at < 0 || _random.Next(2) == 0)
                continue;
            int start = at + list.Length;
            int end = EndOfValue(text, start);
            if (end <= start)
                continue;
            string entry = text[start..end].Trim();
            int copies = 1 + _random.Next(100);
            return text.Insert(start, string.Concat(Enumerable.Repeat(entry + ",", copies)));
        }
        return text;
    }

    // Where the value starting at start ends (a bracket-balanced scan that skips strings).
    private static int EndOfValue(string text, int start)
    {
        int depth = 0;
        bool inString = false;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                if (c == '\\')
                    i++;
                else if (c == '"')
                    inString = false;
                continue;
            }
            switch (c)
            {
                case '"':
                    inString = true;
                    break;
                case '[' or '{':
                    depth++;
                    break;
                case ']' or '}':
                    if (depth == 0)
                        return i;
                    depth--;
                    if (depth == 0)
                        return i + 1;
                    break;
                case ',' when depth == 0:
                    return i;
            }
        }
        return -1;
    }

    private string Splice(string text)
    {
        int from = _random.Next(text.Length);
        int length = Math.Min(text.Length - from, 1 + _random.Next(40));
        int to = _random.Next(text.Length);
        return text.Insert(to, text.Substring(from, length));
    }

    private string Delete(string text)
    {
        int from = _random.Next(text.Length);
        int length = Math.Min(text.Length - from, 1 + _random.Next(20));
        return text.Remove(from, length);
    }
}
