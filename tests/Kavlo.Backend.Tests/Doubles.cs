using Kavlo.Core.Data.Remote.Model;
using Kavlo.Platform.Backend;

namespace Kavlo.Backend.Tests
{
    /// <summary>Passes every call to a real backend and records what was asked; can be switched off the network.</summary>
    public sealed class RecordingBackend : IGameBackend
    {
        readonly IGameBackend _inner;
        public readonly List<string> Calls = new();
        public readonly List<(string Name, string Parameter)> Scripts = new();
        public readonly List<(List<BackendStatistic> Stats, string Batch)> StatisticUpdates = new();
        public readonly List<string> DisplayNames = new();
        /// <summary>While true, every call fails as an unreachable service would.</summary>
        public bool Offline;
        /// <summary>Applied, and then the answer is lost on the way back.</summary>
        public bool LoseNextStatisticsAnswer;
        /// <summary>So many next statistics posts are answered as the server does past its limit, unapplied.</summary>
        public int BusyStatisticsAnswers;
        /// <summary>When set, a name change reaches the service only once this is released (a slow network).</summary>
        public TaskCompletionSource NameGate;

        public RecordingBackend(IGameBackend inner) { _inner = inner; }

        public bool IsLoggedIn => !Offline && _inner.IsLoggedIn;

        Task<BackendAnswer<T>> Call<T>(string name, Func<Task<BackendAnswer<T>>> call)
        {
            lock (Calls) Calls.Add(name);
            if (Offline) return Task.FromResult(BackendAnswer<T>.Failure(new BackendError(BackendError.Unreachable, "connection refused")));
            return call();
        }

        public int Count(string name) { lock (Calls) return Calls.Count(c => c == name); }

        public Task<BackendAnswer<BackendLoginResult>> LoginWithDevice(BackendDevice device, bool createAccount) => Call("login", () => _inner.LoginWithDevice(device, createAccount));
        public Task<BackendAnswer<BackendPlayerProfile>> GetPlayerProfile(string playerId) => Call("profile", () => _inner.GetPlayerProfile(playerId));
        public Task<BackendAnswer<BackendCombinedInfo>> GetCombinedInfo() => Call("inventory", () => _inner.GetCombinedInfo());
        public Task<BackendAnswer<string>> ExecuteScript(string functionName, string parameterJson)
        {
            Scripts.Add((functionName, parameterJson));
            return Call("script", () => _inner.ExecuteScript(functionName, parameterJson));
        }
        public Task<BackendAnswer<bool>> UpdateStatistics(IReadOnlyList<BackendStatistic> statistics, string batchId)
        {
            StatisticUpdates.Add((statistics.ToList(), batchId));
            return Call("statistics", async () =>
            {
                if (BusyStatisticsAnswers > 0)
                {
                    BusyStatisticsAnswers--;
                    return BackendAnswer<bool>.Failure(new BackendError("TooManyRequests", "statistics are posted once per finished game", 429));
                }
                var a = await _inner.UpdateStatistics(statistics, batchId);
                if (LoseNextStatisticsAnswer)
                {
                    LoseNextStatisticsAnswer = false;
                    return BackendAnswer<bool>.Failure(new BackendError(BackendError.Unreachable, "connection reset"));
                }
                return a;
            });
        }
        public Task<BackendAnswer<BackendLeaderboardResult>> GetLeaderboard(string statisticName, int startPosition, int maxResults) => Call("board", () => _inner.GetLeaderboard(statisticName, startPosition, maxResults));
        public Task<BackendAnswer<BackendLeaderboardAroundPlayerResult>> GetLeaderboardAroundPlayer(string statisticName, int maxResults) => Call("around", () => _inner.GetLeaderboardAroundPlayer(statisticName, maxResults));
        public Task<BackendAnswer<bool>> UpdateDisplayName(string displayName)
        {
            DisplayNames.Add(displayName);
            var gate = NameGate;
            return Call("name", async () =>
            {
                if (gate != null) await gate.Task;
                return await _inner.UpdateDisplayName(displayName);
            });
        }
        public Task<BackendAnswer<bool>> UpdateAvatarUrl(string avatarUrl) => Call("avatar", () => _inner.UpdateAvatarUrl(avatarUrl));
    }

    /// <summary>Cloud functions whose answers the test writes; records every post.</summary>
    public sealed class ScriptedCloud : ICloudFunctions
    {
        public readonly List<(string Path, List<KeyValuePair<string, string>> Form, List<KeyValuePair<string, string>> Headers)> Posts = new();
        public Func<string, CloudAnswer> Answer = path => new CloudAnswer { StatusCode = 200, Body = path == "/createUser" ? "{\"id\":\"cloud-1\"}" : "{\"ok\":true}" };
        /// <summary>When set, answers wait for it.</summary>
        public TaskCompletionSource Gate;

        public async Task<CloudAnswer> PostForm(string path, IReadOnlyList<KeyValuePair<string, string>> form, IReadOnlyList<KeyValuePair<string, string>> headers)
        {
            Posts.Add((path, form.ToList(), headers.ToList()));
            if (Gate != null) await Gate.Task;
            return Answer(path);
        }
    }
}
