/*
 * Creates the end-of-fight and warning widgets in code and hands them to the game manager, whose
 * fields, lists and handlers drive them from then on. Build registers the icons, makes sure the
 * shared backdrop exists and then adds the cards beneath it, hidden; nothing here decides when a
 * card opens. Several of the game manager's lists are filled in building order, so the order of
 * the calls matters. Afterwards Update only polls: badges follow their text and the repair buttons
 * follow the HP values. BuildAttackerTimer stands apart from Build and fills the fields of a wave
 * spawner instead.
 */
using System.Numerics;
using Holdout.Maps;
using Holdout.Meta;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// The outcome panels of a play scene as widgets, linked into the game manager: the hero's death
/// panel, the game-over and mission-fail panels with their continue offers, the victory panel with
/// its reward lines, the questionnaire popup, the choices of the warning box (repair HQ or fence,
/// clear the queue) and the base's repair buttons that appear while the HQ or the fence lies destroyed.
/// The panels hang under the common backdrop (<see cref="GameManager.UIWarning"/>), which shows with each.
/// </summary>
public sealed class OutcomePanels : Behaviour
{
    public GameManager? GM;
    /// <summary>
    /// Stays null in attack mode, where Build skips BuildRepairBar; Update takes that as the sign
    /// that there are no repair buttons to handle.
    /// </summary>
    public Widget? RepairBar;
    public Button? ButtonRepairHQ, ButtonRepairFence;
    /// <summary>The countdown badges (hidden while their text is empty).</summary>
    public List<(Widget badge, Text text)> Countdowns = new();

    private static readonly Color GoldButton = Color.Hex("#C9951E");
    private static readonly Color HeaderDanger = Palette.Danger.Scale(0.85f);

    /// <summary>
    /// The cards name their icons by these strings, so a renamed key must be changed in the
    /// building methods too. Build calls this before it creates any widget.
    /// </summary>
    public static void RegisterSprites(AssetRegistry assets)
    {
        assets.RegisterSprite("Icon/Ad", new SpriteDef(SpriteShape.Rounded, Color.Hex("#F4F1EA"), "►", Palette.Player));
        assets.RegisterSprite("Icon/Skull", new SpriteDef(SpriteShape.Circle, Palette.Danger, "☠", Palette.Text));
        assets.RegisterSprite("Icon/Clock", new SpriteDef(SpriteShape.Circle, Palette.Warning, "⚠", Palette.PanelBg));
        assets.RegisterSprite("Icon/Trophy", new SpriteDef(SpriteShape.Star, Palette.Gold));
        assets.RegisterSprite("Icon/Repair", new SpriteDef(SpriteShape.Diamond, Palette.Warning, "✚", Palette.PanelBg));
        assets.RegisterSprite("Icon/Home", new SpriteDef(SpriteShape.Hex, Palette.Grey, "⚑", Palette.Text));
    }

    /// <summary>Builds every panel and links them into <paramref name="gm"/>.</summary>
    public static OutcomePanels Build(World world, GameManager gm)
    {
        RegisterSprites(world.Engine.Assets);
        // An OutcomePanels already on the owner is reused, so the owner does not end up with two
        // components polling the same state.
        var op = gm.Owner.GetComponent<OutcomePanels>() ?? gm.Owner.AddComponent<OutcomePanels>();
        op.GM = gm;
        // An existing backdrop is kept and the cards are added to it. Otherwise a full-screen,
        // modal one is made on its own canvas and hidden, so the scene starts uncovered.
        if (gm.UIWarning == null)
        {
            var layer = world.Ui.CreateCanvas("Outcome", 21);
            var backdrop = layer.Add(new Panel { Name = "UIWarning", Color = Color.Black.WithAlpha(0.45f), BorderWidth = 0, CornerRadius = 0, Modal = true });
            backdrop.Fill();
            backdrop.Hide();
            gm.UIWarning = backdrop;
        }
        var root = gm.UIWarning;
        // The mode changes three things: the death card's text, its countdown and home buttons
        // (attack only), and the repair bar (defence only).
        bool attacker = gm.gameMode == State.GameMode.Attacker;

        gm.UIShowPlayerDie = op.BuildDeath(root, gm, attacker);
        // Time-out and mission failure share one builder and one price; they differ in name, texts
        // and the handler behind the ad button.
        gm.UIShowGameOver = op.BuildContinue(root, gm, "UIShowGameOver", "Time's up!",
            "The attack timer ran out.\nContinue the fight?", "+30 seconds", "+2 min & backup", (int)GameManager.ContinueTimeoutPrice, gm.AdsDefeat);
        gm.UIShowMissionFail = op.BuildContinue(root, gm, "UIShowMissionFail", "Mission failed",
            "The commander you escorted has fallen.\nContinue the fight?", "+30 seconds", "+2 min & backup", (int)GameManager.ContinueTimeoutPrice, gm.AdsMissionFail);
        gm.UIVictory = BuildVictory(root, gm);
        gm.UIShowPopupURL = BuildQuestionnaire(root, gm);
        // The choices are children of the warning text box, so without that box they are skipped,
        // and the price texts of the two repair entries are not linked.
        if (gm.UIWarningText != null) BuildWarningChoices(gm.UIWarningText, gm);
        if (!attacker) op.BuildRepairBar(world, gm);
        return op;
    }

    /// <summary>
    /// Polls each frame instead of waiting for events, so whoever changes a countdown text or an HP
    /// value need not tell this class.
    /// </summary>
    public override void Update()
    {
        // Runs before the early return below because attack mode has badges but no repair bar;
        // after the return, its badges would stay hidden.
        foreach (var (badge, text) in Countdowns) badge.SetActive(!string.IsNullOrEmpty(text.Content));
        if (GM == null || GM.GD == null || RepairBar == null) return;
        // Zero and below both count as destroyed. With HPHQ at 0 and HPFence at 50, the HQ button
        // and the bar show and the fence button hides; once both are above 0 the bar goes as well.
        bool hq = GM.GD.HPHQ <= 0, fence = GM.GD.HPFence <= 0;
        ButtonRepairHQ?.SetActive(hq);
        ButtonRepairFence?.SetActive(fence);
        RepairBar.SetActive(hq || fence);
    }

    // ---- pieces ----

    private static Panel Card(Widget parent, string name, string title, Color header, string icon, float w, float h)
    {
        // Common frame of the death, continue, victory and questionnaire cards: centred, hidden,
        // with a header band as wide as the card. The caller adds its content below the 70-unit
        // band and decides where the returned card is linked.
        var card = parent.Add(new Panel { Name = name, CornerRadius = 16, BorderWidth = 3 });
        card.At(0.5f, 0.5f).Sized(w, h);
        card.Hide();
        var band = card.Add(new Panel { Name = "Header", Color = header, BorderWidth = 0, CornerRadius = 14 });
        band.At(0.5f, 0, 0, 0).Sized(w, 70);
        band.Add(new Image { Name = "HeaderIcon", Sprite = icon }).At(0, 0.5f, 22, 0).Sized(44, 44);
        var t = band.Add(new Text(title, 38) { Name = "Title", Bold = true });
        // The header icon ends at 22 + 44 = 66, so an inset of 70 keeps the title clear of it; the
        // same inset on the right keeps the title centred.
        t.Fill(70, 0, 70, 0);
        return card;
    }

    /// <summary>
    /// The width comes from the card's own size, so the card must be sized before this is called,
    /// as Card does. A 600-wide card gives 600 - 48 = 552, a margin of 24 on each side.
    /// </summary>
    private static Text Message(Widget card, string text, float top, float height)
    {
        var t = card.Add(new Text(text, 23) { Name = "Message", Color = Palette.TextDim });
        t.At(0.5f, 0, 0, top).Sized(card.Size.X - 48, height);
        return t;
    }

    /// <summary>A big offer button with a caption above it; returns the button.</summary>
    private static Button Offer(Widget row, string name, string caption, string label, string icon, Color color, Action onClick)
    {
        // The cell is 96 high: 26 for the caption at the top and 62 for the button at the bottom,
        // with 8 between them. Two cells and a spacing of 30 take 490 of the 560-wide rows that
        // hold them.
        var cell = row.Add(new Widget { Name = name + "Cell", Size = new Vector2(230, 96) });
        cell.Add(new Text(caption, 18) { Name = "Caption", Color = Palette.TextDim }).At(0.5f, 0, 0, 0).Sized(230, 26);
        var b = cell.Add(new Button { Name = name, Color = color, BorderColor = color.Scale(0.7f), CornerRadius = 14 });
        b.At(0.5f, 1, 0, 0).Sized(220, 62);
        b.Icon = icon;
        // The label is assigned before LabelText is used, since the lines below dereference it
        // without a null check.
        b.Label = label;
        b.LabelText!.FontSize = 26;
        b.LabelText.Bold = true;
        b.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Gives a default size of 200 by 50; callers that need another one overwrite Size on the
    /// returned button.
    /// </summary>
    private static Button SmallButton(Widget parent, string name, string label, Color color, Action onClick)
    {
        var b = parent.Add(new Button { Name = name, Color = color, BorderColor = color.Scale(0.7f), CornerRadius = 12 });
        b.Size = new Vector2(200, 50);
        b.Label = label;
        b.LabelText!.Bold = true;
        b.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Not static like the other small builders, because it adds to this component's Countdowns,
    /// which Update walks.
    /// </summary>
    private void CountdownBadge(Widget card, GameManager gm)
    {
        var badge = card.Add(new Panel { Name = "CountdownBadge", Color = Palette.PanelBg, BorderColor = Palette.Warning, BorderWidth = 3, CornerRadius = 30 });
        badge.At(1, 0, -10, 5).Sized(60, 60);
        var t = badge.Add(new Text("", 32) { Name = "Countdown", Bold = true, Color = Palette.Warning });
        t.Fill();
        // The same Text object goes into both lists. Writing a number through the game manager's
        // list is therefore enough to make the badge appear, and writing an empty string hides it
        // at the next Update.
        gm.textTimeWarning.Add(t);
        Countdowns.Add((badge, t));
        badge.Hide();
    }

    /// <summary>
    /// Adds two buttons, not one, and returns only the first. Both go into gm.ButtonHome, home
    /// first and the give-back offer second, so each card that calls this contributes a pair in
    /// that order.
    /// </summary>
    private static Button HomeButton(Widget card, GameManager gm)
    {
        var home = card.Add(new Button { Name = "ButtonHome", Color = Palette.Grey, BorderColor = Palette.PanelEdge, CornerRadius = 12 });
        // Takes the place of the continue offers once they are withdrawn.
        home.At(0.5f, 0, -130, 210).Sized(240, 56);
        home.Icon = "Icon/Home";
        home.Label = "Back to base";
        home.LabelText!.Bold = true;
        home.AddListener(gm.ButtonGoToHome);
        // Starts hidden because it lies over the offer row: the row spans 176 to 276 from the
        // card's top, and these buttons 210 to 266.
        home.Hide();
        gm.ButtonHome.Add(home);
        // Beside it, the offer that brings half of the spent soldiers home.
        var back = card.Add(new Button { Name = "ButtonAdsGiveBack", Color = Palette.ButtonGreen, BorderColor = Palette.ButtonGreen.Scale(0.7f), CornerRadius = 12 });
        // The centres lie 130 to either side of the middle and each button is 240 wide, which
        // leaves a gap of 20 between the two.
        back.At(0.5f, 0, 130, 210).Sized(240, 56);
        back.Icon = "Icon/Ad";
        back.Label = "Half the army back";
        back.LabelText!.FontSize = 18;
        back.LabelText.Bold = true;
        back.AddListener(gm.AdsGiveBack);
        back.Hide();
        gm.ButtonHome.Add(back);
        return home;
    }

    /// <summary>
    /// Links its offer row, price label and pay cell into the game manager's lists. Build calls
    /// this before the two continue cards, so the death card's entries come first among the three.
    /// </summary>
    private Panel BuildDeath(Widget root, GameManager gm, bool attacker)
    {
        var card = Card(root, "UIShowPlayerDie", "You died", HeaderDanger, "Icon/Skull", 600, 330);
        Message(card, attacker ? "Your hero has fallen.\nRevive to finish the mission." : "Your hero has fallen.\nRevive to defend the base.", 88, 70);
        if (attacker) CountdownBadge(card, gm);
        var row = card.Add(new LayoutGroup { Name = "SlotButtonWarning", Kind = LayoutKind.Horizontal, Spacing = 30 });
        row.At(0.5f, 0, 0, 176).Sized(560, 100);
        gm.SlotButtonWarning.Add(row);
        // The label and the payment come from the same constant, but the amount passed on a click
        // is fixed here; changing the label's text later does not change it. The invariant culture
        // keeps the digits the same on every system.
        var pay = Offer(row, "ButtonPayRevive", "Revive with gold", GameManager.ReviveDefensePrice.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "Icon/Gold", GoldButton, () => gm.WarningPayGC((int)GameManager.ReviveDefensePrice));
        pay.ClickSound = Holdout.Meta.SoundLibrary.CollectCoin;
        gm.textPayWarning.Add(pay.LabelText!);
        // The button's parent is the cell made by Offer, so hiding this entry removes the caption
        // together with the button.
        gm.ButtonPay.Add(pay.Parent!);
        Offer(row, "ButtonAdsRevive", "Watch a short ad", "Revive", "Icon/Ad", Palette.ButtonGreen, gm.AdsResetPlayerDie);
        if (attacker) HomeButton(card, gm);
        return card;
    }

    /// <summary>
    /// The name also prefixes the two offer buttons, for example UIShowGameOverPay and
    /// UIShowGameOverAds, which keeps the names of the two continue cards apart. The price serves
    /// as both the label and the amount paid.
    /// </summary>
    private Panel BuildContinue(Widget root, GameManager gm, string name, string title, string message,
        string payCaption, string adCaption, int price, Action ad)
    {
        var card = Card(root, name, title, Palette.Warning.Scale(0.8f), "Icon/Clock", 600, 330);
        Message(card, message, 88, 70);
        // Unlike the death card, a continue card gets its badge and home buttons in both modes.
        CountdownBadge(card, gm);
        var row = card.Add(new LayoutGroup { Name = "SlotButtonWarning", Kind = LayoutKind.Horizontal, Spacing = 30 });
        row.At(0.5f, 0, 0, 176).Sized(560, 100);
        gm.SlotButtonWarning.Add(row);
        var pay = Offer(row, name + "Pay", payCaption, price.ToString(System.Globalization.CultureInfo.InvariantCulture), "Icon/Gold", GoldButton, () => gm.WarningPayGC(price));
        pay.ClickSound = Holdout.Meta.SoundLibrary.CollectCoin;
        gm.textPayWarning.Add(pay.LabelText!);
        gm.ButtonPay.Add(pay.Parent!);
        Offer(row, name + "Ads", adCaption, "Continue", "Icon/Ad", Palette.ButtonGreen, ad);
        HomeButton(card, gm);
        return card;
    }

    private static Panel BuildVictory(Widget root, GameManager gm)
    {
        var card = Card(root, "UIVictory", "Victory!", Palette.Gold.Scale(0.75f), "Icon/Trophy", 620, 410);
        card.Add(new Text("Rewards", 24) { Bold = true, Color = Palette.Gold }).At(0.5f, 0, 0, 84).Sized(300, 30);
        // Three cells of 170 with two gaps of 12 take 534 of the 560 width, and two rows of 56
        // with one gap fill the height of 124 exactly. A seventh reward would need a taller grid.
        var grid = card.Add(new LayoutGroup { Name = "Rewards", Kind = LayoutKind.Grid, Columns = 3, CellSize = new Vector2(170, 56), Spacing = 12 });
        grid.At(0.5f, 0, 0, 122).Sized(560, 124);
        // Position i means the same resource in Hud.ResourceIcons, ShowRewardVictory and
        // RewardVictory, as long as both lists start empty. The icon table must hold at least six
        // entries, or the index fails.
        for (int i = 0; i < 6; i++)
        {
            var (sprite, label) = Hud.ResourceIcons[i];
            var chip = grid.Add(new Panel { Name = "Reward" + label, CornerRadius = 26, Color = Color.Black.WithAlpha(0.35f), BorderWidth = 1.5f });
            chip.Add(new Image { Sprite = sprite }).At(0, 0.5f, 10, 0).Sized(38, 38);
            var amount = chip.Add(new Text("0", 26) { Name = "Amount", Bold = true, Align = TextAlign.Right });
            amount.Fill(52, 0, 16, 0);
            // Every chip starts hidden with the amount "0"; a reward line needs its chip shown as
            // well as its text set.
            chip.Hide();
            gm.ShowRewardVictory.Add(chip);
            gm.RewardVictory.Add(amount);
        }
        var row = card.Add(new LayoutGroup { Name = "VictoryButtons", Kind = LayoutKind.Horizontal, Spacing = 30 });
        row.At(0.5f, 1, 0, -24).Sized(560, 100);
        var collect = Offer(row, "ButtonCollect", "Take the rewards home", "Collect", "Icon/Home", Palette.ButtonGreen, () =>
        {
            // Sets time back to normal speed before asking for the scene change. If loadScenes is
            // null, this is all the button does.
            gm.World.Time.TimeScale = 1f;
            gm.loadScenes?.GoToSeceneDefense();
        });
        collect.ClickSound = Holdout.Meta.SoundLibrary.CollectCoin;
        Offer(row, "ButtonAdsVictory", "Watch an ad to double", "x2", "Icon/Ad", Palette.Button, gm.AdsVictory);
        return card;
    }

    private static Panel BuildQuestionnaire(Widget root, GameManager gm)
    {
        var card = Card(root, "UIShowPopupURL", "Thank you!", Palette.Player, "Icon/Trophy", 560, 320);
        Message(card, "You have cleared the first campaign maps.\nWould you tell us what you think\nin a short questionnaire?", 90, 100);
        var row = card.Add(new LayoutGroup { Name = "PopupButtons", Kind = LayoutKind.Horizontal, Spacing = 24 });
        row.At(0.5f, 1, 0, -22).Sized(500, 56);
        SmallButton(row, "ButtonQuestionnaire", "Open questionnaire", Palette.ButtonGreen, gm.URLQuestionnaire).Size = new Vector2(240, 52);
        // Hides the backdrop along with the card; the backdrop is modal and covers the screen, so
        // leaving it up would keep the scene dimmed and blocked.
        SmallButton(row, "ButtonLater", "Later", Palette.Grey, () => { gm.UIWarning?.Hide(); gm.UIShowPopupURL?.Hide(); });
        return card;
    }

    /// <summary>The choices under the warning box's text: 0 no troops, 1 HQ repair, 2 clear the queue, 3 fence repair.</summary>
    private static void BuildWarningChoices(Widget box, GameManager gm)
    {
        // Each call appends to gm.UIShowWarning, so the order of the calls below sets the index of
        // each choice. All entries sit at the same spot in the box, which means only one should be
        // visible at a time.
        Widget Entry(string name)
        {
            var e = box.Add(new LayoutGroup { Name = name, Kind = LayoutKind.Horizontal, Spacing = 24 });
            e.At(0.5f, 1, 0, -16).Sized(520, 70);
            e.Hide();
            gm.UIShowWarning.Add(e);
            return e;
        }
        // Hides every entry as well as the box and backdrop, so that the next warning does not
        // open with the previous choice still showing.
        void Close() { gm.UIWarning?.Hide(); gm.UIWarningText?.Hide(); foreach (var w in gm.UIShowWarning) w.Hide(); }

        // Emptied first so that the entries below get the indexes 0 to 3 even if the list already
        // held something.
        gm.UIShowWarning.Clear();
        var ok = Entry("WarningNoTroops");
        SmallButton(ok, "WarningOk", "OK", Palette.ButtonGreen, Close);

        // A repair entry: pay with gold (the button's label is the price text) or watch an ad.
        Text? RepairEntry(string what, Action payGold, Action payAd)
        {
            // Goes through Entry too, so a repair entry takes the next index like the others: HQ
            // becomes 1 and the fence 3.
            var entry = Entry("WarningRepair" + what);
            var pay = SmallButton(entry, "ButtonRepair" + what + "Gold", "", GoldButton, payGold);
            pay.Icon = "Icon/Gold";
            pay.Size = new Vector2(220, 58);
            pay.ClickSound = Holdout.Meta.SoundLibrary.CollectCoin;
            var ad = SmallButton(entry, "ButtonRepair" + what + "Ads", "Watch ad", Palette.ButtonGreen, payAd);
            ad.Icon = "Icon/Ad";
            ad.Size = new Vector2(220, 58);
            // The gold button is created with an empty label; the caller keeps this Text so that
            // the price can be filled in later.
            return pay.LabelText;
        }

        gm.PriceRepairHQ = RepairEntry("HQ", () => gm.HQDie(false), gm.AdsResetHQDie);

        var queue = Entry("WarningClearQueue");
        SmallButton(queue, "ButtonClearQueue", "Clear all", Palette.ButtonRed, () =>
        {
            // With no queue there is nothing to cancel and the button just closes the box. Keep
            // closes it without touching the queue.
            gm.queue?.CancelAllSoldier();
            Close();
        });
        SmallButton(queue, "ButtonKeepQueue", "Keep", Palette.Grey, Close);

        gm.PriceRepairFence = RepairEntry("Fence", () => gm.FenceDie(false), gm.AdsResetFenceDie);
    }

    /// <summary>The attack run's timer (minutes : seconds, or the infinity mark on maps without a
    /// limit), the victory countdown and the end-battle button, linked into the spawner.</summary>
    public static Canvas BuildAttackerTimer(World world, WaveSpawner ws)
    {
        // Needs a wave spawner, since the end button is bound to its EndBattle; Build does not
        // call this method.
        var layer = world.Ui.CreateCanvas("AttackTimer", 4);
        var time = layer.Add(new Panel { Name = "ObjTime", CornerRadius = 12 });
        time.At(0.5f, 0, 0, 62).Sized(150, 48);
        time.Hide();
        var minutes = time.Add(new Text("00", 28) { Name = "Minutes", Bold = true, Align = TextAlign.Right });
        minutes.At(0, 0.5f, 8, 0).Sized(58, 40);
        time.Add(new Text(":", 28) { Bold = true }).At(0.5f, 0.5f).Sized(20, 40);
        var seconds = time.Add(new Text("00", 28) { Name = "Seconds", Bold = true, Align = TextAlign.Left });
        seconds.At(1, 0.5f, -8, 0).Sized(58, 40);
        ws.ObjTime = time;
        // Cleared first so that index 0 is the minutes text and index 1 the seconds text, also
        // after a second call.
        ws.TextTimeAttack.Clear();
        ws.TextTimeAttack.Add(minutes);
        ws.TextTimeAttack.Add(seconds);

        var infinity = layer.Add(new Panel { Name = "ObjInfinity", CornerRadius = 12 });
        // Uses the same anchor as the timer panel, so the two are alternatives. Both start hidden,
        // and the choice is made through the spawner's fields.
        infinity.At(0.5f, 0, 0, 62).Sized(90, 48);
        infinity.Add(new Text("∞", 36) { Bold = true, Color = Palette.Gold }).Fill();
        infinity.Hide();
        ws.ObjInfinity = infinity;

        // Not hidden, only empty: setting its text is enough to make the countdown appear.
        var countdown = layer.Add(new Text("", 96) { Name = "Textcountdown", Bold = true, Color = Palette.Gold });
        countdown.At(0.5f, 0.5f, 0, -120).Sized(300, 120);
        ws.Textcountdown = countdown;

        var end = layer.Add(new Button { Name = "ButtonEndBattle", Color = Palette.ButtonRed, BorderColor = Palette.ButtonRed.Scale(0.7f), CornerRadius = 12 });
        // Left of the camera-view button.
        end.At(1, 0, -118, 62).Sized(170, 46);
        end.Icon = "Icon/Home";
        end.Label = "End battle";
        end.LabelText!.Bold = true;
        end.AddListener(ws.EndBattle);
        ws.ButtonEndBattle = end;
        return layer;
    }

    /// <summary>Repair buttons at the right edge of the base screen, shown while the HQ or the fence lies destroyed.</summary>
    private void BuildRepairBar(World world, GameManager gm)
    {
        // Runs only for the defence mode. The buttons open the repair dialogs and do not repair
        // anything themselves.
        var layer = world.Ui.CreateCanvas("RepairButtons", 5);
        var bar = layer.Add(new LayoutGroup { Name = "RepairBar", Kind = LayoutKind.Vertical, Spacing = 10 });
        bar.At(1, 0.5f, -16, -20).Sized(230, 130);
        // Hidden until the first Update after RepairBar is set, which then shows or hides it from
        // the HP values.
        bar.Hide();
        RepairBar = bar;
        ButtonRepairHQ = SmallButton(bar, "ButtonShowRepairHQ", "Repair HQ", Palette.ButtonRed, gm.ShowUIRepairHQ);
        ButtonRepairHQ.Icon = "Icon/Repair";
        ButtonRepairHQ.Size = new Vector2(220, 56);
        ButtonRepairFence = SmallButton(bar, "ButtonShowRepairFence", "Repair Fence", Palette.ButtonRed, gm.ShowUIRepairFence);
        ButtonRepairFence.Icon = "Icon/Repair";
        ButtonRepairFence.Size = new Vector2(220, 56);
    }
}
