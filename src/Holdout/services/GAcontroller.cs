using Holdout.Platform;

namespace Holdout.Services;

/// <summary>
/// Player actions for the analytics and attribution stand-ins (the local play log): "Login" once
/// per launch on the first frame, a reconnect on resume, "watchedAds" at quit; the gacha buttons'
/// spends and the run's start, win and loss. Nothing in play depends on it.
/// </summary>
public sealed class GAcontroller : Behaviour
{
    public int _currentStageAdopt;
    public int _currentStageComplete = 1;

    private GameServices S => GameServices.Of(Engine);

    /// <summary>The world's controller, or null.</summary>
    public static GAcontroller? Of(World w) => w.FindObjectOfType<GAcontroller>();

    public override void Start()
    {
        S.InitAnalytics();
        _currentStageAdopt = Engine.Prefs.GetInt("currentStage");
        S.ConnectAttribution();
        if (S.LoggedIn) return;
        S.LoggedIn = true;
        Login();
    }

    public override void OnApplicationPause(bool paused) { if (!paused) S.ConnectAttribution(); }
    public override void OnApplicationQuit() => watchedAds();

    public void GemX1() { S.ResourceEvent("sink", "Gem", 5, "GemX1", "GachaPurchase"); GachaX1(); }
    public void GemX10() { S.ResourceEvent("sink", "Gem", 50, "GemX10", "GachaPurchase"); GachaX10(); }
    public void GoldX1() { S.ResourceEvent("sink", "Gold", 1000, "GachaX1", "GachaPurchase"); GachaX1(); }
    public void GoldX10() { S.ResourceEvent("sink", "Gold", 10000, "GachaX10", "GachaPurchase"); GachaX10(); }
    public void getCoin() => S.ResourceEvent("source", "Gold", 100, "Reward", "Stage Clear");

    public void Login() => S.AttributionEvent(nameof(Login));
    public void GachaX1() => S.AttributionEvent(nameof(GachaX1));
    public void GachaX10() => S.AttributionEvent(nameof(GachaX10));
    public void GachaPage() => S.AttributionEvent(nameof(GachaPage));
    public void GemPage() => S.AttributionEvent(nameof(GemPage));
    public void SkinPage() => S.AttributionEvent(nameof(SkinPage));
    public void StorePage() => S.AttributionEvent(nameof(StorePage));
    public void Stage1() => S.AttributionEvent(nameof(Stage1));
    public void ClearStage1() => S.AttributionEvent(nameof(ClearStage1));
    public void GameOver() => S.AttributionEvent(nameof(GameOver));
    public void buyAcc() => S.AttributionEvent(nameof(buyAcc));
    public void saveSkin() => S.AttributionEvent(nameof(saveSkin));
    public void saveAcc() => S.AttributionEvent(nameof(saveAcc));
    public void watchedAds() => S.AttributionEvent(nameof(watchedAds));
    public void closedApp() => watchedAds();
}
