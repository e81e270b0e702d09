using System.Collections;
using Holdout.Platform;

namespace Holdout.Units;

/// <summary>Removes a finished effect: every 0.5 s checks whether its effect (children included) still
/// plays, then deactivates (<see cref="OnlyDeactivate"/>) or destroys the object.</summary>
public class AutoDestruct : Behaviour
{
    public bool OnlyDeactivate;

    public override void OnEnable() => StartCoroutine(CheckIfAlive());

    private IEnumerator CheckIfAlive()
    {
        var effects = Owner.GetComponentsInChildren<Effect>(true);
        if (effects.Count == 0) yield break;
        while (true)
        {
            yield return new WaitForSeconds(0.5f);
            bool alive = false;
            foreach (var e in effects) if (e && e.IsAlive) { alive = true; break; }
            if (alive) continue;
            if (OnlyDeactivate) Owner.SetActive(false);
            else Owner.Destroy();
            yield break;
        }
    }
}
