using System.Collections;
using System.Globalization;
using Holdout.Platform;
using Holdout.State;

namespace Holdout.Game;

/// <summary>What the civilians of an attack map need from the manager: the walkie-talkie a waiting
/// commander calls on, and the reward for a civilian picked up by the helicopter.</summary>
public partial class GameManager
{
    /// <summary>Shown while a commander waiting for the hero calls on the radio.</summary>
    public SceneObject? WalkieTalkie;
    /// <summary>The reward card of a rescued civilian (made on first use).</summary>
    public CivilianRewardSetup? civilianReward;
    /// <summary>Civilians picked up over this run (the run report reads it).</summary>
    public int CiviliansRescued;
    /// <summary>Gold paid for rescued civilians over this run.</summary>
    public long CivilianGold;

    /// <summary>A rescued civilian's reward: the in-run reward spin ("AirdropFinishSpin"), shown
    /// straight on the civilian card (the prize is granted at once).</summary>
    public void SpinCivilian()
    {
        CiviliansRescued++;
        var spin = Holdout.Meta.GunGachaScroll.OpenInRun(World, this, finish: true, skipSpin: true);
        if (spin?.Granted is { IsResource: true } prize && prize.Kind == Resource.Gold) CivilianGold += prize.ResourceAmount;
    }
}

/// <summary>The card that shows a rescued civilian's reward for a few seconds.</summary>
public sealed class CivilianRewardSetup : Behaviour
{
    public const string Icon = "Icon/Rescued";
    public Text? RewardAmount;
    public Image? RewardIcon;
    public Widget? Card;
    public const float ShowSeconds = 3f;
    private RoutineHandle? hiding;

    public static void RegisterSprites(Engine e) =>
        e.Assets.RegisterSprite(Icon, new SpriteDef(SpriteShape.Circle, Palette.Player, "✚", Palette.Text));

    public static CivilianRewardSetup Build(World w)
    {
        var layer = w.Ui.CreateCanvas("CivilianReward", 7);
        var card = layer.Add(new Panel { Name = "CivilianReward", CornerRadius = 14, BorderColor = Palette.Gold, BorderWidth = 3 });
        card.At(0.5f, 0, 0, 120).Sized(340, 96);
        var title = card.Add(new Text("Civilian rescued!", 22) { Bold = true });
        title.At(0, 0, 96, 12).Sized(230, 30);
        title.Align = TextAlign.Left;
        var amount = card.Add(new Text("", 26) { Color = Palette.Gold, Bold = true });
        amount.At(0, 0, 96, 48).Sized(230, 34);
        amount.Align = TextAlign.Left;
        var icon = card.Add(new Image { Name = "RewardIcon", Sprite = Icon });
        icon.At(0, 0.5f, 14, 0).Sized(68, 68);
        card.Hide();
        var setup = w.Create("CivilianReward").AddComponent<CivilianRewardSetup>();
        setup.Card = card;
        setup.RewardAmount = amount;
        setup.RewardIcon = icon;
        return setup;
    }

    /// <summary>Shows the prize's picture inside the icon.</summary>
    public void RewardSetting(Widget item) => RewardIcon?.Add(item);

    public void Show(long gold) => Show("+" + gold.ToString(CultureInfo.InvariantCulture) + " gold", null);

    /// <summary>Shows a prize line and, when given, the prize's picture in place of the icon.</summary>
    public void Show(string line, string? sprite)
    {
        if (RewardAmount != null) RewardAmount.Content = line;
        if (RewardIcon != null) RewardIcon.Sprite = sprite ?? Icon;
        Card?.Show();
        StopCoroutine(hiding);
        hiding = StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSecondsRealtime(ShowSeconds);
        Card?.Hide();
    }
}
