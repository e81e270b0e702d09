using System.Numerics;
using System.Text.Json.Serialization;
using Holdout.Platform;

namespace Holdout.State;

// Static game tables, loaded from assets/<path>.json (fields matched by name). Read-only after loading.
// Template fields hold asset paths ("Zombie/Zombie3"); the templates themselves are registered in code.

/// <summary>"Data/DataSoldier": one row per soldier number (0-19).</summary>
public sealed class SoldierGenerator
{
    public DataBuildSoldier[] DataSoldier = [];
}

/// <summary>One soldier type. Values at level L scale by (L × 0.5 + 1).</summary>
public sealed class DataBuildSoldier
{
    public string Name = "";
    public float HP;
    public float Speed;
    public float Damage;
    public float range;
    public float offsetRange;
    public float visionDistance;
    public float explosionRadius;
    public string AttackType = "";
    public string Targets = "";
    public string Skill = "";
    /// <summary>Gold coins to queue one soldier.</summary>
    public int Price;
    /// <summary>Command points one deployed soldier occupies.</summary>
    public int Cost;
    public int MaxUnit;
    public int UpgradeUnit;
    /// <summary>Training seconds of one soldier.</summary>
    public long TimeSpawn;
}

/// <summary>"Data/DataZombie": difficulty multipliers and the three zombie tables.</summary>
public sealed class ZombieGenerator
{
    public float HardMode = 1f;
    public float HellMode = 1f;
    public DataZombie[] DataZombie = [];
    public DataZombie[] DataBoss = [];
    public DataZombie[] DataMiniBoss = [];
}

/// <summary>One zombie, mini-boss or boss type (health and damage before the difficulty multiplier).</summary>
public sealed class DataZombie
{
    public string Name = "";
    public float HP;
    public float Damage;
    public float Speed;
    public float range;
    public float offsetRange;
    public float visionDistance;
    public float explosionRadius;
    public string AttackType = "";
    public string Targets = "";
    public string Skill = "";
    /// <summary>Experience carried by the pickup a killed zombie drops in Attacker maps.</summary>
    public int EXP;
    public int GC;
}

/// <summary>"Data/DataCivilian": one row per civilian id.</summary>
public sealed class CivilianGenerator
{
    public DataCivilian[] DataCivilian = [];
}

public sealed class DataCivilian
{
    public string Name = "";
    public float HP;
    public float Speed;
    public float Damage;
    public float range;
    public float offsetRange;
    public float visionDistance;
    public float explosionRadius;
    public string Targets = "";
}

/// <summary>"Data/DataBuilding": row N belongs to plot N; rows 1, 10 and 16 also price the Cannon,
/// Artillery and Mortar of the selectable plot.</summary>
public sealed class DataBuilding
{
    public UpgradeCost[] _UpgradeCost = [];

    /// <summary>The same rows as <see cref="_UpgradeCost"/>.</summary>
    [JsonIgnore] public UpgradeCost[] UpgradeCost => _UpgradeCost;
}

/// <summary>One plot's building. Entry L of each cost list is the price of level L → L+1; the list
/// length is the building's maximum level, the same for all six lists.</summary>
public sealed class UpgradeCost
{
    public string Name = "";
    public float Damage;
    public List<long> UpgradeGC = new();
    public List<long> UpgradeWood = new();
    public List<long> UpgradeStone = new();
    public List<long> UpgradeScrapMetal = new();
    public List<long> UpgradeCopper = new();
    public List<long> UpgradeIron = new();

    /// <summary>The building's maximum level.</summary>
    [JsonIgnore] public int MaxLevel => UpgradeGC.Count;
}

/// <summary>"Data/DataGuns": one row per gun id (0-5).</summary>
public sealed class DatabaseGun
{
    public DataGuns[] dataGuns = [];
}

/// <summary>One gun; the arrays are indexed by gun level (0-5).</summary>
public sealed class DataGuns
{
    public string Name = "";
    public int gunID;
    public float damage;
    public float[] damages = [];
    public float fireRate;
    public float[] fireRates = [];
    public float gunrange;
    public float[] gunranges = [];
}

/// <summary>"Data/DataExp".</summary>
public sealed class EXPGenerator
{
    public DataEXP DataExp = new();
}

public sealed class DataEXP
{
    /// <summary>Entry L = experience needed to rise from level L to L+1.</summary>
    public List<float> Exp = new();
}

/// <summary>"Data/DataSkill": the skills a level-up may offer, in the order the panel lists them.</summary>
public sealed class SkillTable
{
    public DataSkill[] Skills = [];
}

/// <summary>One skill card. <see cref="Kind"/> names what taking it does ("OffensiveSkill",
/// "PowerUp", "ResourceInceaseSkill", "SummonSkill", "TemporaryGuns"); the other fields are read by
/// that kind only.</summary>
public sealed class DataSkill
{
    public int skillID;
    public string Kind = "";
    public string Name = "";
    /// <summary>Sprite path of the card picture.</summary>
    public string SkillImage = "";
    /// <summary>One text per pick: element n describes the (n+1)-th pick.</summary>
    public string[] SkillDesc = [];
    public bool IsPassive, IsActive;
    // OffensiveSkill
    public float Damage, Range;
    public string skillPreafab = "";
    // PowerUp
    public int PowerName;
    public float powerPercent;
    // ResourceInceaseSkill
    public int amount;
    // SummonSkill
    public int summonName;
    public int AmountToSummon;
    // TemporaryGuns
    public int gunName;
}

/// <summary>"Data/DataResearch": one row per research id.</summary>
public sealed class ResearchGenerator
{
    public DataResearch[] DataResearch = [];
}

/// <summary>One research. Entry k of each list is the step that reaches level k (a research starts at −1).</summary>
public sealed class DataResearch
{
    public string Name = "";
    public List<long> GC = new();
    public List<long> Wood = new();
    public List<long> Stone = new();
    public List<long> Scrap = new();
    public List<long> Copper = new();
    public List<long> Iron = new();
    /// <summary>Seconds of each step.</summary>
    public List<int> TimeResearch = new();
}

/// <summary>"Maps/Map" + n: the waves of a Defense map.</summary>
public sealed class WaveGenerator
{
    public WaveCon[] Wave = [];
    /// <summary>Zombie templates; a zombie type number indexes this list.</summary>
    public List<string> ObjZombie = new();
    /// <summary>Boss templates; a boss type number indexes this list.</summary>
    public List<string> ObjBoss = new();
}

/// <summary>One Defense wave: element i of the count lists = copies of template i.</summary>
public sealed class WaveCon
{
    public float SpawnRate;
    public float SpawnNextWave;
    public List<int> TypeZombie = new();
    public int CountAllZombie;
    public List<int> TypeBoss = new();
    public int CountAllBoss;
}

/// <summary>"Maps/Attacker" + n: the set-up of an Attacker map.</summary>
public sealed class SpawnGenerator
{
    /// <summary>The map's name, shown when a run starts.</summary>
    public string Name = "";
    public float RewardHardMode = 1f;
    public float RewardHellMode = 1f;
    public long RewardGC;
    public long RewardWoods;
    public long RewardStones;
    public long RewardScrapMetal;
    public long RewardCopper;
    public long RewardIron;
    public int MinAirDrop;
    public int MaxAirDrop;
    public int MinAirDropWood;
    public int MaxAirDropWood;
    public int MinAirDropScrap;
    public int MaxAirDropScrap;
    public int MinAirDropStone;
    public int MaxAirDropStone;
    public int MinAirDropCopper;
    public int MaxAirDropCopper;
    public int MinAirDropIron;
    public int MaxAirDropIron;
    public int StartMaxCostUnit;
    public bool NoTimer;
    /// <summary>Time limit in seconds.</summary>
    public long TimeAttacker;
    public List<int> IDZombie = new();
    public List<int> IDMiniBoss = new();
    public List<int> IDBoss = new();
    /// <summary>One entry per boss barrack; as many bosses must fall to win.</summary>
    public List<BossInBarracks> BarrackBoss = new();
    public SpawnCon[] Spawn = [];
    public SpawnCon[] SpawnHard = [];
    public SpawnCon[] SpawnHell = [];
    public TowerZombieCon[] TowerZombie = [];
    public bool CheckCrossroads;
    public int[] TotalCrossrpads = [];
    public int[] ZombieStartCrossroads = [];
    public int[] ZombieEndCrossroads = [];
    public int[] SoldierStartCrossroads = [];
    public int[] SoldierEndCrossroads = [];
    public bool CivilianCheckCrossroads;
    public int[] CivilianTotalCrossroads = [];
    public int[] CivilianStartCrossroads = [];
    public int[] CivilianEndCrossroads = [];

    /// <summary>The spawn groups of a difficulty ("TypeMode"): 0 normal, 1 hard, anything else hell.</summary>
    public SpawnCon[] GroupsFor(int typeMode) => typeMode switch { 0 => Spawn, 1 => SpawnHard, _ => SpawnHell };
}

/// <summary>One standing zombie group of an Attacker map.</summary>
public sealed class SpawnCon
{
    /// <summary>x and z place the group; y comes from the spawn station.</summary>
    public Vector3 PositionSpawn;
    public float MinSpawnX = -30f;
    public float MaxSpawnX = 30f;
    public float MinSpawnZ = -30f;
    public float MaxSpawnZ = 30f;
    /// <summary>Entry k = copies of template k.</summary>
    public List<int> TypeZombie = new();
    public List<string> ObjZombie = new();
}

/// <summary>One enemy tower: template "Tower/TowerZom" + <see cref="TypeTowerZombie"/>.</summary>
public sealed class TowerZombieCon
{
    public int TypeTowerZombie;
    public int StartWatpointZombie;
    public int NumberBossBarrack;
    public float PositionX;
    public float PositionZ;
}

/// <summary>The bosses one barrack may release (one picked at random).</summary>
public sealed class BossInBarracks
{
    public List<int> IDBoss = new();
    /// <summary>Boss templates, one per id.</summary>
    public List<string> BossInBarrack = new();
}

/// <summary>A group of an Attacker-map spawn trigger (set on the trigger).</summary>
public sealed class ZombieSpawn
{
    public string Zombie = "";
    public int TotalZombie;
}

/// <summary>One civilian quest stop (set on the civilian).</summary>
public sealed class QuestInMap
{
    public int QuestWayPoint;
    public float TimeQuest;
    public bool PlayerTrigger;
    public bool SetActiveObj;
    public List<SceneObject> ActiveObj = new();
    public List<Collider> ObjCollider = new();
    public List<Animator> Animators = new();
    public bool DialogueBeforeCheck;
    public bool DialogueAfterCheck;
    public string[] DialogueBefore = [];
    public string[] DialogueAfter = [];
}
