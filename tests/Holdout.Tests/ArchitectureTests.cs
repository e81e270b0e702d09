/*
 * Guards the structure of the game library: which layers may use which, where namespaces live, how
 * the manager is reached, which mutable statics exist and that Raylib stays out. Some rules read
 * the compiled assembly through TypeUses, which collects pairs of types from signatures and method
 * bodies; others scan the source text found through TestPaths. Most rules gather every violation
 * into a list and fail with all of them at once. The source scans need the checkout on disk, not
 * just the built assembly.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Holdout.Tests;

public class ArchitectureTests
{
    /// <summary>Layers of the game library, by namespace, with the game namespaces each may use.
    /// Namespaces follow folders (checked below), so these are folder rules.</summary>
    public static TheoryData<string, string[]> LayerRules => new()
    {
        { "Holdout.Platform", new[] { "Holdout.Platform" } },
        { "Holdout.State", new[] { "Holdout.State", "Holdout.Platform" } },
    };

    [Theory]
    [MemberData(nameof(LayerRules))]
    public void LayerUsesOnlyTheLayersBelowIt(string layer, string[] allowed)
    {
        // A State type with a field of a Holdout.Game type is reported as "A uses B", since Game
        // is not in State's list. The layer's own namespace has to be in that list too, or its
        // types could not use each other.
        var bad = TypeUses.Of(typeof(Holdout.Platform.Engine).Assembly)
            .Where(u => InNamespace(u.From.Namespace, layer) && !allowed.Any(a => InNamespace(u.To.Namespace, a)))
            .Select(u => $"{u.From.FullName} uses {u.To.FullName}")
            .Distinct().Order().ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void ToolsAreUsedOnlyByTheAppLayer()
    {
        var bad = TypeUses.Of(typeof(Holdout.Platform.Engine).Assembly)
            .Where(u => InNamespace(u.To.Namespace, "Holdout.Tools")
                && !InNamespace(u.From.Namespace, "Holdout.Tools") && !InNamespace(u.From.Namespace, "Holdout.App"))
            .Select(u => $"{u.From.FullName} uses {u.To.FullName}")
            .Distinct().Order().ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void EveryFileDeclaresTheNamespaceOfItsFolder()
    {
        var root = Path.Combine(TestPaths.RepoRoot, "src", "Holdout");
        var bad = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            // Build output is not under the folder rule, and generated sources need not declare a
            // namespace.
            if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal)) continue;
            // Only the top folder counts: "game/sub/X.cs" gives "game", and a deeper namespace
            // such as Holdout.Game.Sub still passes. A file directly in the root has no folder and
            // is reported below.
            var folder = rel.Contains('/') ? rel[..rel.IndexOf('/')] : "";
            // Raises just the first letter, so "game" becomes "Holdout.Game".
            var expected = "Holdout." + char.ToUpperInvariant(folder.FirstOrDefault()) + folder.Skip(1).Aggregate("", (a, c) => a + c);
            // Takes the first line that starts with a namespace declaration. Without one the group
            // is empty, which InNamespace refuses, so the file is reported.
            var ns = Regex.Match(File.ReadAllText(file), @"^namespace\s+([\w.]+)", RegexOptions.Multiline).Groups[1].Value;
            if (folder.Length == 0 || !InNamespace(ns, expected)) bad.Add($"{rel}: namespace '{ns}', expected {expected}");
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void ToolsAreNamedOnlyInTheAppLayersSources()
    {
        // Constants are copied into their users, so the compiled uses miss them: check the sources too.
        var root = Path.Combine(TestPaths.RepoRoot, "src", "Holdout");
        // A plain text search, so even a comment that names the Tools namespace counts as a use.
        var bad = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(rel => !rel.StartsWith("tools/", StringComparison.Ordinal) && !rel.StartsWith("app/", StringComparison.Ordinal)
                && !rel.StartsWith("bin/", StringComparison.Ordinal) && !rel.StartsWith("obj/", StringComparison.Ordinal))
            .Where(rel => File.ReadAllText(Path.Combine(root, rel)).Contains("Holdout.Tools", StringComparison.Ordinal))
            .ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void TheManagerIsReachedOnlyThroughOf()
    {
        // GameManager.Of(World) is the one way; a behaviour on the manager's own object may still
        // take it with a plain GetComponent<GameManager>().
        var root = Path.Combine(TestPaths.RepoRoot, "src", "Holdout");
        // The dot before GetComponent matches calls made on another object and lets the bare call
        // through. The word boundary spares longer names that merely begin with "instance".
        var other = new Regex(@"GameManager\.instance\b|\.GetComponent<GameManager>");
        var bad = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(rel => rel is not ("game/GameManager.cs" or "game/SceneStatics.cs")
                && !rel.StartsWith("bin/", StringComparison.Ordinal) && !rel.StartsWith("obj/", StringComparison.Ordinal))
            .SelectMany(rel => File.ReadLines(Path.Combine(root, rel)).Select((l, i) => (rel, i, l)))
            .Where(x => other.IsMatch(x.l))
            .Select(x => $"{x.rel}:{x.i + 1}: {x.l.Trim()}")
            .ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>Every static field that can change. The game's go in game/SceneStatics.cs, which
    /// clears them on a world replacement; a new one belongs there too, or it should be a field.</summary>
    private static readonly string[] KnownStatics =
    {
        "Holdout.Game.GameManager.instance", "Holdout.Meta.SoundManager.Instance",
        "Holdout.Game.GameManager._SoldierGenerator", "Holdout.Game.GameManager._ZombieGenerator",
        "Holdout.Game.GameManager._CivilianGenerator", "Holdout.Game.GameManager._DataBuilding",
        "Holdout.Game.GameManager._dataGuns", "Holdout.Game.GameManager._ExpGenerator",
        "Holdout.Units.Waypoints.points", "Holdout.Units.CivilianWaypoints.points", "Holdout.Units.CivilianQuestWaypoints.points",
        "Holdout.Game.AirdropSpot.Airdroppoints",
        // Carried across a scene change, reset with a new engine.
        "Holdout.Maps.LoadScenes.Secene", "Holdout.Maps.LoadingScene.sceneName",
        // The engine's: the reset wiring, collider ids, a test hook of the file writer.
        "Holdout.Platform.Engine.WorldReplacing", "Holdout.Platform.Engine.Starting",
        "Holdout.Platform.Physics.nextColliderId", "Holdout.Platform.SafeFile.BeforeRename",
    };

    [Fact]
    public void OnlyTheListedStaticsExist()
    {
        // Types with '<' in their name are made by the compiler and skipped. Constants and
        // readonly fields are left out. An auto-property shows up as its backing field, so
        // "<Instance>k__BackingField" is cut down to "Instance" to match the list.
        var found = typeof(Holdout.Platform.Engine).Assembly.GetTypes()
            .Where(t => !t.Name.Contains('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.IsInitOnly)
                .Select(f => t.FullName + "." + f.Name.Replace("k__BackingField", "").Trim('<', '>')))
            .Order().ToList();
        // Works both ways: a new mutable static fails, and so does a listed one that is gone.
        Assert.Equal(KnownStatics.Order(), found);
    }

    [Fact]
    public void TheUseFinderSeesCallsFieldsAndSignatures()
    {
        // The rules above are only as good as the finder: it must see uses inside method bodies,
        // lambdas and iterators as well as in signatures.
        var uses = TypeUses.Of(typeof(Holdout.Platform.Engine).Assembly).ToList();
        // Looks for an exact pair. TypeUses reports outermost types, so a nested type given here
        // would never be found.
        bool Uses(Type from, Type to) => uses.Any(u => u.From == from && u.To == to);
        Assert.True(Uses(typeof(Holdout.App.GameSetup), typeof(Holdout.App.ContentRegistry)));           // a call
        Assert.True(Uses(typeof(Holdout.App.ContentRegistry), typeof(Holdout.Tools.Autoplay)));         // a method group in a field initialiser
        Assert.True(Uses(typeof(Holdout.Game.SceneStatics), typeof(Holdout.Units.Waypoints)));          // a static field
        Assert.True(Uses(typeof(Holdout.Tools.Autoplay), typeof(Holdout.Base.StationTurret)));          // a signature
        Assert.True(Uses(typeof(Holdout.Tools.Autoplay), typeof(Holdout.Tools.AutoplayStart)));        // inside a lambda
    }

    /// <summary>
    /// The added dot keeps "Holdout.Gameplay" out of "Holdout.Game". A type without a namespace
    /// belongs to no layer.
    /// </summary>
    private static bool InNamespace(string? ns, string root) =>
        ns != null && (ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal));

    [Fact]
    public void GameLibraryNeverReferencesRaylib()
    {
        // The compiler records only assemblies that are really used, so an idle reference shows up
        // just in the project file, which is read next.
        var asm = typeof(Holdout.Platform.Engine).Assembly;
        Assert.DoesNotContain(asm.GetReferencedAssemblies(), a => a.Name!.Contains("raylib", StringComparison.OrdinalIgnoreCase));

        var csproj = Path.Combine(TestPaths.RepoRoot, "src", "Holdout", "Holdout.csproj");
        var refs = XDocument.Load(csproj).Descendants()
            .Where(e => e.Name.LocalName is "PackageReference" or "ProjectReference")
            .Select(e => (string?)e.Attribute("Include") ?? "");
        Assert.DoesNotContain(refs, r => r.Contains("raylib", StringComparison.OrdinalIgnoreCase) || r.Contains("Desktop"));
    }
}

/// <summary>Which game type uses which: base types, interfaces, fields, signatures, attributes and
/// every type, method and field a method body names (lambdas and iterators count for the type
/// they are written in). Types outside the game's namespaces are left out.</summary>
internal static class TypeUses
{
    /// <summary>
    /// Record equality is what lets the HashSet in Of drop repeated pairs.
    /// </summary>
    public readonly record struct Use(Type From, Type To);

    /// <summary>
    /// Keyed by the signed 16-bit value: one-byte codes are 0 to 0xFF, while two-byte codes start
    /// with 0xFE and come out negative.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>
    /// DeclaredOnly charges an inherited member to the type that declares it, not to each type
    /// derived from it.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Visits each type's signatures first and then the bodies of its methods. The pairs come back
    /// without repeats but in no fixed order, so callers sort them for stable messages.
    /// </summary>
    public static IEnumerable<Use> Of(Assembly asm)
    {
        var found = new HashSet<Use>();
        foreach (var t in asm.GetTypes())
        {
            // Lambdas and iterators compile into nested types, so their uses are credited to the
            // outermost type around them.
            var from = Outermost(t);
            void Add(Type? to)
            {
                if (to == null) return;
                // Arrays, by-ref and pointer types are unwrapped first. List<Waypoints[]> thus
                // goes through List<>, which is dropped as a foreign type, and Waypoints[], to end
                // at Waypoints.
                if (to.HasElementType) { Add(to.GetElementType()); return; }
                if (to.IsGenericType && !to.IsGenericTypeDefinition) { Add(to.GetGenericTypeDefinition()); foreach (var a in to.GetGenericArguments()) Add(a); return; }
                if (to.IsGenericParameter || to.Namespace == null || !to.Namespace.StartsWith("Holdout", StringComparison.Ordinal)) return;
                var o = Outermost(to);
                // A type and those nested in it count as one, so uses among them are not recorded.
                if (o != from) found.Add(new Use(from, o));
            }
            Add(t.BaseType);
            foreach (var i in t.GetInterfaces()) Add(i);
            foreach (var f in t.GetFields(All)) Add(f.FieldType);
            foreach (var p in t.GetProperties(All)) Add(p.PropertyType);
            foreach (var e in t.GetEvents(All)) Add(e.EventHandlerType);
            // GetMethods leaves constructors out, and they must be added because field
            // initialisers are compiled into them.
            foreach (var m in t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
            {
                if (m is MethodInfo mi) Add(mi.ReturnType);
                foreach (var p in m.GetParameters()) Add(p.ParameterType);
                foreach (var a in m.GetCustomAttributesData()) Add(a.AttributeType);
                // Abstract and interface methods without code have no body; their signature has
                // been counted by now.
                var body = m.GetMethodBody();
                if (body == null) continue;
                foreach (var v in body.LocalVariables) Add(v.LocalType);
                foreach (var member in MembersIn(m, body.GetILAsByteArray() ?? Array.Empty<byte>()))
                {
                    switch (member)
                    {
                        case Type ty: Add(ty); break;
                        case FieldInfo fi: Add(fi.DeclaringType); Add(fi.FieldType); break;
                        // For GetComponent<GameManager>() the declaring type says nothing about
                        // GameManager; only the generic argument does.
                        case MethodBase mb:
                            Add(mb.DeclaringType);
                            if (mb is MethodInfo { IsGenericMethod: true } g) foreach (var a in g.GetGenericArguments()) Add(a);
                            break;
                    }
                }
            }
        }
        return found;
    }

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>The members a method body names through tokens.</summary>
    private static IEnumerable<MemberInfo> MembersIn(MethodBase m, byte[] il)
    {
        var module = m.Module;
        // Tokens inside generic code can refer to type parameters, which resolve only with the
        // arguments of the surrounding type and method.
        Type[]? typeArgs = m.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        Type[]? methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            // 0xFE announces a two-byte code: FE 01 becomes 0xFE01, or -511 as a short, the form
            // the table uses as its key.
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            var op = OpCodesByValue[value];
            // Operand sizes must be exact, or the next operand byte would be read as an
            // instruction. A switch holds a 4-byte count and 4 bytes per target, so three targets
            // take 16. The remaining kinds, tokens and 32-bit values among them, take 4.
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                MemberInfo? member = null;
                // A token that cannot be resolved is skipped, and the walk goes on behind it.
                try { member = module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (ArgumentException) { }
                if (member != null) yield return member;
            }
            // Reading the token did not move i, so this one step passes the operand in every case.
            i += size;
        }
    }
}

internal static class TestPaths
{
    /// <summary>The checkout this test file was compiled from (works wherever bin/ lives).</summary>
    public static string RepoRoot { get; } = FindRoot();

    /// <summary>
    /// The compiler fills in the path of this source file as long as the caller leaves the argument
    /// out. The search then climbs to the nearest folder that holds the solution, so the checkout
    /// must still be where it was compiled.
    /// </summary>
    private static string FindRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        for (var d = new DirectoryInfo(Path.GetDirectoryName(here)!); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Holdout.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
