using System.Xml.Linq;

namespace Holdout.Tests;

public class ArchitectureTests
{
    [Fact]
    public void GameLibraryNeverReferencesRaylib()
    {
        var asm = typeof(Holdout.Platform.Engine).Assembly;
        Assert.DoesNotContain(asm.GetReferencedAssemblies(), a => a.Name!.Contains("raylib", StringComparison.OrdinalIgnoreCase));

        var csproj = Path.Combine(TestPaths.RepoRoot, "src", "Holdout", "Holdout.csproj");
        var refs = XDocument.Load(csproj).Descendants()
            .Where(e => e.Name.LocalName is "PackageReference" or "ProjectReference")
            .Select(e => (string?)e.Attribute("Include") ?? "");
        Assert.DoesNotContain(refs, r => r.Contains("raylib", StringComparison.OrdinalIgnoreCase) || r.Contains("Desktop"));
    }
}

internal static class TestPaths
{
    /// <summary>The checkout this test file was compiled from (works wherever bin/ lives).</summary>
    public static string RepoRoot { get; } = FindRoot();

    private static string FindRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Holdout.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
