using System.Collections;
using System.Numerics;
using Holdout.Meta;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// Flying icons of the HUD (the scene's one is tagged "CoinCollect"): a collected coin's icon flies
/// from the screen centre to the gold counter and pays when it arrives; experience and heals pay at
/// once. The unlock animation uses copies of it that fly to a newly unlocked button.
/// </summary>
public class CoinCollect : Behaviour
{
    /// <summary>Fraction of the path covered per second.</summary>
    public float Speed = 1.5f;
    public Widget? traget, targetExp, Center;
    /// <summary>Sprite of the flying icon.</summary>
    public string ShowPrefab = "Icon/Gold";
    public string? ShowPrefabExp;
    /// <summary>Colour of the burst at the start of an unlock flight.</summary>
    public Color VFXPrefab = Palette.Gold;
    public GameManager? GM;
    /// <summary>Where the icons fly (above the HUD, below the panels).</summary>
    public Canvas? Layer;
    /// <summary>Found by name when <see cref="traget"/> is not set (a button built later).</summary>
    public string? TargetName;

    /// <summary>Icons on their way.</summary>
    public int InFlight { get; private set; }
    /// <summary>Gold paid by arrived icons.</summary>
    public long CoinsArrived { get; private set; }

    public override void Start() => GM ??= GameManager.Of(World);

    private GameManager? Gm => GM ??= GameManager.Of(World);

    public void StartCoinMove(int Coin)
    {
        var icon = NewIcon();
        StartCoroutine(MoveCoin(icon, Point(Center, UiRoot.ReferenceSize / 2), Point(Target, new Vector2(260, 30)), Coin));
    }

    public void StartExpMove(float Exp) => Gm?.SetExp(Exp);

    public void StartHeal(float Heal)
    {
        var gm = Gm;
        if (gm == null) return;
        if (gm.Pcon != null) gm.Pcon.TakeDamage(-(gm.MaxHPplayer * Heal), false);
        else gm.ChangeHPPlayer(gm.MaxHPplayer * Heal, false);
        SoundManager.Instance?.PlayAnySound(SoundLibrary.Healing);
    }

    public void StartUIMove() => StartCoroutine(ShowUI());

    private Widget? Target => traget ?? (TargetName != null ? World.Ui.Find(TargetName) : null);

    /// <summary>Centre of a widget in reference pixels (the layout's last rectangle), or the fallback before any layout.</summary>
    private Vector2 Point(Widget? w, Vector2 fallback)
    {
        if (w == null || w.Rect.W <= 0) return fallback;
        float s = World.Ui.Scale;
        return s > 0 ? w.Rect.Center / s : fallback;
    }

    private Image NewIcon()
    {
        Layer ??= World.Ui.CreateCanvas("CoinFlights", 35);
        var icon = Layer.Add(new Image { Name = "FlyingCoin", Sprite = ShowPrefab });
        icon.Anchor = Vector2.Zero;
        icon.Pivot = new Vector2(0.5f, 0.5f);
        icon.Size = new Vector2(50, 50);
        icon.Offset = UiRoot.ReferenceSize / 2;
        return icon;
    }

    /// <summary>Moves the icon from start to end; on arrival pays <paramref name="Coin"/> (if any) and chimes.</summary>
    public IEnumerator MoveCoin(Widget obj, Vector2 startPos, Vector2 endPos, int Coin)
    {
        InFlight++;
        float t = 0;
        while (true)
        {
            t += Speed * Time.DeltaTime;
            float k = Math.Clamp(t, 0, 1);
            obj.Offset = startPos + (endPos - startPos) * k;
            // Shrinks a little on the way in.
            float size = 50 - 18 * k;
            obj.Size = new Vector2(size, size);
            yield return WaitForEndOfFrame.Instance;
            if (t >= 1) break;
        }
        InFlight--;
        if (Coin > 0)
        {
            CoinsArrived += Coin;
            Gm?.ChangeGC(Coin);
        }
        SoundManager.Instance?.PlayCoinSound();
        Layer?.Remove(obj);
        yield return null;
    }

    /// <summary>An unlock flight: a burst and the icon at the centre, a second's pause, then the flight (paying nothing).</summary>
    public IEnumerator ShowUI()
    {
        var icon = NewIcon();
        icon.Size = new Vector2(64, 64);
        var start = Point(Center, UiRoot.ReferenceSize / 2);
        icon.Offset = start;
        var burst = Layer!.Add(new Image { Name = "UnlockBurst", Sprite = "Skill/Star", Color = VFXPrefab.WithAlpha(0.8f) });
        burst.Anchor = Vector2.Zero;
        burst.Offset = start;
        burst.Size = new Vector2(150, 150);
        burst.BringToFront();
        icon.BringToFront();
        yield return new WaitForSeconds(1f);
        Layer.Remove(burst);
        yield return MoveCoin(icon, start, Point(Target, new Vector2(60, 560)), 0);
    }

    /// <summary>The scene's flying-icon object and its layer; the coins fly to <paramref name="goldCounter"/>.</summary>
    public static CoinCollect Build(World world, GameManager gm, Widget? goldCounter)
    {
        var layer = world.Ui.CreateCanvas("CoinFlights", 35);
        var centre = layer.Add(new Widget { Name = "CoinCentre", RaycastTarget = false });
        centre.At(0.5f, 0.5f).Sized(10, 10);
        var o = world.Create("CoinCollect");
        o.Tag = Tags.CoinCollect;
        var cc = o.AddComponent<CoinCollect>();
        cc.Layer = layer;
        cc.Center = centre;
        cc.traget = goldCounter;
        cc.GM = gm;
        // The unlock flights: two to the army button, one to the research button.
        foreach (var (name, sprite) in new[] { ("ArmyButton", "Icon/Army"), ("ArmyButton", "Icon/Army"), ("ResearchButton", "Skill/Star") })
        {
            var u = o.AddComponent<CoinCollect>();
            u.Layer = layer;
            u.Center = centre;
            u.TargetName = name;
            u.ShowPrefab = sprite;
            u.GM = gm;
            gm.ShowUI.Add(u);
        }
        return cc;
    }
}
