namespace DinoHatchery.Engine;

/// <summary>A source of random numbers. Game code receives one; it never makes its own.</summary>
public interface IRandom
{
    /// <summary>An integer in [minInclusive, maxExclusive); min when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);
    /// <summary>A float in [minInclusive, maxInclusive].</summary>
    float Range(float minInclusive, float maxInclusive);
    /// <summary>A float in [0, 1].</summary>
    float Value { get; }
}

public sealed class SeededRandom : IRandom
{
    private readonly System.Random _random;
    public SeededRandom(int seed) { Seed = seed; _random = new System.Random(seed); }
    public int Seed { get; }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        // NextDouble is [0,1); scale by a hair over 1 and clamp so the upper end can be drawn.
        double t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(minInclusive + (maxInclusive - minInclusive) * t);
    }

    public float Value => Range(0f, 1f);
}

/// <summary>Answers from fixed lists, for tests that need a given roll. Falls back to a seeded source when a list runs out.</summary>
public sealed class ScriptedRandom : IRandom
{
    private readonly Queue<int> _ints = new();
    private readonly Queue<float> _floats = new();
    private readonly IRandom _fallback;

    public ScriptedRandom(IEnumerable<int>? ints = null, IEnumerable<float>? floats = null, int fallbackSeed = 1)
    {
        foreach (var i in ints ?? []) _ints.Enqueue(i);
        foreach (var f in floats ?? []) _floats.Enqueue(f);
        _fallback = new SeededRandom(fallbackSeed);
    }

    public ScriptedRandom PushInts(params int[] values) { foreach (var v in values) _ints.Enqueue(v); return this; }
    public ScriptedRandom PushFloats(params float[] values) { foreach (var v in values) _floats.Enqueue(v); return this; }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (_ints.Count == 0) return _fallback.Range(minInclusive, maxExclusive);
        int v = _ints.Dequeue();
        if (maxExclusive <= minInclusive) return minInclusive;
        return Math.Clamp(v, minInclusive, maxExclusive - 1);
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        if (_floats.Count == 0) return _fallback.Range(minInclusive, maxInclusive);
        return Math.Clamp(_floats.Dequeue(), minInclusive, Math.Max(minInclusive, maxInclusive));
    }

    public float Value => Range(0f, 1f);
}

/// <summary>The random source the game draws from. The host sets it from the --seed option; tests replace it.</summary>
public static class Rand
{
    private static IRandom _source = new SeededRandom(12345);
    public static IRandom Source { get => _source; set => _source = value ?? throw new ArgumentNullException(nameof(value)); }
    public static int Range(int minInclusive, int maxExclusive) => _source.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => _source.Range(minInclusive, maxInclusive);
    public static float Value => _source.Value;
}
