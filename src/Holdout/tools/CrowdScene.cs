using System.Numerics;
using Holdout.Platform;
using Holdout.State;
using Holdout.Units;

namespace Holdout.Tools;

/// <summary>
/// "Crowd": the lane strip packed with <see cref="Count"/> zombies of mixed kinds walking to the
/// fence, with nothing shooting them, for measuring how drawing and the engine cope with a crowd
/// (<c>--scene Crowd --frames N --fps 0</c> prints draw calls and vertices per frame).
/// </summary>
public static class CrowdScene
{
    public const string Name = "Crowd";
    public const int Count = 1000;
    private static readonly int[] Kinds = { 0, 0, 1, 2, 3, 4, 0, 6, 9, 10, 11, 13, 14, 0, 2 };

    public static void Register(Engine e) => e.Scenes.Register(Name, Build);

    public static void Build(World w)
    {
        LaneTestScene.Build(w, false);
        // Fixed layout, so every run draws the same crowd.
        var rng = new Random(11);
        for (int i = 0; i < Count; i++)
        {
            var at = new Vector3((float)(rng.NextDouble() * 18 - 9), 0, LaneTestScene.FenceZ + 6 + (float)(rng.NextDouble() * 80));
            var path = DataAssets.ZombieTemplate(Kinds[i % Kinds.Length]);
            if (w.Engine.Assets.HasTemplate(path)) w.Instantiate(path, at, MathUtil.YawRotation(180));
        }
    }
}
