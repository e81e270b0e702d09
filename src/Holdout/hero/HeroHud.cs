/*
 * Builds the hero's on-screen controls and wires them to the hero and to the gun components. Build
 * registers the icons if needed, adds the joystick and buttons, and hands the hero the joystick
 * and the two bar fills through its fields; the buttons call back into the hero's methods.
 * BuildGunPanel then makes a hidden panel on a canvas of its own, where each row's widgets are
 * driven by an UpgradeGun component on a scene object. A gun's id is its index in GunLooks
 * throughout, for icons, titles and rows alike.
 */
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;

namespace Holdout.Hero;

/// <summary>
/// The hero's controls: the joystick (bottom left); dash, special, gun panel, gun switch (bottom
/// right); the camera view button (top right); and the gun panel with one row per gun.
/// </summary>
public static class HeroHud
{
    public const string DashButtonName = "DashButton", UltiButtonName = "UltiButton", GunsButtonName = "GunsButton",
        SwitchGunName = "SwitchGunButton", CameraButtonName = "CameraButton", GunPanelName = "GunPanel", JoystickName = "Joystick";

    /// <summary>
    /// The position is the gun id, so reordering the entries would give guns each other's icon and
    /// title. Sprites and panel rows are both made by looping over this table.
    /// </summary>
    private static readonly (string glyph, string title)[] GunLooks =
    {
        ("P", "Pistol"), ("R", "Rifle"), ("SG", "Shotgun"), ("SN", "Sniper"), ("F", "Flamethrower"), ("G", "Gatling Gun"),
    };

    /// <summary>
    /// Clamped so that the name is one RegisterSprites covers: with six guns, -1 gives "Icon/Gun0"
    /// and 9 gives "Icon/Gun5".
    /// </summary>
    public static string GunIcon(int gunId) => "Icon/Gun" + Math.Clamp(gunId, 0, GunLooks.Length - 1);

    public static void RegisterSprites(AssetRegistry assets)
    {
        for (int i = 0; i < GunLooks.Length; i++)
            assets.RegisterSprite(GunIcon(i), new SpriteDef(SpriteShape.Hex, Palette.Metal, GunLooks[i].glyph, Palette.Text));
        assets.RegisterSprite("Icon/Dash", new SpriteDef(SpriteShape.Triangle, Palette.Player.Scale(1.3f)));
        assets.RegisterSprite("Icon/Ulti", new SpriteDef(SpriteShape.Star, Palette.Gold));
    }

    public static void Build(World world, PlayerCon hero)
    {
        // The first gun's icon stands for the whole set. Registering that one alone elsewhere
        // would make this skip the other guns, dash and special icons.
        if (!world.Engine.Assets.HasSprite(GunIcon(0))) RegisterSprites(world.Engine.Assets);
        var hud = world.Ui.CreateCanvas("HeroHUD", 1);

        // Clear of the bottom-left corner, where the base puts its research button.
        var stick = hud.Add(new Joystick { Name = JoystickName, Size = new System.Numerics.Vector2(200, 200) });
        stick.At(0, 1, 128, -26);
        hero._joystickMove = stick;

        // Dash: the big round button in the corner, its bar refills over the cooldown.
        var dash = hud.Add(new Button { Name = DashButtonName, CornerRadius = 60, Icon = "Icon/Dash" });
        dash.At(1, 1, -36, -36).Sized(120, 120);
        dash.Label = "DASH";
        dash.LabelText!.Bold = true;
        dash.LabelText.Fill(0, 70, 0, 8);
        hero.DashIcon = Bar(dash, "DashFill", Palette.Gold);
        dash.AddListener(hero.playerDash);

        // Special of the held gun: white bar ready, red while cooling, green when started.
        var ulti = hud.Add(new Button { Name = UltiButtonName, CornerRadius = 46, Icon = "Icon/Ulti", Color = Palette.PanelBg, BorderColor = Palette.Gold });
        ulti.At(1, 1, -176, -36).Sized(92, 92);
        // Named under the button (inside it the icon left the word too small to read).
        var ultiName = ulti.Add(new Text("SPECIAL", 17) { Name = "UltiName", Bold = true });
        ultiName.At(0.5f, 1, 0, 22).Sized(120, 24);
        hero.UltiButton = Bar(ulti, "UltiFill", PlayerCon.UltiReady);
        ulti.AddListener(hero.UltiActivate);
        ulti.Shortcut = InputMap.Special;

        // Gun panel and gun-skill switch above the dash button.
        var guns = hud.Add(new Button { Name = GunsButtonName, CornerRadius = 12, Icon = GunIcon(0) });
        guns.At(1, 1, -36, -172).Sized(120, 52);
        guns.Label = "GUNS";
        guns.LabelText!.Bold = true;
        guns.LabelText.Fill(44, 0, 6, 0);
        // The button is a widget, so a scene object carries the component whose Update keeps its
        // icon current.
        world.Create("GunsButtonIcon").AddComponent<GunsButtonIcon>().Button = guns;

        var sw = hud.Add(new Button { Name = SwitchGunName, CornerRadius = 12, Color = Palette.ButtonGreen, Icon = GunIcon(0) });
        sw.At(1, 1, -176, -142).Sized(92, 52);
        sw.Label = "SWAP";
        sw.LabelText!.FontSize = 16;
        sw.LabelText.Fill(40, 0, 4, 0);
        var switcher = world.Create("SwitchGunButton").AddComponent<SwitchGunButton>();
        switcher.ButtonSwitch = sw;
        switcher.tempPlayerCon = hero;
        sw.AddListener(switcher.SwitchGun);
        // Starts hidden, and nothing in this builder shows it; the switcher holds the button
        // through ButtonSwitch.
        sw.Hide();

        // Camera view, top right under the resource bar.
        var cam = hud.Add(new Button { Name = CameraButtonName, CornerRadius = 10, Color = Palette.PanelBg, BorderColor = Palette.PanelEdge });
        cam.At(1, 0, -12, 62).Sized(96, 40);
        cam.Label = "VIEW";
        cam.LabelText!.FontSize = 18;
        cam.AddListener(() =>
        {
            // Looked up on each press because the hero builder makes this HUD before AttachCamera
            // adds the controller, so a reference taken here would be null. Without a controller
            // the press does nothing.
            var cc = world.FindWithTag(Tags.MainCamera)?.GetComponent<CameraController>();
            cc?.SetCamera();
        });

        var panel = BuildGunPanel(world, out var rows);
        guns.AddListener(() =>
        {
            // Rows are brought up to date just before the panel shows, so what changed while it
            // was closed is seen at once.
            foreach (var r in rows) r.Refresh();
            panel.Show();
        });
    }

    /// <summary>A thin fill bar along a button's bottom edge.</summary>
    private static Image Bar(Button b, string name, Color color)
    {
        // The width comes from the button's present size, so the button must be sized before this
        // is called: 120 gives 72, and 92 gives 55.2. The inner image is returned, not the
        // backing, because it is the part that shows the level.
        var back = b.Add(new Image { Name = name + "Back", Color = Color.Black.WithAlpha(0.5f), CornerRadius = 3 });
        back.At(0.5f, 1, 0, -10).Sized(b.Size.X * 0.6f, 8);
        var fill = back.Add(new Image { Name = name, Color = color, CornerRadius = 3 });
        fill.Fill();
        return fill;
    }

    private static Panel BuildGunPanel(World world, out List<UpgradeGun> rows)
    {
        rows = new List<UpgradeGun>();
        var layer = world.Ui.CreateCanvas("GunPanelLayer", 25);
        var panel = layer.Add(new Panel { Name = GunPanelName, Modal = true, CornerRadius = 14 });
        panel.At(0.5f, 0.5f).Sized(860, 560);
        panel.Hide();
        var title = panel.Add(new Text("GUNS", 30) { Bold = true, Color = Palette.Gold });
        title.At(0.5f, 0, 0, 14).Sized(400, 40);
        // The parts' source (the gun gacha) is named once it exists.
        var head = panel.Add(new Text("<color=#AEB6BF>Gun parts raise a gun's level. Select the gun to carry.</color>", 17));
        head.At(0.5f, 0, 0, 52).Sized(800, 26);
        var close = panel.Add(new Button { Name = "CloseGunPanel", Color = Palette.ButtonRed });
        close.At(1, 0, -12, 12).Sized(44, 44);
        close.Label = "X";
        close.AddListener(panel.Hide);

        // Six rows of 70 with five gaps of 6 take 450 of the 456 available. A seventh gun would
        // need 526, so the list and panel would have to grow with the table.
        var list = panel.Add(new LayoutGroup { Name = "GunRows", Kind = LayoutKind.Vertical, Spacing = 6 });
        list.At(0.5f, 0, 0, 86).Sized(820, 456);
        // Parent of all the UpgradeGun objects, which lets the select button reach every row
        // through its children.
        var host = world.Create("GunPanel");
        for (int i = 0; i < GunLooks.Length; i++)
        {
            var row = list.Add(new Panel { Name = "Gun" + i, CornerRadius = 10, Color = Palette.PanelEdge.WithAlpha(0.55f), BorderWidth = 0 });
            // Only the size is set; the layout group places the row.
            row.Size = new System.Numerics.Vector2(810, 70);
            row.Add(new Image { Sprite = GunIcon(i) }).At(0, 0.5f, 10, 0).Sized(50, 50);
            row.Add(new Text(GunLooks[i].title, 21) { Bold = true, Align = TextAlign.Left }).At(0, 0, 70, 8).Sized(170, 28);
            var level = row.Add(new Text("Lv 0", 18) { Align = TextAlign.Left, Color = Palette.Gold });
            level.At(0, 0, 70, 38).Sized(100, 24);

            var ug = world.Create("UpgradeGun" + i, host).AddComponent<UpgradeGun>();
            // Has to equal the loop index, since the row's icon and title are taken from GunLooks
            // at that index.
            ug.GunID = i;
            ug.thisGun = row;
            ug.gunLevelText = level;
            // The three columns are 80 apart and 76 wide, so the last ends at 456, just before the
            // parts bar at 470.
            ug.gunsDamage = Stat(row, 220, "DMG");
            ug.gunFirerate = Stat(row, 300, "RATE");
            ug.gunRange = Stat(row, 380, "RANGE");

            var barBack = row.Add(new Image { Color = Color.Black.WithAlpha(0.5f), CornerRadius = 5 });
            // Bar and count share one column, the bar below the middle of the row and the count
            // above it. They end at 566, and the upgrade button starts at 580 in a row of 810.
            barBack.At(0, 0.5f, 470, 10).Sized(96, 14);
            var bar = barBack.Add(new Image { Name = "PartsBar", Color = Palette.Health, CornerRadius = 5 });
            bar.Fill();
            ug.upgradeBar = bar;
            var parts = row.Add(new Text("0/1", 16) { Name = "Parts" });
            parts.At(0, 0.5f, 470, -12).Sized(96, 22);
            ug.gunsPartText = parts;

            var up = row.Add(new Button { Name = "Upgrade" + i, Color = Palette.ButtonGreen });
            up.At(1, 0.5f, -120, 0).Sized(110, 44);
            up.Label = "UPGRADE";
            up.LabelText!.FontSize = 17;
            up.AddListener(ug.UpgradeGuns);
            ug.upgradeButton = up;

            var sel = row.Add(new Button { Name = "Select" + i });
            sel.At(1, 0.5f, -8, 0).Sized(104, 44);
            sel.Label = "SELECT";
            sel.LabelText!.FontSize = 17;
            // Selecting one gun also changes the row of the gun carried before, so all rows are
            // refreshed, and only after SelectGun has made the change.
            sel.AddListener(() => { ug.SelectGun(); foreach (var r in host.GetComponentsInChildren<UpgradeGun>()) r.Refresh(); });
            ug.equipButton = sel;
            rows.Add(ug);
        }
        return panel;
    }

    /// <summary>
    /// Adds a caption with a number under it and returns the number's text, which the UpgradeGun
    /// component keeps as its field.
    /// </summary>
    private static Text Stat(Panel row, float x, string label)
    {
        row.Add(new Text(label, 14) { Color = Palette.TextDim }).At(0, 0, x, 10).Sized(76, 20);
        var t = row.Add(new Text("0", 21) { Bold = true });
        t.At(0, 0, x, 32).Sized(76, 28);
        return t;
    }
}

/// <summary>Keeps the GUNS button's icon on the gun the hero carries.</summary>
public sealed class GunsButtonIcon : Behaviour
{
    public Button? Button;
    public override void Update()
    {
        // Asked for on every frame, so the icon follows the carried gun however it was changed.
        // While there is no manager or no game data, the icon stays as it is.
        var gd = Holdout.Game.GameManager.Of(World)?.GD;
        if (Button != null && gd != null) Button.Icon = HeroHud.GunIcon(gd.GunID);
    }
}
