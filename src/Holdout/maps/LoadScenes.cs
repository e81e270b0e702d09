using Holdout.Game;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Maps;

/// <summary>
/// Scene changes: every change goes through "Loading", which reads <see cref="LoadingScene.sceneName"/>.
/// Leaving an attack run pays its reward (doubled after the rewarded offer) or, after a lost run and
/// the offer, gives back half of the soldiers spent. Only the first change a scene asks for is
/// taken, so a double press or the exit button plus the offer never pays twice.
/// </summary>
public partial class LoadScenes : Behaviour
{
    /// <summary>Kind of the scene being loaded: 1 Attacker, 0 Defense.</summary>
    public static int Secene;
    public WaveSpawner? Ws;
    public Widget? LogoZud;

    /// <summary>Soldiers 0 and 1 a new player takes into the prologue.</summary>
    public const int PrologueSoldiers = 6;

    /// <summary>What the last change out of an attack run paid and gave back (for the run records).</summary>
    public ResourceSet LastPaid { get; private set; }
    public int LastGaveBack { get; private set; }

    private bool changeRequested;

    /// <summary>True once this scene has asked for its scene change.</summary>
    public bool ChangeRequested => changeRequested;

    public override void Awake()
    {
        if (LogoZud != null) StartCoroutine(HideLogo());
    }

    private System.Collections.IEnumerator HideLogo()
    {
        yield return new WaitForSeconds(1.3f);
        LogoZud?.Hide();
    }

    public void ExitGame() => Engine.RequestQuit();

    private GameData? FindGameData() => World.FindWithTag(Tags.GameData)?.GetComponent<GameData>();
    private WaveSpawner? Spawner => Ws ??= GetComponent<WaveSpawner>();
    private GameManager? Manager => Spawner?.GM ?? GetComponent<GameManager>() ?? GameManager.Of(World);

    /// <summary>Takes the scene's one change; false when one was already asked for.</summary>
    private bool TakeChange()
    {
        if (changeRequested) return false;
        changeRequested = true;
        return true;
    }

    /// <summary>True when the prologue map can be played in this build.</summary>
    private bool HasPrologue() => Engine.Scenes.Has(AttackerScene.Name) && Engine.Assets.HasTemplate(DataAssets.WorldTemplate(GameTables.PrologueMap));

    /// <summary>The title screen's start button: a fresh save plays the prologue, otherwise the base.</summary>
    public void StartGotoDefense()
    {
        var gd = FindGameData();
        if (gd == null) { World.Log.Error("No GameData in the title scene."); return; }
        if (!TakeChange()) return;
        string next;
        if (gd.Tutorial == 0 && !TutorialProgress.PrologueWonStored(Engine.Prefs) && HasPrologue())
        {
            gd.SetHPPlayer(gd.MaxHPPlayer);
            gd.SaveFile();
            Engine.Prefs.SetInt("Map", GameTables.PrologueMap);
            Engine.Prefs.SetInt("TypeMode", 0);
            Engine.Prefs.SetInt("Deploy", 0);
            next = AttackerScene.Name;
            Secene = 1;
        }
        else
        {
            if (gd.HPPlayer <= 0)
            {
                gd.SetHPPlayer(gd.MaxHPPlayer);
                gd.SaveFile();
            }
            next = "Defense";
            Secene = 0;
        }
        Load(next);
    }

    /// <summary>Starts the chosen attack map (the map panel's start button).</summary>
    public void GoToSeceneAttacker()
    {
        if (!StartAttacker()) return;
        Engine.Prefs.SetInt("_currentAds", 1);
    }

    /// <summary>The same start without marking the run for the offers.</summary>
    public void GoToAdsAttacker() => StartAttacker();

    private bool StartAttacker()
    {
        var gm = Manager;
        if (!TakeChange()) return false;
        if (gm?.GD != null)
        {
            gm.ChangeHPPlayer(gm.GD.MaxHPPlayer, false);
            gm.GD.SaveFile();
        }
        Secene = 1;
        Load(AttackerScene.Name);
        return true;
    }

    /// <summary>Leaves for the base; a won attack run pays its reward once.</summary>
    public virtual void GoToSeceneDefense()
    {
        if (!TakeChange()) return;
        World.Time.TimeScale = 0f;
        var gm = Manager;
        if (gm?.GD != null)
        {
            gm.ChangeHPPlayer(gm.GD.MaxHPPlayer, false);
            if (WonRun(gm)) Pay(gm, 1);
            LeavePrologue(gm);
            gm.GD.SaveFile();
        }
        else FindGameData()?.SaveFile();
        Secene = 0;
        Load("Defense");
    }

    /// <summary>Leaves after the rewarded offer: a won run pays twice, a lost one gives back half the soldiers spent.</summary>
    public virtual void GoToAdsDefense()
    {
        if (!TakeChange()) return;
        var gm = Manager;
        if (gm?.GD != null)
        {
            gm.ChangeHPPlayer(gm.GD.MaxHPPlayer, false);
            if (gm.IsAttacker)
            {
                if (Spawner is { Victory: true }) Pay(gm, 2);
                else GiveBack(gm);
            }
            LeavePrologue(gm);
            gm.GD.SaveFile();
        }
        Secene = 0;
        Load("Defense");
    }

    private bool WonRun(GameManager gm) => gm.IsAttacker && Spawner is { Victory: true };

    /// <summary>Pays each reward above 0 of the map's table, times the difficulty and <paramref name="times"/>.</summary>
    private void Pay(GameManager gm, int times)
    {
        var sg = Spawner?.SG ?? gm.SG;
        if (sg == null) return;
        var paid = MapRewards.Paid(sg, Engine.Prefs.GetInt("TypeMode"), times);
        gm.Change(paid);
        LastPaid = paid;
    }

    /// <summary>Gives back half of each type's spent soldiers, rounded up, from the reserves seen at the map's start.</summary>
    private void GiveBack(GameManager gm)
    {
        int total = 0;
        foreach (var entry in gm.UseUnit)
        {
            if (entry.Count < 2) continue;
            int n = entry[0];
            if (n < 0 || n >= gm.GD.Soldier.Count) continue;
            int c = gm.GD.Soldier[n];
            int back = MapRewards.GiveBack(entry[1], c);
            if (back <= 0) continue;
            gm.ChangeSoldier(n, c + back);
            total += back;
        }
        LastGaveBack = total;
    }

    /// <summary>Coming home from a won prologue records the win; the step stays where it is, so
    /// the base's lessons start at 0.</summary>
    private void LeavePrologue(GameManager gm)
    {
        if (!WonRun(gm) || Engine.Prefs.GetInt("Map") != GameTables.PrologueMap) return;
        TutorialProgress.Of(Engine).WinPrologue(Engine.Prefs);
    }

    private void Load(string scene)
    {
        LoadingScene.sceneName = scene;
        Engine.Scenes.Load("Loading");
    }
}

/// <summary>Reward and give-back arithmetic of leaving an attack run.</summary>
public static class MapRewards
{
    /// <summary>The six rewards (gold to iron) of a table.</summary>
    public static ResourceSet Base(SpawnGenerator sg) =>
        new(sg.RewardGC, sg.RewardWoods, sg.RewardStones, sg.RewardScrapMetal, sg.RewardCopper, sg.RewardIron);

    /// <summary>What leaving a won run pays: each reward above 0 as the whole part of m × reward, times <paramref name="times"/>.</summary>
    public static ResourceSet Paid(SpawnGenerator sg, int typeMode, int times)
    {
        float m = WaveSpawner.RewardMultiplier(sg, typeMode);
        var b = Base(sg);
        var paid = new ResourceSet();
        foreach (var r in ResourceSet.Prices)
            if (b[r] > 0) paid[r] = times * WaveSpawner.Scaled(m, b[r]);
        return paid;
    }

    /// <summary>Soldiers given back: half of those spent from the start-of-map reserve, rounded up.</summary>
    public static int GiveBack(int atStart, int now) => now < atStart ? (int)Math.Ceiling((atStart - now) * 0.5) : 0;
}

/// <summary>The loading scene: loads <see cref="sceneName"/> asynchronously and shows the progress.</summary>
public class LoadingScene : Behaviour
{
    public static string sceneName = "Defense";
    public Slider? LoadBar;
    public Image? BG;
    public Text? Tip;
    private SceneLoadOperation? op;

    public override void Start()
    {
        op = Engine.Scenes.LoadAsync(sceneName);
    }

    public override void Update()
    {
        if (op != null && LoadBar != null) LoadBar.Value = BarValue(op.Progress);
    }

    /// <summary>The bar is full once the reported progress reaches 0.9.</summary>
    public static float BarValue(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);
}
