/*
 * Scans the game's source text for preference calls that take a string literal as their key, and
 * fails with a list of the places found. One regular expression does the recognising; a second
 * test feeds it sample lines so that the scan cannot pass merely because the pattern matches
 * nothing. RepoRoot supplies the starting folder and also serves SourceLayoutTests.
 */
using System.Text.RegularExpressions;

namespace Ambulans.Game.Tests;

/// <summary>The profile's keys are spelled once, in the key constants; the game's code only names them.</summary>
public class ProfileVocabularyTests
{
    // A profile call whose key is a string literal, plain, verbatim, interpolated or raw.
    private static readonly Regex LiteralKey = new(@"\b(GetInt|SetInt|HasKey|DeleteKey)\s*\(\s*(\$|@)*""", RegexOptions.Compiled);

    [Fact]
    public void No_profile_call_in_the_game_spells_its_key()
    {
        var root = RepoRoot();
        var offenders = new List<string>();
        foreach (var dir in new[] { "src/Ambulans.Game", "src/Ambulans" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, dir), "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                // Paths start with `src/`, so a build folder has a slash on both sides; the
                // separators had to be unified first for this to match on Windows.
                if (rel.Contains("/obj/", StringComparison.Ordinal) || rel.Contains("/bin/", StringComparison.Ordinal)) continue;
                var lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    if (LiteralKey.IsMatch(lines[i])) offenders.Add($"{rel}:{i + 1}: {lines[i].Trim()}");
            }
        Assert.True(offenders.Count == 0, "Profile keys spelled out instead of named through ProfileKeys:\n" + string.Join("\n", offenders));
    }

    /// <summary>
    /// `SetInt( $"...` matches because spaces and `$` or `@` may precede the quote;
    /// `SetInt(Code(n), 1)` does not, as a letter follows the bracket.
    /// </summary>
    [Theory]
    [InlineData("Prefs.GetInt(\"DahiliPara\")", true)]
    [InlineData("engine.Prefs.SetInt( $\"Ambulans_{n}\", 1)", true)]
    [InlineData("e.Prefs.HasKey(@\"policy\")", true)]
    [InlineData("Prefs.GetInt(ProfileKeys.DahiliPara)", false)]
    [InlineData("Prefs.SetInt(Code(n), 1)", false)]
    public void The_check_tells_a_spelled_key_from_a_named_one(string line, bool spelled)
        => Assert.Equal(spelled, LiteralKey.IsMatch(line));

    /// <summary>
    /// Climbs from the test's output folder to the nearest parent holding the solution file, so the
    /// working directory does not matter.
    /// </summary>
    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Ambulans.sln"))) return d.FullName;
        throw new InvalidOperationException("The repository's root (Ambulans.sln) is not above " + AppContext.BaseDirectory);
    }
}
