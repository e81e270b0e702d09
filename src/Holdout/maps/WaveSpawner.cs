using Holdout.Platform;

namespace Holdout.Maps;

/// <summary>The wave spawner of a play scene (on the game manager's object).</summary>
public partial class WaveSpawner : Behaviour
{
    public bool Victory;
    public virtual void AddTime(float seconds) { }
}
