using Holdout.Platform;

namespace Holdout.Units;

/// <summary>
/// One unit ability (a zombie's by its ID, a soldier's by its type, a boss skill): the hooks it
/// uses, called by its unit at fixed points of the unit's frame. Every hook does nothing unless
/// overridden. An ability is one shared, stateless instance per ID, found in an
/// <see cref="AbilityTable{TAbility}"/>; what it remembers lives in the unit's own fields (the
/// ability timer, <c>UseSkill</c>), so calling it allocates nothing.
/// </summary>
public abstract class UnitAbility<TUnit> where TUnit : Behaviour
{
    // ---- timer: the unit counts its ability timer down while it is above 0 ----

    /// <summary>True when the timer runs even at 0 (a healer's pulse, a hurt spawner).</summary>
    public virtual bool TimerRuns(TUnit u) => false;

    /// <summary>The timer reached 0 (it is set to 0 first; set it again to repeat).</summary>
    public virtual void OnTimer(TUnit u) { }

    // ---- in reach: while fighting ----

    /// <summary>The target is within the ability's reach.</summary>
    public virtual void InReach(TUnit u) { }

    /// <summary>Every frame the unit fights a target, after its own approach.</summary>
    public virtual void Engaged(TUnit u) { }

    // ---- shot and hit ----

    /// <summary>Just before a projectile is made.</summary>
    public virtual void BeforeShot(TUnit u) { }

    /// <summary>A projectile was made, its damage set; change what it carries.</summary>
    public virtual void OnShot(TUnit u, Bullet shot) { }

    /// <summary>The unit's melee blow landed.</summary>
    public virtual void OnBlow(TUnit u) { }

    /// <summary>The unit took damage (its health already lowered, before death is decided).</summary>
    public virtual void OnHurt(TUnit u) { }

    // ---- death ----

    /// <summary>A lethal hit: true keeps the unit alive (the ability has set its health).</summary>
    public virtual bool Survives(TUnit u) => false;

    /// <summary>The unit dies, before its pickups and reports.</summary>
    public virtual void OnDeath(TUnit u) { }
}

/// <summary>Abilities by unit ID. An ID without one gets the shared no-op ability; the lookup is an
/// array index, cheap enough for every frame.</summary>
public sealed class AbilityTable<TAbility> where TAbility : class
{
    private readonly TAbility[] byId;

    public AbilityTable(TAbility none, params (int Id, TAbility Ability)[] entries)
    {
        None = none;
        int n = 0;
        foreach (var (id, _) in entries) n = Math.Max(n, id + 1);
        byId = new TAbility[n];
        Array.Fill(byId, none);
        foreach (var (id, a) in entries)
        {
            if (id < 0) throw new ArgumentOutOfRangeException(nameof(entries), id, "ability ids start at 0");
            if (!ReferenceEquals(byId[id], none)) throw new ArgumentException($"ability id {id} is listed twice", nameof(entries));
            byId[id] = a;
        }
    }

    /// <summary>The ability of IDs that have none.</summary>
    public TAbility None { get; }

    public TAbility For(int id) => (uint)id < (uint)byId.Length ? byId[id] : None;
}
