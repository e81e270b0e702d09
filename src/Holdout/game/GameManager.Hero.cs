namespace Holdout.Game;

/// <summary>Hero hooks used by gun skills and prizes.</summary>
public partial class GameManager
{
    /// <summary>Gives the hero gun <paramref name="ID"/> at <paramref name="gunLevel"/>; a temporary
    /// gun is handed back when its time runs out.</summary>
    public void TemporaryGunChange(int ID, bool temp, int gunLevel) => Pcon?.changeGuns(ID, temp, gunLevel);
}
