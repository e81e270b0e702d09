/*
 * Runs the checks of ContentCheck in two ways. The theory runs each check by name over the shipped
 * content and expects no problems. The fact registers deliberately broken templates, a scene and
 * constants on top of that content, then compares the reported lines with the faults planted. The
 * private types below are those faults, so their names and values appear in the expected messages.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Content;

public class ContentCheckTests
{
    /// <summary>
    /// Only the names are handed to xUnit, as plain strings it can show and list per case; the test
    /// looks the delegate up again. A check added to ContentCheck.All gets its test without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Checks => new(ContentCheck.All.Select(c => c.Name));

    /// <summary>The check pass over the shipped content: one test per check, failing with every
    /// problem it found.</summary>
    [Theory]
    [MemberData(nameof(Checks))]
    public void ContentPassesTheCheck(string check)
    {
        using var game = ContentCheck.NewGame();
        // Single throws on a repeated name, so names in ContentCheck.All must be unique.
        var problems = ContentCheck.All.Single(c => c.Name == check).Run(game);
        Assert.True(problems.Count == 0, $"{problems.Count} problem(s):\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// One template with two problems. The clip is requested before the throw, since nothing after
    /// the exception would run.
    /// </summary>
    private sealed class Noisy : Behaviour
    {
        public override void Start()
        {
            Engine.Audio.PlayOneShot("SFX/Nothing");
            throw new InvalidOperationException("no ground under me");
        }
    }

    /// <summary>
    /// Receives OnStep only, so of the two events on the test clip just "OnStomp" lacks a receiver.
    /// </summary>
    private sealed class Walker : Behaviour
    {
        public void OnStep() { }
    }

    /// <summary>
    /// These must be constants, because the scan reads literal string fields only. SpawnPrefix
    /// passes if any known path starts with it, BadPrefix matches none, and NotAPath has no slash
    /// and is never looked at.
    /// </summary>
    private static class Paths
    {
        public const string Fine = "VFX/HitSpark";
        public const string Gone = "VFX/Nowhere";
        public const string SpawnPrefix = "SFX/Spawn";
        public const string BadPrefix = "Nowhere/";
        public const string NotAPath = "Enemy";
    }

    /// <summary>Broken content is reported, each problem naming where it is and what is missing.</summary>
    [Fact]
    public void TheCheckNamesTheTemplateOrSceneAndTheMissingPiece()
    {
        using var game = ContentCheck.NewGame();
        // The expected error is still recorded in game.Errors, where the template check picks it
        // up.
        game.ExpectError("no ground under me");
        var assets = game.Engine.Assets;
        assets.RegisterTemplate("Test/Broken", _ => throw new InvalidOperationException("lost its model"));
        assets.RegisterTemplate("Test/Noisy", o => o.AddComponent<Noisy>());
        assets.RegisterTemplate("Test/Deaf", o =>
        {
            o.AddComponent<Walker>();
            o.AddComponent<Animator>().AddClip("Walk", 0.5f, loop: true, next: null, (0.2f, nameof(Walker.OnStep)), (0.4f, "OnStomp"));
        });
        game.Engine.Scenes.Register("Test/Scene", w =>
        {
            var layer = w.Ui.CreateCanvas("Layer", 0);
            // The badge sits inside a panel, so finding it proves that the sprite search goes down
            // through child widgets.
            layer.Add(new Panel { Name = "Box" }).Add(new Image { Name = "Badge", Sprite = "Icon/Nothing" });
            layer.Add(new Button { Name = "Ok", Icon = "Icon/Gold" });
            w.Create("Music").AddComponent(new AudioSource { Clip = "Music/Nothing", Loop = true }).Play();
        });

        var templates = ContentCheck.Templates(game);
        Assert.Contains(templates, p => p.StartsWith("template 'Test/Broken': ") && p.Contains("lost its model"));
        Assert.Contains(templates, p => p.StartsWith("template 'Test/Noisy': ") && p.Contains("no ground under me"));
        Assert.Contains("template 'Test/Noisy': plays clip 'SFX/Nothing', which is not registered", templates);
        Assert.Contains("template 'Test/Deaf': animation event 'OnStomp' of clip 'Walk' on 'Deaf' has no receiver", templates);
        // The shipped towers ran in the same pass and must stay clean of reports, even after the
        // broken templates before them.
        Assert.DoesNotContain(templates, p => p.Contains("OnStep") || p.StartsWith("template 'Tower/"));

        var scenes = ContentCheck.Scenes(game);
        Assert.Contains("scene 'Test/Scene': widget 'Badge' shows sprite 'Icon/Nothing', which is not registered", scenes);
        Assert.Contains("scene 'Test/Scene': plays music 'Music/Nothing', which is not registered", scenes);
        Assert.DoesNotContain(scenes, p => p.Contains("Icon/Gold"));

        var constants = ContentCheck.AssetConstants(game, ContentCheck.AssetPathConstants(new[] { typeof(Paths) }));
        // The whole list is compared, so the two accepted constants must be absent. The order
        // comes from sorting by field name: BadPrefix before Gone.
        Assert.Equal(new[]
        {
            "constant Paths.BadPrefix = \"Nowhere/\" names nothing registered",
            "constant Paths.Gone = \"VFX/Nowhere\" names nothing registered",
        }, constants);
    }
}
