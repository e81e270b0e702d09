/*
 * Builds the research screen's widgets and hands them to the world's ResearchSystem, which holds
 * the rules and fills in texts, costs and timers. RegisterSprites supplies the icons that Build
 * refers to by name. Build creates the widgets hidden or blank and files them in the system's
 * lists, where position is meaning: a research id, a resource number or a part number. After that,
 * clicks call into ResearchSystem, and two small behaviours set visibility frame by frame, one for
 * the button that opens the panel and one for the completion notice.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Base;

/// <summary>The research panel: five research buttons with level badges, the info panel with its
/// numbered parts, the running-research timer, and the HUD button that opens it once the Secret
/// Lab stands.</summary>
public static class ResearchPanel
{
    /// <summary>
    /// The position is the research id, in step with ResearchSystem.Names; a name added there needs
    /// an icon here, since both files build the sprite name from that number.
    /// </summary>
    private static readonly (SpriteShape shape, string color, string glyph)[] Icons =
    {
        (SpriteShape.Star, "#D8433B", "!"), (SpriteShape.Heart, "#4CC35A", "+"), (SpriteShape.Triangle, "#2F8FD8", "»"), (SpriteShape.Diamond, "#F0A830", "%"), (SpriteShape.Hex, "#8E44AD", "-"),
    };

    public static void RegisterSprites(Engine engine)
    {
        for (int i = 0; i < Icons.Length; i++)
            engine.Assets.RegisterSprite("Research/Icon" + i, new SpriteDef(Icons[i].shape, Color.Hex(Icons[i].color), Icons[i].glyph, Palette.Text));
        engine.Assets.RegisterSprite("Icon/Research", new SpriteDef(SpriteShape.Hex, Color.Hex("#7E57C2"), "R", Palette.Text));
    }

    /// <summary>
    /// Does nothing when the world has no ResearchSystem. Meant for one call per system: a second
    /// would append to the same lists, and lookups by index would still reach the first widgets.
    /// </summary>
    public static void Build(World world, GameManager gm)
    {
        var rs = world.FindObjectOfType<ResearchSystem>();
        if (rs == null) return;
        // ResearchSystem.Awake can link itself only if a manager already exists; this covers the
        // case where it did not.
        gm.Research = rs;
        var layer = world.Ui.CreateCanvas("Research", 15);

        var open = layer.Add(new Button { Name = "ResearchButton", Color = Color.Hex("#7E57C2"), CornerRadius = 30 });
        open.At(0, 1, 16, -110).Sized(84, 84);
        open.Icon = "Icon/Research";
        var openLabel = open.Add(new Text("Research", 15) { Bold = true });
        openLabel.At(0.5f, 1, 0, 18).Sized(100, 22);
        world.Create("ResearchButtonWatch").AddComponent<ResearchButtonWatch>().Button = open;

        // Running research, small, under the status panel.
        var timer = layer.Add(new Panel { Name = "ResearchTimer", CornerRadius = 10, Color = Color.Hex("#3A2A5A").WithAlpha(0.92f) });
        timer.At(0, 0, 12, 148).Sized(300, 44);
        timer.Add(new Image { Sprite = "Icon/Research" }).At(0, 0.5f, 8, 0).Sized(30, 30);
        var runName = timer.Add(new Text("", 18) { Align = TextAlign.Left });
        runName.At(0, 0.5f, 44, 0).Sized(150, 30);
        rs.RunningName = runName;
        // Hours, minutes and seconds in that order; ResearchSystem.Update writes them by index and
        // skips them if there are fewer than three. Whole days are dropped, so 25 hours left reads
        // 01 00 00.
        for (int i = 0; i < 3; i++)
        {
            var t = timer.Add(new Text("00", 20) { Name = "ResearchTime" + i, Bold = true, Color = Palette.Gold });
            t.At(0, 0.5f, 196 + i * 34, 0).Sized(30, 30);
            rs.TextTime.Add(t);
        }
        timer.Hide();
        rs.ShowTimeResearch = timer;

        var panel = layer.Add(new Panel { Name = "ResearchPanel", Modal = true, CornerRadius = 14 });
        panel.At(0.5f, 0.5f).Sized(860, 500);
        panel.Hide();
        // Both refreshes are needed on opening, because levels and resources may have changed
        // while the panel was closed. rs.ID is the research last shown, 0 at first.
        open.AddListener(() => { panel.Show(); rs.ShowUIResearch(); rs.ShowInfoResearch(rs.ID); });
        var head = panel.Add(new Panel { Color = Color.Hex("#4A3470"), CornerRadius = 12, BorderWidth = 0 });
        head.At(0.5f, 0, 0, 0).Sized(860, 56);
        head.Add(new Text("Secret Lab Research", 28) { Bold = true }).Fill();
        var close = panel.Add(new Button { Name = "ResearchClose", Color = Palette.ButtonRed });
        close.At(1, 0, -10, 8).Sized(40, 40);
        close.Label = "X";
        close.AddListener(panel.Hide);

        // Left: the five researches.
        for (int i = 0; i < ResearchSystem.Names.Length; i++)
        {
            var b = panel.Add(new Button { Name = "Research" + i, Color = Palette.PanelEdge, CornerRadius = 10 });
            // Rows are 82 apart, so the fifth starts at 398 and ends at 472, inside the panel's
            // height of 500.
            b.At(0, 0, 18, 70 + i * 82).Sized(300, 74);
            var icon = b.Add(new Image { Sprite = "Research/Icon" + i });
            icon.At(0, 0.5f, 10, 0).Sized(54, 54);
            rs.ImageEffect.Add(icon);
            b.Add(new Text(ResearchSystem.Names[i], 19) { Align = TextAlign.Left, Bold = true }).At(0, 0.5f, 74, -10).Sized(210, 28);
            var badge = b.Add(new Panel { Color = Palette.Gold, CornerRadius = 8, BorderWidth = 0 });
            badge.At(0, 0.5f, 74, 16).Sized(60, 24);
            var lv = badge.Add(new Text("Lv 0", 16) { Bold = true, Color = Palette.PanelBg, Shadow = false });
            lv.Fill();
            // Stays hidden while the level is -1, never researched; ShowUIResearch shows it from
            // level 0 up.
            badge.Hide();
            rs.ShowLevel.Add(badge);
            rs.LevelEffect.Add(lv);
            var mark = b.Add(new Panel { Name = "ResearchRunning" + i, Color = Color.Hex("#7E57C2"), CornerRadius = 8, BorderWidth = 0 });
            mark.At(0, 0.5f, 142, 16).Sized(140, 24);
            mark.Add(new Text("In progress", 15) { Bold = true }).Fill();
            mark.Hide();
            rs.RunningMarks.Add(mark);
            // The lambda needs its own copy: the loop variable is shared, so each button would
            // otherwise ask for research 5 once the loop has ended.
            int id = i;
            b.AddListener(() => rs.ShowInfoResearch(id));
        }

        // Right: the info panel and its parts 0..11.
        var parts = new Widget[12];
        var info = panel.Add(new Panel { Name = "ResearchInfo", Color = Color.Black.WithAlpha(0.25f), BorderWidth = 0 });
        info.At(0, 0, 334, 70).Sized(508, 412);
        parts[0] = info;
        var img = info.Add(new Image { Name = "InfoIcon", Sprite = "Research/Icon0" });
        img.At(0, 0, 16, 14).Sized(64, 64);
        rs.ImageInfo = img;
        // Read by index: 0 name, 1 current bonus, 2 next bonus, 3 the bonus at maximum level.
        var desc = new Text[4];
        desc[0] = info.Add(new Text("", 26) { Align = TextAlign.Left, Bold = true });
        desc[0].At(0, 0, 94, 16).Sized(400, 34);
        var now = info.Add(new Widget { Name = "Bonus" });
        now.At(0, 0, 94, 52).Sized(400, 30);
        parts[9] = now;
        now.Add(new Text("Bonus", 18) { Align = TextAlign.Left, Color = Palette.TextDim }).At(0, 0.5f, 0, 0).Sized(70, 28);
        desc[1] = now.Add(new Text("", 20) { Align = TextAlign.Left, Bold = true });
        desc[1].At(0, 0.5f, 72, 0).Sized(100, 28);
        now.Add(new Text(">>", 20) { Color = Palette.TextDim }).At(0, 0.5f, 172, 0).Sized(30, 28);
        desc[2] = now.Add(new Text("", 20) { Align = TextAlign.Left, Bold = true });
        desc[2].At(0, 0.5f, 206, 0).Sized(120, 28);
        var maxRow = info.Add(new Widget { Name = "BonusMax" });
        // Same spot as the row above; only one of parts 9 and 10 is shown at a time.
        maxRow.At(0, 0, 94, 52).Sized(400, 30);
        parts[10] = maxRow;
        maxRow.Add(new Text("Bonus", 18) { Align = TextAlign.Left, Color = Palette.TextDim }).At(0, 0.5f, 0, 0).Sized(70, 28);
        desc[3] = maxRow.Add(new Text("", 20) { Align = TextAlign.Left, Bold = true, Color = Palette.Gold });
        desc[3].At(0, 0.5f, 72, 0).Sized(200, 28);
        rs.DescriptionEffect.AddRange(desc);

        var costs = info.Add(new Widget { Name = "ResearchCosts" });
        costs.At(0, 0, 16, 96).Sized(476, 170);
        parts[1] = costs;
        costs.Add(new Text("Cost", 20) { Align = TextAlign.Left, Bold = true }).At(0, 0, 0, 0).Sized(200, 28);
        // ShowInfoResearch finds a row by the resource's enum number, so Hud.ResourceIcons must
        // keep that order.
        for (int i = 0; i < 6; i++)
        {
            var row = costs.Add(new Widget { Name = "ResearchCost" + i });
            // Two columns, filled row by row: i = 3 lands at x 240, y 78. Places are fixed, so a
            // resource that costs nothing leaves a gap.
            row.At(0, 0, (i % 2) * 240, 34 + (i / 2) * 44).Sized(230, 40);
            row.Add(new Image { Sprite = Hud.ResourceIcons[i].sprite }).At(0, 0.5f, 0, 0).Sized(30, 30);
            var label = row.Add(new Text(Hud.ResourceIcons[i].name, 18) { Align = TextAlign.Left });
            label.At(0, 0.5f, 38, 0).Sized(80, 28);
            var amount = row.Add(new Text("0", 20) { Align = TextAlign.Right, Bold = true });
            amount.At(0, 0.5f, 118, 0).Sized(100, 28);
            rs.ShowResources.Add(label);
            rs.UseResources.Add(amount);
            parts[3 + i] = row;
        }
        var maxNote = info.Add(new Text("MAX LEVEL", 36) { Name = "ResearchMax", Bold = true, Color = Palette.Gold });
        maxNote.At(0.5f, 0, 0, 140).Sized(400, 60);
        parts[2] = maxNote;
        // Shown when the lab's level holds the research back: with both at level 2, it asks for
        // Secret Lab LV. 3.
        var req = info.Add(new Panel { Name = "ResearchRequires", Color = Palette.Danger.WithAlpha(0.85f), BorderWidth = 0 });
        req.At(0.5f, 1, 0, -92).Sized(360, 36);
        var reqText = req.Add(new Text("", 20) { Bold = true });
        reqText.Fill();
        rs.RequiresLevel = reqText;
        parts[11] = req;
        var go = info.Add(new Button { Name = "StartResearch", Color = Palette.ButtonGreen, Interactable = false });
        go.At(0.5f, 1, 0, -18).Sized(240, 58);
        go.Label = "RESEARCH";
        go.LabelText!.FontSize = 26;
        rs.ButtonResearch = go;
        // ResearchSystem.Start clears this button's listeners before adding StartResearch again,
        // so a press does not start it twice.
        go.AddListener(rs.StartResearch);

        // In place of the button while a research runs.
        var running = info.Add(new Panel { Name = "ResearchRunningInfo", Color = Color.Hex("#3A2A5A"), CornerRadius = 10, BorderWidth = 0 });
        running.At(0.5f, 1, 0, -14).Sized(470, 66);
        var runText = running.Add(new Text("", 20) { Name = "ResearchRunningText", Bold = true });
        runText.Fill(10, 4, 10, 24);
        var barBack = running.Add(new Image { Color = Color.Black.WithAlpha(0.5f), CornerRadius = 5 });
        barBack.At(0.5f, 1, 0, -10).Sized(430, 12);
        // Fills as time passes: 25 of 100 seconds left gives 0.75. It must stay a direct child of
        // its backing, because UpdateRunningInfo hides the bar's parent when another research is
        // on view.
        var bar = barBack.Add(new Image { Name = "ResearchRunningBar", Color = Palette.Gold, CornerRadius = 5, FillAmount = 0 });
        bar.Fill();
        // Not one of the twelve parts; ShowRunningInfo alone switches it, hiding the start button
        // meanwhile.
        running.Hide();
        rs.RunningInfo = running;
        rs.RunningInfoText = runText;
        rs.RunningBar = bar;

        var poke = layer.Add(new Text("Research complete!", 26) { Name = "ResearchPoke", Bold = true, Color = Palette.Gold });
        poke.At(0.5f, 0, 0, 220).Sized(500, 40);
        poke.Hide();
        rs.Poke = poke;
        world.Create("ResearchPokeTimer").AddComponent<HideAfter>().Target = poke;

        // Part 0 is hidden too, until a research is shown; StartResearch and ResearchSuccessful
        // redraw the details only if it is visible.
        foreach (var p in parts) p?.Hide();
        rs.InfoResearch.AddRange(parts!);
    }
}

/// <summary>Shows the research button only once the Secret Lab stands.</summary>
public sealed class ResearchButtonWatch : Behaviour
{
    public Button? Button;
    public override void Update()
    {
        var gm = GameManager.Of(World);
        // Plot 5 is the Secret Lab, and level 0 already counts as standing. Until the save is
        // loaded the button keeps its visibility.
        if (Button != null && gm != null && gm.GD != null) Button.Visible = gm.PlotLevel(5) >= 0;
    }
}

/// <summary>Hides a shown widget again after a few seconds.</summary>
public sealed class HideAfter : Behaviour
{
    public Widget? Target;
    public float Seconds = 3f;
    private float shownFor;
    public override void Update()
    {
        // Time counts only while the target is visible, and a frame that finds it hidden resets
        // the count, so the next showing gets its full time. Showing it again while visible does
        // not extend it.
        if (Target == null || !Target.Visible) { shownFor = 0; return; }
        shownFor += Time.DeltaTime;
        if (shownFor >= Seconds) Target.Hide();
    }
}
