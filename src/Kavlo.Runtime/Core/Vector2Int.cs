/*
 * Holds an immutable pair of integers compared by value: the operators and the object overload go
 * through the typed Equals, and the hash covers both fields, so equal pairs work as one dictionary
 * key.
 */
namespace Kavlo.Runtime
{
    /// <summary>A pair of integers: pixel positions and sizes.</summary>
    public readonly struct Vector2Int : IEquatable<Vector2Int>
    {
        public readonly int X, Y;
        public Vector2Int(int x, int y) { X = x; Y = y; }
        public bool Equals(Vector2Int o) => X == o.X && Y == o.Y;
        public override bool Equals(object obj) => obj is Vector2Int v && Equals(v);
        public override int GetHashCode() => HashCode.Combine(X, Y);
        public static bool operator ==(Vector2Int a, Vector2Int b) => a.Equals(b);
        public static bool operator !=(Vector2Int a, Vector2Int b) => !a.Equals(b);
        public override string ToString() => "(" + X + ", " + Y + ")";
    }
}
