/*
 * Compares the namespace declared in the game's source files with their folders and with the
 * global using list, working on text alone. Mismatches are gathered and reported together.
 */
using System.Text.RegularExpressions;

namespace Ambulans.Game.Tests;

/// <summary>The game's files: each in the namespace of its folder, and every namespace in the global list.</summary>
public class SourceLayoutTests
{
    [Fact]
    public void Every_game_file_is_in_its_folders_namespace_and_the_global_list_names_them_all()
    {
        var game = Path.Combine(ProfileVocabularyTests.RepoRoot(), "src", "Ambulans.Game");
        var listed = Regex.Matches(File.ReadAllText(Path.Combine(game, "GlobalUsings.cs")), @"global using ([\w.]+);")
            .Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(game, file).Replace('\\', '/');
            // GlobalUsings.cs is the list itself, so it is not held to the folder rule.
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal) || rel == "GlobalUsings.cs") continue;
            var folder = Path.GetDirectoryName(rel)!.Replace('\\', '/');
            // `Content/Stunt/X.cs` must declare `Ambulans.Game.Content.Stunt`; a file at the top
            // must declare `Ambulans.Game`.
            var expected = folder.Length == 0 ? "Ambulans.Game" : "Ambulans.Game." + folder.Replace('/', '.');
            // Without a file-scoped namespace the match is empty, which differs from any expected
            // name and is reported.
            var declared = Regex.Match(File.ReadAllText(file), @"^namespace ([\w.]+);", RegexOptions.Multiline).Groups[1].Value;
            if (declared != expected) wrong.Add($"{rel}: namespace {declared}, folder says {expected}");
            else if (!listed.Contains(expected)) wrong.Add($"{rel}: {expected} is missing from GlobalUsings.cs");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
