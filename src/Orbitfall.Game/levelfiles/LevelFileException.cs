using System.Text;

namespace GameCore.LevelFiles;

/// <summary>
/// A level file that was refused: names the file, the field and the problem, on one short line
/// whatever the file holds (control characters are shown escaped, long parts clipped).
/// </summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string field, string problem)
        : base(Line(file, field, problem))
    {
        File = Clip(file, MaxFile);
        Field = Clip(field, MaxField);
        Problem = Clip(problem, MaxProblem);
    }

    private const int MaxFile = 160;
    private const int MaxField = 80;
    private const int MaxProblem = 200;

    public string File { get; }
    public string Field { get; }
    public string Problem { get; }

    private static string Line(string file, string field, string problem) =>
        $"{Clip(file, MaxFile)}: {(field.Length == 0 ? "(file)" : Clip(field, MaxField))}: {Clip(problem, MaxProblem)}";

    /// <summary>The text on one line, at most <paramref name="max"/> characters, with "…" where it was cut.</summary>
    public static string Clip(string text, int max)
    {
        StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            string? escaped = c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) || c is '\u2028' or '\u2029' => $"\\u{(int)c:x4}",
                _ when char.IsHighSurrogate(c) && (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) => "\ufffd",
                _ when char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(text[i - 1])) => "\ufffd",
                _ => null,
            };
            if (escaped is not null && sb is null)
                sb = new StringBuilder(text, 0, i, text.Length + 8);
            if (sb is not null)
            {
                if (escaped is null)
                    sb.Append(c);
                else
                    sb.Append(escaped);
            }
            if ((sb?.Length ?? i + 1) > max)
                break;
        }
        string line = sb?.ToString() ?? text;
        if (line.Length <= max)
            return line;
        int cut = max - 1;
        if (char.IsHighSurrogate(line[cut - 1]))
            cut--;
        return line[..cut] + "…";
    }
}
