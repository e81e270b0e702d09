using Holdout.Platform;
using Holdout.State;

namespace Holdout.Hero;

/// <summary>Which panel a level-up or air drop shows.</summary>
public enum SkillPanelKind { Normal, Prologue, Airdrop }

/// <summary>
/// The skill-card offer as pure rules. Only skills taken at most twice are eligible; each appears on
/// at most one card; an offer may hold fewer than three skills, and none at all (the panel then
/// closes and play resumes).
/// </summary>
public static class SkillPool
{
    public const int Cards = 3;

    /// <summary>The skills of <paramref name="all"/>, in order, that can still be taken.</summary>
    public static List<SkillBase> Eligible(IReadOnlyList<SkillBase> all, Func<int, int> count)
    {
        var pool = new List<SkillBase>();
        foreach (var s in all) if (count(s.skillID) < GameTables.SkillPicks) pool.Add(s);
        return pool;
    }

    /// <summary>
    /// The cards of one showing, card 0 first. Prologue: a fixed offer from the end of the list,
    /// min(3, pool − 3) cards. Early tutorial (step below 2): pool entries 1, 2 and 3. Air drop: a
    /// power-up, then a gun, then any (each from what is left; any skill when the kind is missing).
    /// Otherwise up to three random skills.
    /// </summary>
    public static List<SkillBase> Offer(IReadOnlyList<SkillBase> all, Func<int, int> count, SkillPanelKind kind, int tutorial, GameRandom random)
    {
        var pool = Eligible(all, count);
        var cards = new List<SkillBase>();
        if (kind == SkillPanelKind.Prologue)
        {
            int k = Math.Min(Cards, pool.Count - 3);
            for (int i = 0; i < k; i++) cards.Add(pool[pool.Count - 1 - i]);
            return cards;
        }
        if (tutorial < 2)
        {
            for (int i = 1; i <= Cards && i < pool.Count; i++) cards.Add(pool[i]);
            return cards;
        }
        if (kind == SkillPanelKind.Airdrop)
        {
            Draw(pool, cards, random, s => s is PowerUp);
            Draw(pool, cards, random, s => s is TemporaryGuns);
            Draw(pool, cards, random, null);
            return cards;
        }
        for (int i = 0; i < Cards; i++) Draw(pool, cards, random, null);
        return cards;
    }

    /// <summary>Moves one skill from the pool to the cards: uniformly among those matching
    /// <paramref name="match"/>, or among all when none match.</summary>
    private static void Draw(List<SkillBase> pool, List<SkillBase> cards, GameRandom random, Func<SkillBase, bool>? match)
    {
        if (pool.Count == 0) return;
        var matching = new List<int>();
        if (match != null) for (int i = 0; i < pool.Count; i++) if (match(pool[i])) matching.Add(i);
        int at = matching.Count > 0 ? matching[random.Range(0, matching.Count)] : random.Range(0, pool.Count);
        cards.Add(pool[at]);
        pool.RemoveAt(at);
    }
}
