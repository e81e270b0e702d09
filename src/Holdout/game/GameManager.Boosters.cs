using Holdout.Platform;

namespace Holdout.Game;

/// <summary>Nuke and magnet boosters: charges and cooldown finish times (epoch seconds).</summary>
public partial class GameManager
{
    /// <summary>Adds charges and sets the cooldown finish time; shows the charge count.</summary>
    public void ChangeNuke(int add, long time)
    {
        GD.SetNukeAds(GD.NukeAds + add, time);
        if (TextNuke != null) TextNuke.Content = GD.NukeAds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (time <= 0) ResetNuke();
    }

    /// <summary>The nuke button is usable when its cooldown is over and charges remain.</summary>
    public void ResetNuke()
    {
        if (TextCoolDownNuke != null) TextCoolDownNuke.Content = "";
        if (ImageLoadNuke != null) ImageLoadNuke.FillAmount = 0;
        if (ButtonNuke != null) ButtonNuke.Interactable = GD.NukeAds > 0;
        UIAdsResetNuke?.SetActive(GD.NukeAds <= 0);
    }

    public void ChangeMagnet(int add, long time)
    {
        GD.SetMagnetAds(GD.MagnetAds + add, time);
        if (TextMegnet != null) TextMegnet.Content = GD.MagnetAds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (time <= 0)
        {
            if (ButtonMegnet != null) ButtonMegnet.Interactable = GD.MagnetAds > 0;
            UIAdsResetMegnet?.SetActive(GD.MagnetAds <= 0);
        }
    }
}
