using Holdout.Platform;
using Holdout.State;

namespace Holdout.Maps;

/// <summary>Scene changes: every change goes through "Loading", which reads <see cref="LoadingScene.sceneName"/>.</summary>
public partial class LoadScenes : Behaviour
{
    /// <summary>Kind of the scene being loaded: 1 Attacker, 0 Defense.</summary>
    public static int Secene;
    public WaveSpawner? Ws;
    public Widget? LogoZud;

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

    /// <summary>The title screen's start button.</summary>
    public void StartGotoDefense()
    {
        var gd = FindGameData();
        if (gd == null) { World.Log.Error("No GameData in the title scene."); return; }
        string next;
        // The prologue needs its map: until "Maps/World-1" exists a new player starts at the base.
        bool prologue = gd.Tutorial == 0 && Engine.Scenes.Has("Attacker") && Engine.Assets.HasTemplate(DataAssets.WorldTemplate(-1));
        if (prologue)
        {
            gd.SetHPPlayer(gd.MaxHPPlayer);
            gd.SaveFile();
            Engine.Prefs.SetInt("Map", -1);
            Engine.Prefs.SetInt("TypeMode", 0);
            Engine.Prefs.SetInt("Deploy", 0);
            next = "Attacker";
            Secene = 1;
        }
        else
        {
            // Without the prologue there are no guided lessons to gate the base: open it at once
            // rather than leave a new player in front of plots that cannot be bought.
            if (gd.Tutorial == 0)
            {
                World.Log.Info("No guided lessons in this build: a new base opens at once.");
                gd.SetTutorial(gd.MaxTutorial());
            }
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

    public virtual void GoToSeceneDefense()
    {
        World.Time.TimeScale = 1f;
        FindGameData()?.SaveFile();
        Secene = 0;
        Load("Defense");
    }

    public virtual void GoToAdsDefense() => GoToSeceneDefense();

    private void Load(string scene)
    {
        LoadingScene.sceneName = scene;
        Engine.Scenes.Load("Loading");
    }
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
        if (op != null && LoadBar != null) LoadBar.Value = op.Progress / 0.9f;
    }
}
