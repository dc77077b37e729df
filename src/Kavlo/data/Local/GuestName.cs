namespace Kavlo.Core.Data.Local
{
    /// <summary>"Guest" plus a non-negative number drawn from a new GUID.</summary>
    public static class GuestName
    {
        public static string Create() => FromText(Guid.NewGuid().ToString());

        public static string FromText(string text) => "Guest" + NonNegative(Fnv1a(text));

        // Widened first: the absolute value of int.MinValue does not fit in 32 bits.
        public static long NonNegative(int hash) => Math.Abs((long)hash);

        static int Fnv1a(string text)
        {
            unchecked
            {
                uint h = 2166136261;
                foreach (var ch in text) { h ^= ch; h *= 16777619; }
                return (int)h;
            }
        }
    }
}
