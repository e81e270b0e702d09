/*
 * Creates the widgets of the campaign map selection and hands them to a SelectMap component, which
 * reacts once the player clicks. Build makes or reuses that component, links it to the manager,
 * then runs the page, difficulty and detail builders, which append their widgets to its lists.
 * SelectMap finds widgets by position in those lists, so the order of adding is a contract: map
 * buttons, pictures and start buttons go by map number, difficulty buttons by mode, value texts by
 * row. RegisterSprites registers the map, page and difficulty pictures that are later referred to
 * by name.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Maps;

/// <summary>
/// Builds the base's map selection (<see cref="SelectMap"/>): the HUD's campaign button, the panel
/// with the two world-map pages and their map buttons along a route, the difficulty chooser, the
/// chosen map's details with its zombie cards and rewards, and the start buttons.
/// </summary>
public static class MapPanel
{
    /// <summary>
    /// Route needs at least this many points, because the page builder indexes it up to this count.
    /// With two pages it also caps the selection at 8 maps.
    /// </summary>
    public const int MapsPerPage = 4;
    public const float PanelW = 1200, PanelH = 640;

    /// <summary>Ground colours of the maps' pictures (one per campaign world).</summary>
    private static readonly Color[] MapColors =
    {
        Color.Hex("#8FA65A"), Color.Hex("#5F7C56"), Color.Hex("#5E8FB0"), Color.Hex("#8C8C88"),
        Color.Hex("#B3A58A"), Color.Hex("#7A786A"), Color.Hex("#C9A03A"), Color.Hex("#6A6862"),
    };

    /// <summary>
    /// Indexed by difficulty (0 normal, 1 hard, 2 hell), in step with ModeLogos and
    /// SelectMap.ModeNames.
    /// </summary>
    private static readonly Color[] ModeColors = { Palette.ButtonGreen, Palette.Warning, Palette.Danger };
    private static readonly (SpriteShape shape, string glyph)[] ModeLogos = { (SpriteShape.Shield, "I"), (SpriteShape.Star, "II"), (SpriteShape.Hex, "III") };

    /// <summary>Where the four buttons of a page sit on its route (share of the page's size).</summary>
    private static readonly Vector2[] Route = { new(0.16f, 0.74f), new(0.40f, 0.30f), new(0.62f, 0.70f), new(0.85f, 0.28f) };

    /// <summary>
    /// Registration and BuildModes both take the name from here, so they cannot drift apart; mode 1
    /// gives "Maps/BarMode1".
    /// </summary>
    public static string BarSprite(int mode) => "Maps/BarMode" + mode.ToString(CultureInfo.InvariantCulture);
    public static string LogoSprite(int mode) => "Maps/LogoMode" + mode.ToString(CultureInfo.InvariantCulture);

    public static void RegisterSprites(Engine engine)
    {
        var a = engine.Assets;
        // The eight colours match the two pages of four maps; a further map button would need a
        // colour here, since SelectMap.Start asks for MapImage(i) for each picture.
        for (int n = 0; n < MapColors.Length; n++)
            a.RegisterSprite(DataAssets.MapImage(n), new SpriteDef(SpriteShape.Rounded, MapColors[n]));
        a.RegisterSprite(DataAssets.WorldMapImage(0), new SpriteDef(SpriteShape.Rounded, Color.Hex("#6F8F55")));
        a.RegisterSprite(DataAssets.WorldMapImage(1), new SpriteDef(SpriteShape.Rounded, Color.Hex("#7D7A70")));
        for (int m = 0; m < 3; m++)
        {
            a.RegisterSprite(BarSprite(m), new SpriteDef(SpriteShape.Rounded, ModeColors[m]));
            a.RegisterSprite(LogoSprite(m), new SpriteDef(ModeLogos[m].shape, ModeColors[m], ModeLogos[m].glyph, Palette.Text));
        }
        a.RegisterSprite("Icon/Campaign", new SpriteDef(SpriteShape.Shield, Palette.Danger, "⚔", Palette.Text));
    }

    /// <summary>Builds the button and the panel on the base's manager object and links them.</summary>
    public static SelectMap Build(World world, GameManager gm)
    {
        // The builders append to this component's lists without clearing them, so Build expects to
        // run once per component; a second run would shift the new widgets away from their map
        // numbers.
        var sm = gm.Owner.GetComponent<SelectMap>() ?? gm.Owner.AddComponent<SelectMap>();
        // SelectMap.Start fills these two links only when they are still null, so the values given
        // here win.
        sm.GM = gm;
        sm.loadScenes = gm.loadScenes;
        var layer = world.Ui.CreateCanvas("Campaign", 17);

        // The button sits with the HUD, under every panel (the army panel covered it only in part).
        var open = world.Ui.CreateCanvas("CampaignHud", 3).Add(new Button { Name = "CampaignButton", Color = Palette.ButtonRed, BorderColor = Palette.Danger.Scale(0.6f), CornerRadius = 12 });
        open.At(1, 0, -16, 200).Sized(224, 58);
        open.Add(new Image { Sprite = "Icon/Campaign" }).At(0, 0.5f, 8, 0).Sized(42, 42);
        open.Add(new Text("ATTACK", 24) { Bold = true }).At(0, 0.5f, 56, 0).Sized(160, 40);

        var panel = layer.Add(new Panel { Name = "UIMap", Modal = true, CornerRadius = 14 });
        panel.At(0.5f, 0.5f, 0, 10).Sized(PanelW, PanelH);
        panel.Hide();
        // SelectMap.Map hides the panel through this link before it warns about missing troops.
        gm.UIMap = panel;
        // The difficulty is read at click time, and ShowAttackerMap clears the last selection and,
        // for an open difficulty, unlocks map buttons by progress, so each opening reflects the
        // current save.
        open.AddListener(() => { Holdout.Meta.SoundManager.Instance?.PlayClickSound(); panel.Show(); sm.ShowAttackerMap(sm.StoredMode()); });

        var head = panel.Add(new Panel { Color = Palette.Danger.Scale(0.7f), CornerRadius = 12, BorderWidth = 0 });
        head.At(0.5f, 0, 0, 0).Sized(PanelW, 52);
        head.Add(new Text("Campaign", 28) { Bold = true }).Fill();
        var close = panel.Add(new Button { Name = "MapClose", Color = Palette.ButtonRed });
        close.At(1, 0, -8, 6).Sized(40, 40);
        close.Label = "X";
        // Clearing also destroys the zombie cards, hides the start buttons and sets Selected back
        // to −1.
        close.AddListener(() => { panel.Hide(); sm.ClearShowDataMap(); });

        BuildPages(panel, sm);
        BuildModes(panel, sm);
        BuildDetails(panel, sm);
        return sm;
    }

    /// <summary>
    /// Both pages fill the same area and lie on top of each other; SelectMap.ShowPage keeps one of
    /// them active, first from its Start.
    /// </summary>
    private static void BuildPages(Widget panel, SelectMap sm)
    {
        const float w = 760, h = 490;
        var area = panel.Add(new Widget { Name = "WorldMaps" });
        area.At(0, 0, 16, 64).Sized(w, h);
        int maps = CampaignMapCount(sm);
        for (int page = 0; page < 2; page++)
        {
            var img = area.Add(new Image { Name = "WorldMap" + page, CornerRadius = 12 });
            img.Fill();
            sm.UIWorldMaps.Add(img);
            img.Add(new Text(page == 0 ? "The outskirts" : "The city", 20) { Bold = true, Color = Palette.Text.WithAlpha(0.8f), Align = TextAlign.Left }).At(0, 0, 16, 10).Sized(300, 28);
            // The route between the page's maps.
            for (int k = 0; k + 1 < MapsPerPage; k++)
            {
                var a = Route[k] * new Vector2(w, h);
                var b = Route[k + 1] * new Vector2(w, h);
                // Seven dots at eighths of the way; steps 0 and 8 are left out because the map
                // buttons sit there. Between the first two points, (121.6, 362.6) and (304, 147),
                // dot 4 is centred on (212.8, 254.8).
                for (int d = 1; d < 8; d++)
                {
                    var p = Vector2.Lerp(a, b, d / 8f);
                    img.Add(new Image { Color = Palette.Text.WithAlpha(0.55f), CornerRadius = 4 }).At(0, 0, p.X - 4, p.Y - 4).Sized(8, 8);
                }
            }
            for (int k = 0; k < MapsPerPage; k++)
            {
                // Page 1 with k = 2 gives map 6. The variable is declared inside the loop, so each
                // click handler below keeps its own number.
                int map = page * MapsPerPage + k;
                // With five maps, page 1 gets just the button of map 4, though its dotted route is
                // still drawn in full.
                if (map >= maps) break;
                var at = Route[k] * new Vector2(w, h);
                var b = img.Add(new Button { Name = "MapButton" + map, Color = Palette.PanelBg, BorderColor = Palette.Gold, BorderWidth = 2, CornerRadius = 10 });
                // Subtracting half of 150 × 124 centres the button on its route point.
                b.At(0, 0, at.X - 75, at.Y - 62).Sized(150, 124);
                var pic = b.Add(new Image { Name = "MAP" + map, CornerRadius = 8 });
                pic.At(0.5f, 0, 0, 6).Sized(138, 80);
                // Maps are visited in rising order, so the list position equals the map number,
                // which SelectMap.Start uses to choose the picture.
                sm.UIButton.Add(pic);
                Preview(pic, map);
                b.Add(new Text(MapName(sm, map), 15) { Bold = true }).At(0.5f, 1, 0, -8).Sized(144, 26);
                b.AddListener(() => sm.ShowDataMap(map));
                sm.MapButton.Add(b);
            }
        }
        var back = area.Add(new Button { Name = "BackMap", Color = Palette.Button, CornerRadius = 22 });
        back.At(0, 0.5f, 8, 0).Sized(44, 44);
        back.Label = "<";
        back.AddListener(sm.BackMap);
        var next = area.Add(new Button { Name = "NextMap", Color = Palette.Button, CornerRadius = 22 });
        next.At(1, 0.5f, -8, 0).Sized(44, 44);
        next.Label = ">";
        next.AddListener(sm.NextMap);
        // Back must come first: ShowPage shows entry 0 on page 1 and entry 1 on page 0.
        sm.ButtonNextMap.Add(back);
        sm.ButtonNextMap.Add(next);
    }

    private static void BuildModes(Widget panel, SelectMap sm)
    {
        for (int m = 0; m < 3; m++) { sm.BarUseMode.Add(BarSprite(m)); sm.LogoMode.Add(LogoSprite(m)); }
        var chooser = panel.Add(new Button { Name = "ModeButton", Color = Palette.PanelBg, BorderColor = Palette.PanelEdge, CornerRadius = 10 });
        chooser.At(0, 1, 16, -14).Sized(300, 52);
        sm.ImageUseMode = chooser.Add(new Image { Name = "ImageUseMode", CornerRadius = 6 });
        sm.ImageUseMode.At(0, 0.5f, 58, 0).Sized(150, 14);
        sm.ImageUseLogoMode = chooser.Add(new Image { Name = "ImageUseLogoMode" });
        sm.ImageUseLogoMode.At(0, 0.5f, 8, 0).Sized(42, 42);
        sm.TexeMode = chooser.Add(new Text("Normal", 20) { Name = "TexeMode", Bold = true, Align = TextAlign.Left });
        sm.TexeMode.At(0, 0.5f, 216, 0).Sized(80, 30);
        // Toggles the bar built below and refreshes which difficulties are locked.
        chooser.AddListener(sm.ActiveBarMode);

        var bar = panel.Add(new Panel { Name = "BarMode", Color = Palette.PanelBg, CornerRadius = 10 });
        bar.At(0, 1, 326, -10).Sized(450, 60);
        bar.Hide();
        sm.BarMode = bar;
        // The texts restate the limits in SelectMap.ModeOpen and SetDataButton, so change them
        // together. Normal has no lock and its entry goes unused.
        string[] hints = { "", "after 5 normal wins", "after 5 hard wins" };
        for (int m = 0; m < 3; m++)
        {
            // A for loop shares one m between its lambdas; without this copy every button would
            // pass 3, which ShowAttackerMap clamps to hell.
            int mode = m;
            var b = bar.Add(new Button { Name = "ButtonMode" + m, Color = ModeColors[m].Scale(0.8f), CornerRadius = 8 });
            b.At(0, 0.5f, 8 + m * 146, 0).Sized(138, 46);
            b.Label = SelectMap.ModeNames[m];
            if (m > 0)
            {
                b.LabelText!.At(0.5f, 0, 0, 2).Sized(130, 24);
                var hint = b.Add(new Text(hints[m], 12) { Name = "Locked", Color = Palette.Text.WithAlpha(0.85f) });
                hint.At(0.5f, 1, 0, -2).Sized(134, 18);
                // Hint 0 belongs to button 1: SetDataButton pairs ModeHints[i] with ButtonMode[i +
                // 1].
                sm.ModeHints.Add(hint);
            }
            b.AddListener(() => sm.ShowAttackerMap(mode));
            sm.ButtonMode.Add(b);
        }
    }

    private static void BuildDetails(Widget panel, SelectMap sm)
    {
        var box = panel.Add(new Panel { Name = "MapDetails", Color = Color.Black.WithAlpha(0.25f), BorderWidth = 0, CornerRadius = 10 });
        box.At(1, 0, -16, 64).Sized(392, 560);
        sm.TextMapName = box.Add(new Text("Choose a map", 26) { Bold = true, Color = Palette.Gold });
        sm.TextMapName.At(0.5f, 0, 0, 12).Sized(370, 34);
        sm.TextMapIdea = box.Add(new Text("", 15) { Color = Palette.TextDim });
        sm.TextMapIdea.At(0.5f, 0, 0, 48).Sized(370, 40);
        // Row order fixes the indexes in TextDataMap: 0 zombies, 1 towers, 2 to 7 rewards.
        // ShowDataMap, SetTextReward and ClearShowDataMap rely on it.
        Row(box, sm, 94, "Zombies", null);
        Row(box, sm, 124, "Zombie towers", null);
        box.Add(new Text("Rewards", 18) { Bold = true, Color = Palette.Gold, Align = TextAlign.Left }).At(0, 0, 16, 160).Sized(200, 26);
        // Fills two columns row by row: i = 3 lands at y = 220 in the right column. The icons must
        // follow the order of ResourceSet.Prices, because SetTextReward writes price i into text i
        // + 2.
        for (int i = 0; i < 6; i++)
        {
            var (sprite, name) = Hud.ResourceIcons[i];
            Row(box, sm, 188 + (i / 2) * 32, name, sprite, i % 2);
        }
        box.Add(new Text("Zombies on this map", 18) { Bold = true, Color = Palette.Gold, Align = TextAlign.Left }).At(0, 0, 16, 292).Sized(300, 26);
        // Five cards take 5 × 60 + 4 × 8 = 332 of the 360 width, and two rows take 128 of the 136
        // height, so ten cards fit.
        var cards = box.Add(new LayoutGroup { Name = "StationShowUIZombie", Kind = LayoutKind.Grid, Columns = 5, CellSize = new Vector2(60, 60), Spacing = 8, CenterChildren = false });
        cards.At(0, 0, 16, 322).Sized(360, 136);
        sm.StationShowUIZombie = cards;
        int maps = CampaignMapCount(sm);
        // The start buttons share one spot and begin hidden; ShowDataMap hides them all, then
        // shows the chosen map's button if progress allows.
        for (int map = 0; map < maps; map++)
        {
            int n = map;
            var start = box.Add(new Button { Name = "ButtonAttackMap" + map, Color = Palette.ButtonGreen, CornerRadius = 10 });
            start.At(0.5f, 1, 0, -14).Sized(240, 56);
            start.Label = "START";
            start.LabelText!.Bold = true;
            start.AddListener(() => sm.Map(n));
            start.Hide();
            sm.ButtonAttackMap.Add(start);
        }
    }

    /// <summary>A map's picture: its road to the arena, the boss barracks along it, the arena at the end.</summary>
    private static void Preview(Image pic, int map)
    {
        var road = Palette.Road.Scale(1.15f);
        // Gives −10, 0 or 10 by map number, and the two road pieces shift by half of it in
        // opposite directions: map 0 gets −5 and 5, map 1 a straight road.
        float bend = (map % 3 - 1) * 10;
        pic.Add(new Image { Color = road, CornerRadius = 3 }).At(0, 0.5f, 10, bend * 0.5f).Sized(70, 7);
        pic.Add(new Image { Color = road, CornerRadius = 3 }).At(0, 0.5f, 74, -bend * 0.5f).Sized(36, 7);
        // The count comes from the map number, not from the map's table: map 5 gets three marks at
        // x = 30, 54 and 78, alternating above and below the road.
        for (int i = 0; i <= map % 3; i++)
            pic.Add(new Image { Color = Palette.ZombieDark, CornerRadius = 3 }).At(0, 0.5f, 30 + i * 24, (i % 2 == 0 ? -12 : 12)).Sized(10, 10);
        pic.Add(new Image { Color = Palette.Danger, CornerRadius = 9 }).At(1, 0.5f, -8, 0).Sized(18, 18);
        var badge = pic.Add(new Panel { Color = Palette.PanelBg, CornerRadius = 11, BorderWidth = 0 });
        badge.At(0, 0, 4, 4).Sized(22, 22);
        badge.Add(new Text((map + 1).ToString(CultureInfo.InvariantCulture), 15) { Bold = true }).Fill();
    }

    /// <summary>A detail line: its label (and icon) and the value text the panel fills in.</summary>
    private static void Row(Widget box, SelectMap sm, float y, string label, string? icon, int column = 0)
    {
        // Two icon rows fit side by side, 16 to 192 and 200 to 376. A row without an icon is 360
        // wide and so belongs in column 0.
        float x = column == 0 ? 16 : 200;
        float w = icon == null ? 360 : 176;
        // The count is read before the value text is added, so the number in the name equals that
        // text's index.
        var line = box.Add(new Widget { Name = "Row" + sm.TextDataMap.Count });
        line.At(0, 0, x, y).Sized(w, 28);
        float textX = 0;
        if (icon != null) { line.Add(new Image { Sprite = icon }).At(0, 0.5f).Sized(26, 26); textX = 32; }
        line.Add(new Text(label, 17) { Align = TextAlign.Left }).At(0, 0.5f, textX, 0).Sized(w - textX - 70, 26);
        var value = line.Add(new Text("-", 17) { Align = TextAlign.Right, Bold = true });
        value.At(1, 0.5f).Sized(80, 26);
        sm.TextDataMap.Add(value);
    }

    /// <summary>
    /// Pages and start buttons both use this count, so their lists cover the same maps; maps beyond
    /// the eighth get no button.
    /// </summary>
    private static int CampaignMapCount(SelectMap sm) => Math.Min(2 * MapsPerPage, GameTables.CampaignMapCount(sm.Engine.Assets));

    private static string MapName(SelectMap sm, int map)
    {
        // A table that fails to load with an AssetException costs only its name: map 2 is then
        // titled "Map 3" and building goes on.
        try { return SelectMap.MapTitle(GameTables.AttackerMap(sm.Engine.Assets, map), map); }
        catch (AssetException) { return SelectMap.MapTitle(null, map); }
    }
}
