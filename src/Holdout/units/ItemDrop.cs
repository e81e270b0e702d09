using System.Collections;
using System.Numerics;
using Holdout.Game;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Units;

/// <summary>
/// A pickup a fallen zombie leaves: gold (<see cref="Item"/> false), experience or a heal. It waits
/// <see cref="LifeTime"/> seconds for the hero to come within <see cref="range"/>, then flies to a
/// point 10 above the hero; its trigger column reaches the ground, so arriving above the hero is a
/// contact. It pays once, in the order coin, experience, heal: gold through the flying coin icon
/// (paid when the icon arrives), experience and heals at once. The magnet doubles a coin on one
/// frame and pulls every pickup from anywhere on the next; experience is never doubled.
/// </summary>
public class ItemDrop : PooledBehaviour
{
    public bool Item = true;
    public bool movement;
    public float LifeTime = 30f;
    public float range = 20f;
    public Animator? _animator;
    public CoinCollect? Cc;
    public SceneObject? ObjPlayer;
    public int EarnCoinDrop;
    public int ExpDrop;
    public float Heal;
    /// <summary>Effect template played on the hero when collected (none when empty).</summary>
    public string? VFXPlayer;
    public bool DoubleReward;
    /// <summary>Wood and stone a Defense coin also pays (see <see cref="BaseMaterials"/>).</summary>
    public int WoodDrop, StoneDrop;
    /// <summary>Height of the point above the hero the pickup flies to.</summary>
    public const float FlightHeight = 10f;

    public bool Collected { get; private set; }
    private bool subscribed;
    /// <summary>The magnet handler, made once per instance (a pooled pickup keeps it).</summary>
    private readonly Action magnet;

    public ItemDrop() { magnet = Magnet; }
    private float spin;

    /// <summary>Wood and stone a zombie of the base's waves leaves: a little from each, more from
    /// mini-bosses and bosses.</summary>
    public static (int wood, int stone) BaseMaterials(bool boss, bool miniBoss) =>
        boss ? (120, 80) : miniBoss ? (40, 25) : (3, 2);

    public override void Start()
    {
        ObjPlayer = World.FindWithTag(Tags.Player);
        _animator ??= GetComponent<Animator>();
        if (Item) _animator?.SetBool("TimeOut", false);
        Cc = World.FindWithTag(Tags.CoinCollect)?.GetComponent<CoinCollect>();
        GameManager.MagnetEvent += magnet;
        subscribed = true;
        // A scene without a hero (the lane test) has nobody to collect: its pickups pay at once.
        if (!ObjPlayer) { Cc = null; Collect(); }
    }

    public override void OnDestroy()
    {
        if (subscribed) GameManager.MagnetEvent -= magnet;
        subscribed = false;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (LifeTime > 0)
        {
            LifeTime -= dt;
            if (LifeTime <= 0 && !movement && !Collected)
            {
                if (GameManager.Of(World) is { } g) g.Pickups.expired++;
                Destroy(Owner);
                return;
            }
        }
        var gm = GameManager.Of(World);
        if (!movement && ObjPlayer && gm != null && gm.HPPlayer > 0
            && Vector3.Distance(Position, ObjPlayer!.Transform.Position) <= range)
        {
            movement = true;
            StartCoroutine(MoveItem());
        }
        // Turns slowly in place; spins fast and leaves a trail while flying.
        spin += dt * (movement ? 540 : 90);
        Transform.Rotation = MathUtil.YawRotation(spin);
        if (movement && Time.FrameCount % 3 == 0)
            Fx.Spawn(World, "PickupTrail", Position, EffectKind.Smoke, TrailColor.WithAlpha(range >= 1000 ? 0.9f : 0.6f), range >= 1000 ? 1.3f : 0.8f, 0.35f);
    }

    private Color TrailColor => !Item ? Palette.Gold : ExpDrop != 0 ? ExpColor : Palette.Health;
    public static readonly Color ExpColor = Color.Hex("#5FD4F4");

    /// <summary>The flight: each frame the pickup covers a growing share (half a unit per second)
    /// of what is left to the point above the hero.</summary>
    public IEnumerator MoveItem()
    {
        float t = 0;
        while (true)
        {
            t += Time.DeltaTime * 0.5f;
            if (ObjPlayer)
            {
                var h = ObjPlayer!.Transform.Position;
                var goal = new Vector3(h.X, FlightHeight, h.Z);
                Position = Vector3.Lerp(Position, goal, Math.Clamp(t, 0, 1));
            }
            yield return WaitForEndOfFrame.Instance;
            if (t >= 1) break;
        }
    }

    /// <summary>Each frame of an active magnet: a coin not yet doubled doubles; anything else
    /// (experience, heals, a doubled coin) is pulled from anywhere.</summary>
    public void Magnet()
    {
        if (EarnCoinDrop <= 0 || DoubleReward) range = 1000f;
        else DoubleReward = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == Tags.Player) Collect();
    }

    /// <summary>The hero touched it: pays once and goes.</summary>
    public void Collect()
    {
        if (Collected) return;
        Collected = true;
        var gm = GameManager.Of(World);
        if (gm != null && gm.GD != null)
        {
            if (!Item && EarnCoinDrop != 0)
            {
                int coin = DoubleReward ? EarnCoinDrop * 2 : EarnCoinDrop;
                gm.Pickups.coin++;
                if (DoubleReward) { gm.Pickups.doubled++; gm.Counters.DoubledCoins++; }
                if (Cc) Cc!.StartCoinMove(coin);
                else gm.ChangeGC(coin);
                if (WoodDrop > 0) gm.ChangeWood(WoodDrop);
                if (StoneDrop > 0) gm.ChangeStone(StoneDrop);
            }
            else if (ExpDrop != 0)
            {
                gm.Pickups.exp++;
                if (Cc) Cc!.StartExpMove(ExpDrop);
                else gm.SetExp(ExpDrop);
            }
            else if (Heal != 0)
            {
                gm.Pickups.heal++;
                if (Cc) Cc!.StartHeal(Heal);
                else gm.ChangeHPPlayer(gm.MaxHPplayer * Heal, false);
            }
        }
        var hero = ObjPlayer ? ObjPlayer : World.FindWithTag(Tags.Player);
        if (!string.IsNullOrEmpty(VFXPlayer) && hero && Engine.Assets.HasTemplate(VFXPlayer!))
        {
            var fx = World.Instantiate(VFXPlayer!, hero!.Transform.Position, Quaternion.Identity, hero);
            Destroy(fx, 3f);
        }
        Destroy(Owner);
    }

    /// <summary>The trigger column: from just above the pickup down past the ground, as it flies at 10 above the hero.</summary>
    public static void AddColumn(SceneObject o)
    {
        var col = o.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Size = new Vector3(2.4f, 2 * FlightHeight + 2, 2.4f);
        col.Center = new Vector3(0, -FlightHeight + 1, 0);
    }
}
