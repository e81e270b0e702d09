namespace Holdout.Units;

/// <summary>Anything that can be hurt: zombies, soldiers, towers and the hero. <paramref name="Shoot"/>
/// is true for hits from a projectile that flew to the target, false for melee, explosions,
/// skills, gas and the nuke.</summary>
public interface ITakeDamage
{
    void TakeDamage(float amount, bool Shoot);
}
