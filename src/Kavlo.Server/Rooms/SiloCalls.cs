using Orleans.Runtime;

namespace Kavlo.Server.Rooms
{
    /// <summary>Calls to grains that live on one silo at a time (lobbies, user id shares), across a silo's death.</summary>
    public static class SiloCalls
    {
        public static bool SiloLost(Exception e) => e is SiloUnavailableException || e is OrleansMessageRejectionException || e is TimeoutException;

        /// <summary>A grain whose silo just died comes back on another once the cluster has declared it dead: try again until then.</summary>
        public static async Task<T> Retried<T>(Func<Task<T>> call)
        {
            for (int attempt = 1; ; attempt++)
            {
                try { return await call(); }
                catch (Exception e) when (SiloLost(e) && attempt < 4) { await Task.Delay(TimeSpan.FromSeconds(attempt)); }
            }
        }

        public static Task Retried(Func<Task> call) => Retried(async () =>
        {
            await call();
            return true;
        });
    }
}
