/*
 * Compares the characters in the C# sources with a list of code points kept beside the UI font,
 * and reports those the list lacks. The font itself is only checked to exist, so the list must be
 * kept in step with it.
 */
using System.Globalization;

namespace Paradrop.Tests;

public class FontCoverageTests
{
    /// <summary>
    /// Climbs from the test binaries until a folder holds the solution file, so the test works from
    /// any build output below the root.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Paradrop.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root (Paradrop.slnx) is not above the test binaries");
    }

    [Fact]
    public void TheUiFontHoldsEveryCharacterTheGameSources()
    {
        var root = RepoRoot();
        // One bare hexadecimal number per line, such as 5238; blank lines are skipped, and a
        // prefix would make the parse throw.
        var font = new HashSet<int>(File.ReadAllLines(Path.Combine(root, "game", "assets", "ui-font.codepoints"))
            .Where(l => l.Trim().Length > 0)
            .Select(l => int.Parse(l.Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
        Assert.True(File.Exists(Path.Combine(root, "game", "assets", "ui-font.otf")));
        Assert.Contains(0x5238, font); // 券
        Assert.Contains(0x91D1, font); // 金

        var missing = new SortedDictionary<int, string>();
        foreach (var dir in new[] { "game", "platform", "app" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, dir), "*.cs", SearchOption.AllDirectories))
            {
                if (file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
                var text = File.ReadAllText(file);
                for (int i = 0; i < text.Length; i++)
                {
                    // A surrogate pair is joined into one code point, and ++i steps over its
                    // second half so that it is not read again.
                    int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
                    // ASCII up to 0x7E is taken for granted and the byte order mark needs no
                    // glyph. TryAdd keeps the first file for each character.
                    if (cp > 0x7E && cp != 0xFEFF && !font.Contains(cp)) missing.TryAdd(cp, Path.GetRelativePath(root, file));
                }
            }
        Assert.True(missing.Count == 0,
            "characters missing from game/assets/ui-font.otf (run game/assets/make-font.sh): " +
            string.Join(", ", missing.Select(m => $"U+{m.Key:X4} '{char.ConvertFromUtf32(m.Key)}' in {m.Value}")));
    }
}
