/*
 * Wraps a real backend and holds each asynchronous call at one shared gate, so a test decides when
 * the answers may come. A call waits on the gate, then runs against the inner backend and hands
 * back its answer; one release frees the calls already waiting and lets later ones straight
 * through.
 */
using Kavlo.Core.Data.Remote.Model;
using Kavlo.Platform.Backend;

namespace Kavlo.Tests.Menu
{
    /// <summary>A game backend whose answers wait until the test releases them (a slow network).</summary>
    public sealed class HeldBackend : IGameBackend
    {
        readonly IGameBackend _inner;
        /// <summary>
        /// Asynchronous continuations keep the waiting calls from resuming inside Release, on the
        /// thread of the test that called it.
        /// </summary>
        readonly TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public HeldBackend(IGameBackend inner) { _inner = inner; }

        /// <summary>
        /// TrySetResult makes a second release harmless, and nothing closes the gate again.
        /// </summary>
        public void Release() => _gate.TrySetResult();

        /// <summary>
        /// The call comes as a delegate, so the inner backend isn't reached until the gate opens.
        /// </summary>
        async Task<T> Held<T>(Func<Task<T>> call)
        {
            await _gate.Task.ConfigureAwait(false);
            return await call().ConfigureAwait(false);
        }

        /// <summary>
        /// Read straight through, without waiting for the gate.
        /// </summary>
        public bool IsLoggedIn => _inner.IsLoggedIn;
        public Task<BackendAnswer<BackendLoginResult>> LoginWithDevice(BackendDevice device, bool createAccount) => Held(() => _inner.LoginWithDevice(device, createAccount));
        public Task<BackendAnswer<BackendPlayerProfile>> GetPlayerProfile(string playerId) => Held(() => _inner.GetPlayerProfile(playerId));
        public Task<BackendAnswer<BackendCombinedInfo>> GetCombinedInfo() => Held(() => _inner.GetCombinedInfo());
        public Task<BackendAnswer<string>> ExecuteScript(string functionName, string parameterJson) => Held(() => _inner.ExecuteScript(functionName, parameterJson));
        public Task<BackendAnswer<bool>> UpdateStatistics(IReadOnlyList<BackendStatistic> statistics, string batchId) => Held(() => _inner.UpdateStatistics(statistics, batchId));
        public Task<BackendAnswer<BackendLeaderboardResult>> GetLeaderboard(string statisticName, int startPosition, int maxResults) => Held(() => _inner.GetLeaderboard(statisticName, startPosition, maxResults));
        public Task<BackendAnswer<BackendLeaderboardAroundPlayerResult>> GetLeaderboardAroundPlayer(string statisticName, int maxResults) => Held(() => _inner.GetLeaderboardAroundPlayer(statisticName, maxResults));
        public Task<BackendAnswer<bool>> UpdateDisplayName(string displayName) => Held(() => _inner.UpdateDisplayName(displayName));
        public Task<BackendAnswer<bool>> UpdateAvatarUrl(string avatarUrl) => Held(() => _inner.UpdateAvatarUrl(avatarUrl));
    }
}
