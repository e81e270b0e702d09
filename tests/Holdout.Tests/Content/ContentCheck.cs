using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Holdout.Platform;
using Holdout.State;
using Holdout.Tools;
using Holdout.Units;

namespace Holdout.Tests.Content;

/// <summary>
/// A check pass over all registered content, like a lint. Each check returns its problems, one line
/// each, naming the template, scene or constant and the missing piece. New templates and scenes are
/// picked up by themselves; a new kind of content adds a check to <see cref="All"/>.
/// </summary>
internal static class ContentCheck
{
    /// <summary>Families the data or the code names before the work that builds them lands: a
    /// missing path under one of them is not a problem yet. Remove an entry once its templates and
    /// sprites are registered.</summary>
    public static readonly (string Prefix, string Why)[] Pending =
    {
    };

    public static readonly (string Name, Func<TestGame, List<string>> Run)[] All =
    {
        ("templates", Templates),
        ("scenes", Scenes),
        ("data names", DataNames),
        ("asset-path constants", AssetConstants),
    };

    /// <summary>Frames each template and scene runs.</summary>
    public const int Frames = 3;
    public const string CheckScene = "ContentCheck";

    public static bool IsPending(string path) => Pending.Any(p => path.StartsWith(p.Prefix, StringComparison.Ordinal));

    /// <summary>The game the checks run on: the game's content plus a quiet lane scene (game data,
    /// manager, waypoints, fence and HQ, no zombie stream) for templates to stand in.</summary>
    public static TestGame NewGame()
    {
        var game = TestGame.WithContent(seed: 3);
        game.Engine.Scenes.Register(CheckScene, w =>
        {
            LaneTestScene.Build(w, false);
            GameData.Find(w)?.SetTutorial(23);
        });
        return game;
    }

    /// <summary>Every registered template, each in a fresh lane scene: it builds, its animation
    /// events have receivers, it runs a few frames without errors and plays only registered clips.</summary>
    public static List<string> Templates(TestGame game)
    {
        var problems = new List<string>();
        var engine = game.Engine;
        foreach (var path in engine.Assets.TemplatePaths.Order(StringComparer.Ordinal).ToList())
        {
            engine.Scenes.LoadNow(CheckScene);
            game.Step(1);
            var watch = new Watch(game);
            SceneObject o;
            try { o = game.World.Instantiate(path, new Vector3(0, 0, 60), Quaternion.Identity); }
            catch (Exception e)
            {
                problems.Add($"template '{path}': building it threw {e.GetType().Name}: {e.Message}");
                continue;
            }
            foreach (var a in o.GetComponentsInChildren<Animator>(true))
                foreach (var (clip, method) in a.EventsWithoutReceiver())
                    problems.Add($"template '{path}': animation event '{method}' of clip '{clip}' on '{a.Owner.Name}' has no receiver");
            foreach (var s in o.GetComponentsInChildren<AudioSource>(true))
                if (s.Clip != null && !engine.Audio.HasClip(s.Clip))
                    problems.Add($"template '{path}': audio source on '{s.Owner.Name}' names clip '{s.Clip}', which is not registered");
            game.Step(Frames);
            problems.AddRange(watch.Problems($"template '{path}'"));
        }
        return problems;
    }

    /// <summary>Every registered scene starts and runs a few frames without errors; its widgets show
    /// only registered sprites and it plays only registered clips.</summary>
    public static List<string> Scenes(TestGame game)
    {
        var problems = new List<string>();
        var engine = game.Engine;
        foreach (var scene in engine.Scenes.Names.Where(n => n != CheckScene).Order(StringComparer.Ordinal).ToList())
        {
            var watch = new Watch(game);
            engine.Scenes.LoadNow(scene);
            game.Step(Frames);
            var where = $"scene '{scene}'";
            foreach (var canvas in game.World.Ui.Canvases)
                foreach (var (widget, sprite) in SpritesIn(canvas))
                    if (!engine.Assets.HasSprite(sprite) && !IsPending(sprite))
                        problems.Add($"{where}: widget '{widget.Name}' shows sprite '{sprite}', which is not registered");
            if (engine.Audio.MusicClip is { } music && !engine.Audio.HasClip(music))
                problems.Add($"{where}: plays music '{music}', which is not registered");
            problems.AddRange(watch.Problems(where));
        }
        return problems;
    }

    /// <summary>Every template and sprite the data tables name is registered.</summary>
    public static List<string> DataNames(TestGame game)
    {
        var assets = game.Engine.Assets;
        var tables = GameTables.Load(assets);
        var problems = new List<string>();
        foreach (var p in DataAssets.ReferencedTemplatePaths(tables))
            if (!IsPending(p) && !assets.HasTemplate(p)) problems.Add($"data names template '{p}', which is not registered");
        foreach (var p in DataAssets.ReferencedSpritePaths(tables))
            if (!IsPending(p) && !assets.HasSprite(p)) problems.Add($"data names sprite '{p}', which is not registered");
        return problems;
    }

    private static readonly Regex AssetPath = new(@"^[A-Z][A-Za-z0-9]*/[^/]*$");

    /// <summary>Every string constant of the game that reads as an asset path ("Family/Name") names
    /// a registered template, sprite, clip, scene or data file; a prefix constant (its name ends in
    /// "Prefix", or its value in "/") starts at least one.</summary>
    public static List<string> AssetConstants(TestGame game) => AssetConstants(game, AssetPathConstants(typeof(Engine).Assembly.GetTypes()));

    public static List<string> AssetConstants(TestGame game, IEnumerable<(FieldInfo Field, string Value)> constants)
    {
        var problems = new List<string>();
        var known = KnownPaths(game.Engine);
        foreach (var (field, value) in constants)
        {
            bool prefix = field.Name.EndsWith("Prefix", StringComparison.Ordinal) || value.EndsWith('/');
            bool ok = prefix ? known.Any(k => k.StartsWith(value, StringComparison.Ordinal)) : known.Contains(value) || game.Engine.Assets.HasData(value);
            if (!ok && !IsPending(value)) problems.Add($"constant {field.DeclaringType!.Name}.{field.Name} = \"{value}\" names nothing registered");
        }
        return problems;
    }

    public static IEnumerable<(FieldInfo Field, string Value)> AssetPathConstants(IEnumerable<Type> types) =>
        from t in types
        from f in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly)
        where f.IsLiteral && f.FieldType == typeof(string)
        let v = (string)f.GetRawConstantValue()!
        where AssetPath.IsMatch(v)
        orderby t.FullName, f.Name
        select (f, v);

    private static HashSet<string> KnownPaths(Engine engine)
    {
        var known = new HashSet<string>(StringComparer.Ordinal);
        known.UnionWith(engine.Assets.TemplatePaths);
        known.UnionWith(engine.Assets.SpritePaths);
        known.UnionWith(engine.Audio.ClipPaths);
        known.UnionWith(engine.Scenes.Names);
        return known;
    }

    private static IEnumerable<(Widget, string)> SpritesIn(Widget w)
    {
        if (w is Image { Sprite: { } s }) yield return (w, s);
        if (w is Button { Icon: { } i }) yield return (w, i);
        foreach (var c in w.Children)
            foreach (var x in SpritesIn(c)) yield return x;
    }

    /// <summary>What a template or scene caused from here on: new errors and requests for clips that
    /// are not registered.</summary>
    private sealed class Watch(TestGame game)
    {
        private readonly int errors = game.Errors.Count;
        private readonly Dictionary<string, int> played = new(game.Engine.Audio.PlayCounts);

        public IEnumerable<string> Problems(string where)
        {
            foreach (var e in game.Errors.Skip(errors)) yield return $"{where}: {e}";
            foreach (var (clip, n) in game.Engine.Audio.PlayCounts)
                if (n > played.GetValueOrDefault(clip) && !game.Engine.Audio.HasClip(clip))
                    yield return $"{where}: plays clip '{clip}', which is not registered";
        }
    }
}
