namespace Kavlo.Foundation
{
    /// <summary>A seedable uniform random source.</summary>
    public sealed class RandomSource
    {
        Random _random;
        readonly object _gate = new object();

#pragma warning disable RS0030 // the one place that makes a System.Random: everything else draws from a RandomSource
        public RandomSource() { _random = new Random(); }
        public RandomSource(int seed) { _random = new Random(seed); }

        public void Seed(int seed) { lock (_gate) _random = new Random(seed); }
#pragma warning restore RS0030

        /// <summary>A double in [0, 1), as <see cref="System.Random.NextDouble"/> draws it.</summary>
        public double NextDouble()
        {
            lock (_gate) return _random.NextDouble();
        }

        /// <summary>An integer in [min, max): max is never drawn; min when the range is empty.</summary>
        public int Range(int min, int max)
        {
            if (max <= min) return min;
            lock (_gate) return _random.Next(min, max);
        }

        /// <summary>A long in [min, max): max is never drawn; min when the range is empty.</summary>
        public long NextLong(long min, long max)
        {
            if (max <= min) return min;
            lock (_gate) return _random.NextInt64(min, max);
        }

        /// <summary>A float between the two bounds, both included, given in either order.</summary>
        public float Range(float a, float b)
        {
            float lo = Math.Min(a, b), hi = Math.Max(a, b);
            return lo + (hi - lo) * Value;
        }

        /// <summary>A value in [0, 1], both ends included.</summary>
        public float Value
        {
            get
            {
                lock (_gate) return (float)(_random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));
            }
        }
    }

    /// <summary>The engine's shared random source.</summary>
    public static class Rng
    {
        public static RandomSource Shared { get; set; } = new RandomSource();

        public static int Range(int min, int max) => Shared.Range(min, max);
        public static float Range(float a, float b) => Shared.Range(a, b);
        public static float Value => Shared.Value;
        public static void Seed(int seed) => Shared.Seed(seed);
    }
}
