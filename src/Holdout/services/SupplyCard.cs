using Holdout.Platform;

namespace Holdout.Services;

/// <summary>
/// The "supply call" card that stands in for an ad showing: "Calling in support…", a radio and a
/// crate, a bar that fills in 3 s of real time (it runs while the game is paused), "Skip" after
/// 1 s. For a rewarded showing the end of the bar or Skip sends the reward, then the card hides;
/// "✕" hides it without one. An interstitial card pays nothing either way.
/// </summary>
public sealed class SupplyCard : Behaviour
{
    public const float Seconds = 3f, SkipAfter = 1f;
    public bool RewardedShowing;
    public Canvas? Layer;
    public Slider? Bar;
    public Button? Skip, Close;
    public Text? Status;
    public float Elapsed;
    private bool finished, rewardSent;

    /// <summary>The reward notification (rewarded showings only), before <see cref="Closed"/>.</summary>
    public event Action? Rewarded;
    /// <summary>The card went away; true when the reward was sent.</summary>
    public event Action<bool>? Closed;

    /// <summary>The card's small icons.</summary>
    public static void RegisterSprites(Engine engine)
    {
        engine.Assets.RegisterSprite("Icon/Dial", new SpriteDef(SpriteShape.Circle, Palette.TextDim));
        engine.Assets.RegisterSprite("Icon/Supply", new SpriteDef(SpriteShape.Plus, Palette.Text));
    }

    public static SupplyCard? Open(World world, bool rewarded)
    {
        var card = world.Create<SupplyCard>("SupplyCard");
        card.RewardedShowing = rewarded;
        var layer = world.Ui.CreateCanvas("SupplyCard", 90);
        card.Layer = layer;
        var dim = layer.Add(new Panel { Name = "SupplyDim", Modal = true, Color = Color.Black.WithAlpha(0.55f), BorderWidth = 0, CornerRadius = 0 });
        dim.Fill();
        var box = dim.Add(new Panel { Name = "SupplyBox", BorderColor = Palette.Gold, BorderWidth = 3, CornerRadius = 14 });
        box.At(0.5f, 0.5f).Sized(560, 300);
        box.Add(new Text("Calling in support…", 30) { Name = "SupplyTitle", Bold = true, Color = Palette.Gold }).At(0.5f, 0, 0, 20).Sized(480, 42);
        // Radio on the left, crate on the right, the bar between them.
        var radio = box.Add(new Image { Name = "Radio", Color = Palette.Metal, CornerRadius = 8 });
        radio.At(0, 0, 40, 96).Sized(70, 90);
        radio.Add(new Image { Color = Palette.Metal.Scale(0.7f) }).At(0.3f, 0, 0, -34).Sized(5, 36);
        radio.Add(new Image { Color = Palette.Health, CornerRadius = 4 }).At(0.5f, 0, 0, 12).Sized(46, 22);
        radio.Add(new Image { Sprite = "Icon/Dial", Color = Palette.TextDim }).At(0.3f, 1, 0, -16).Sized(20, 20);
        radio.Add(new Image { Sprite = "Icon/Dial", Color = Palette.TextDim }).At(0.7f, 1, 0, -16).Sized(20, 20);
        var crate = box.Add(new Image { Name = "Crate", Color = Palette.Wood, CornerRadius = 4 });
        crate.At(1, 0, -40, 104).Sized(86, 80);
        crate.Add(new Image { Color = Palette.Wood.Scale(0.65f) }).At(0.5f, 0.5f).Sized(86, 10);
        crate.Add(new Image { Color = Palette.Wood.Scale(0.65f) }).At(0.5f, 0.5f).Sized(10, 80);
        crate.Add(new Image { Sprite = "Icon/Supply", Color = Palette.Text }).At(0.5f, 0.5f).Sized(30, 30);
        card.Status = box.Add(new Text("Radioing the depot…", 20) { Name = "SupplyStatus", Color = Palette.TextDim });
        card.Status.At(0.5f, 0, 0, 112).Sized(300, 30);
        card.Bar = box.Add(new Slider { Name = "SupplyBar", Interactable = false, ShowKnob = false, FillColor = Palette.Gold, Min = 0, Max = 1 });
        card.Bar.At(0.5f, 0, 0, 150).Sized(280, 22);
        var skip = box.Add(new Button { Name = "SupplySkip", Color = Palette.ButtonGreen, Interactable = false });
        skip.At(0.5f, 1, 0, -22).Sized(180, 52);
        skip.Label = "Skip";
        skip.AddListener(card.Finish);
        card.Skip = skip;
        var close = box.Add(new Button { Name = "SupplyClose", Color = Palette.ButtonRed });
        close.At(1, 0, -10, 10).Sized(40, 40);
        close.Label = "✕";
        close.AddListener(card.Cancel);
        card.Close = close;
        return card;
    }

    public override void Update()
    {
        if (finished) return;
        Elapsed += Time.UnscaledDeltaTime;
        if (Bar != null) Bar.Value = Math.Min(1f, Elapsed / Seconds);
        if (Skip != null) Skip.Interactable = Elapsed >= SkipAfter;
        if (Status != null) Status.Content = Elapsed < 1.5f ? "Radioing the depot…" : "Crate on its way…";
        if (Elapsed >= Seconds) Finish();
    }

    /// <summary>The bar ran out, or Skip: the reward (rewarded showings), then hidden.</summary>
    public void Finish()
    {
        if (finished) return;
        if (RewardedShowing)
        {
            rewardSent = true;
            Rewarded?.Invoke();
        }
        End();
    }

    /// <summary>"✕": hidden without a reward.</summary>
    public void Cancel()
    {
        if (finished) return;
        End();
    }

    private void End()
    {
        finished = true;
        if (Layer != null) World.Ui.RemoveCanvas(Layer);
        Engine.Audio.PlayOneShot(rewardSent ? "SFX/Pickup" : "SFX/Click");
        Closed?.Invoke(rewardSent);
        Destroy(Owner);
    }

    // The scene went while the card showed: the showing ends without a reward.
    public override void OnDestroy()
    {
        if (finished) return;
        finished = true;
        Closed?.Invoke(false);
    }
}

/// <summary>The banner stand-in: a thin strip along the bottom with a game tip, shown while the
/// banner is toggled on.</summary>
public sealed class TipStrip : Behaviour
{
    public Widget? Strip;
    public Text? Tip;
    private int lastTip = -1;
    private float tipClock;

    public static readonly string[] Tips =
    {
        "Tip: the nuke strikes every zombie on the map at once.",
        "Tip: a magnet pulls pickups to you and doubles their gold.",
        "Tip: crates drop on the lane every fifth wave.",
        "Tip: free gacha pulls come back every day.",
        "Tip: upgrade the HQ first; nothing rises above it.",
    };

    public static TipStrip Build(World world)
    {
        var t = world.Create<TipStrip>("TipStrip");
        var layer = world.Ui.CreateCanvas("TipStrip", 15);
        var strip = layer.Add(new Panel { Name = "TipStrip", Color = Color.Black.WithAlpha(0.85f), BorderWidth = 0, CornerRadius = 0, RaycastTarget = false });
        strip.Anchor = new System.Numerics.Vector2(0.5f, 1);
        strip.Pivot = new System.Numerics.Vector2(0.5f, 1);
        strip.Size = new System.Numerics.Vector2(1280, 30);
        t.Tip = strip.Add(new Text("", 17) { Name = "TipText", Color = Palette.TextDim });
        t.Tip.Fill();
        strip.Hide();
        t.Strip = strip;
        return t;
    }

    public override void Update()
    {
        if (Strip == null) return;
        Strip.Visible = GameServices.Of(Engine).Ads.BannerShowing;
        if (!Strip.Visible) return;
        tipClock -= Time.UnscaledDeltaTime;
        if (tipClock > 0 && lastTip >= 0) return;
        tipClock = 12f;
        lastTip = (lastTip + 1) % Tips.Length;
        if (Tip != null) Tip.Content = Tips[lastTip];
    }
}
