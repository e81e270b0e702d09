/*
 * Builds the widgets of the base's army window, the templates for its cards and the unit info
 * panel. Register hands the card builders to the engine's assets and must have run before any of
 * those templates is instantiated. Build lays out the window, connects its buttons to GameManager
 * and QueueSystem, and stores the widgets in their fields; the containers start empty and most
 * changing texts start blank, to be filled through those fields. Card builders do the same for the
 * component on their own object. Two small behaviours tie a zombie card's widget to its object and
 * show a hint while the queue is empty.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using HoldWidget = Holdout.Platform.HoldButton;

namespace Holdout.Base;

/// <summary>
/// The base's army panel behind the HUD's ARMY button (<see cref="GameManager.BGArmy"/>): a card
/// per soldier type to train (tap or hold), the training queue with its time and cancel buttons,
/// and the army waiting to be deployed. Also the card templates the queue instantiates and the
/// shared unit info panel.
/// </summary>
public static class ArmyPanel
{
    /// <summary>
    /// Shared by the training grid's cells and the card built for them, so the two cannot drift
    /// apart. The grid's width is a plain number, though, and has to follow a change of CardW by
    /// hand.
    /// </summary>
    public const float CardW = 110, CardH = 156;
    /// <summary>A zombie's card of a map preview (<see cref="EnemyStat"/>).</summary>
    public const string ZombieCardTemplate = "Zombie/ShowImageZombie";
    public static readonly Color CardColor = Color.Hex("#2A3644");

    /// <summary>
    /// Passes builder methods, not finished cards: each builder receives a SceneObject and adds the
    /// components and widgets to it.
    /// </summary>
    public static void Register(Engine engine)
    {
        var a = engine.Assets;
        a.RegisterTemplate(QueueSystem.TrainButtonTemplate, BuildTrainCard);
        a.RegisterTemplate(QueueSystem.ArmyCardTemplate, BuildArmyCard);
        a.RegisterTemplate(QueueSystem.GroupTemplate, BuildGroupCard);
        a.RegisterTemplate(Holdout.Maps.SoldierSpawner.ButtonTemplate, Holdout.Maps.ButtonSoldier.BuildTemplate);
        a.RegisterTemplate(ZombieCardTemplate, BuildZombieCard);
        // A sprite already registered under this name is kept; the drawn shield is only the
        // fallback.
        if (!a.HasSprite("Icon/Army")) a.RegisterSprite("Icon/Army", new SpriteDef(SpriteShape.Shield, Palette.Player, "★", Palette.Text));
    }

    /// <summary>Builds the panel, the HUD button that opens it and the info panel; links them into the manager.</summary>
    public static QueueSystem Build(World world, GameManager gm)
    {
        // A QueueSystem already on the manager's object is reused, so there is no second one
        // beside it. The next two lines link manager and queue in both directions.
        var queue = gm.Owner.GetComponent<QueueSystem>() ?? gm.Owner.AddComponent<QueueSystem>();
        gm.queue = queue;
        queue.GM = gm;
        var layer = world.Ui.CreateCanvas("Army", 16);

        var open = layer.Add(new Button { Name = "ArmyButton", Color = Palette.PlayerDark, CornerRadius = 30, Icon = "Icon/Army" });
        open.At(0, 1, 16, -206).Sized(84, 84);
        open.Add(new Text("Army", 15) { Bold = true }).At(0.5f, 1, 0, 18).Sized(100, 22);
        open.AddListener(gm.CheckUITraining);
        // The "!" badge starts hidden. Manager and queue get the same widget, so a change made
        // through either reference shows on the one badge.
        var poke = open.Add(new Panel { Name = "PokeArmy", Color = Palette.Danger, CornerRadius = 11, BorderColor = Palette.Text, BorderWidth = 2 });
        poke.At(1, 0, 4, -4).Sized(22, 22);
        poke.Add(new Text("!", 16) { Bold = true }).Fill();
        poke.Hide();
        gm.PokeArmy = poke;
        queue.PokeArmy = poke;

        var panel = layer.Add(new Panel { Name = "BGArmy", Modal = true, CornerRadius = 14 });
        panel.At(0.5f, 0.5f, 0, 10).Sized(1200, 640);
        // Starts hidden; the ARMY button goes through gm.CheckUITraining and the manager reaches
        // the panel as BGArmy.
        panel.Hide();
        gm.BGArmy = panel;
        var head = panel.Add(new Panel { Color = Palette.PlayerDark, CornerRadius = 12, BorderWidth = 0 });
        head.At(0.5f, 0, 0, 0).Sized(1200, 52);
        head.Add(new Text("Army", 28) { Bold = true }).Fill();
        var close = panel.Add(new Button { Name = "ArmyClose", Color = Palette.ButtonRed });
        close.At(1, 0, -8, 6).Sized(40, 40);
        close.Label = "X";
        // Closing takes two steps, hiding the panel and calling queue.ClearText, so another way of
        // closing it needs both.
        close.AddListener(() => { panel.Hide(); queue.ClearText(); });

        // Training cards: two rows of ten.
        panel.Add(new Text("Train", 20) { Align = TextAlign.Left, Bold = true, Color = Palette.Gold }).At(0, 0, 24, 58).Sized(200, 26);
        // Ten cells of 110 and nine gaps of 6 make the 1154 used as width below. Two rows of 156
        // with one gap are 318 high, so the grid runs from 86 to 404 and ends just above the
        // warning at 412.
        var grid = panel.Add(new LayoutGroup { Name = "StationSoldierButton", Kind = LayoutKind.Grid, Columns = 10, CellSize = new Vector2(CardW, CardH), Spacing = 6, CenterChildren = false });
        grid.At(0.5f, 0, 0, 86).Sized(1154, 2 * CardH + 6);
        gm.StationSoldierButton = grid;

        var warn = panel.Add(new Text("", 22) { Name = "TextWarningTraining", Bold = true, Color = Palette.Warning });
        warn.At(0.5f, 0, 0, 412).Sized(700, 30);
        gm.TextWarningTraining = warn;
        // The animator wraps the same Text the manager writes to, so message and animation act on
        // one widget.
        gm.AnimatorWarningTraining = new WidgetAnimator(warn);

        // The queue.
        var queueBox = panel.Add(new Panel { Name = "Queue", Color = Color.Black.WithAlpha(0.25f), BorderWidth = 0, CornerRadius = 10 });
        // This box and the army box share a row: 16 + 760 + 16 + 392 + 16 fills the panel's 1200.
        // Widening one means narrowing the other.
        queueBox.At(0, 0, 16, 444).Sized(760, 180);
        queueBox.Add(new Text("Training queue", 20) { Align = TextAlign.Left, Bold = true, Color = Palette.Gold }).At(0, 0, 10, 6).Sized(300, 26);
        var groups = queueBox.Add(new LayoutGroup { Name = "ShowSoldier", Kind = LayoutKind.Horizontal, Spacing = 6, CenterChildren = false });
        groups.At(0, 0, 10, 36).Sized(740, 136);
        gm.ShowSoldier = groups;
        // Lies over the strip where the group cards go, which is why ShowWhileEmpty hides it as
        // soon as something is queued.
        var empty = queueBox.Add(new Text("Tap a soldier to train it; hold to train several.", 18) { Color = Palette.TextDim });
        empty.At(0.5f, 0.5f, 0, 12).Sized(700, 30);
        var clear = queueBox.Add(new Button { Name = "ClearQueue", Color = Palette.ButtonRed, CornerRadius = 8 });
        clear.At(1, 0, -10, 4).Sized(110, 30);
        clear.Label = "Clear all";
        // Label is set first, since the ! relies on LabelText existing by then. The other labelled
        // buttons keep the same order.
        clear.LabelText!.FontSize = 16;
        clear.AddListener(gm.ShowUICancelAll);
        var skip = queueBox.Add(new Button { Name = "SkipTraining", Color = Palette.ButtonGreen, CornerRadius = 8 });
        // Clear all takes 110 plus its margin of 10 from the right edge; the offset of 128 leaves
        // a gap of 8 between the buttons.
        skip.At(1, 0, -128, 4).Sized(140, 30);
        skip.Label = "Finish now (ad)";
        skip.LabelText!.FontSize = 16;
        skip.AddListener(gm.AdsTraining);
        // Both buttons act on a running queue, so they start hidden and are handed to the queue as
        // a group through ShowIcon.
        queue.ShowIcon.Add(clear);
        queue.ShowIcon.Add(skip);
        clear.Hide(); skip.Hide();
        // The hint is a widget and gets no Update of its own, so a separate scene object carries
        // the behaviour that switches it.
        world.Create("QueueEmptyHint").AddComponent<ShowWhileEmpty>().Set(queue, empty);

        // The army waiting to be deployed.
        var armyBox = panel.Add(new Panel { Name = "Army", Color = Color.Black.WithAlpha(0.25f), BorderWidth = 0, CornerRadius = 10 });
        armyBox.At(1, 0, -16, 444).Sized(392, 180);
        armyBox.Add(new Text("Ready to deploy", 20) { Align = TextAlign.Left, Bold = true, Color = Palette.Gold }).At(0, 0, 10, 6).Sized(300, 26);
        // The cell size repeats the card size in BuildArmyCard; change both together. Six columns
        // with five gaps of 4 need 368 of the 372 available, and two rows need 136 of 138.
        var army = armyBox.Add(new LayoutGroup { Name = "ShowTotalSoldier", Kind = LayoutKind.Grid, Columns = 6, CellSize = new Vector2(58, 66), Spacing = 4, CenterChildren = false });
        army.At(0, 0, 10, 36).Sized(372, 138);
        gm.ShowTotalSoldier = army;

        BuildInfoPanel(world, gm);
        return queue;
    }

    /// <summary>
    /// Reads parent.Size at once, so the parent must have its size before the call: a card 110 wide
    /// gives a text 104 wide. The height is the font size plus 6.
    /// </summary>
    private static Text CardText(Widget parent, string name, float size, float y, Color color, bool bold = false)
    {
        var t = parent.Add(new Text("", size) { Name = name, Color = color, Bold = bold });
        t.At(0.5f, 0, 0, y).Sized(parent.Size.X - 6, size + 6);
        return t;
    }

    private static void BuildTrainCard(SceneObject o)
    {
        var a = o.AddComponent<ArmyStat>();
        // This HoldButton is the component that tracks the press and knows the ArmyStat;
        // HoldWidget is the platform's button widget. The alias keeps the two names apart.
        var hold = o.AddComponent<HoldButton>();
        hold.AS = a;
        var card = new HoldWidget { Name = "BuildSoldier", Color = CardColor, CornerRadius = 10, Size = new Vector2(CardW, CardH) };
        // A press long enough to repeat already trained: its release is no extra click.
        card.AddListener(() => { if (!hold.Repeated) a.ChooseSoldier(); });
        hold.Bind(card);
        // Root and button are the same widget: the whole card is the thing to tap.
        a.Root = card;
        a.button = card;
        a.ImageSoldier = card.Add(new Image { Name = "Logo" });
        a.ImageSoldier.At(0.5f, 0, 0, 6).Sized(70, 70);
        a.TextName = CardText(card, "Name", 14, 78, Palette.Text, true);
        // Collects the price, level and count lines so that ArmyStat can switch them together
        // through objInfo.
        var info = new List<Widget>();
        a.TextPrice = CardText(card, "Price", 16, 98, Palette.Gold, true);
        a.TextUpgrade = CardText(card, "Level", 14, 118, Palette.TextDim);
        a.TextTotalSoldier = CardText(card, "Count", 14, 134, Palette.Text);
        info.Add(a.TextPrice); info.Add(a.TextUpgrade); info.Add(a.TextTotalSoldier);
        var infoButton = card.Add(new Button { Name = "Info", Color = Palette.Player, CornerRadius = 11, BorderWidth = 1.5f, BorderColor = Palette.Text });
        infoButton.At(1, 0, -4, 4).Sized(22, 22);
        infoButton.Label = "i";
        infoButton.LabelText!.FontSize = 15;
        infoButton.LabelText.Bold = true;
        infoButton.AddListener(a.Info);
        a.objInfo = info;
        var max = card.Add(new Panel { Name = "ObjMax", Color = Palette.Danger, CornerRadius = 6, BorderWidth = 0 });
        max.At(0, 0, 4, 4).Sized(40, 20);
        max.Add(new Text("MAX", 13) { Bold = true }).Fill();
        max.Hide();
        a.ObjMax = max;
        // Covers the same area as the three info lines, from 96 to 154, so the two groups would
        // overlap if both were visible. It starts hidden, with the info lines showing.
        var unlock = card.Add(new Widget { Name = "objUnlock" });
        unlock.At(0.5f, 0, 0, 96).Sized(CardW - 4, 58);
        a.TextUnlock = unlock.Add(new Text("", 13) { Color = Palette.TextDim });
        a.TextUnlock.Fill();
        unlock.Hide();
        a.objUnlock = unlock;
    }

    /// <summary>
    /// Uses the same ArmyStat as the training card, but with Show set and only picture, count and
    /// level assigned. Price, info list, MAX badge and unlock text get no widget here, so ArmyStat
    /// code that runs for both kinds must allow for that.
    /// </summary>
    private static void BuildArmyCard(SceneObject o)
    {
        var a = o.AddComponent<ArmyStat>();
        a.Show = true;
        var card = new Panel { Name = "ShowSoldier", Color = CardColor, CornerRadius = 8, BorderWidth = 1, Size = new Vector2(58, 66) };
        a.Root = card;
        a.ImageSoldier = card.Add(new Image { Name = "Logo" });
        a.ImageSoldier.At(0.5f, 0, 0, 2).Sized(44, 44);
        a.TextTotalSoldier = card.Add(new Text("", 14) { Name = "Count", Bold = true });
        a.TextTotalSoldier.At(0.5f, 1, 0, -2).Sized(56, 18);
        a.TextUpgrade = card.Add(new Text("", 11) { Name = "Level", Color = Palette.Gold, Align = TextAlign.Left });
        a.TextUpgrade.At(0, 0, 3, 1).Sized(40, 14);
    }

    private static void BuildGroupCard(SceneObject o)
    {
        var g = o.AddComponent<ShowBuildSoldier>();
        var card = new Panel { Name = "ShowBuildSoldier", Color = CardColor, CornerRadius = 10, Size = new Vector2(104, 132) };
        g.Root = card;
        g.ImageSoldier = card.Add(new Image { Name = "Logo" });
        g.ImageSoldier.At(0.5f, 0, 0, 6).Sized(64, 64);
        g.TextTotal = card.Add(new Text("", 18) { Name = "Total", Bold = true, Align = TextAlign.Left });
        g.TextTotal.At(0, 0, 6, 4).Sized(60, 22);
        g.TextTime = card.Add(new Text("", 15) { Name = "Time", Color = Palette.Text });
        g.TextTime.At(0.5f, 0, 0, 76).Sized(100, 20);
        // A slider used as a progress bar: without knob or interaction the player cannot drag it.
        // Both _slider and BarBuilder refer to this one widget.
        var bar = card.Add(new Slider { Name = "BarBuilder", Interactable = false, ShowKnob = false, FillColor = Palette.Gold });
        bar.At(0.5f, 0, 0, 100).Sized(88, 10);
        g._slider = bar;
        g.BarBuilder = bar;
        var cancel = card.Add(new Button { Name = "Cancel", Color = Palette.ButtonRed, CornerRadius = 6 });
        cancel.At(0.5f, 1, 0, -4).Sized(70, 18);
        cancel.Label = "Cancel";
        cancel.LabelText!.FontSize = 12;
        // Bound to this card's own component, so each card cancels its own group.
        cancel.AddListener(g.CancelBuild);
    }

    /// <summary>The zombie card: its picture, its kind ("Boss", "Mini\nBoss") and an info button;
    /// the picture is the card's button (<see cref="EnemyCard.Picture"/>), free for the caller.</summary>
    private static void BuildZombieCard(SceneObject o)
    {
        var e = o.AddComponent<EnemyStat>();
        var card = o.AddComponent<EnemyCard>();
        var root = new Button { Name = "ShowImageZombie", Color = Palette.ZombieDark.Scale(0.6f), CornerRadius = 8, Size = new Vector2(60, 60) };
        // Root and Picture are one button: Root serves attaching and removal, Picture lets the
        // caller add its click. The info button is a child with its own listener.
        card.Root = root;
        card.Picture = root;
        e.Logo = root.Add(new Image { Name = "Logo" });
        e.Logo.At(0.5f, 0.5f).Sized(54, 54);
        e.TextType = root.Add(new Text("", 11) { Name = "TextType", Bold = true, Color = Palette.Gold });
        e.TextType.At(0, 1, 2, -1).Sized(40, 26);
        var info = root.Add(new Button { Name = "Info", Color = Palette.Player, CornerRadius = 9, BorderWidth = 1, BorderColor = Palette.Text });
        info.At(1, 0, -2, 2).Sized(18, 18);
        info.Label = "i";
        info.LabelText!.FontSize = 12;
        info.AddListener(e.Info);
    }

    /// <summary>The unit info panel (a soldier type, a zombie, or a level-up preview).</summary>
    public static ShowInfo BuildInfoPanel(World world, GameManager gm)
    {
        // Reuses a ShowInfo already on the manager's object, as Build does with the queue.
        var si = gm.Owner.GetComponent<ShowInfo>() ?? gm.Owner.AddComponent<ShowInfo>();
        gm.SI = si;
        var layer = world.Ui.CreateCanvas("UnitInfo", 42);
        var panel = layer.Add(new Panel { Name = "UIShowInfo", Modal = true, CornerRadius = 14 });
        panel.At(0.5f, 0.5f).Sized(620, 420);
        panel.Hide();
        si.UIShowInfo.Add(panel);
        var frame = panel.Add(new Panel { Color = CardColor, CornerRadius = 12, BorderColor = Palette.PanelEdge });
        frame.At(0, 0, 20, 20).Sized(150, 150);
        var icon = frame.Add(new Image { Name = "ImageData" });
        icon.At(0.5f, 0.5f).Sized(130, 130);
        si.ImageData.Add(icon);
        var title = panel.Add(new Text("", 26) { Name = "TextData0", Align = TextAlign.Left, Bold = true, Color = Palette.Gold });
        title.At(0, 0, 190, 24).Sized(400, 34);
        // TextData is addressed by position: the title is 0, the rows are 1 to 7 and the skill
        // text is 8. The order of the Add calls therefore has to match the names.
        si.TextData.Add(title);
        for (int i = 1; i <= 7; i++)
        {
            var t = panel.Add(new Text("", 19) { Name = "TextData" + i, Align = TextAlign.Left });
            // Row 1 sits at 64 and row 7 at 244, ending at 272, which leaves room above the skill
            // text at 290.
            t.At(0, 0, 190, 64 + (i - 1) * 30).Sized(410, 28);
            si.TextData.Add(t);
        }
        var skill = panel.Add(new Text("", 18) { Name = "TextData8", Align = TextAlign.Left, Color = Palette.TextDim, VerticalAlign = 0 });
        // Spans the full width below the icon, 620 less 20 on each side, and ends at 350, above
        // the OK button, whose top is at 360.
        skill.At(0, 0, 20, 290).Sized(580, 60);
        si.TextData.Add(skill);
        var ok = panel.Add(new Button { Name = "InfoClose", Color = Palette.ButtonGreen });
        ok.At(0.5f, 1, 0, -16).Sized(160, 44);
        ok.Label = "OK";
        ok.AddListener(si.Close);
        return si;
    }
}

/// <summary>The widget of a zombie card, removed with its object.</summary>
public sealed class EnemyCard : Behaviour
{
    public Widget? Root;
    public Button? Picture;

    /// <summary>
    /// Does nothing when the card has no widget yet or the parent is null.
    /// </summary>
    public void Attach(Widget? parent) { if (Root != null) parent?.Add(Root); }

    /// <summary>
    /// The widget hangs in the UI tree, not under the scene object, so without this it would stay
    /// on screen after the object is gone. A card that was never attached has no parent and is
    /// skipped.
    /// </summary>
    public override void OnDestroy() { Root?.Parent?.Remove(Root); }
}

/// <summary>Shows a hint while the training queue is empty.</summary>
public sealed class ShowWhileEmpty : Behaviour
{
    private QueueSystem? queue;
    private Widget? hint;

    /// <summary>
    /// Until this has been called both fields are null and Update does nothing.
    /// </summary>
    public void Set(QueueSystem q, Widget w) { queue = q; hint = w; }

    /// <summary>
    /// Reads the count on each update instead of waiting for a signal, so code that changes the
    /// queue need not know about the hint.
    /// </summary>
    public override void Update() { if (queue != null && hint != null) hint.SetActive(queue.Queued == 0); }
}
