/*
 * Turns the backend connector's callback answers into frame tasks that finish once the answer is
 * in. Reads go to the backend alone: each captures the answer in locals, waits for its flag, then
 * passes the result on. Writes of statistics, name and avatar also go to the cloud client when
 * there is one, without waiting for it.
 */
using System.Collections;
using Kavlo.Core.Data.Remote.Model;
using Vesk.Connect;

namespace Kavlo.Core.Data.Remote
{
    /// <summary>
    /// The remote half of the data repository over the backend connector and the cloud client.
    /// It keeps no state: every call waits for its own answer and calls back once.
    /// </summary>
    public sealed class RemoteDataRepository : IRemoteDataRepository
    {
        public BackendConnect VeskPlay { get; }
        public CloudConnect Cloud { get; }

        /// <summary>
        /// The cloud client may be null, which leaves out its copy of the writes. The backend
        /// connector is used without a check, so it must be given.
        /// </summary>
        public RemoteDataRepository(BackendConnect backendConnector, CloudConnect cloudConnector)
        {
            VeskPlay = backendConnector;
            Cloud = cloudConnector;
        }

        public string GetRemoteUserID() => VeskPlay.BackendId;

        public IEnumerator Initialize()
        {
            yield return VeskPlay.AuthorizeMe();
        }

        public IEnumerator GetPlayerProfile(string userId, Action<BackendPlayerProfile> callback)
        {
            bool done = false;
            BackendPlayerProfile result = null;
            // Yielding runs the request; the loop after it covers an answer that comes later than
            // the request's own end, and costs no frame if the flag is already set.
            yield return VeskPlay.GetPlayerProfile(p => { result = p; done = true; }, userId);
            while (!done) yield return null;
            callback?.Invoke(result);
        }

        public IEnumerator GetPlayerAchievements(string userId, Action<string, List<BackendInventoryItem>> callback)
        {
            bool done = false;
            string owner = null;
            List<BackendInventoryItem> items = null;
            // Owner and items arrive in one answer, so a single flag guards both.
            yield return VeskPlay.GetPlayerItems((o, i) => { owner = o; items = i; done = true; }, userId);
            while (!done) yield return null;
            callback?.Invoke(owner, items);
        }

        public IEnumerator AppendPlayerStatistics(Dictionary<string, int> stats)
        {
            bool done = false;
            // Started by a plain call, not yielded, so the flag alone tells when it is over. The
            // answer's content is dropped: a caller learns that the update ended, not whether it
            // succeeded.
            VeskPlay.IncrementPlayerStatisticsAsync(stats, _ => done = true);
            // Posted before the wait, so a slow backend does not delay it. Both services are
            // handed the same dictionary object.
            Cloud?.PostUserStatistics(stats);
            while (!done) yield return null;
        }

        public IEnumerator SetPlayerName(string name)
        {
            // Only the name is filled in; SetPlayerAvatar uses the same call with only the url,
            // one position later.
            Cloud?.PostUserData(null, null, name, null, null);
            // The task lasts as long as the backend's own task; its answer is ignored, so a
            // refused name is not reported here.
            yield return VeskPlay.SetDisplayName(name, _ => { });
        }

        public IEnumerator SetPlayerAvatar(string url)
        {
            Cloud?.PostUserData(null, null, null, url, null);
            yield return VeskPlay.SetAvatarUrl(url, _ => { });
        }

        public IEnumerator GetLeaderboard(string name, Action<BackendLeaderboardResult> callback)
        {
            bool done = false;
            BackendLeaderboardResult result = null;
            yield return VeskPlay.GetLeaderboard(name, r => { result = r; done = true; });
            while (!done) yield return null;
            callback?.Invoke(result);
        }

        public IEnumerator GetLeaderboardAroundPlayer(string name, Action<BackendLeaderboardAroundPlayerResult> callback)
        {
            bool done = false;
            BackendLeaderboardAroundPlayerResult result = null;
            // Same pattern as GetLeaderboard, but no player id is passed: the connector gets only
            // the board's name.
            yield return VeskPlay.GetLeaderboardAroundPlayer(name, r => { result = r; done = true; });
            while (!done) yield return null;
            callback?.Invoke(result);
        }
    }
}
