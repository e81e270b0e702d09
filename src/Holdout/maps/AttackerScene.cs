/*
 * Assembles the attack mode's scene and registers the world of the test map. AttackerScene.Build
 * lays out game data, sound, camera, deploy point and hero, then one manager object whose
 * components are passed to the HUD builders, so those components must exist before the builders
 * run. DeployBar makes the grid that GameManager holds as StationSoldierButton, and
 * DeployBarLayout resizes it as buttons show and hide. TestRange registers a template whose
 * BuildWorld adds the lane, the finish volume and two test panels; their buttons call one shared
 * TestUnit.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Base;
using Holdout.Game;
using Holdout.Hero;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Maps;

/// <summary>
/// The "Attacker" scene: the hero and its HUD, the deploy point "StationHQ" (the scene owns it, so
/// the manager links it at creation, before the map's world arrives), and the manager's object with
/// the spawner, the deploy bar, command points, timer and outcome panels. The world itself,
/// "Maps/World" + the preference "Map", is instantiated by the spawner.
/// </summary>
public static class AttackerScene
{
    public const string Name = "Attacker";
    /// <summary>Where deployed soldiers appear: behind the hero's start, facing along the lane.</summary>
    public static readonly Vector3 DeployPoint = new(-10, 0, 0);
    /// <summary>
    /// Coincides with the last waypoint of the test lane: TestRange.LanePoint(10) is 200 - 20 * 10
    /// = 0 on x. Moving one without the other separates the hero from the lane's end.
    /// </summary>
    public static readonly Vector3 HeroStart = new(0, 0, 0);

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    public static void Build(World w)
    {
        // Comes first because it checks the shipped tables before the save is read, and because
        // AddNotices at the end needs the returned data for its load notice.
        var gd = GameScenes.AddGameData(w);
        GameScenes.AddSoundManager(w, SoundLibrary.BattleMusic);
        var cam = GameScenes.AddCamera(w, new Vector3(0, 36, -27), Vector3.Zero);

        w.Build("StationHQ", o =>
        {
            o.Tag = Tags.StationHQ;
            o.Transform.Position = DeployPoint;
            o.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX);
        });
        var hero = HeroBuilder.Create(w, HeroStart);
        hero.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitX);
        HeroBuilder.AttachCamera(cam, hero);

        w.Build("GameManager", o =>
        {
            o.Tag = Tags.GameManager;
            // Added ahead of the panels because Hud, DeployBar and the other builders take it as
            // an argument. The wave spawner and soldier spawner likewise precede the timer and the
            // deploy bar that receive them.
            var gm = o.AddComponent<GameManager>();
            gm.gameMode = GameMode.Attacker;
            var ws = o.AddComponent<WaveSpawner>();
            // Before the deploy bar: its first frame gives the prologue's soldiers the buttons are made for.
            var lessons = o.AddComponent<TutorialInAttcker>();
            var spawner = o.AddComponent<SoldierSpawner>();
            gm.loadScenes = o.AddComponent<LoadScenes>();
            Hud.Build(w, gm);
            BoosterHud.Build(w, gm);
            AttackerAirdrops.Build(w, o);
            OutcomePanels.BuildAttackerTimer(w, ws);
            OutcomePanels.Build(w, gm);
            DeployBar.Build(w, gm, spawner);
            ArmyPanel.BuildInfoPanel(w, gm);
            PologueDialogue.Build(w, gm, false, PologueDialogue.PrologueOpening);
            AttackerLessons.Build(w, gm, lessons, ws);
        });
        BuildingIndicatorTutorial.Create(w);
        GameScenes.AddNotices(w, gd);
    }
}

/// <summary>The deploy bar along the bottom of an attack map, and the automatic-deploy toggle.</summary>
public static class DeployBar
{
    public static void Build(World world, GameManager gm, SoldierSpawner spawner)
    {
        var layer = world.Ui.CreateCanvas("DeployBar", 6);
        var bar = layer.Add(new LayoutGroup { Name = "StationSoldierButton", Kind = LayoutKind.Grid, Columns = 10, Spacing = 4,
            CellSize = new Vector2(ButtonSoldier.Width, ButtonSoldier.Height), CenterChildren = false });
        // Starting size for one full row of ten; DeployBarLayout then replaces it with a size that
        // follows the visible buttons.
        bar.At(0.5f, 1, -30, -8).Sized(10 * (ButtonSoldier.Width + 4), ButtonSoldier.Height);
        gm.StationSoldierButton = bar;
        world.Create("DeployBarLayout").AddComponent<DeployBarLayout>().Bar = bar;

        var auto = layer.Add(new Button { Name = "DeployToggle", Color = Palette.PanelBg, BorderColor = Palette.PanelEdge, CornerRadius = 10 });
        auto.At(0, 1, 16, -232).Sized(150, 36);
        auto.Label = "Auto deploy";
        auto.Shortcut = InputMap.Deploy;
        auto.LabelText!.FontSize = 16;
        auto.LabelText.Fill(28, 0, 4, 0);
        var lamp = auto.Add(new Panel { Name = "ActiveAnim", Color = Palette.Health, CornerRadius = 8, BorderWidth = 1.5f, BorderColor = Palette.Text });
        lamp.At(0, 0.5f, 8, 0).Sized(16, 16);
        var off = auto.Add(new Panel { Name = "Off", Color = Palette.Grey.Scale(0.6f), CornerRadius = 8, BorderWidth = 1.5f, BorderColor = Palette.TextDim });
        off.At(0, 0.5f, 8, 0).Sized(16, 16);
        // Both marks occupy the same 16 by 16 spot, so the off mark must be in front to cover the
        // lamp. While the off mark is visible the lamp cannot be seen, whatever its own state.
        off.BringToFront();
        var controller = world.Create("DeployButtonController").AddComponent<DeployButtonController>();
        controller.ActiveAnim = lamp;
        controller.Spawner = spawner;
        controller.OffMark = off;
        auto.AddListener(controller.DeployButtonOnOff);
    }
}

/// <summary>Sizes the deploy bar to its visible buttons: up to ten a row, rows growing upward.</summary>
public sealed class DeployBarLayout : Behaviour
{
    public LayoutGroup? Bar;

    /// <summary>
    /// Recounts on each call, so code that shows or hides a button does not have to notify the bar.
    /// </summary>
    public override void LateUpdate()
    {
        if (Bar == null) return;
        int n = 0;
        foreach (var c in Bar.Children) if (c.Visible) n++;
        // The row count is a division by ten rounded up: 13 visible buttons give 10 columns and
        // (13 + 9) / 10 = 2 rows, while 4 give 4 columns and 1 row. With none visible both values
        // stay at 1, so the grid never gets zero columns or a zero size.
        int cols = Math.Clamp(n, 1, 10), rows = Math.Max(1, (n + 9) / 10);
        Bar.Columns = cols;
        Bar.Size = new Vector2(cols * (ButtonSoldier.Width + 4), rows * (ButtonSoldier.Height + 4));
    }
}

/// <summary>
/// "Maps/World-99", the test range: a straight lane with its waypoints, the finish line, and the
/// test buttons that drop any soldier at the deploy point or any zombie at the second station.
/// </summary>
public static class TestRange
{
    public const float LaneLength = 200f;
    /// <summary>
    /// Tied to LaneLength and to the step of 20 in LanePoint: (11 - 1) * 20 = 200, which puts the
    /// last waypoint at x = 0. Change the three together, or the lane no longer ends at the hero's
    /// start.
    /// </summary>
    public const int WaypointCount = 11;

    public static void Register(Engine engine)
    {
        // The key is built from GameTables.TestMap by the same helper that names world templates,
        // so the range can be instantiated like any other map.
        engine.Assets.RegisterTemplate(DataAssets.WorldTemplate(GameTables.TestMap), BuildWorld);
    }

    /// <summary>Waypoint i of the lane (index 0 at the far end, the last at the hero's start).</summary>
    public static Vector3 LanePoint(int i) => new(LaneLength - 20f * i, 0, 0);

    public static void BuildWorld(SceneObject root)
    {
        var w = root.World;
        var ground = w.Create("Ground", root).AddComponent<Visual>();
        ground.CastShadow = false;
        // The layers are stacked at heights 0, 0.02, 0.04 and 0.06 so that overlapping surfaces do
        // not flicker. They are centred on x = 100, the middle of the 200 unit lane.
        ground.Plane(new Vector3(100, 0, 0), 300, 140, Palette.Ground);
        ground.Plane(new Vector3(100, 0.02f, 0), 250, 60, Palette.GroundDark);
        ground.Plane(new Vector3(100, 0.04f, 0), 240, 14, Palette.Road);
        // Draws 25 centre dashes, 10 units apart, from x = -16 to x = 224.
        for (int i = 0; i <= 24; i++) ground.Box(new Vector3(-16 + i * 10, 0.06f, 0), new Vector3(4, 0.02f, 0.5f), Palette.Text.WithAlpha(0.5f));
        // The fixed seed plants the same trees on each build. Adding, removing or reordering a
        // NextDouble call below shifts every tree after it.
        var rng = new Random(99);
        for (int i = 0; i < 80; i++)
        {
            // Trees fall between x = -40 and 240, and 32 to 68 units to either side in turn, which
            // keeps their trunks off the dark strip that ends 30 units from the centre.
            float x = (float)(rng.NextDouble() * 280 - 40), z = (float)(rng.NextDouble() * 36 + 32) * (i % 2 == 0 ? 1 : -1);
            float s = 0.8f + (float)rng.NextDouble() * 0.7f;
            ground.Cylinder(new Vector3(x, 0.8f * s, z), 0.5f * s, 1.6f * s, Palette.Wood);
            ground.Cone(new Vector3(x, 2.6f * s, z), 2.6f * s, 3.2f * s, Color.Hex("#4E7A3A").Scale(0.9f + (float)rng.NextDouble() * 0.2f));
        }
        // The deploy point's bunker and sandbags, and range marks every 50 units.
        var camp = w.Create("Camp", root).AddComponent<Visual>();
        camp.Box(new Vector3(-16, 1.2f, 0), new Vector3(6, 2.4f, 8), Palette.Stone);
        camp.Box(new Vector3(-16, 2.5f, 0), new Vector3(6.6f, 0.3f, 8.6f), Palette.PlayerDark);
        camp.Cylinder(new Vector3(-16, 4.2f, 3), 0.12f, 3.2f, Palette.Metal);
        camp.Box(new Vector3(-15.2f, 5.4f, 3), new Vector3(1.4f, 0.9f, 0.05f), Palette.Player);
        // Leaves a gap in the sandbag line for soldiers to pass: i = -3 to 0 gives z from -10.5 to
        // -6, and i = 1 to 3 gives z from 7.5 to 10.5.
        for (int i = -3; i <= 3; i++) camp.Capsule(new Vector3(-6, 0.4f, i * 1.5f + (i > 0 ? 6 : -6)), 0.8f, 1.4f, Palette.Dirt);
        for (int m = 50; m <= 200; m += 50)
        {
            var sign = w.Create("Mark" + m, root);
            sign.Transform.Position = new Vector3(m, 0, 9);
            sign.AddComponent<Visual>().Cylinder(new Vector3(0, 0.6f, 0), 0.2f, 1.2f, Palette.Warning);
            var label = sign.AddComponent<WorldLabel>();
            label.Text = m.ToString(CultureInfo.InvariantCulture) + " m";
            label.Offset = new Vector3(0, 2f, 0);
            label.FontSize = 14;
        }

        // The lane is built from LanePoint with index 0 at the far end, so indices fall towards
        // the finish and rise towards the hero's start.
        Holdout.Maps.Worlds.WorldKit.BuildLane(root, WaypointCount, LanePoint);

        var finish = w.Create("FinishLine", root);
        finish.Tag = Tags.FinishLine;
        // Lies 12 units beyond waypoint 0, which is at x = 200. The trigger is 60 wide on z, the
        // full width of the dark strip, so walking beside the road still crosses it.
        finish.Transform.Position = new Vector3(LaneLength + 12, 0, 0);
        var fc = finish.AddComponent<BoxCollider>();
        fc.IsTrigger = true;
        fc.Size = new Vector3(4, 6, 60);

        BuildTestButtons(w);
    }

    /// <summary>
    /// Creates the TestUnit first because the button handlers capture it. These objects and their
    /// canvas are made without the map's root as parent, unlike the scenery.
    /// </summary>
    private static void BuildTestButtons(World w)
    {
        var test = w.Create("TestUnit").AddComponent<TestUnit>();
        var layer = w.Ui.CreateCanvas("TestUnit", 8);
        var tabs = layer.Add(new LayoutGroup { Name = "TestTabs", Kind = LayoutKind.Vertical, Spacing = 6 });
        tabs.At(1, 0, -12, 118).Sized(140, 86);
        var soldiers = tabs.Add(new Button { Name = "TestSoldiers", Color = Palette.PlayerDark, CornerRadius = 10, Size = new Vector2(140, 40) });
        soldiers.Label = "Soldiers";
        soldiers.LabelText!.FontSize = 18;
        var zombies = tabs.Add(new Button { Name = "TestZombies", Color = Palette.ZombieDark, CornerRadius = 10, Size = new Vector2(140, 40) });
        zombies.Label = "Zombies";
        zombies.LabelText!.FontSize = 18;

        var soldierPanel = Grid(layer, "TestSoldierPanel", 5);
        for (int n = 0; n < GameTables.SoldierCount; n++)
        {
            // A for loop shares one variable among its closures, so without this copy each button
            // would spawn with the final value, SoldierCount, instead of its own id.
            int id = n;
            var b = soldierPanel.Add(new Button { Name = "TestSoldier" + n, Color = ArmyPanel.CardColor, CornerRadius = 8, Size = new Vector2(60, 60) });
            var img = b.Add(new Image { Name = "Logo" });
            img.At(0.5f, 0.5f).Sized(52, 52);
            // Pictures are added in id order, so an index in UISoldier equals the soldier id.
            test.UISoldier.Add(img);
            b.AddListener(() => test.SpawnSoldier(id));
        }
        var zombiePanel = Grid(layer, "TestZombiePanel", 5);
        // Uses the table already held by the manager and loads it otherwise. If loading throws an
        // AssetException the table stays null, and the range still opens with an empty zombie
        // panel.
        var table = GameManager._ZombieGenerator;
        if (table == null)
        {
            try { table = GameTables.Zombies(w.Engine.Assets); } catch (AssetException) { }
        }
        if (table != null)
        {
            // The three tables have separate ids, so each loop uses its own flags and spawn
            // method. The foreach variable is new on each pass and can be captured without a copy.
            foreach (int id in DataAssets.RealIds(table.DataZombie)) ZombieButton(w, zombiePanel, id, false, false, () => test.SpawnZombie(id));
            foreach (int id in DataAssets.RealIds(table.DataMiniBoss)) ZombieButton(w, zombiePanel, id, false, true, () => test.SpawnMiniZombie(id));
            foreach (int id in DataAssets.RealIds(table.DataBoss)) ZombieButton(w, zombiePanel, id, true, false, () => test.SpawnBossZombie(id));
        }
        // Order matters to code that indexes ObjTest: the soldier panel is 0 and the zombie panel
        // is 1.
        test.ObjTest.Add(soldierPanel);
        test.ObjTest.Add(zombiePanel);
        // Each tab hides the other panel before calling TestUnit, since both grids sit in the same
        // place and would overlap.
        soldiers.AddListener(() => { zombiePanel.Hide(); test.ButtonSoldier(); });
        zombies.AddListener(() => { soldierPanel.Hide(); test.ButtonZombie(); });
    }

    private static LayoutGroup Grid(Canvas layer, string name, int columns)
    {
        var panel = layer.Add(new LayoutGroup { Name = name, Kind = LayoutKind.Grid, Columns = columns, CellSize = new Vector2(60, 60), Spacing = 4, CenterChildren = false });
        // Each column takes 64 units, a 60 unit cell plus 4 of spacing, so five columns are 320
        // wide. The panel starts hidden until its tab is pressed.
        panel.At(1, 0, -160, 118).Sized(columns * 64, 330);
        panel.Hide();
        return panel;
    }

    /// <summary>A zombie's card on the range: tap to drop one, its "i" opens the unit panel.</summary>
    private static void ZombieButton(World w, Widget panel, int id, bool boss, bool miniBoss, Action spawn)
    {
        var o = w.Instantiate(ArmyPanel.ZombieCardTemplate);
        var stat = o.GetComponent<EnemyStat>()!;
        // An id alone does not say which table it belongs to; the two flags do. Both false means
        // an ordinary zombie.
        stat.ID = id;
        stat.Boss = boss;
        stat.MiniBoss = miniBoss;
        var card = o.GetComponent<EnemyCard>()!;
        card.Attach(panel);
        // A card without a picture is still shown, but tapping it spawns nothing.
        card.Picture?.AddListener(spawn);
    }
}
