namespace Holdout.State;

/// <summary>The two play scenes.</summary>
public enum GameMode { Defense = 0, Attacker = 1 }

/// <summary>Building and tower kinds. A value's name is also the building's type text.</summary>
public enum TypeUnit
{
    Airport = 0, Armory = 1, Arsenal = 2, Artillery = 3, Barrack = 4, Cannon = 5, EngineeringBay = 6, Factory = 7,
    Flame = 8, Garrison = 9, Garrage = 10, GoldenMonumemt = 11, Hangar = 12, HQ = 13, MindControl = 14, Missile = 15,
    Mortar = 16, Monument = 17, Nuke = 18, Obelisk = 19, Select = 20, SecretLab = 21, Sniper = 22, SpecialForceCenter = 23,
    TechLaboratory = 24, TrainingGround = 25, UndergroundResearchCenter = 26, WarMemorial = 27, WarMemorial2 = 28,
    X_ForceCenter = 29, Hangar2 = 30, Fence = 31,
}

/// <summary>Which side a unit looks for.</summary>
public enum TypeTarget { Zombie = 0, Soldier = 1 }

/// <summary>Melee or ranged; unit records carry the name as text ("Melee", "Shoot").</summary>
public enum AttackRange { Melee = 0, Shoot = 1 }

/// <summary>Gun ids; the number indexes the gun table.</summary>
public enum Guns { Pistol = 0, Rifle = 1, Shotgun = 2, Sniper = 3, FlameThrower = 4, GatelingGun = 5 }

/// <summary>What a power-up skill card raises.</summary>
public enum Powerup { HP = 0, Speed = 1, Firerate = 2, Range = 3, Damage = 4 }

/// <summary>What a summon skill card calls in.</summary>
public enum SummonName { Drone = 0, Chopper = 1, Bomber = 2, Sniper = 3 }
