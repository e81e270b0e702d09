using System.Text.RegularExpressions;

namespace Holdout.Tests;

/// <summary>Contracts the compiler cannot hold, checked over the game's sources.</summary>
public class SourceRulesTests
{
    private static IEnumerable<string> Offenders(string pattern, params string[] allowed)
    {
        var rule = new Regex(pattern);
        var src = Path.Combine(TestPaths.RepoRoot, "src");
        var sep = Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}obj{sep}") && !f.Contains($"{sep}bin{sep}"))
            .Select(f => Path.GetRelativePath(TestPaths.RepoRoot, f).Replace(sep, '/'))
            .Where(f => !allowed.Contains(f))
            .Where(f => rule.IsMatch(File.ReadAllText(Path.Combine(TestPaths.RepoRoot, f))));
    }

    /// <summary>Fx.Spawn is the one place effects are made (so they can be pooled behind it).</summary>
    [Fact]
    public void EffectsAreMadeOnlyThroughFxSpawn() =>
        Assert.Empty(Offenders(@"AddComponent<Effect>|new Effect\b", "src/Holdout/platform/Effect.cs"));

    /// <summary>Tag names come from the Tags class, never a string literal.</summary>
    [Fact]
    public void TagsAreNamedThroughTheTagsClass() =>
        Assert.Empty(Offenders(@"(FindWithTag|FindObjectsWithTag|CompareTag|TaggedRaw|Nearest|NearestInSphere)\(\s*""|\bTag\s*=\s*""|\b[Tt]ag\s*==\s*""|[Tt]ag\s*=\s*""", "src/Holdout/platform/Tags.cs"));
}
