/*
 * Assembles the play scene's interface in code and stores the widgets that change during a run in
 * the GameManager, so the manager and the code that reaches it can update them without searching
 * the widget tree. Build is the entry point: it lays out the HUD canvas, then calls the private
 * builders, which add the experience bar and two modal panels. Icons are linked by sprite name
 * only, so the names used by the widgets must match those given to RegisterSprites. The two
 * behaviours at the end are created during the build and read the manager every frame to adjust
 * their widgets.
 */
using System.Numerics;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Game;

/// <summary>
/// Builds the play-scene HUD as widgets and links them into the game manager: the seven
/// resource counters with icons (top), the hero's health bar and command points (top left), the
/// alert banner (upper middle), the missing-resources panel and the common warning backdrop.
/// </summary>
public static class Hud
{
    /// <summary>
    /// The index is the resource kind that Build passes to CurrencyTexts, so reordering entries
    /// would put amounts beside the wrong icon. Gold must stay first, because Build keeps the first
    /// icon for CoinCollect, and gems last, because the missing-resources panel takes only the
    /// first six.
    /// </summary>
    public static readonly (string sprite, string name)[] ResourceIcons =
    {
        ("Icon/Gold", "Gold"), ("Icon/Wood", "Wood"), ("Icon/Stone", "Stone"), ("Icon/Scrap", "Scrap"),
        ("Icon/Copper", "Copper"), ("Icon/Iron", "Iron"), ("Icon/Gem", "Gems"),
    };

    /// <summary>Generated icons for the HUD (one shape and colour per resource).</summary>
    public static void RegisterSprites(Engine engine)
    {
        var assets = engine.Assets;
        assets.RegisterSprite("Icon/Gold", new SpriteDef(SpriteShape.Coin, Palette.Gold, "G", Color.Hex("#7A5A00")));
        assets.RegisterSprite("Icon/Wood", new SpriteDef(SpriteShape.Log, Palette.Wood));
        assets.RegisterSprite("Icon/Stone", new SpriteDef(SpriteShape.Rock, Palette.Stone));
        assets.RegisterSprite("Icon/Scrap", new SpriteDef(SpriteShape.Gear, Color.Hex("#8C7B6B")));
        // Copper and iron share the ingot shape, so colour alone tells them apart.
        assets.RegisterSprite("Icon/Copper", new SpriteDef(SpriteShape.Ingot, Color.Hex("#C8733A")));
        assets.RegisterSprite("Icon/Iron", new SpriteDef(SpriteShape.Ingot, Color.Hex("#9AA5B1")));
        assets.RegisterSprite("Icon/Gem", new SpriteDef(SpriteShape.Gem, Palette.Gem));
        assets.RegisterSprite("Icon/Heart", new SpriteDef(SpriteShape.Heart, Palette.Danger));
        assets.RegisterSprite("Icon/Army", new SpriteDef(SpriteShape.Shield, Palette.Player, "★", Palette.Text));
        assets.RegisterSprite("Icon/Alert", new SpriteDef(SpriteShape.Diamond, Palette.Warning, "!", Palette.PanelBg));
    }

    /// <summary>
    /// Needs gm.gameMode to be set already, since it decides on the experience bar and the speed
    /// button's place. Call it once per manager: a second call would append another set of texts to
    /// the currency lists and add a second Insufficient component.
    /// </summary>
    public static Canvas Build(World world, GameManager gm)
    {
        var ui = world.Ui;
        var hud = ui.CreateCanvas("HUD", 0);

        // Resource bar across the top.
        // Narrow enough to fit a portrait window at the smallest UI scale.
        var bar = hud.Add(new LayoutGroup { Name = "Resources", Kind = LayoutKind.Horizontal, Spacing = 4 });
        Widget? goldIcon = null;
        // Seven chips of 118 plus six gaps of 4 take 850, so they fit the 860 width; an eighth
        // chip would not.
        bar.At(0.5f, 0, 0, 10).Sized(860, 44);
        for (int kind = 0; kind < ResourceIcons.Length; kind++)
        {
            var (sprite, name) = ResourceIcons[kind];
            var chip = bar.Add(new Panel { Name = "Res" + name, CornerRadius = 20, Color = Palette.PanelBg, BorderWidth = 1.5f });
            chip.Size = new Vector2(118, 40);
            var icon = chip.Add(new Image { Name = "Icon", Sprite = sprite });
            icon.At(0, 0.5f, 6, 0).Sized(30, 30);
            // Assigned on the first pass only, which is the gold chip.
            goldIcon ??= icon;
            var t = chip.Add(new Text("0", 21) { Name = "Amount", Align = TextAlign.Right, Bold = true });
            // The left inset of 38 clears the icon, which ends at 6 + 30 = 36.
            t.Fill(38, 0, 12, 0);
            gm.CurrencyTexts(kind)!.Add(t);
        }

        // Hero health and command points, top left under the bar.
        var status = hud.Add(new Panel { Name = "Status", CornerRadius = 10 });
        // The full height of 78 holds both rows: health from 12 to 32, command points from 40 to
        // 72. CommandPointsWatch repeats this number when it resizes the panel, so change them
        // together.
        status.At(0, 0, 12, 62).Sized(300, 78);
        status.Add(new Image { Name = "HeartIcon", Sprite = "Icon/Heart" }).At(0, 0, 10, 10).Sized(24, 24);
        var hpBack = status.Add(new Image { Name = "HPBack", Color = Color.Black.WithAlpha(0.55f), CornerRadius = 6 });
        hpBack.At(0, 0, 42, 12).Sized(244, 20);
        var hp = hpBack.Add(new Image { Name = "HPFill", Color = GameManager.BarGreen, CornerRadius = 6 });
        hp.Fill();
        gm.ImageHPPlayer = hp;
        // Command points: labelled, and hidden while there are none (no army yet).
        var army = status.Add(new Widget { Name = "CommandPoints" });
        army.At(0, 0, 0, 40).Sized(300, 32);
        army.Add(new Image { Name = "ArmyIcon", Sprite = "Icon/Army" }).At(0, 0, 10, 4).Sized(24, 24);
        army.Add(new Text("Command points", 16) { Color = Palette.TextDim, Align = TextAlign.Left }).At(0, 0, 42, 2).Sized(130, 28);
        var cost = army.Add(new Text("0 / 0", 20) { Name = "CostUnit", Align = TextAlign.Left, Bold = true });
        cost.At(0, 0, 176, 2).Sized(110, 28);
        var watch = world.Create("CommandPointsWatch").AddComponent<CommandPointsWatch>();
        watch.Row = army;
        watch.Status = status;
        gm.TextCostUnit = cost;
        var warnCost = status.Add(new Text("Deploy a soldier!", 16) { Name = "WarningCost", Color = Palette.Warning, Align = TextAlign.Right });
        warnCost.At(1, 0, -10, 74).Sized(140, 24);
        warnCost.Hide();
        gm.UIWarningCost = warnCost;
        // Both animators wrap the same text, so either one's effects play on the cost number
        // itself.
        gm.ObjAddUnitCost = new WidgetAnimator(cost);
        gm.VFXAddUnitCost = new WidgetAnimator(cost);

        // Alert banner.
        var banner = hud.Add(new Panel { Name = "ZombieIncoming", Color = Palette.Danger.WithAlpha(0.9f), BorderColor = Palette.Warning, CornerRadius = 12 });
        // Starts just below the experience bar, which ends at 116 + 32 = 148 on attack maps.
        banner.At(0.5f, 0, 0, 150).Sized(520, 56);
        banner.Add(new Image { Sprite = "Icon/Alert" }).At(0, 0.5f, 14, 0).Sized(34, 34);
        var alert = banner.Add(new Text("", 26) { Name = "AlertText", Bold = true });
        alert.Fill(56, 0, 16, 0);
        banner.Hide();
        gm.UIZombieIncoming = banner;
        gm.TextWarningAlert = alert;

        // In other modes TextLevel, FillExp and AnimatorExpbar are not set here, so their users
        // must accept null.
        if (gm.gameMode == GameMode.Attacker) BuildExpBar(world, hud, gm);
        CoinCollect.Build(world, gm, goldIcon);

        GameSpeedButton.Build(world, hud, gm.gameMode == GameMode.Attacker);
        BuildWarning(world, gm);
        BuildInsufficient(world, gm);
        return hud;
    }

    /// <summary>The run's level and experience bar, under the timer.</summary>
    private static void BuildExpBar(World world, Canvas hud, GameManager gm)
    {
        var box = hud.Add(new Panel { Name = "ExpBar", CornerRadius = 14, Color = Palette.PanelBg });
        box.At(0.5f, 0, 0, 116).Sized(460, 32);
        var level = box.Add(new Text("LEVEL 0", 18) { Name = "TextLevel", Bold = true, Color = Palette.Gold, Align = TextAlign.Left });
        level.At(0, 0.5f, 12, 0).Sized(100, 28);
        // Starts where the level text ends (12 + 100 = 112) and ends at 448, leaving the same
        // margin of 12 on the right of the 460 box.
        var back = box.Add(new Image { Name = "ExpBack", Color = Color.Black.WithAlpha(0.55f), CornerRadius = 8 });
        back.At(0, 0.5f, 112, 0).Sized(336, 16);
        var fill = back.Add(new Image { Name = "FillExp", Color = Holdout.Units.ItemDrop.ExpColor, CornerRadius = 8, FillAmount = 0 });
        fill.Fill();
        gm.TextLevel = level;
        gm.FillExp = fill;
        gm.AnimatorExpbar = new WidgetAnimator(fill);
        // The blink recolours this same fill when it consumes a trigger from the animator stored
        // above, so both must refer to one bar.
        world.Create("ExpBarBlink").AddComponent<ExpBarBlink>().Bar = fill;
    }

    /// <summary>The common backdrop and the warning panel with its text (repairs, training blocked).</summary>
    private static void BuildWarning(World world, GameManager gm)
    {
        var layer = world.Ui.CreateCanvas("Warnings", 20);
        var backdrop = layer.Add(new Panel { Name = "UIWarning", Color = Color.Black.WithAlpha(0.45f), BorderWidth = 0, CornerRadius = 0, Modal = true });
        backdrop.Fill();
        backdrop.Hide();
        gm.UIWarning = backdrop;
        var box = backdrop.Add(new Panel { Name = "UIWarningText" });
        box.At(0.5f, 0.5f).Sized(560, 260);
        // The box has its own hidden state inside the backdrop, so showing a warning takes both;
        // the backdrop alone only dims the screen.
        box.Hide();
        gm.UIWarningText = box;
        var text = box.Add(new Text("", 24) { Name = "TextWarning" });
        text.Fill(24, 24, 24, 90);
        gm.TextWarning = text;
        var close = box.Add(new Button { Name = "CloseWarning", Color = Palette.ButtonRed });
        close.At(1, 0, -10, 10).Sized(40, 40);
        close.Label = "X";
        // Hides the box as well, so the old text does not reappear when the backdrop is next
        // shown.
        close.AddListener(() => { backdrop.Hide(); box.Hide(); });
    }

    /// <summary>
    /// Builds the missing-resources panel, hidden at first, and puts the Insufficient component
    /// that controls it on the manager's own object.
    /// </summary>
    private static void BuildInsufficient(World world, GameManager gm)
    {
        var layer = world.Ui.CreateCanvas("Insufficient", 30);
        var panel = layer.Add(new Panel { Name = "InsufficientPanel", Modal = true });
        panel.At(0.5f, 0.5f).Sized(420, 330);
        panel.Hide();
        var title = panel.Add(new Text("Not enough resources", 26) { Bold = true, Color = Palette.Warning });
        title.At(0.5f, 0, 0, 16).Sized(380, 36);
        var list = panel.Add(new LayoutGroup { Name = "Lines", Kind = LayoutKind.Vertical, Spacing = 4 });
        list.At(0.5f, 0, 0, 60).Sized(360, 200);
        var ins = gm.Owner.AddComponent<Insufficient>();
        ins.ShowUI = panel;
        // Gold to iron; gems get no row. Six rows of 30 plus five gaps of 4 fill the list's height
        // of 200 exactly.
        for (int i = 0; i < 6; i++)
        {
            var line = list.Add(new Widget { Name = "Line" + i, Size = new Vector2(300, 30) });
            line.Add(new Image { Sprite = ResourceIcons[i].sprite }).At(0, 0.5f).Sized(28, 28);
            line.Add(new Text(ResourceIcons[i].name, 20) { Align = TextAlign.Left }).At(0, 0.5f, 40, 0).Sized(140, 28);
            var amount = line.Add(new Text("0", 20) { Align = TextAlign.Right, Color = Palette.Danger, Bold = true });
            amount.At(1, 0.5f).Sized(120, 28);
            // Both lists grow together, so one index gives a resource's row and its amount, in
            // ResourceIcons order.
            ins.ShowResources.Add(line);
            ins.TextResources.Add(amount);
        }
        var ok = panel.Add(new Button { Name = "InsufficientOk", Color = Palette.ButtonGreen });
        ok.At(0.5f, 1, 0, -16).Sized(160, 48);
        ok.Label = "OK";
        ok.AddListener(ins.CloseShowUI);
        gm._Insufficient = ins;
    }
}

/// <summary>Shows the command-point row only once the base has any (hidden while 0 / 0), and
/// shortens the status panel to the health bar meanwhile.</summary>
public sealed class CommandPointsWatch : Behaviour
{
    public Widget? Row, Status;
    public override void Update()
    {
        var gm = GameManager.Of(World);
        if (gm == null || Row == null) return;
        // Either value is enough: 0 / 5 shows the row, and so does 2 / 0; only 0 / 0 hides it.
        bool show = gm.MaxCostUnit > 0 || gm.CostUnit > 0;
        Row.Visible = show;
        // Only the height changes. 44 is the health bar's 20 with 12 above and below.
        if (Status != null) Status.Size = new Vector2(Status.Size.X, show ? 78 : 44);
    }
}

/// <summary>Flashes the experience bar white for a moment on each "Blink" of its animator.</summary>
public sealed class ExpBarBlink : Behaviour
{
    public Image? Bar;
    /// <summary>
    /// Seconds of flash left, from 0.35 down to 0.
    /// </summary>
    private float flash;
    private static readonly Color Base = Holdout.Units.ItemDrop.ExpColor;

    public override void Update()
    {
        var gm = GameManager.Of(World);
        if (Bar == null || gm?.AnimatorExpbar == null) return;
        // Consuming the trigger makes one blink start one flash; another during a flash restarts
        // it at 0.35 rather than adding to it.
        if (gm.AnimatorExpbar.ConsumeTrigger("Blink")) flash = 0.35f;
        // Unscaled time keeps the flash equally long at every game speed and lets it finish while
        // the game is paused by time scale.
        flash = MathF.Max(0, flash - Time.UnscaledDeltaTime);
        // The fraction left sets the mix: 0.07 seconds gives 0.2, mostly the base colour, and 0
        // gives exactly Base. This is written every frame, so a colour set on the bar elsewhere
        // does not last.
        Bar.Color = Color.Lerp(Base, Palette.Text, flash / 0.35f);
    }
}
