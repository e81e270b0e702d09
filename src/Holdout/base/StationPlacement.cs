using System.Numerics;
using Holdout.Meta;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Base;

/// <summary>
/// Puts a plot's building in the scene: the countdown once paid, the building's template (or a
/// built-in model when none is registered) with its level and damage row, the build effect, and
/// the unlock panels a finished Secret Lab, Nuke or Barrack shows.
/// </summary>
public sealed class StationPlacement
{
    private readonly StationTurret st;

    public StationPlacement(StationTurret station) => st = station;

    private bool IsSelect => st.typeUnit == TypeUnit.Select;
    private int Choice => Math.Max(0, st.Choice);

    /// <summary>Template of the plot's building: the chosen tower on the selectable plot.</summary>
    public string Template => IsSelect ? BasePlots.SelectTemplates[Choice] : "Tower/" + st.TypeTurret;
    /// <summary>Building type shown by the built-in model and the panels.</summary>
    public string ModelType => IsSelect ? StationHud.TowerNames[Choice] : st.TypeTurret;
    /// <summary>Cost and damage row: the chosen tower's on the selectable plot.</summary>
    public int Row => IsSelect ? BasePlots.SelectRows[Choice] : st.number;

    /// <summary>Places the plot's own building at level 0 (the chosen tower on the selectable plot).</summary>
    public void Build()
    {
        Place(0, Template, ModelType);
        int row = Row;
        if (st.turret != null) st.turret.damage = StationTurret.RowFor(row)?.Damage ?? 0;
        st._MeshRenderer?.SetActive(false);
        st.UnlockSoldier();
        ShowUnlocks();
        if (st.ObjTurret != null)
        {
            // The hero standing on the plot is not pushed out; the colliders return when it leaves.
            if (st.PlayerStay) TowerLink.SetColliders(st.ObjTurret, false);
            else st.CheckCollider = true;
        }
        if (IsSelect) st.numberData = row;
    }

    /// <summary>The price is paid: the countdown and scaffolding show.</summary>
    public void BeginCountdown()
    {
        if (st.TextData != null) st.TextData.Text = "";
        st.CanvasCooldown?.SetActive(true);
        st.Dust?.SetActive(true);
        st.BuyTurret = true;
        st.CooldownBuild = st.TimeCooldownBuild;
        st.GM._Insufficient?.CloseShowUI();
        SoundManager.Instance?.PlayCoinSound();
        st.UnlockSoldier();
    }

    /// <summary>Runs once, on the frame the build countdown reaches 0: the building rises and its level is stored.</summary>
    public void Complete()
    {
        var gm = st.GM;
        st.CooldownBuild = 0;
        st.CanvasCooldown?.SetActive(false);
        st.Dust?.SetActive(false);
        st.BuildTurret(TypeUnit.Select);
        SoundManager.Instance?.PlayBuildingSound();
        Effect(Palette.Gold);
        st.paid = ResourceSet.Zero;
        gm.RaiseStationBuilt(st);
        // Read before the level is stored: a first Barrack or Secret Lab shows its upgrade button
        // only after the unlock animation (EndAnimation).
        bool delayed = st.typeUnit is TypeUnit.Barrack or TypeUnit.SecretLab && gm.PlotLevel(st.number) < 0;
        if ((st.Turret || st.Building || st.Cosmetic) && st.turret != null) gm.ChangeTurret(st.number, st.turret.level);
        st.UnlockSoldier();
        if (st.PlayerStay && !st.Cosmetic && st.ControlsAllowed && gm.GD.Tutorial > 20 && !delayed) st.Controls.ShowUpgrade(st.AtMax);
    }

    /// <summary>Replaces the plot's building with a fresh one at a level.</summary>
    public void Place(int level, string template, string modelType)
    {
        if (st.ObjTurret != null) st.ObjTurret.Destroy();
        if (st.Engine.Assets.HasTemplate(template))
        {
            st.ObjTurret = st.World.Instantiate(template, st.Position, Quaternion.Identity, st.Owner);
            st.turret = TowerLink.Find(st.ObjTurret);
        }
        else
        {
            var m = BuildingModel.Create(st.World, st.Owner, modelType, st.number);
            st.ObjTurret = m.Owner;
            st.turret = m;
        }
        var turret = st.turret;
        if (turret == null) return;
        turret.NumberTurret = st.number;
        int rowMax = StationTurret.RowFor(st.number)?.MaxLevel ?? 0;
        if (rowMax > 0) turret.maxLevel = rowMax;
        turret.level = level;
        if (st.typeUnit is TypeUnit.HQ or TypeUnit.Fence) turret.damage = StationTurret.RowFor(st.number)?.Damage ?? 0;
        if (turret is TurretTower rt) rt.TypeText = st.TypeTurret;
        turret.SetLevel();
    }

    /// <summary>Burst, dust and a flash on the building.</summary>
    public void Effect(Color color)
    {
        var p = st.Position;
        Fx.Spawn(st.World, "BuildEffect", p + new Vector3(0, 2, 0), EffectKind.Burst, color, 7, 0.7f);
        Fx.Spawn(st.World, "BuildRing", p + new Vector3(0, 0.2f, 0), EffectKind.Ring, color, 9, 0.8f);
        Fx.Spawn(st.World, "BuildDust", p + new Vector3(0, 0.3f, 0), EffectKind.Smoke, Palette.Dirt, 5, 1.2f);
        if (st.ObjTurret != null && st.ObjTurret.GetComponent<Visual>() is { } v) v.Flash = 1;
    }

    /// <summary>What a finished building unlocks on screen: the first Secret Lab or Barrack plays
    /// the unlock animation (its upgrade button follows in <see cref="StationTurret.EndAnimation"/>).</summary>
    public void ShowUnlocks()
    {
        var gm = st.GM;
        switch (st.typeUnit)
        {
            case TypeUnit.SecretLab:
                if (gm.PlotLevel(st.number) == -1) { gm.ButtonAnim(1); st.StartCoroutine(st.EndAnimation()); }
                else if (gm.UnlockUI.Count > 3) gm.UnlockUI[3].Show();
                break;
            case TypeUnit.Nuke:
                if (gm.UnlockUI.Count > 2) gm.UnlockUI[2].Show();
                break;
            case TypeUnit.Barrack:
                var levels = gm.GD.LevelSoldier;
                if (levels.Count > 0 && levels[0] == -1) { gm.ButtonAnim(0); st.StartCoroutine(st.EndAnimation()); }
                else
                {
                    gm.UIBar?.Show();
                    if (gm.UnlockUI.Count > 1) { gm.UnlockUI[0].Show(); gm.UnlockUI[1].Show(); }
                }
                break;
        }
    }
}
