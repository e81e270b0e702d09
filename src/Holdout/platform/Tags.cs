namespace Holdout.Platform;

/// <summary>Scene-object tags that mark the sides and zones. Units find opponents by tag, never by layer.</summary>
public static class Tags
{
    /// <summary>The tag of an object nobody has tagged.</summary>
    public const string Untagged = "Untagged";
    public const string Enemy = "Enemy";
    public const string Soldier = "Soldier";
    public const string Player = "Player";
    public const string Block = "Block";
    public const string SafeZone = "SafeZone";
    public const string Poison = "Poison";
    public const string BuffDamage = "BuffDamage";
    public const string BossWall = "BossWall";
    public const string GameManager = "GameManager";
    public const string GameData = "GameData";
    public const string MainCamera = "MainCamera";
    public const string StationHQ = "StationHQ";
    public const string CoinCollect = "CoinCollect";
    public const string FinishLine = "FinishLine";
}
