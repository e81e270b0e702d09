/*
 * Builds the crate and share panels under one modal backdrop and links them into the game manager,
 * which supplies the handlers behind their buttons. Build creates everything hidden, and the
 * returned object keeps the prize texts and ad buttons so that SetAmount and ResetAds can treat
 * the crates as one group. For each new crate ResetAds is needed, because an ad button hides
 * itself when pressed. BuildShareButton is a separate step that puts the entry to the share offer
 * on the HUD.
 */
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// The reward layer: a dim backdrop (<c>reward</c>) and its four panels — the air-drop crate
/// (<c>airdrop</c>), the map-finish crate (<c>airdropfinish</c>), the skill crate
/// (<c>airdropRougeLike</c>) and the share offer (<c>fb</c>). Each crate panel shows the prize, a
/// claim button and one ad button that can be used once per crate.
/// </summary>
public sealed class RewardPanels
{
    /// <summary>
    /// One text per crate panel, in the order Build creates them; index 0 belongs to the air-drop
    /// crate.
    /// </summary>
    public readonly List<Text> Amounts = new();
    public readonly List<Button> AdButtons = new();
    /// <summary>
    /// Null until Share has run; it then starts as an empty line, so nothing shows until a text is
    /// set.
    /// </summary>
    public Text? ShareNote;

    /// <summary>
    /// Build does not call this, so it has to be called separately for the crate and share icons to
    /// be registered.
    /// </summary>
    public static void RegisterSprites(Engine engine)
    {
        engine.Assets.RegisterSprite("Icon/Crate", new SpriteDef(SpriteShape.Square, Palette.Wood, "✚", Palette.Gold));
        engine.Assets.RegisterSprite("Icon/Share", new SpriteDef(SpriteShape.Circle, Palette.Player, "→", Palette.Text));
    }

    public static RewardPanels Build(World w, GameManager gm)
    {
        var r = new RewardPanels();
        var layer = w.Ui.CreateCanvas("Rewards", 45);
        var dim = layer.Add(new Panel { Name = "reward", Modal = true, Color = Color.Black.WithAlpha(0.5f), BorderWidth = 0, CornerRadius = 0 });
        dim.Fill();
        dim.Hide();
        gm.reward = dim;
        // Must remain the first Crate call, because gm.airdroptext is taken from Amounts[0] below.
        // Passing false here and true for the finish crate tells the shared ad handler which crate
        // asked.
        gm.airdrop = r.Crate(dim, gm, "airdrop", "Supply drop!", "Spin for more ►", () => gm.showAirdropAds(false));
        // Only attack maps have a finish drop, so only there does the finish panel exist (its spin ad
        // pays the finish spin whenever the panel exists).
        if (gm.IsAttacker) gm.airdropfinish = r.Crate(dim, gm, "airdropfinish", "Mission supply drop!", "Spin for more ►", () => gm.showAirdropAds(true));
        // Its place in Amounts depends on the mode: index 2 on attack maps, where the finish crate
        // comes before it, and index 1 elsewhere.
        gm.airdropRougeLike = r.Crate(dim, gm, "airdropRougeLike", "Skill crate", "Second pick ►", () => gm.showRogueLikeAirdrop(false));
        gm.airdroptext = r.Amounts[0];
        gm.fb = r.Share(dim, gm);
        return r;
    }

    /// <summary>
    /// The crates differ only in name, title, ad label and ad action; the prize row and the claim
    /// handler are the same for all.
    /// </summary>
    private Panel Crate(Widget dim, GameManager gm, string name, string title, string adLabel, Action ad)
    {
        var box = dim.Add(new Panel { Name = name, BorderColor = Palette.Gold, BorderWidth = 3, CornerRadius = 14 });
        box.At(0.5f, 0.5f).Sized(500, 340);
        box.Add(new Text(title, 32) { Bold = true, Color = Palette.Gold }).At(0.5f, 0, 0, 18).Sized(440, 44);
        box.Add(new Image { Sprite = "Icon/Crate" }).At(0.5f, 0, 0, 72).Sized(96, 96);
        var row = box.Add(new Widget { Name = "Prize" });
        row.At(0.5f, 0, 0, 182).Sized(300, 44);
        row.Add(new Image { Sprite = "Icon/Gold" }).At(0, 0.5f, 40, 0).Sized(38, 38);
        var amount = row.Add(new Text("0", 34) { Name = "AirdropAmount", Bold = true, Align = TextAlign.Left });
        amount.At(0, 0.5f, 90, 0).Sized(200, 44);
        Amounts.Add(amount);
        var claim = box.Add(new Button { Name = name + "Claim", Color = Palette.ButtonGreen });
        claim.At(0.5f, 1, -112, -22).Sized(200, 58);
        claim.Label = "CLAIM";
        claim.LabelText!.Bold = true;
        // Claiming does not hide the panel or the backdrop here; that is left to the handler.
        claim.AddListener(gm.airdropgetReward);
        var adButton = box.Add(new Button { Name = name + "Ads", Color = Palette.Button, BorderColor = Palette.Gold });
        adButton.At(0.5f, 1, 112, -22).Sized(200, 58);
        adButton.Label = adLabel;
        adButton.LabelText!.FontSize = 20;
        // The button hides before the ad action runs, so it cannot be pressed again for the same
        // crate, even if the action takes a while or fails. It comes back only through ResetAds.
        adButton.AddListener(() => { adButton.Hide(); ad(); });
        AdButtons.Add(adButton);
        box.Hide();
        return box;
    }

    /// <summary>
    /// Unlike the crates, this panel has its own close button. Both share buttons use one handler,
    /// with true for opening the browser and false for copying the link.
    /// </summary>
    private Panel Share(Widget dim, GameManager gm)
    {
        var box = dim.Add(new Panel { Name = "fb", BorderColor = Palette.Gold, BorderWidth = 3, CornerRadius = 14 });
        box.At(0.5f, 0.5f).Sized(540, 330);
        box.Add(new Text("Tell your friends", 32) { Bold = true, Color = Palette.Gold }).At(0.5f, 0, 0, 18).Sized(460, 44);
        box.Add(new Image { Sprite = "Icon/Share" }).At(0.5f, 0, 0, 70).Sized(72, 72);
        box.Add(new Text("Share the studio page once for\n+100 gold, wood, stone, scrap, copper and iron.", 20) { Color = Palette.TextDim }).At(0.5f, 0, 0, 150).Sized(480, 60);
        ShareNote = box.Add(new Text("", 18) { Name = "ShareNote", Color = Palette.Warning });
        ShareNote.At(0.5f, 0, 0, 212).Sized(480, 26);
        var copy = box.Add(new Button { Name = "ShareCopy", Color = Palette.ButtonGreen });
        copy.At(0.5f, 1, -122, -22).Sized(220, 56);
        copy.Label = "Copy link";
        copy.AddListener(() => gm.FacebookSharefeed(false));
        var open = box.Add(new Button { Name = "ShareOpen", Color = Palette.Button });
        open.At(0.5f, 1, 122, -22).Sized(220, 56);
        open.Label = "Open in browser";
        open.AddListener(() => gm.FacebookSharefeed(true));
        var close = box.Add(new Button { Name = "ShareClose", Color = Palette.ButtonRed });
        close.At(1, 0, -10, 10).Sized(40, 40);
        close.Label = "X";
        // The backdrop must go together with the box; it is modal and would otherwise stay over
        // the scene with nothing on it to press.
        close.AddListener(() => { box.Hide(); dim.Hide(); });
        box.Hide();
        return box;
    }

    /// <summary>The HUD's share button: shown while a share link is set and the offer is open.</summary>
    public static Button BuildShareButton(Canvas hud, GameManager gm)
    {
        var b = hud.Add(new Button { Name = "ShareButton", CornerRadius = 12, Icon = "Icon/Share", Color = Palette.PanelBg, BorderColor = Palette.Player });
        b.At(1, 0, -16, 260).Sized(120, 44);
        b.Label = "SHARE";
        b.LabelText!.Bold = true;
        b.LabelText.FontSize = 18;
        // The inset of 36 on the left leaves room for the icon beside the text.
        b.LabelText.Fill(36, 0, 8, 0);
        b.AddListener(gm.fbCanvas);
        // Checked once, when the button is built. An unset preference reads as 0 and leaves the
        // offer open, while 1 closes it; without a share link the button stays hidden either way.
        bool open = gm.Services.HasShareLink && gm.Engine.Prefs.GetInt("_currentShared", 0) != 1;
        b.SetActive(open);
        // Kept by the game manager so that the button can be hidden later without building the HUD
        // again.
        gm.fbShareBttn = b;
        return b;
    }

    /// <summary>
    /// Writes to every crate, hidden ones included, so the caller need not know which one is about
    /// to open.
    /// </summary>
    public void SetAmount(string amount) { foreach (var t in Amounts) t.Content = amount; }

    /// <summary>A new crate: its ad button is offered again.</summary>
    public void ResetAds() { foreach (var b in AdButtons) b.Show(); }
}

