using Holdout.Platform;
using Holdout.State;

namespace Holdout.Game;

/// <summary>The panel that lists the resources missing for a purchase (gold, wood, stone, scrap
/// metal, copper, iron; only the lines above 0 show).</summary>
public class Insufficient : Behaviour
{
    public Widget? ShowUI;
    public List<Widget> ShowResources = new();
    public List<Text> TextResources = new();

    public void ShowInsufficient(long GC, long Wood, long Stone, long Scrap, long Copper, long Iron) =>
        ShowInsufficient(new ResourceSet(GC, Wood, Stone, Scrap, Copper, Iron));

    /// <summary>Opens the panel with the missing amounts of the six price resources (gems are not listed).</summary>
    public void ShowInsufficient(in ResourceSet missing)
    {
        ShowUI?.Show();
        foreach (var line in ShowResources) line.Hide();
        foreach (var r in ResourceSet.Prices)
        {
            int i = (int)r;
            if (missing[r] <= 0) continue;
            if (i < ShowResources.Count) ShowResources[i].Show();
            if (i < TextResources.Count) TextResources[i].Content = AmountFormat.Format(missing[r]);
        }
        Engine.Audio.PlayOneShot("SFX/Error");
    }

    public void CloseShowUI() => ShowUI?.Hide();
}
