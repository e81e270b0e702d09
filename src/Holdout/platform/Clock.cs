namespace Holdout.Platform;

/// <summary>
/// The wall clock. Stored finish times (training, research, boosters, gacha) are epoch seconds:
/// true UTC Unix seconds, truncated. Using UTC (not local time minus a local epoch) keeps
/// countdowns exact across daylight-saving changes.
/// </summary>
public interface IClock
{
    DateTime UtcNow { get; }
    long EpochSeconds { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public long EpochSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}

/// <summary>A clock tests move by hand.</summary>
public sealed class FakeClock : IClock
{
    public FakeClock(long epochSeconds = 1_800_000_000) { Epoch = epochSeconds; }
    public long Epoch { get; set; }
    public DateTime UtcNow => DateTimeOffset.FromUnixTimeSeconds(Epoch).UtcDateTime;
    public long EpochSeconds => Epoch;
    public void Advance(long seconds) => Epoch += seconds;
}

/// <summary>
/// The one seeded random source. <see cref="Range(int,int)"/> excludes its top and returns the
/// bottom when the top is not above it; <see cref="Range(float,float)"/> includes both ends.
/// </summary>
public sealed class GameRandom
{
    private Random rng;
    public GameRandom(int seed) { rng = new Random(seed); }
    public void Reseed(int seed) => rng = new Random(seed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble is [0,1); scale to include the top end.
        double t = rng.NextDouble() * (1.0 + 1e-7);
        return (float)Math.Min(max, min + (max - min) * t);
    }

    /// <summary>Uniform in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    public bool Chance(float probability) => rng.NextDouble() < probability;

    public T Pick<T>(IReadOnlyList<T> items) =>
        items.Count == 0 ? throw new ArgumentException("Cannot pick from an empty list.") : items[rng.Next(items.Count)];

    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    public System.Numerics.Vector2 InsideUnitCircle()
    {
        double a = rng.NextDouble() * Math.PI * 2, r = Math.Sqrt(rng.NextDouble());
        return new((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
    }
}
