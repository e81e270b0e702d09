/*
 * Supplies the level-up and supply-drop panel with its text helpers, its sprites and its widget
 * tree. RegisterSprites stores pictures under string keys, while Register ties each panel path to
 * Build with a different kind. Build creates the widgets and hands them to a RandomSkillDrop
 * component on the same object, and clicks come back to that component through Pick and
 * OpenSpinAds. The classes here hold no changing state, so what is shown at any moment lives in
 * the component and its widgets. Sprites are referred to by key, so registration and use must
 * agree on the names.
 */
using System.Globalization;
using System.Numerics;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Hero;

/// <summary>Texts of the skill panel.</summary>
public static class SkillTexts
{
    public static string LevelLine(int level) => "You reached level " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Breaks <paramref name="text"/> into lines of at most <paramref name="width"/> characters at spaces.</summary>
    public static string Wrap(string text, int width)
    {
        // Greedy fill: a word joins the current line if the line, one space and the word fit the
        // width. With width 9, "fire rate up" gives 4 + 1 + 4 = 9, which fits, then 9 + 1 + 2 =
        // 12, which does not, so the result is "fire rate" and "up". Repeated spaces collapse into
        // one.
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The check for a non-empty line keeps an over-long first word from adding a blank
            // line. Such a word is never split, so its line can exceed the width.
            if (line.Length > 0 && line.Length + 1 + word.Length > width) { lines.Add(line); line = word; }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        // The loop stores a line only when the next word overflows it, so the last one is added
        // here. Text with no words yields an empty string.
        if (line.Length > 0) lines.Add(line);
        return string.Join("\n", lines);
    }
}

/// <summary>
/// The three skill-panel templates ("RougeLike/SkillDrop", "…InPologue", "…InAirdrop") and the
/// skill pictures. Each template makes the panel's own layer: a dimmed screen, the title and level
/// line, three cards and the two strips of taken skills.
/// </summary>
public static class SkillPanel
{
    public const string StarSprite = "Skill/Star";
    public const string CardName = "SkillCard";

    /// <summary>Picture of each skill id: shape, colour, glyph.</summary>
    private static readonly (SpriteShape shape, string color, string glyph)[] Icons =
    {
        (SpriteShape.Hex, "#6B7A3A", "►"),      // 0 bazooka: rocket pod
        (SpriteShape.Circle, "#5A7890", "⚙"),   // 1 rotor drones
        (SpriteShape.Circle, "#E0662A", "▲"),   // 2 flame grenade: burning patch
        (SpriteShape.Diamond, "#7FD3F0", "≈"),  // 3 freeze ray: frost cone
        (SpriteShape.Diamond, "#D8332B", "→"),  // 4 laser: red beam
        (SpriteShape.Hex, "#45C8E8", "⚔"),      // 5 light saber: blade sweep
        (SpriteShape.Circle, "#C09050", "↔"),   // 6 boomerangs
        (SpriteShape.Circle, "#8E5BD8", "⚡"),   // 7 lightning orbs
        (SpriteShape.Circle, "#4CC35A", "✚"),   // 8 heal aura: heal ring
        (SpriteShape.Shield, "#F5C542", "★"),   // 9 command aura: gold aura
        (SpriteShape.Heart, "#D8433B", "+"),    // 10 max health
        (SpriteShape.Triangle, "#3BB3A6", "»"), // 11 speed
        (SpriteShape.Hex, "#F0A830", "•••"),    // 12 fire rate
        (SpriteShape.Circle, "#2F8FD8", "○"),   // 13 range
        (SpriteShape.Star, "#C0392B", "✖"),     // 14 damage
        (SpriteShape.Shield, "#1F5E94", "⚑"),   // 15 command points
        (SpriteShape.Hex, "#5A7890", "♦♦"),     // 16 drone strike
        (SpriteShape.Hex, "#8C3A2A", "☢"),      // 17 bombers
        (SpriteShape.Square, "#6F7C86", "G"),   // 18 Gatling gun
        (SpriteShape.Square, "#E0662A", "F"),   // 19 flamethrower
    };

    /// <summary>
    /// Key for a skill's picture, for example "Skill/Icon3" for id 3. The id is not range-checked,
    /// and RegisterSprites covers only ids that have a row in Icons.
    /// </summary>
    public static string Icon(int skillID) => "Skill/Icon" + skillID.ToString(CultureInfo.InvariantCulture);

    public static void RegisterSprites(Engine engine)
    {
        var a = engine.Assets;
        // The row's position is the skill id, so inserting or reordering rows would give skills
        // the wrong pictures.
        for (int i = 0; i < Icons.Length; i++)
            a.RegisterSprite(Icon(i), new SpriteDef(Icons[i].shape, Color.Hex(Icons[i].color), Icons[i].glyph, Palette.Text));
        // Runs once after the loop, whose body is the single statement above; all stars share this
        // sprite.
        a.RegisterSprite(StarSprite, new SpriteDef(SpriteShape.Star, Palette.Gold));
    }

    /// <summary>
    /// Call this after any code that registers its own air-drop panel: an existing template is kept
    /// for that path only, while the other two are registered unconditionally.
    /// </summary>
    public static void Register(Engine engine)
    {
        var a = engine.Assets;
        a.RegisterTemplate(RandomSkillDrop.Template, o => Build(o, SkillPanelKind.Normal));
        a.RegisterTemplate(RandomSkillDrop.PrologueTemplate, o => Build(o, SkillPanelKind.Prologue));
        // The air drops keep their own crate panel under this path while they register one.
        if (!a.HasTemplate(RandomSkillDrop.AirdropTemplate)) a.RegisterTemplate(RandomSkillDrop.AirdropTemplate, o => Build(o, SkillPanelKind.Airdrop));
    }

    /// <summary>Builds a panel, hidden: its object starts inactive and showing it deals the cards.</summary>
    public static void Build(SceneObject o, SkillPanelKind kind)
    {
        var w = o.World;
        var drop = o.AddComponent<RandomSkillDrop>();
        // The kind becomes three flags: Normal sets only skill, Prologue sets pologue and skill,
        // and Airdrop sets only airdrop.
        drop.pologue = kind == SkillPanelKind.Prologue;
        drop.airdrop = kind == SkillPanelKind.Airdrop;
        drop.skill = kind != SkillPanelKind.Airdrop;

        var layer = w.Ui.CreateCanvas("SkillDrop" + kind, 40);
        drop.Layer = layer;
        var root = layer.Add(new Panel { Name = "SkillDropPanel", Color = Color.Black.WithAlpha(0.62f), BorderWidth = 0, CornerRadius = 0, Modal = true });
        root.Fill();
        drop.Root = root;

        var title = root.Add(new Text(kind == SkillPanelKind.Airdrop ? "SUPPLY DROP!" : "LEVEL UP!", 46) { Name = "SkillTitle", Bold = true, Color = Palette.Gold });
        title.At(0.5f, 0, 0, 34).Sized(600, 56);
        var level = root.Add(new Text("", 24) { Name = "LevelLine", Color = Palette.Text });
        level.At(0.5f, 0, 0, 92).Sized(600, 30);
        drop.Level = level;
        var hint = root.Add(new Text("Choose one skill", 18) { Color = Palette.TextDim });
        hint.At(0.5f, 0, 0, 124).Sized(600, 24);

        for (int i = 0; i < SkillPool.Cards; i++)
        {
            // Copy for the click handler below. A for loop has one shared variable, so capturing i
            // would make every card pass its final value to Pick.
            int index = i;
            var card = root.Add(new Button { Name = CardName + i, Color = Palette.PanelBg, BorderColor = Palette.Gold, BorderWidth = 3, CornerRadius = 16 });
            // Offsets from the centre are -300, 0 and 300; with 270-wide cards that leaves gaps of
            // 30. The "i - 1" centres the row only for three cards.
            card.At(0.5f, 0, (i - 1) * 300, 160).Sized(270, 330);
            var plate = card.Add(new Panel { Name = "Plate", Color = Palette.PanelEdge.WithAlpha(0.6f), BorderWidth = 0, CornerRadius = 60 });
            plate.At(0.5f, 0, 0, 16).Sized(120, 120);
            // Keeps the plate from taking pointer hits meant for the card button beneath it.
            plate.RaycastTarget = false;
            var pic = plate.Add(new Image { Name = "SkillImage" });
            pic.At(0.5f, 0.5f).Sized(96, 96);
            var name = card.Add(new Text("", 26) { Name = "SkillName", Bold = true });
            name.At(0.5f, 0, 0, 146).Sized(250, 34);
            var setting = new SkillSetting { Card = card, SkillImage = pic, SkillName = name };
            for (int s = 0; s < GameTables.SkillPicks; s++)
            {
                var star = card.Add(new Image { Name = "Star" + s, Sprite = StarSprite });
                // Same centring as the cards: -34, 0 and 34 for three stars.
                star.At(0.5f, 0, (s - 1) * 34, 184).Sized(30, 30);
                setting.Star.Add(star);
            }
            var desc = card.Add(new Text("", 18) { Name = "SkillDesc", Color = Palette.TextDim, VerticalAlign = 0f });
            desc.At(0.5f, 0, 0, 226).Sized(250, 96);
            setting.SkillDesc = desc;
            card.AddListener(() => drop.Pick(index));
            card.Hide();
            // Stored under the same index the click handler passes to Pick, so slot and card stay
            // matched.
            drop.Skills[i] = setting;
        }

        drop.PassiveStrip = Strip(root, "PassiveSkills", "PASSIVE", 0, false);
        drop.ActiveStrip = Strip(root, "ActiveSkills", "ACTIVE", 1, true);

        var ads = root.Add(new Button { Name = "SpinBonus", Color = Palette.PanelEdge, CornerRadius = 12 });
        ads.At(0.5f, 0, 0, 500).Sized(300, 40);
        ads.Label = "Also spin for a prize (ad)";
        ads.LabelText!.FontSize = 17;
        // OpenAds is read at click time, so each click asks for the opposite of the current
        // choice.
        ads.AddListener(() => drop.OpenSpinAds(!drop.OpenAds));
        ads.Hide();
        drop.AdsButton = ads;

        root.Hide();
        o.SetActive(false);
    }

    /// <summary>
    /// The side value is both the horizontal anchor and the choice of inset: 0 sits 24 in from the
    /// left edge, 1 sits 24 in from the right.
    /// </summary>
    private static InfoSkillManager Strip(Widget root, string name, string label, int side, bool active)
    {
        var box = root.Add(new Panel { Name = name, CornerRadius = 12, Color = Palette.PanelBg.WithAlpha(0.8f) });
        box.At(side, 1, side == 0 ? 24 : -24, -20).Sized(560, 100);
        box.Add(new Text(label, 16) { Bold = true, Color = Palette.TextDim, Align = TextAlign.Left }).At(0, 0, 14, 4).Sized(200, 22);
        var list = box.Add(new LayoutGroup { Name = name + "Icons", Kind = LayoutKind.Horizontal, Spacing = 4, CenterChildren = false });
        list.At(0, 0, 10, 28).Sized(540, 64);
        var empty = box.Add(new Text(active ? "No active skill yet" : "No passive skill yet", 16) { Color = Palette.TextDim.WithAlpha(0.7f) });
        empty.At(0.5f, 0, 0, 44).Sized(400, 30);
        return new InfoSkillManager { contentPivot = list, Empty = empty, IsActive = active, IsPassive = !active };
    }
}
