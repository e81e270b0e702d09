using Holdout.Platform;
using Holdout.State;

namespace Holdout.Tools;

/// <summary>
/// "--save-loop": the title scene writes the save over and over, one more gold coin each time,
/// and logs "save-loop: saved N" after each write that returned. The kill test (tests/kill-test.sh)
/// kills such a process at random moments and checks that the file and its backup stay whole.
/// </summary>
public sealed class SaveLoop : Behaviour
{
    public const string Flag = "save-loop";
    public const int SavesPerFrame = 20;

    public static void Register(Engine engine)
    {
        if (!engine.Flags.Contains(Flag)) return;
        engine.Scenes.AddHook("Title", nameof(SaveLoop), w => w.Create("SaveLoop").AddComponent<SaveLoop>());
    }

    public override void Update()
    {
        var gd = GameData.Find(World);
        if (gd == null) return;
        for (int i = 0; i < SavesPerFrame; i++)
        {
            gd.SetGoldCoins(gd.GoldCoins + 1);
            if (gd.SaveFile()) Engine.Log.Info("save-loop: saved " + gd.GoldCoins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
