/*
 * Creates the widgets that the plots of a Defense scene share and hands them to the game manager,
 * where other code finds them by field or by list index. Build puts the button holder, the reload
 * button, the upgrade panel and the tower choice panel on one canvas. The reload, upgrade and
 * build buttons get no click handler here: StationControls binds them to a plot and clears them
 * when it releases the plot. AddStationButton relies on the holder that Build stores, so Build has
 * to run first. RefreshSelectCards and ResetSelectCards later repaint the cards kept in the
 * manager's SelectCards.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Base;

/// <summary>
/// The base's shared station controls, built once per Defense scene and linked into the game
/// manager: the upgrade panel (parts and texts by index), the tower choice panel, the reload
/// button with its cooldown fill, and the holder of the stations' own buttons.
/// </summary>
public static class StationHud
{
    /// <summary>
    /// The index is the tower's choice number, 0 to 2. It also picks the price in
    /// BasePlots.SelectPrices and the sprite "Tower/Logo" plus the number, so a reorder here must
    /// be made there too.
    /// </summary>
    public static readonly string[] TowerNames = { "Cannon", "Artillery", "Mortar" };
    public static readonly string[] TowerBlurbs = { "Fast single shots", "Twin barrels, long reach", "Heavy splash shells" };

    public static void RegisterSprites(Engine engine)
    {
        var a = engine.Assets;
        for (int i = 0; i < 20; i++)
        {
            // A soldier logo that is already registered stays as it is; the drawn shield only
            // fills the gaps. The tower and icon sprites below are registered without this check.
            if (a.HasSprite("Soldier/Logo" + i)) continue;
            // Colours change every four ids, while the label counts from 1: id 9 falls in the 8 to
            // 11 group, gets #7A5A3A and shows "10".
            var c = Color.Hex(i < 4 ? "#3F7FBF" : i < 8 ? "#4F7A3A" : i < 12 ? "#7A5A3A" : i < 16 ? "#6E8FA8" : "#8A3B3B");
            a.RegisterSprite("Soldier/Logo" + i, new SpriteDef(SpriteShape.Shield, c, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Palette.Text));
        }
        a.RegisterSprite("Tower/Logo0", new SpriteDef(SpriteShape.Circle, Palette.Metal, "C", Palette.Text));
        a.RegisterSprite("Tower/Logo1", new SpriteDef(SpriteShape.Hex, Color.Hex("#6B7B4A"), "A", Palette.Text));
        a.RegisterSprite("Tower/Logo2", new SpriteDef(SpriteShape.Diamond, Palette.Wood, "M", Palette.Text));
        a.RegisterSprite("Icon/Upgrade", new SpriteDef(SpriteShape.Triangle, Palette.ButtonGreen));
        a.RegisterSprite("Icon/Nuke", new SpriteDef(SpriteShape.Star, Palette.Danger, "N", Palette.Text));
    }

    public static void Build(World world, GameManager gm)
    {
        var layer = world.Ui.CreateCanvas("Stations", 10);

        // Buttons of the plot the hero stands on.
        var holder = layer.Add(new Widget { Name = "StationButtons" });
        holder.At(0.5f, 1, 0, -24).Sized(420, 70);
        // Must be set before AddStationButton is called, because that method skips attaching its
        // button when the holder is null.
        gm.StationButtons = holder;

        // -1 means no tower is picked; StationControls.ConfirmChoice accepts 0 to 2 and warns on
        // anything else.
        gm.SelectNumbberTurret = -1;
        var reload = layer.Add(new Button { Name = "ReloadButton", Color = Palette.Warning, Interactable = false, Visible = false });
        reload.At(0.5f, 1, 250, -24).Sized(150, 60);
        reload.Label = "RELOAD";
        // Dark bold ink: white on orange was hard to read.
        reload.LabelText!.Color = Palette.PanelBg;
        reload.LabelText.Bold = true;
        reload.LabelText.Shadow = false;
        // Shows the share of the reload cooldown still left: 1.5 s of 3 s gives 0.5. It starts at
        // 0 because StationActions.UpdateReloadButton turns the button on again only when the fill
        // reads exactly 0.
        var fill = reload.Add(new Image { Name = "ReloadFill", Color = Color.Black.WithAlpha(0.45f), FillAmount = 0, FillMethod = FillMethod.Radial });
        fill.Fill();
        gm.UIReload = fill;
        gm.ButtonReload = reload;

        BuildUpgradePanel(layer, gm);
        BuildSelectPanel(layer, gm);
    }

    private static Text AddText(Widget parent, string content, float size, float x, float y, float w, float h, TextAlign align = TextAlign.Left, string name = "")
    {
        var t = parent.Add(new Text(content, size) { Name = name, Align = align });
        t.At(0, 0, x, y).Sized(w, h);
        return t;
    }

    private static void BuildUpgradePanel(Canvas layer, GameManager gm)
    {
        // The lists are filled by appending and read by fixed index, so leftovers from an earlier
        // build would push the new widgets to the wrong positions.
        gm.ShowUpgrade.Clear();
        gm.CostUpgrade.Clear();
        gm.ShowUnlockUI.Clear();
        gm.UnitUpgrade.Clear();
        gm.UnitUpgrade.AddRange(new[] { 0, 1 });
        // Widgets that can be shown or hidden separately. Each of the 21 slots must be filled
        // below, since the closing loop calls Hide on them and would throw on a null.
        var parts = new Widget[21];
        // Texts by index: 0 to 5 cost amounts, 6 building name, 7 and 8 unit levels, 9 damage, 10
        // to 15 resource names, 16 HQ note. These numbers differ from those in parts, so keep the
        // two apart.
        var texts = new Text[17];

        var panel = layer.Add(new Panel { Name = "UpgradePanel", Modal = true, CornerRadius = 14 });
        panel.At(0.5f, 0.5f).Sized(620, 470);
        parts[0] = panel;
        gm.UIUpgrade = panel;

        // 19: the header shown with every panel.
        var header = panel.Add(new Panel { Name = "Header", Color = Palette.PlayerDark, CornerRadius = 12, BorderWidth = 0 });
        header.At(0.5f, 0, 0, 0).Sized(620, 56);
        parts[19] = header;
        header.Add(new Image { Sprite = "Icon/Upgrade" }).At(0, 0.5f, 16, 0).Sized(30, 30);
        texts[6] = header.Add(new Text("", 28) { Name = "BuildingName", Bold = true });
        texts[6].Fill(56, 0, 56, 0);
        var close = panel.Add(new Button { Name = "UpgradeClose", Color = Palette.ButtonRed });
        close.At(1, 0, -10, 8).Sized(40, 40);
        close.Label = "X";
        // Closing leaves the confirm button bound to its plot, so the panel can be opened again
        // while the hero stays there.
        close.AddListener(() => { panel.Hide(); gm._Insufficient?.CloseShowUI(); });

        // 1: cost block with its six rows (2..7).
        var cost = panel.Add(new Panel { Name = "CostBlock", Color = Color.Black.WithAlpha(0.25f), BorderWidth = 0 });
        cost.At(0, 0, 16, 68).Sized(290, 300);
        parts[1] = cost;
        AddText(cost, "Cost", 22, 12, 6, 200, 30).Bold = true;
        // One row per resource, in the order of Hud.ResourceIcons, which needs at least six
        // entries. Row 2, for example, sits at y 126 and fills parts[4], texts[2] for the amount
        // and texts[12] for the name.
        for (int i = 0; i < 6; i++)
        {
            var row = cost.Add(new Widget { Name = "CostRow" + i });
            row.At(0, 0, 10, 42 + i * 42).Sized(270, 38);
            row.Add(new Image { Sprite = Hud.ResourceIcons[i].sprite }).At(0, 0.5f, 0, 0).Sized(30, 30);
            texts[10 + i] = AddText(row, Hud.ResourceIcons[i].name, 20, 40, 4, 110, 30);
            texts[i] = AddText(row, "0", 22, 150, 4, 116, 30, TextAlign.Right);
            texts[i].Bold = true;
            parts[2 + i] = row;
        }

        // 8..15: the unlock block, framing the units, the damage row and the nuke note.
        var unlock = panel.Add(new Panel { Name = "UnlockBlock", Color = Color.Black.WithAlpha(0.25f), BorderWidth = 0 });
        unlock.At(0, 0, 314, 68).Sized(290, 300);
        parts[8] = unlock;
        var unlockTitle = AddText(unlock, "Upgrade unlocks", 22, 12, 6, 260, 30);
        unlockTitle.Bold = true;
        parts[9] = unlockTitle;
        // Two unit slots side by side. Slot 1 starts at x 156 and fills parts[12] and parts[13],
        // with its level in texts[8].
        for (int u = 0; u < 2; u++)
        {
            var icon = unlock.Add(new Button { Name = "UnitIcon" + u, Color = Palette.Button, CornerRadius = 10 });
            icon.At(0, 0, 20 + u * 136, 44).Sized(112, 112);
            var img = icon.Add(new Image { Name = "Logo", Sprite = "Soldier/Logo" + u });
            img.Fill(18, 6, 18, 30);
            var unitName = icon.Add(new Text("", 15) { Name = "UnitName", Bold = true });
            unitName.At(0.5f, 1, 0, -4).Sized(108, 24);
            gm.ShowUnlockUI.Add(img);
            // A for loop has one variable shared by its lambdas; without this copy both icons
            // would pass 2 when clicked.
            int unit = u;
            icon.AddListener(() => gm.ShowUpgradeData(unit));
            var lv = unlock.Add(new Text("1", 20) { Name = "UnitLevel" + u, Bold = true, Color = Palette.Gold });
            lv.At(0, 0, 20 + u * 136, 160).Sized(112, 28);
            texts[7 + u] = lv;
            parts[10 + u * 2] = icon;
            parts[11 + u * 2] = lv;
        }
        // Takes the same corner as the first unit icon, and the damage row below also lies over
        // this area. These groups are alternatives: showing two of them together would draw one
        // over the other.
        var nukeIcon = unlock.Add(new Image { Name = "NukeIcon", Sprite = "Icon/Nuke" });
        nukeIcon.At(0, 0, 20, 44).Sized(90, 90);
        parts[14] = nukeIcon;
        var nukeText = AddText(unlock, "Nuke cooldown\n-12 s per level", 20, 120, 54, 160, 70);
        parts[15] = nukeText;
        // Towers unlock no soldiers, so their damage row takes the top of the block.
        var dmgLabel = AddText(unlock, "Damage", 24, 20, 16, 200, 32);
        dmgLabel.Bold = true;
        parts[17] = dmgLabel;
        texts[9] = AddText(unlock, "", 34, 20, 60, 250, 50);
        texts[9].Bold = true;
        // The same widget is in both arrays: its content is set through texts[9], its visibility
        // through parts[18].
        parts[18] = texts[9];

        // 16: maximum level; 20: HQ level note.
        var max = panel.Add(new Text("MAX LEVEL", 40) { Name = "MaxLevel", Bold = true, Color = Palette.Gold });
        // Lies within the area of the cost block, so it is meant to be seen when that block is
        // hidden.
        max.At(0, 0, 16, 150).Sized(290, 60);
        parts[16] = max;
        var hqNote = panel.Add(new Panel { Name = "HQNote", Color = Palette.Danger.WithAlpha(0.85f), BorderWidth = 0 });
        hqNote.At(0.5f, 1, 0, -86).Sized(420, 36);
        texts[16] = hqNote.Add(new Text("", 20) { Name = "HQNoteText", Bold = true });
        texts[16].Fill();
        parts[20] = hqNote;

        var confirm = panel.Add(new Button { Name = "UpgradeConfirm", Color = Palette.ButtonGreen, Interactable = false });
        confirm.At(0.5f, 1, 0, -18).Sized(240, 58);
        confirm.Label = "UPGRADE";
        confirm.LabelText!.FontSize = 26;
        gm.ButtonUpgrade = confirm;
        parts[20].BringToFront();

        // Everything starts hidden, the panel itself included. Showing parts[0] alone gives an
        // empty frame, so the code that opens it must also show the parts it needs.
        foreach (var p in parts) p.Hide();
        gm.ShowUpgrade.AddRange(parts);
        gm.CostUpgrade.AddRange(texts);
    }

    private static void BuildSelectPanel(Canvas layer, GameManager gm)
    {
        var panel = layer.Add(new Panel { Name = "SelectPanel", CornerRadius = 14 });
        panel.At(0.5f, 0.5f, 0, -20).Sized(700, 430);
        panel.Hide();
        gm.UISelect = panel;
        var head = panel.Add(new Panel { Color = Palette.PlayerDark, CornerRadius = 12, BorderWidth = 0 });
        head.At(0.5f, 0, 0, 0).Sized(700, 56);
        var title = head.Add(new Text("Choose a tower", 28) { Bold = true });
        title.Fill();
        var close = panel.Add(new Button { Name = "SelectClose", Color = Palette.ButtonRed });
        close.At(1, 0, -10, 8).Sized(40, 40);
        close.Label = "X";
        // Clears the pick, the highlight and the confirm button together, so that a reopened panel
        // does not keep a choice the player can no longer see.
        close.AddListener(() =>
        {
            panel.Hide();
            gm.SelectNumbberTurret = -1;
            ResetSelectCards(gm);
            if (gm.ButtonSelect != null) gm.ButtonSelect.Interactable = false;
        });
        var cards = new List<Button>();
        for (int i = 0; i < 3; i++)
        {
            var (gc, wood, stone) = BasePlots.SelectPrices[i];
            var card = panel.Add(new Button { Name = "SelectTower" + i, Color = Palette.PanelEdge, CornerRadius = 12 });
            // Cards start at x 24, 246 and 468; the last ends at 676, which leaves the same margin
            // of 24 on the right of the 700 wide panel.
            card.At(0, 0, 24 + i * 222, 72).Sized(208, 252);
            card.ClickSound = "SFX/Click";
            card.Add(new Image { Sprite = "Tower/Logo" + i }).At(0.5f, 0, 0, 10).Sized(72, 72);
            var n = card.Add(new Text(TowerNames[i], 24) { Bold = true });
            n.At(0.5f, 0, 0, 86).Sized(200, 30);
            var b = card.Add(new Text(TowerBlurbs[i], 16) { Color = Palette.TextDim });
            b.At(0.5f, 0, 0, 116).Sized(200, 24);
            // The amounts are written once, here; RefreshSelectCards changes the colour but not
            // the text. It finds this widget and the next by the names "Price" and "Missing", and
            // skips a card's widget silently if the name no longer matches.
            var price = card.Add(new Text($"{StationTexts.Compact(gc)} gold\n{wood} wood  {stone} stone", 18) { Name = "Price", Color = Palette.Gold });
            price.At(0.5f, 0, 0, 146).Sized(200, 56);
            var missing = card.Add(new Text("", 15) { Name = "Missing", Color = Palette.Danger, Bold = true });
            missing.At(0.5f, 0, 0, 204).Sized(200, 42);
            int k = i;
            cards.Add(card);
            card.AddListener(() =>
            {
                gm.SelectTurret(k);
                // The list is read at click time, so the first card's handler also repaints the
                // cards added after it.
                for (int j = 0; j < cards.Count; j++) cards[j].Color = j == k ? Palette.ButtonGreen : Palette.PanelEdge;
            });
        }
        var warn = panel.Add(new Text("", 20) { Name = "SelectWarning" });
        warn.At(0.5f, 1, 0, -84).Sized(600, 30);
        gm.TextWarningSelect = warn;
        var ok = panel.Add(new Button { Name = "SelectConfirm", Color = Palette.ButtonGreen, Interactable = false });
        ok.At(0.5f, 1, 0, -18).Sized(220, 56);
        ok.Label = "BUILD";
        ok.LabelText!.FontSize = 26;
        gm.ButtonSelect = ok;
        gm.SelectCards = cards;
    }

    /// <summary>Marks each tower card by what the saved resources cover: the price greyed and the
    /// missing amounts in red on a card the player cannot afford.</summary>
    public static void RefreshSelectCards(GameManager gm, in ResourceSet have)
    {
        // Stops at the shorter of the two lists, so it does nothing while no cards have been
        // built.
        for (int i = 0; i < gm.SelectCards.Count && i < BasePlots.SelectPrices.Length; i++)
        {
            var (gc, wood, stone) = BasePlots.SelectPrices[i];
            var shortBy = have.Shortfall(new ResourceSet(gc, wood, stone));
            // Both branches set a value, so a card that has become affordable gets its gold price
            // back and loses its "Missing" text. The card stays clickable either way.
            if (gm.SelectCards[i].Find<Text>("Price") is { } price) price.Color = shortBy.AnyPositive ? Palette.Grey : Palette.Gold;
            if (gm.SelectCards[i].Find<Text>("Missing") is { } missing) missing.Content = shortBy.AnyPositive ? "Missing " + MissingList(shortBy) : "";
        }
    }

    /// <summary>"1.4K gold, 100 wood" for the amounts above 0.</summary>
    public static string MissingList(in ResourceSet amounts)
    {
        // Follows the order of ResourceSet.Prices and gives an empty string when no amount is
        // above 0. The resource's enum value is its index in StationTexts.ResourceNames, so the
        // two orders must agree.
        var parts = new List<string>();
        foreach (var r in ResourceSet.Prices)
            if (amounts[r] > 0) parts.Add(StationTexts.Compact(amounts[r]) + " " + StationTexts.ResourceNames[(int)r]);
        return string.Join(", ", parts);
    }

    /// <summary>Clears the highlight of the chosen tower card.</summary>
    public static void ResetSelectCards(GameManager gm) { foreach (var c in gm.SelectCards) c.Color = Palette.PanelEdge; }

    /// <summary>A station's own button in the shared holder (hidden until the hero stands on its plot).</summary>
    public static Button AddStationButton(GameManager gm, string name, string label, Color color, float x)
    {
        var b = new Button { Name = name, Color = color };
        // The offset keeps two buttons of one plot apart: the HQ's repair button at -210 and its
        // upgrade button at 0, both 200 wide, leave a gap of 10.
        b.At(0.5f, 0.5f, x, 0).Sized(200, 60);
        b.Label = label;
        b.LabelText!.FontSize = 24;
        // The holder is what gets shown and hidden: StationControls keeps the button's Parent as
        // UIUpgrade or UIRepair. The button itself stays visible inside it, so a button added
        // without a holder would make those calls act on the shared container.
        var holder = new Widget { Visible = false, Name = name + "Holder" };
        holder.Fill();
        holder.Add(b);
        gm.StationButtons?.Add(holder);
        return b;
    }
}
