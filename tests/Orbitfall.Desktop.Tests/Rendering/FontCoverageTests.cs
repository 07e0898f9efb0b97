using StbTrueTypeSharp;

namespace Orbitfall.Desktop.Tests.Rendering;

/// <summary>
/// The shipped fonts hold only the characters the game can show (a subset keeps them small in
/// memory): every character written anywhere in the game's code and content must be in both, or a
/// label would silently draw a gap.
/// </summary>
public class FontCoverageTests
{
    private static readonly string Root = FindRoot();

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void Every_character_of_the_code_and_content_has_a_glyph(string file)
    {
        var font = StbTrueType.CreateFont(File.ReadAllBytes(Path.Combine(Root, "content", "fonts", file)), 0);
        Assert.NotNull(font);
        var missing = UsedCharacters().Where(c => StbTrueType.stbtt_FindGlyphIndex(font, c) == 0)
            .Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'").ToList();
        Assert.Empty(missing);
    }

    private static SortedSet<int> UsedCharacters()
    {
        var used = new SortedSet<int>();
        for (int c = 0x20; c < 0x7F; c++)
            used.Add(c);
        var files = Directory.EnumerateFiles(Path.Combine(Root, "src"), "*.cs", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(Root, "content"), "*.json", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));
        int scanned = 0;
        foreach (var path in files)
        {
            scanned++;
            string text = File.ReadAllText(path);
            for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            {
                int c = char.ConvertToUtf32(text, i);
                if (c > 0x7F && !char.IsWhiteSpace(text, i))
                    used.Add(c);
            }
        }
        Assert.True(scanned > 50, $"only {scanned} source and content files found under {Root}");
        return used;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "fonts")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository (content/fonts and src) not found above " + AppContext.BaseDirectory);
    }
}
