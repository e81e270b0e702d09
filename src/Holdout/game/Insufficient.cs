using Holdout.Platform;

namespace Holdout.Game;

/// <summary>The panel that lists the resources missing for a purchase (gold, wood, stone, scrap
/// metal, copper, iron; only the lines above 0 show).</summary>
public class Insufficient : Behaviour
{
    public Widget? ShowUI;
    public List<Widget> ShowResources = new();
    public List<Text> TextResources = new();

    public void ShowInsufficient(long GC, long Wood, long Stone, long Scrap, long Copper, long Iron)
    {
        ShowUI?.Show();
        foreach (var line in ShowResources) line.Hide();
        long[] amounts = { GC, Wood, Stone, Scrap, Copper, Iron };
        for (int i = 0; i < amounts.Length; i++)
        {
            if (amounts[i] <= 0) continue;
            if (i < ShowResources.Count) ShowResources[i].Show();
            if (i < TextResources.Count) TextResources[i].Content = AmountFormat.Format(amounts[i]);
        }
        Engine.Audio.PlayOneShot("SFX/Error");
    }

    public void CloseShowUI() => ShowUI?.Hide();
}
