namespace Zelmar.Platform;

/// <summary>Every random choice of the game: a uniform integer in 0..n-1, used as an index.</summary>
public interface IRandomSource : Zelmar.Rules.IRandomDraws
{
    /// <summary>A uniform integer in the half-open range 0..n-1; n must be at least 1.</summary>
    new int Range(int n);
}

/// <summary>Randomness from a seed, so that a run can be repeated exactly.</summary>
public sealed class SeededRandom : IRandomSource
{
    private readonly Random _random;

    public SeededRandom(int seed) => _random = new Random(seed);

    /// <summary>A fresh seed for a run that was not given one.</summary>
    public SeededRandom() => _random = new Random();

    public int Range(int n)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(n, 1);
        return _random.Next(n);
    }
}
