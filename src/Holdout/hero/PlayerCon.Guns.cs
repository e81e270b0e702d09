/*
 * Arms the hero: equips guns, fires them, runs their specials and applies stat bonuses. Both
 * changeGuns overloads look up a table row, swap the model through LoadGunModel, then let
 * gunSetting fill the damage, rate and range fields that shooting and targeting read. Update, in
 * the other half of the class, calls Shoot when fireCountdown has run out, then SpecialsStep and
 * TemporaryGunStep to advance the timers. The branches go by gunname, so a row's name must match
 * GunNames for its special to work. UltiActivate only raises a flag; Shoot reads it for four guns,
 * and UpdateTarget doubles the range for the flamethrower.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Hero;

/// <summary>Gun names as the gun table spells them; specials are chosen by these texts.</summary>
public static class GunNames
{
    /// <summary>
    /// These texts also form the model template paths and the animator flags, so a name has to
    /// agree with the gun table, HeroModels and the animator at once.
    /// </summary>
    public const string Pistol = "Pistol", Rifle = "Rifle", Shotgun = "Shotgun", Sniper = "Sniper",
        Flamethrower = "Flamethrower", GatelingGun = "GatelingGun";
}

public partial class PlayerCon
{
    /// <summary>
    /// White, green and red tell the special button's states apart: ready, just started, and
    /// cooling or refused.
    /// </summary>
    public static readonly Color UltiReady = new(1, 1, 1, 1);
    public static readonly Color UltiOn = new(0, 1, 0, 1);
    public static readonly Color UltiBusy = new(1, 0, 0, 1);

    /// <summary>The gun table row of gun <paramref name="id"/>, or null.</summary>
    public DataGuns? GunRecord(int id)
    {
        // The hero's own table wins; the shared one covers calls made before Start has filled
        // databaseGun.
        var db = databaseGun ?? GameManager._dataGuns;
        return db != null && id >= 0 && id < db.dataGuns.Length ? db.dataGuns[id] : null;
    }

    /// <summary>Id of the gun held, by its name (−1 when none).</summary>
    public int HeldGunId
    {
        // Goes by gunname and not by the stored GunID, because Start equips gun 0 without touching
        // the stored choice. If two rows share a name, the lower id is returned.
        get
        {
            var db = databaseGun ?? GameManager._dataGuns;
            if (db == null) return -1;
            for (int i = 0; i < db.dataGuns.Length; i++) if (db.dataGuns[i].Name == gunname) return i;
            return -1;
        }
    }

    /// <summary>
    /// A level past either end uses the nearest entry: with 3 values, level 7 reads index 2 and
    /// level -1 reads index 0. An empty array gives 0.
    /// </summary>
    private static float At(float[] values, int level) =>
        values.Length == 0 ? 0f : values[Math.Clamp(level, 0, values.Length - 1)];

    /// <summary>Seconds between shots: 1 / (rate × (1 + fire-rate skill + 0.1 × (research 3 + 1))).</summary>
    public float FireInterval(float rate)
    {
        // Research gives -1 for an entry that is missing, so the + 1 turns that into no bonus.
        // Rate 2 without skill or research gives 0.5 s; with research level 2 it is 1 / (2 × 1.3),
        // about 0.38 s.
        float k = rate * (1 + skillFirerate + 0.1f * (Research(3) + 1));
        // A zero rate yields an endless interval, so the countdown never runs out, instead of a
        // division by zero.
        return k > 0 ? 1f / k : float.PositiveInfinity;
    }

    /// <summary>
    /// Half of Damage per research step: with Damage 10, level -1 adds 0, level 0 adds 5 and level
    /// 1 adds 10.
    /// </summary>
    private float BaseDamageBonus => Damage * 0.5f * (Research(0) + 1);

    /// <summary>Full set-up of a gun at a level: damage, rate, interval, range and the range ring.</summary>
    public void gunSetting(DataGuns dataGuns, int gunSkillLevel)
    {
        gundamage = At(dataGuns.damages, gunSkillLevel);
        gunFireRate = At(dataGuns.fireRates, gunSkillLevel);
        // The countdown restarts too, so a newly set gun waits one full interval before its first
        // shot.
        fireCountdown = fireCountdownMax = FireInterval(gunFireRate);
        // playerRange leaves the range skill out, which lets PowerUp rebuild range from it without
        // stacking an earlier bonus.
        playerRange = At(dataGuns.gunranges, gunSkillLevel) + 20;
        range = playerRange + skillRange;
        gunname = dataGuns.Name;
        // skillDamage is an amount worked out when PowerUp ran, not a fraction. Rounding up keeps
        // playerDamage whole, so the int casts in Shoot lose nothing.
        playerDamage = MathF.Ceiling(skillDamage + gundamage + BaseDamageBonus);
        ScaleRing();
    }

    /// <summary>Short set-up at the stored level of the stored gun: no skill range or damage, and the
    /// fire interval and ring stay as they were.</summary>
    public void gunSetting(DataGuns dataGuns)
    {
        var gd = GD;
        // The level belongs to the stored GunID, not to the row passed in, so callers must store
        // the id first. Without game data or with an id outside the list, level 0 is used.
        int L = gd != null && gd.GunID >= 0 && gd.GunID < gd.GunLevel.Count ? gd.GunLevel[gd.GunID] : 0;
        gundamage = At(dataGuns.damages, L);
        gunFireRate = At(dataGuns.fireRates, L);
        range = At(dataGuns.gunranges, L) + 20;
        gunname = dataGuns.Name;
        playerDamage = MathF.Ceiling(gundamage + BaseDamageBonus);
    }

    private void ScaleRing()
    {
        // The ring has scale 1 at range 50; range 70 gives 1.4.
        if (damageRangeCircle) damageRangeCircle!.Transform.LocalScale = new Vector3(range / 50f);
    }

    /// <summary>Equips gun <paramref name="ID"/> at <paramref name="gunLevel"/> (gun skills, prizes);
    /// a temporary gun falls back to the previous one when its time is up.</summary>
    public void changeGuns(int ID, bool _temporary, int gunLevel)
    {
        var rec = GunRecord(ID);
        // An unknown id leaves the present gun and any running temporary timer untouched.
        if (rec == null) return;
        var gd = GD;
        if (_temporary)
        {
            temporaryGuns = true;
            temporaryGunTimerCount = temporaryGunTimer;
            // Must be read before SetGunID below replaces the stored id, or the hero would have no
            // gun to go back to.
            prevGun = gd?.GunID ?? 0;
        }
        // gunname still holds the old gun here; gunSetting overwrites it, so the old animator flag
        // has to be cleared first.
        if (gunname != "") playerAnim?.SetBool(gunname, false);
        gd?.SetGunID(ID);
        LoadGunModel(rec.Name);
        gunSetting(rec, gunLevel);
        playerAnim?.SetBool(rec.Name, true);
        CurrGun = ID;
    }

    /// <summary>Equips gun <paramref name="ID"/> at its stored level (end of a temporary gun, the gun panel).</summary>
    public void changeGuns(int ID)
    {
        var rec = GunRecord(ID);
        if (rec == null) return;
        World.Log.Info("[GunAnim] prev " + gunname);
        if (gunname != "") playerAnim?.SetBool(gunname, false);
        // Stored before gunSetting, which finds the gun's level through the stored id.
        GD?.SetGunID(ID);
        LoadGunModel(rec.Name);
        gunSetting(rec);
        playerAnim?.SetBool(rec.Name, true);
        World.Log.Info("[GunAnim] current " + rec.Name);
    }

    /// <summary>Replaces the model in the hand with "PlayerGuns/" + name and relinks muzzle and pivots.</summary>
    private void LoadGunModel(string name)
    {
        if (gunTemp) Destroy(gunTemp);
        // Cleared at once so that a name without a template leaves no model reference behind;
        // Shoot can then still fire from a point 1.2 above the hero's position.
        gunTemp = null;
        string path = HeroModels.TemplatePath(name);
        if (!Engine.Assets.HasTemplate(path)) return;
        gunTemp = World.Instantiate(path, Position, Transform.Rotation, Owner);
        gunTemp.Transform.LocalPosition = Vector3.Zero;
        gunTemp.Transform.LocalRotation = Quaternion.Identity;
        gunTemp.Transform.LocalScale = new Vector3(HeroModels.ModelScale);
        gunPivot = gunTemp.FindChild(HeroModels.GunPivotName) ?? gunTemp;
        firePoint = gunTemp.FindChild(HeroModels.GunPivotName + "/" + HeroModels.FirePointName) ?? gunPivot;
        // Only the flamethrower's model has this child, so the field is emptied when another gun's
        // model is loaded.
        Flamethrower = firePoint.FindChild(HeroModels.FlameName);
        // Starts hidden because ShowFlame plays the effect and sound only when it turns an
        // inactive flame on.
        if (Flamethrower) Flamethrower!.SetActive(false);
        // A gun swapped in while the hero is dead stays hidden until PlayerRevive shows the pivot.
        if (dead && gunPivot) gunPivot!.SetActive(false);
    }

    // ---- shooting ----

    /// <summary>One shot of the held gun.</summary>
    public void Shoot()
    {
        playerAnim?.SetBool("GunShoot", true);
        var muzzle = firePoint ? firePoint!.Transform.Position : Position + new Vector3(0, 1.2f, 0);
        var rot = firePoint ? firePoint!.Transform.Rotation : Transform.Rotation;
        bool flame = gunname == GunNames.Flamethrower;
        var shot = SpawnShot(flame ? bulletFlame : bulletPrefab, muzzle, rot);

        int id = HeldGunId;
        if (!flame) SoundManager.Instance?.PlayAnySound(SoundLibrary.GunShot(id < 0 ? 0 : id));
        if (!flame) MuzzleFlash(muzzle);

        // Counted before the stun test below, so the shot being fired is included.
        if (gunname == GunNames.Rifle) RifleSkillCount += 1;

        int dmg;
        // The sniper has its own rule: an armed special deals ten times the damage once, otherwise
        // a roll of 71 or more doubles it. With playerDamage 12 that is 120, 24 or 12.
        if (gunname != GunNames.Sniper)
        {
            dmg = (int)playerDamage;
            if (GaltingGunUlti) dmg *= 2;
        }
        else if (SniperUlti && sniperCooldown <= 0)
        {
            dmg = (int)(10 * playerDamage);
            // The shot itself ends the sniper's special and starts its cooldown; no duration timer
            // does it.
            sniperCooldown = sniperCooldownMax;
            SniperUlti = false;
        }
        else dmg = Engine.Random.Range(0, 100) >= 71 ? (int)playerDamage * 2 : (int)playerDamage;

        bool stun = false;
        // Each tenth rifle shot stuns. While the special runs every rifle shot does, and the count
        // stays at 0.
        if (gunname == GunNames.Rifle && (RifleSkillCount > 9 || RifleUlti))
        {
            RifleSkillCount = 0;
            stun = true;
        }
        if (shot != null) { shot.damage = dmg; shot.Stun = stun; shot.Seek(target); }

        if (gunname == GunNames.Shotgun)
        {
            // Pellets come on top of the main shot and home on the same target, the spread only
            // shifting their aim point along x. With playerDamage 10 a volley can deal 30, or 70
            // with the special, if the target lives until all arrive.
            foreach (float spread in ShotgunUlti ? new[] { -5f, 5f, -7f, 7f, -10f, 10f } : new[] { -5f, 5f })
            {
                var pellet = SpawnShot(bulletPrefab, muzzle, rot);
                if (pellet == null) continue;
                pellet.damage = (int)playerDamage;
                pellet.Seek(target, spread);
            }
        }
    }

    private HeroShot? SpawnShot(string template, Vector3 at, Quaternion rot)
    {
        if (!Engine.Assets.HasTemplate(template)) return null;
        return World.Pools.Take(template, at, rot).GetComponent<HeroShot>();
    }

    private void MuzzleFlash(Vector3 at)
    {
        float size = gunname == GunNames.Shotgun || gunname == GunNames.Sniper ? 1.4f : 0.9f;
        Fx.Spawn(World, "MuzzleFlash", at, EffectKind.Flash, Palette.Gold, size, 0.12f);
    }

    // ---- specials ----

    /// <summary>The special button: starts the held gun's special when it is ready.</summary>
    public void UltiActivate()
    {
        bool started = false;
        switch (gunname)
        {
            case GunNames.Rifle: if (!RifleUlti && riflecooldown <= 0) { RifleUlti = true; started = true; } break;
            case GunNames.Sniper: if (!SniperUlti && sniperCooldown <= 0) { SniperUlti = true; started = true; } break;
            case GunNames.Shotgun: if (!ShotgunUlti && shotGunCooldown <= 0) { ShotgunUlti = true; started = true; } break;
            case GunNames.GatelingGun: if (!GaltingGunUlti && gatelingGunCooldown <= 0) { GaltingGunUlti = true; started = true; } break;
            case GunNames.Flamethrower: if (!FlamethrowerUlti && flameThrowerCooldown <= 0) { FlamethrowerUlti = true; started = true; } break;
        }
        if (UltiButton != null) UltiButton.Color = started ? UltiOn : UltiBusy;
        if (started) SoundManager.Instance?.PlayAnySound(SoundLibrary.Upgrade);
        else SoundManager.Instance?.PlayAnySound(SoundLibrary.Error);
        ShowSpecial(started);
    }

    /// <summary>What a special press looks like in the world: a ring, a glow on the gun and its
    /// name over the hero; a gun without one, or one still cooling, says so instead.</summary>
    private void ShowSpecial(bool started)
    {
        string? name = SpecialName(gunname);
        string text = started ? name + "!" : name == null ? "No special for this gun" : name + " is cooling down";
        var c = started ? Palette.Gold : Palette.TextDim;
        if (started)
        {
            Fx.Spawn(World, "SpecialRing", Position + new Vector3(0, 0.2f, 0), EffectKind.Ring, Palette.Gold, 7f, 0.8f);
            if (gunTemp) foreach (var v in gunTemp!.GetComponentsInChildren<Visual>()) v.Flash = 1f;
        }
        var o = World.Create("SpecialText");
        o.Transform.Position = Position + new Vector3(0, 4.2f, 0);
        var label = o.AddComponent<WorldLabel>();
        label.Text = text;
        label.Offset = Vector3.Zero;
        label.FontSize = 22;
        label.Color = c;
        label.Background = Color.Black.WithAlpha(0.4f);
        label.Lifetime = 1.4f;
        // Same length as the label's lifetime, so the fade ends when the object is removed.
        o.AddComponent<FadeAndRemove>().Seconds = 1.4f;
    }

    /// <summary>The shown name of a gun's special, or null for a gun without one (the pistol).</summary>
    public static string? SpecialName(string gun) => gun switch
    {
        GunNames.Rifle => "Rapid fire",
        GunNames.Sniper => "Piercing shot",
        GunNames.Shotgun => "Wide spread",
        GunNames.GatelingGun => "Bullet storm",
        GunNames.Flamethrower => "Inferno",
        _ => null,
    };

    /// <summary>True while the held gun's special runs (the sniper's: armed).</summary>
    public bool UltiRunning => gunname switch
    {
        GunNames.Rifle => RifleUlti,
        GunNames.Sniper => SniperUlti,
        GunNames.Shotgun => ShotgunUlti,
        GunNames.GatelingGun => GaltingGunUlti,
        GunNames.Flamethrower => FlamethrowerUlti,
        _ => false,
    };

    /// <summary>
    /// Only the held gun's timers advance; a special or cooldown of a gun put away stands still
    /// until that gun is held again.
    /// </summary>
    private void SpecialsStep(float dt)
    {
        switch (gunname)
        {
            case GunNames.Rifle: Special(ref RifleUlti, ref rifleDuration, ref riflecooldown, riflecooldownMax, dt); break;
            case GunNames.GatelingGun: Special(ref GaltingGunUlti, ref gatelingGunDuration, ref gatelingGunCooldown, gatelingGunCooldownMax, dt); break;
            case GunNames.Shotgun: Special(ref ShotgunUlti, ref shotGunDuration, ref shotGunCooldown, shotGunCooldownMax, dt); break;
            case GunNames.Flamethrower: Special(ref FlamethrowerUlti, ref flameThrowerDuration, ref flameThrowerCooldown, flameThrowerCooldownMax, dt); break;
            case GunNames.Sniper:
                if (!SniperUlti && sniperCooldown > 0)
                {
                    sniperCooldown -= dt;
                    ShowUltiFill(sniperCooldown, sniperCooldownMax);
                }
                else if (!SniperUlti) ShowUltiReady();
                break;
        }
    }

    /// <summary>
    /// Runs one timed special on the fields passed by ref. With 5 s duration and 20 s cooldown, the
    /// button is ready again about 25 s after the press.
    /// </summary>
    private void Special(ref bool flag, ref float duration, ref float cooldown, float cooldownMax, float dt)
    {
        if (flag && cooldown <= 0)
        {
            duration -= dt;
            if (duration <= 0)
            {
                flag = false;
                // Refilled here for the next use, since nothing resets it when a special starts.
                duration = 5f;
                cooldown = cooldownMax;
            }
        }
        // Tested after the block above, so the cooldown begins in the same frame in which the
        // special ends.
        if (cooldown > 0)
        {
            cooldown -= dt;
            ShowUltiFill(cooldown, cooldownMax);
        }
        else ShowUltiReady();
    }

    private void ShowUltiFill(float cooldown, float max)
    {
        if (UltiButton == null) return;
        // The fill drains as the gun cools: 5 s left of 20 shows 0.25. The clamp holds it at 0
        // when the last step goes below zero.
        UltiButton.FillAmount = max > 0 ? Math.Clamp(cooldown / max, 0, 1) : 0;
        UltiButton.Color = UltiBusy;
    }

    private void ShowUltiReady()
    {
        // Called each frame while a timed special runs; leaving a full button alone keeps the
        // colour UltiActivate gave it.
        if (UltiButton == null || UltiButton.FillAmount == 1) return;
        UltiButton.FillAmount = 1;
        UltiButton.Color = UltiReady;
    }

    private void TemporaryGunStep(float dt)
    {
        if (!temporaryGuns) return;
        if (temporaryGunTimerCount >= 0) temporaryGunTimerCount -= dt;
        if (temporaryGunTimerCount < 0)
        {
            var gd = GD;
            // Falls back only if the temporary gun is still the stored one; a gun chosen in the
            // meantime is kept.
            if (gd != null && gd.GunID == CurrGun) changeGuns(prevGun);
            temporaryGuns = false;
        }
    }

    // ---- stat bonuses ----

    /// <summary>A power-up skill's bonus (<see cref="Powerup"/> value <paramref name="ID"/>).</summary>
    public void PowerUp(int ID, float value)
    {
        switch ((Powerup)ID)
        {
            case Powerup.HP:
                // Health adds up over repeated calls and refills the hero, whereas the other
                // bonuses replace their earlier value.
                if (GM != null) { GM.MaxHPplayer += value; GM.HPPlayer = GM.MaxHPplayer; GM.ChangeHPPlayer(0, false); }
                skillHP = value;
                break;
            case Powerup.Speed: skillSpeed = value; break;
            case Powerup.Firerate:
                skillFirerate = value;
                // Uses the skill value stored just above; a countdown already running is not
                // shortened.
                fireCountdownMax = FireInterval(gunFireRate);
                break;
            case Powerup.Range:
                skillRange = value;
                range = playerRange + value;
                ScaleRing();
                break;
            case Powerup.Damage:
                // Here value is a fraction: gun damage 20 without research and value 0.5 give a
                // bonus of 10 and a playerDamage of 30.
                skillDamage = (gundamage + BaseDamageBonus) * value;
                playerDamage = MathF.Ceiling(skillDamage + gundamage + BaseDamageBonus);
                break;
        }
    }

    /// <summary>
    /// Range and damage come without their skill bonuses, and stat 2 is seconds between shots, so
    /// lower is faster.
    /// </summary>
    public float returnStat(int statID) => statID switch
    {
        0 => GM?.MaxHPplayer ?? 0,
        1 => MaxSpeed,
        2 => fireCountdownMax,
        3 => playerRange,
        4 => getDamage(),
        _ => 0,
    };

    public float getSpeed() => MaxSpeed;
    public float getDamage() => gundamage + BaseDamageBonus;
    public float getHP() => GM?.MaxHPplayer ?? 0;
    public float getRange() => playerRange;
    public float getFireRate() => fireCountdownMax;

    /// <summary>The command skill's damage aura, carried by the hero.</summary>
    public void SkillBuffDamage()
    {
        const string path = "Skill/SkillBuffDamage";
        if (!Engine.Assets.HasTemplate(path)) return;
        var o = World.Instantiate(path, Position, Transform.Rotation, Owner);
        // Listed in ObjSkill so that PlayerDie hides the aura and PlayerRevive shows it again.
        ObjSkill.Add(o);
    }
}

/// <summary>Ages a world label's fade and removes its object after a few seconds.</summary>
public sealed class FadeAndRemove : Behaviour
{
    public float Seconds = 1f;
    private float age;
    private WorldLabel? label;

    public override void Start() => label = GetComponent<WorldLabel>();

    public override void Update()
    {
        age += Time.DeltaTime;
        if (label != null) label.Age = age;
        // Rises 1.5 units a second, about 2.1 over the special text's 1.4 s.
        Position += new Vector3(0, 1.5f * Time.DeltaTime, 0);
        if (age >= Seconds) Destroy(Owner);
    }
}
