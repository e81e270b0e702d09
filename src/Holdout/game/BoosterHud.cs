/*
 * Builds the nuke and magnet buttons and hands their parts to the game manager. Build calls
 * Booster once per button, passing the manager's own methods as the click and refill handlers,
 * then stores the returned button, count, countdown, fill and offer in the manager's fields. After
 * that, this class keeps only the two root widgets, and Update does nothing but switch the nuke's
 * root on or off. Build also creates the full-screen cover that the ScreenFlash object works on.
 */
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// The nuke and magnet buttons (left edge): icon, charges "c/5", the countdown over a dark fill
/// that empties as it runs, and the "+5" refill offer that replaces a spent button. The nuke shows
/// in the base once the nuke silo stands; the magnet in every play scene. Also the nuke's flash.
/// </summary>
public sealed class BoosterHud : Behaviour
{
    public Widget? NukeRoot, MagnetRoot;

    /// <summary>
    /// The two keys must stay equal to the icon names Build passes to Booster, which are plain
    /// strings with no shared constant.
    /// </summary>
    public static void RegisterSprites(Engine engine)
    {
        engine.Assets.RegisterSprite("Icon/Nuke", new SpriteDef(SpriteShape.Circle, Palette.Warning, "☢", Palette.PanelBg));
        engine.Assets.RegisterSprite("Icon/Magnet", new SpriteDef(SpriteShape.Shield, Palette.Danger, "U", Palette.Text));
    }

    /// <summary>
    /// The tops 132 and 236 suit the 96-high roots: the nuke spans 132 to 228, leaving a gap of 8
    /// before the magnet.
    /// </summary>
    public static BoosterHud Build(World world, GameManager gm)
    {
        var hud = world.Create<BoosterHud>("BoosterHud");
        var layer = world.Ui.CreateCanvas("Boosters", 2);
        hud.NukeRoot = Booster(layer, "Nuke", "Icon/Nuke", "NUKE", 132, gm.ClickButtonNuke, gm.AdsResetNuke,
            out var nukeButton, out var nukeCount, out var nukeTime, out var nukeFill, out var nukeOffer);
        nukeButton.Shortcut = InputMap.Nuke;
        gm.ButtonNuke = nukeButton; gm.TextNuke = nukeCount; gm.TextCoolDownNuke = nukeTime; gm.ImageLoadNuke = nukeFill; gm.UIAdsResetNuke = nukeOffer;
        hud.MagnetRoot = Booster(layer, "Magnet", "Icon/Magnet", "MAGNET", 236, gm.UseMagnet, gm.AdsMagnet,
            out var magButton, out var magCount, out var magTime, out var magFill, out var magOffer);
        gm.ButtonMegnet = magButton; gm.TextMegnet = magCount; gm.TextCoolDownMagnet = magTime; gm.ImageLoadMagnet = magFill; gm.UIAdsResetMegnet = magOffer;

        var flashLayer = world.Ui.CreateCanvas("NukeFlash", 40);
        // The cover starts both transparent and hidden, so nothing shows until the flash is used.
        var cover = flashLayer.Add(new Image { Name = "NukeFlash", Color = Color.White.WithAlpha(0) });
        cover.Fill();
        cover.Hide();
        var flash = world.Create<ScreenFlash>("NukeFlash");
        flash.Cover = cover;
        gm.NukeFlash = flash;
        return hud;
    }

    private static Widget Booster(Canvas layer, string name, string icon, string label, float top, Action use, Action refill,
        out Button button, out Text count, out Text time, out Image fill, out Widget offer)
    {
        var root = layer.Add(new Widget { Name = name + "Booster" });
        root.At(0, 0, 16, top).Sized(96, 96);
        button = root.Add(new Button { Name = "Button" + name, CornerRadius = 46, Icon = icon, Color = Palette.PanelBg, BorderColor = Palette.Gold, BorderWidth = 3 });
        button.Fill(4, 4, 4, 4);
        button.Name = "Button" + name;
        _ = label;
        button.AddListener(use);
        // The button is inset by 4 on each side of the 96 square, leaving 88, so a radius of 44
        // makes this shade a full circle. FillAmount 0 starts it empty.
        fill = button.Add(new Image { Name = name + "Fill", Color = Color.Black.WithAlpha(0.6f), FillMethod = FillMethod.Radial, FillAmount = 0, CornerRadius = 44 });
        fill.Fill();
        time = button.Add(new Text("", 26) { Name = name + "CoolDown", Bold = true, Color = Palette.Text });
        time.Fill(0, 0, 0, 10);
        var chip = root.Add(new Panel { Name = name + "Charges", CornerRadius = 10, Color = Palette.PanelBg, BorderColor = Palette.Gold, BorderWidth = 1.5f, RaycastTarget = false });
        chip.At(0.5f, 1, 0, 10).Sized(52, 24);
        count = chip.Add(new Text("0/5", 16) { Name = "Count", Bold = true });
        count.Fill();
        // The offer hangs on the root beside the button, not under it, so hiding the button does
        // not hide the offer. It starts hidden.
        var ad = root.Add(new Button { Name = "Ads" + name, CornerRadius = 12, Color = Palette.ButtonGreen, BorderColor = Palette.Gold });
        ad.At(0.5f, 0.5f).Sized(86, 40);
        ad.Label = "+5 ►";
        ad.LabelText!.FontSize = 18;
        ad.LabelText.Bold = true;
        ad.AddListener(refill);
        ad.Hide();
        offer = ad;
        return root;
    }

    public override void Update()
    {
        var gm = GameManager.Of(World);
        if (gm == null || gm.GD == null) return;
        // Level 0 already counts as standing; only a negative level hides the nuke. The magnet's
        // root is left alone here.
        if (NukeRoot != null) NukeRoot.Visible = gm.IsDefense && gm.PlotLevel(5) >= 0;
    }
}
