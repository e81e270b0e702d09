using System.Collections;
using System.Globalization;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// Nuke and magnet boosters: charges and finish times (epoch seconds) in the save. The nuke strikes
/// every zombie and then cools down; the magnet pulls pickups and doubles coin gold while it runs.
/// With no charges left a refill offer (+5 after a supply card) shows. The per-frame countdowns are
/// in <see cref="Update"/>.
/// </summary>
public partial class GameManager
{
    /// <summary>Changes nuke charges by <paramref name="sum"/> and stores the finish time; with 0 it
    /// only refreshes the button: cooling down, ready, or out of charges (the refill offer).</summary>
    public void ChangeNuke(int sum, long time) =>
        ChangeBooster(GD.NukeAds + sum, sum, time, GD.NukeTime, TextNuke, UIAdsResetNuke, ButtonNuke, ChangeDataNuke);

    public IEnumerator ChangeDataNuke(int sum, long time) { yield return GD.SetNukeAds(sum, time); }

    public void ChangeMagnet(int sum, long time) =>
        ChangeBooster(GD.MagnetAds + sum, sum, time, GD.MagnetTime, TextMegnet, UIAdsResetMegnet, ButtonMegnet, ChangeDataMagnet);

    private void ChangeBooster(int c, int sum, long time, long finish, Text? text, Widget? offer, Button? button, Func<int, long, IEnumerator> store)
    {
        if (text != null) text.Content = c.ToString(CultureInfo.InvariantCulture) + "/5";
        if (sum != 0) { StartCoroutine(store(c, time)); return; }
        if (EpochSeconds < finish)
        {
            offer?.Hide();
            if (button != null) button.Interactable = false;
            return;
        }
        offer?.SetActive(c <= 0);
        if (button != null) button.Interactable = c > 0;
        StartCoroutine(store(c, 0));
    }

    public IEnumerator ChangeDataMagnet(int sum, long time) { yield return GD.SetMagnetAds(sum, time); }

    /// <summary>The nuke button of the base: once the nuke silo (plot 5) stands, with a charge and no
    /// cooldown running.</summary>
    public void ClickButtonNuke()
    {
        if (PlotLevel(5) < 0 || GD.NukeTime > 0 || GD.NukeAds < 1) return;
        CheckCoolDownNuke = NukeCooldownSeconds();
        RefreshEpoch();
        ChangeNuke(-1, EpochSeconds + (long)CheckCoolDownNuke);
        UIAdsResetNuke?.Hide();
        if (ButtonNuke != null) ButtonNuke.Interactable = false;
        RaiseNukeEvent();
        Counters.Nukes++;
        Holdout.Meta.SoundManager.Instance?.PlayNuclearSound();
        NukeParticle?.Play();
        NukeFlash?.Flash();
    }

    /// <summary>The end of the cooldown: the fill and countdown clear, the button refreshes.</summary>
    public void ResetNuke()
    {
        if (ImageLoadNuke != null) ImageLoadNuke.FillAmount = 0;
        if (TextCoolDownNuke != null) TextCoolDownNuke.Content = "";
        ChangeNuke(0, GD.NukeTime);
    }

    public void UseMagnet()
    {
        if (GD.MagnetTime <= 0 && GD.MagnetAds > 0) ResetMagnet();
    }

    /// <summary>Starts the magnet: one charge, running for <see cref="TimeCoolDownMagnet"/> seconds.</summary>
    public void ResetMagnet()
    {
        if (ImageLoadMagnet != null) ImageLoadMagnet.FillAmount = 0;
        RefreshEpoch();
        ChangeMagnet(-1, EpochSeconds + (long)TimeCoolDownMagnet);
        if (ButtonMegnet != null) ButtonMegnet.Interactable = false;
        Counters.Magnets++;
        Engine.Audio.PlayOneShot("SFX/Pickup");
    }

    /// <summary>True while the magnet runs (pickups pay double gold).</summary>
    public bool MagnetActive => GD != null && GD.MagnetTime > 0 && Engine.Clock.EpochSeconds < GD.MagnetTime;

    public void AdsResetNuke()
    {
        if (GD.NukeAds > 0) return;
        RequestOffer(Offer.Nuke, true);
    }

    public void AdsMagnet() => RequestOffer(Offer.Magnet, true);

    /// <summary>The white flash of the nuke over the play view (set by the HUD).</summary>
    public ScreenFlash? NukeFlash;
}

/// <summary>A full-screen flash that fades in real time.</summary>
public sealed class ScreenFlash : Behaviour
{
    public Image? Cover;
    public float Seconds = 0.8f;
    private float left;

    /// <summary>Flashes, unless the player turned screen flashes off.</summary>
    public void Flash()
    {
        if (!Engine.PlayerSettings.Flashes) return;
        left = Seconds;
        if (Cover != null) Cover.Visible = true;
    }

    public override void Update()
    {
        if (Cover == null || left <= 0) return;
        left -= Time.UnscaledDeltaTime;
        Cover.Color = Color.White.WithAlpha(Math.Clamp(left / Seconds, 0, 1) * 0.85f);
        if (left <= 0) Cover.Visible = false;
    }
}
