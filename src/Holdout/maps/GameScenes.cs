/*
 * Builds the title, loading and defense scenes and holds the pieces that the attack scene shares
 * with them. Register ties each scene name to its builder, which fills an empty world from top to
 * bottom. Title and Defense start with AddGameData, which checks the tables and then loads the
 * save, and call AddNotices once their other panels exist, so that problems gathered on the way
 * reach the player. Loading does neither and just shows progress widgets driven by LoadingScene.
 * In Defense the order is strict: save, hook, plots, manager with its HUD, then the lessons that
 * look up that HUD.
 */
using System.Numerics;
using Holdout.Base;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.Services;
using Holdout.State;

namespace Holdout.Maps;

/// <summary>Builders of the game's scenes: "Title", "Loading" and "Defense".</summary>
public static class GameScenes
{
    public static void Register(Engine engine)
    {
        engine.Scenes.Register("Title", BuildTitle);
        engine.Scenes.Register("Loading", BuildLoading);
        engine.Scenes.Register("Defense", BuildDefense);
    }

    // ---- shared pieces ----

    internal static GameData AddGameData(World w)
    {
        // Must precede CreateIn: a broken table blocks saving, and that block has to be in place
        // before the save is touched.
        CheckTables(w.Engine);
        var gd = GameData.CreateIn(w).GetComponent<GameData>()!;
        // Applies only to a save whose tutorial is still at 0, so the flag leaves a tutorial
        // already under way as it is.
        if (w.Engine.Flags.Contains("skip-tutorial") && gd.Tutorial == 0)
        {
            gd.SetTutorial(23);
        }
        return gd;
    }

    internal static void AddSoundManager(World w, string? music)
    {
        var o = w.Create("SoundManager");
        o.AddComponent<SoundManager>();
        // With null the manager is still created, but no music is started here.
        if (music != null) w.Engine.Audio.PlayMusic(music);
    }

    internal static Camera AddCamera(World w, Vector3 pos, Vector3 lookAt)
    {
        var o = w.Create("Main Camera");
        o.Tag = Tags.MainCamera;
        o.Transform.Position = pos;
        // LookAt works from the current position, so the position has to be set before it.
        o.Transform.LookAt(lookAt);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 40;
        // The sun shares the camera's object, so a scene that skips AddCamera gets no sunlight
        // from these builders.
        o.AddComponent<SunLight>();
        return cam;
    }

    private static void AddGround(World w, float sizeX, float sizeZ, Vector3 center)
    {
        var g = w.Create("Ground");
        g.Transform.Position = center;
        var v = g.AddComponent<Visual>();
        v.CastShadow = false;
        v.Plane(Vector3.Zero, sizeX, sizeZ, Palette.Ground);
    }

    /// <summary>Message shown when a shipped table is broken (no save is written in such a run).</summary>
    public const string MsgBrokenTables = "The game's data is damaged, so progress will not be saved.\nPlease reinstall the game.";

    /// <summary>Checks every shipped table before the save is touched: a broken one is an installation
    /// fault, told to the player with its file and field, and blocks every save of the run.</summary>
    public static void CheckTables(Engine engine)
    {
        // Scenes call this each time they are built. Once saves are blocked it returns at once, so
        // the same fault is not logged and queued again at the next scene change.
        if (engine.Storage.SavesBlocked != null) return;
        try { GameTables.Load(engine.Assets); }
        catch (AssetException e)
        {
            engine.Log.Error(e.Message);
            // The exception stops here and the game goes on without saving. The log and the block
            // get the bare message, while the player's notice puts the general explanation in
            // front of it.
            engine.Storage.BlockSaves(e.Message);
            engine.Storage.Notice(MsgBrokenTables + "\n" + e.Message);
        }
    }

    /// <summary>The panel of problems the player should know about: the save's load notice and the
    /// pending notices about preferences, settings and tables (each shown once). Also adds the
    /// banner shown while saving fails.</summary>
    internal static void AddNotices(World w, GameData gd)
    {
        SaveWarning.Build(w);
        var list = new List<string>();
        if (gd.LoadNotice is { } n) list.Add(n);
        // Takes the pending notices out of storage, so a later scene does not repeat them.
        list.AddRange(w.Engine.Storage.TakeNotices());
        AddNoticePanel(w, list.Count == 0 ? null : string.Join("\n\n", list));
    }

    /// <summary>A status panel for problems the player should know about (an unreadable save).</summary>
    private static void AddNoticePanel(World w, string? message)
    {
        if (string.IsNullOrEmpty(message)) return;
        // Layer 50 lies above the canvases made here and in the attack scene, which use 0, 6 and
        // 8, and the modal panel holds input until it is dismissed.
        var c = w.Ui.CreateCanvas("Notice", 50);
        var p = c.Add(new Panel { Name = "NoticePanel", Modal = true });
        int lines = message.Count(ch => ch == '\n') + 1;
        // Height follows the line breaks: 1 line gives 150, raised to 240; 10 lines give 420; 16
        // or more are held at 600. Lines wrapped for width are not counted.
        p.At(0.5f, 0.5f).Sized(760, Math.Clamp(120 + 30 * lines, 240, 600));
        var t = p.Add(new Text(message, 22) { Name = "NoticeText" });
        // The bottom margin of 80 keeps the text clear of the OK button, which reaches 18 + 48 =
        // 66 units up from the edge.
        t.Fill(20, 20, 20, 80);
        var ok = p.Add(new Button { Name = "NoticeOk", Color = Palette.ButtonGreen });
        ok.At(0.5f, 1, 0, -18).Sized(160, 48);
        ok.Label = "OK";
        ok.AddListener(p.Hide);
    }

    // ---- title ----

    public static void BuildTitle(World w)
    {
        // The title loads the save too, so a damaged table or save is reported here, before the
        // player presses START.
        var gd = AddGameData(w);
        AddSoundManager(w, "Music/Base");
        AddCamera(w, new Vector3(26, 16, -24), new Vector3(0, 3, 4));
        AddGround(w, 160, 160, Vector3.Zero);
        var hq = w.Create("HQ");
        BuildingModels.Build(hq.AddComponent<Visual>(), "HQ", 1);
        var fence = w.Create("Fence");
        fence.Transform.Position = new Vector3(0, 0, 12);
        BuildingModels.BuildFence(fence.AddComponent<Visual>(), 18, 1);
        var road = w.Create("Road");
        road.AddComponent<Visual>().Plane(new Vector3(0, 0.03f, 45), BaseLayout.LaneWidth, 70, Palette.Road);

        // Created before the buttons because their listeners are bound to its methods.
        var loader = w.Create("SceneLoader").AddComponent<LoadScenes>();
        var c = w.Ui.CreateCanvas("Title", 0);
        var title = c.Add(new Text("HOLDOUT", 96) { Name = "GameTitle", Bold = true, Color = Palette.Gold });
        title.At(0.5f, 0, 0, 70).Sized(900, 120);
        var sub = c.Add(new Text("Build the base. Hold the line.", 28) { Name = "Subtitle", Color = Palette.Text });
        sub.At(0.5f, 0, 0, 180).Sized(900, 40);
        var start = c.Add(new Button { Name = "StartButton", Color = Palette.ButtonGreen });
        start.At(0.5f, 1, 0, -190).Sized(300, 70);
        start.Label = "START";
        start.LabelText!.FontSize = 32;
        start.AddListener(loader.StartGotoDefense);
        var exit = c.Add(new Button { Name = "ExitButton", Color = Palette.ButtonRed });
        exit.At(0.5f, 1, 0, -100).Sized(300, 60);
        exit.Label = "EXIT";
        exit.AddListener(loader.ExitGame);
        var ver = c.Add(new Text("v" + w.Engine.Version, 16) { Color = Palette.TextDim, Align = TextAlign.Right });
        ver.At(1, 1, -16, -10).Sized(200, 24);
        w.Create<GAcontroller>(nameof(GAcontroller));
        AddNotices(w, gd);
    }

    // ---- loading ----

    public static void BuildLoading(World w)
    {
        // The alpha is forced to 1 so that the panel colour makes an opaque backdrop even if the
        // palette entry is translucent.
        AddCamera(w, new Vector3(0, 10, -10), Vector3.Zero).Background = Palette.PanelBg.WithAlpha(1);
        var c = w.Ui.CreateCanvas("Loading", 0);
        var bg = c.Add(new Image { Name = "BG", Color = Color.Hex("#1B2530") });
        bg.Fill();
        var label = c.Add(new Text("Loading...", 34) { Name = "LoadingText", Bold = true });
        label.At(0.5f, 0.5f, 0, -60).Sized(600, 50);
        var bar = c.Add(new Slider { Name = "LoadBar", Interactable = false, ShowKnob = false, FillColor = Palette.Gold });
        bar.At(0.5f, 0.5f, 0, 10).Sized(640, 26);
        var tip = c.Add(new Text(LoadingTips[w.Engine.Random.Range(0, LoadingTips.Length)], 20) { Name = "Tip", Color = Palette.TextDim });
        tip.At(0.5f, 0.5f, 0, 70).Sized(900, 30);
        var ls = w.Create("Loading").AddComponent<LoadingScene>();
        // LoadingScene finds its widgets through these references, so a widget replaced above must
        // be assigned here as well.
        ls.LoadBar = bar;
        ls.BG = bg;
        ls.Tip = tip;
    }

    /// <summary>
    /// One entry is picked at random per visit, with the array's length as the bound. Lines can be
    /// added freely, but the array must not become empty.
    /// </summary>
    private static readonly string[] LoadingTips =
    {
        "Tip: stand on a plot to pay for its building.",
        "Tip: no building can rise above your HQ's level.",
        "Tip: a strong base draws stronger waves.",
        "Tip: repair the fence before the next wave arrives.",
    };

    // ---- defense ----

    /// <summary>Hook point of the Defense scene: the save is loaded, nothing is built from it yet.</summary>
    public const string SaveLoadedHook = "Defense.SaveLoaded";

    public static void BuildDefense(World w)
    {
        var gd = AddGameData(w);
        // Hooks run between loading and building, so what they change in the save is already there
        // when BasePlots reads it.
        w.Engine.Scenes.RunHooks(SaveLoadedHook, w);
        AddSoundManager(w, "Music/Base");
        var cam = AddCamera(w, new Vector3(0, 30, -16), Vector3.Zero);
        AddGround(w, 220, 240, new Vector3(0, 0, 20));
        BuildBaseGround(w);
        Holdout.Units.DefenseLane.Build(w);

        var hero = HeroBuilder.Create(w, BaseLayout.HeroStart);
        HeroBuilder.AttachCamera(cam, hero);

        // Plots, built from the save's plot list (HQ and fence included).
        var plots = BasePlots.Build(w, gd);

        // Declared outside the callback so that the lessons can receive the manager at the end.
        // The null-forgiving use there relies on Build having run the callback before it returns.
        GameManager? manager = null;
        w.Build("GameManager", o =>
        {
            o.Tag = Tags.GameManager;
            var gm = manager = o.AddComponent<GameManager>();
            gm.gameMode = GameMode.Defense;
            // Plots are built before the manager because it takes them over here.
            gm.StationBuilding = plots;
            o.AddComponent<WaveSpawner>();
            gm.loadScenes = o.AddComponent<LoadScenes>();
            // Kept in a variable because the gacha panel and the share button are attached to this
            // HUD, so it has to be built before them.
            var hud = Hud.Build(w, gm);
            BoosterHud.Build(w, gm);
            GachaPanel.Build(w, gm, hud);
            RewardPanels.BuildShareButton(hud, gm);
            BaseAirdrops.Build(w, o);
            OutcomePanels.Build(w, gm);
            MapPanel.Build(w, gm);
            BasePlots.BuildHud(w, gm);
            PologueDialogue.Build(w, gm, true, PologueDialogue.BaseOpening);
        });
        WavePanel.Build(w);
        PauseMenu.Build(w);
        WelcomeBack.Build(w);
        TipStrip.Build(w);
        w.Create<GAcontroller>(nameof(GAcontroller));
        w.Create<appLovinVelkor>(nameof(appLovinVelkor));
        AddNotices(w, gd);
        // Walking waits while a panel is open.
        foreach (var panel in WalkBanPanels) PanelWalkBan.Add(w, panel);
        // Last: the lessons find the HUD's buttons by name.
        BaseLessons.Build(w, manager!, gd);
    }

    /// <summary>The base's panels that stop the hero while open.</summary>
    public static readonly string[] WalkBanPanels = { "BGArmy", "UIMap", "ResearchPanel", HeroHud.GunPanelName, "GachaPanel", "UpgradePanel" };

    private static void BuildBaseGround(World w)
    {
        var v = w.Create("BaseGround").AddComponent<Visual>();
        v.CastShadow = false;
        v.Plane(new Vector3(0, 0.02f, -12), 64, 58, Palette.GroundDark);
        // The strip is centred between the fence and the lane's start and is 6 units longer than
        // that distance, so it runs 3 units past each end.
        v.Plane(new Vector3(0, 0.04f, (BaseLayout.LaneStartZ + BaseLayout.FenceZ) / 2), BaseLayout.LaneWidth, BaseLayout.LaneStartZ - BaseLayout.FenceZ + 6, Palette.Road);
        // Above the lane it overlaps near the fence, so the two never fight for depth.
        v.Plane(new Vector3(0, 0.045f, 2), 6, 26, Palette.Dirt);
        // Trees outside the base so the lane reads as a path through woods.
        var rng = new Random(7);
        // Seventy is the number of attempts, not of trees: spots rejected below are not drawn
        // again. The fixed seed makes the woods the same on each visit.
        for (int i = 0; i < 70; i++)
        {
            float x = (float)(rng.NextDouble() * 200 - 100), z = (float)(rng.NextDouble() * 220 - 90);
            // Keeps the base clear. A spot at x = 20, z = 10 is rejected, while x = 50, z = 10 is
            // kept because it lies outside the 36 unit limit.
            if (MathF.Abs(x) < 36 && z < 22) continue;
            // Keeps the lane open beyond the base. The test uses the full lane width on each side
            // of the centre, so a margin of half a width remains beside the road.
            if (MathF.Abs(x) < BaseLayout.LaneWidth && z > 10) continue;
            // One scale drives trunk and crown together, from 0.8 to 1.5, so the proportions hold
            // at any size and the trunk's foot stays on the ground.
            float s = 0.8f + (float)rng.NextDouble() * 0.7f;
            v.Cylinder(new Vector3(x, 0.8f * s, z), 0.5f * s, 1.6f * s, Palette.Wood);
            v.Cone(new Vector3(x, 2.6f * s, z), 2.6f * s, 3.2f * s, Color.Hex("#4E7A3A").Scale(0.9f + (float)rng.NextDouble() * 0.2f));
        }
    }
}
