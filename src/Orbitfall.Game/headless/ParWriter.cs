using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using GameCore.LevelFiles;
using GameCore.Scenes;
using Orbitfall.Engine;

namespace GameCore.Headless;

/// <summary>
/// Writes a level's par into its file as a line of its own, <c>"par": 41.3,</c>, and touches
/// nothing else of the file: a par already there is replaced where it stands, else the line goes
/// right under the opening brace (in a file on one line, right inside it). The file is replaced atomically and read back through the level
/// reader; one that would not read is left as it was.
/// </summary>
public static partial class ParWriter
{
    [GeneratedRegex(@"^(?<indent>[ \t]*)""par""[ \t]*:[ \t]*[^,\r\n]*(?<comma>,?)[ \t]*(?<eol>\r?)$", RegexOptions.Multiline)]
    private static partial Regex ParLine();

    // A par that shares its line (a file written on one line): only "par" is called so, at the top.
    [GeneratedRegex(@"""par""[ \t]*:[ \t]*-?[0-9][0-9.eE+-]*")]
    private static partial Regex ParField();

    /// <summary>The text with <paramref name="par"/> in it.</summary>
    public static string WithPar(string text, float par)
    {
        ArgumentNullException.ThrowIfNull(text);
        string number = par.ToString("0.0##", CultureInfo.InvariantCulture);
        var line = ParLine().Match(text);
        if (line.Success)
        {
            return string.Concat(text.AsSpan(0, line.Index),
                line.Groups["indent"].Value + "\"par\": " + number + line.Groups["comma"].Value + line.Groups["eol"].Value,
                text.AsSpan(line.Index + line.Length));
        }
        var field = ParField().Match(text);
        if (field.Success)
            return string.Concat(text.AsSpan(0, field.Index), "\"par\": " + number, text.AsSpan(field.Index + field.Length));
        int brace = text.IndexOf('{', StringComparison.Ordinal);
        if (brace < 0)
            throw new FormatException("holds no object to put the par in");
        int lineEnd = text.IndexOf('\n', brace);
        bool braceAlone = lineEnd >= 0 && text.AsSpan(brace + 1, lineEnd - brace - 1).Trim().IsEmpty;
        if (!braceAlone)
            return string.Concat(text.AsSpan(0, brace + 1), "\"par\": " + number + ", ", text.AsSpan(brace + 1));
        string eol = lineEnd > 0 && text[lineEnd - 1] == '\r' ? "\r\n" : "\n";
        return string.Concat(text.AsSpan(0, lineEnd + 1), "  \"par\": " + number + "," + eol, text.AsSpan(lineEnd + 1));
    }

    /// <summary>Puts <paramref name="par"/> into the level file; throws with the reason when it cannot.</summary>
    public static void Write(string file, float par)
    {
        if (!(par >= LevelFileReader.MinPar && par <= LevelFileReader.MaxPar))
            throw new ArgumentOutOfRangeException(nameof(par), par, "a par is from 1 to 3600 seconds");
        var bytes = BoundedFile.ReadAllBytes(file, BoundedFile.MaxDataFileBytes);
        var encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        bool bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;
        string old = encoding.GetString(bytes, bom ? 3 : 0, bytes.Length - (bom ? 3 : 0));
        string text = WithPar(old, par);
        if (text == old)
            return;
        // Checked before the file is touched: the reader takes the new text or nothing changes.
        string check = Path.Combine(Path.GetTempPath(), $"orbitfall-par-{Environment.ProcessId}.json");
        try
        {
            File.WriteAllText(check, text, encoding);
            LevelFileReader.Read(check, file);
        }
        finally
        {
            File.Delete(check);
        }
        var output = encoding.GetBytes(text);
        AtomicFile.WriteAllBytes(file, bom ? [0xEF, 0xBB, 0xBF, .. output] : output, keepBackup: false);
    }
}
