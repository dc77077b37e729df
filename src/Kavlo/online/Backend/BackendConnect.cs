using System.Collections;
using System.Globalization;
using System.Text.Json;
using Kavlo.Core.Data.Local;
using Kavlo.Core.Data.Remote;
using Kavlo.Core.Data.Remote.Model;
using Kavlo.Platform.Backend;
using Kavlo.Runtime;

namespace Vesk.Connect
{
    /// <summary>
    /// The game's client of the game backend: logs the device in (making the account on first use),
    /// keeps the backend id and default name, and offers the reads and writes the game needs. Every
    /// operation is a frame task that logs in first; the service answers off the main thread and
    /// the task picks the answer up on a later frame, so no frame waits for the network.
    /// </summary>
    public sealed class BackendConnect : Component, IBackendNames
    {
        public const string BackendIdKey = "vesk-backend-remote-user-id";
        public const string DefaultNameKey = "vesk-backend-remote-user-default-name";
        public const string ErrorPrefix = "vesk_play_err: ";
        public const string GetOthersInventoryScript = "GetOthersInv";
        public const string GrantItemsScript = "CloudGrantItemsToUser";
        public const int LeaderboardSize = 100;
        public const int AroundPlayerSize = 3;

        internal static readonly JsonSerializerOptions Json = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            IncludeFields = true,
            MaxDepth = 16,
        };

        public IGameBackend Service { get; private set; }
        public bool IsAuthorizationInProgress { get; private set; }
        internal PendingStatistics Pending { get; private set; }
        bool _flushing;

        /// <summary>Makes the persistent object with the connector; nothing is sent.</summary>
        public static BackendConnect Create(IGameBackend service)
        {
            var node = new Node("BackendConnect");
            var connect = node.AddComponent<BackendConnect>();
            connect.Service = service ?? new UnreachableGameBackend();
            connect.Pending = new PendingStatistics();
            node.KeepAcrossScenes();
            return connect;
        }

        public string BackendId
        {
            get
            {
                var id = PlayerPrefs.GetString(BackendIdKey, null);
                return string.IsNullOrEmpty(id) ? null : id;
            }
            set => PlayerPrefs.SetString(BackendIdKey, value ?? "");
        }

        public string DefaultName
        {
            get
            {
                var name = PlayerPrefs.GetString(DefaultNameKey, null);
                return string.IsNullOrEmpty(name) ? GetRandomName() : name;
            }
            set => PlayerPrefs.SetString(DefaultNameKey, value ?? "");
        }

        public string GetRandomName() => GuestName.Create();

        public bool IsLoggedIn => Service.IsLoggedIn;

        static void LogError(BackendError error) => Log.Warning(ErrorPrefix + (error?.GenerateErrorReport() ?? "no report"));

        /// <summary>Waits, one frame at a time, for the service's answer; a faulted call is an error answer.</summary>
        static IEnumerator Await<T>(Task<BackendAnswer<T>> call, Action<BackendAnswer<T>> done)
        {
            while (!call.IsCompleted) yield return null;
            BackendAnswer<T> answer;
            if (call.IsCompletedSuccessfully && call.CompletedResult() != null) answer = call.CompletedResult();
            else answer = BackendAnswer<T>.Failure(new BackendError(BackendError.Unreachable, call.Exception?.GetBaseException().Message ?? "no answer"));
            done(answer);
        }

        public IEnumerator AuthorizeMe()
        {
            if (!IsLoggedIn && !IsAuthorizationInProgress) yield return LogInOrSignUp(null);
            while (IsAuthorizationInProgress) yield return null;
        }

        public IEnumerator LogInOrSignUp(Action<BackendLoginResult, bool> callback)
        {
            bool isNew = false;
            IsAuthorizationInProgress = true;
            BackendLoginResult result = null;
            yield return LogIn(r => result = r);
            var info = result?.InfoResultPayload?.AccountInfo;
            if (info != null && string.IsNullOrEmpty(info.TitleDisplayName))
            {
                isNew = true;
                // Still authorizing: whoever waits on the login reads the profile with its name, not a blank one.
                yield return UpdateDisplayName(DefaultName, null);
            }
            IsAuthorizationInProgress = false;
            callback?.Invoke(result, isNew);
        }

        public IEnumerator LogIn(Action<BackendLoginResult> callback)
        {
            BackendAnswer<BackendLoginResult> answer = null;
            yield return Await(Service.LoginWithDevice(Device(), createAccount: true), a => answer = a);
            BackendLoginResult result = null;
            if (answer.Ok && answer.Result != null && !string.IsNullOrEmpty(answer.Result.PlayerId))
            {
                result = answer.Result;
                var before = BackendId;
                // Worth a line in the log: the profile, statistics and awards of the earlier account are no longer reached.
                if (before != null && before != result.PlayerId)
                    Log.Warning("BackendConnect: this installation now logs in as another account than before (" + Short(before) + " -> " + Short(result.PlayerId) + ")");
                BackendId = result.PlayerId;
                // Statistics of games that could not be sent go now, each batch once.
                if (Pending.Count > 0 && IsActiveAndEnabled) StartTask(SendPending());
            }
            else LogError(answer.Error ?? new BackendError(BackendError.BadResponse, "login answer without a player"));
            callback?.Invoke(result);
        }

        static string Short(string id) => id.Length <= 8 ? id : id[..8] + "…";

        static BackendDevice Device()
        {
            string country = null;
            try
            {
                var region = RegionInfo.CurrentRegion.TwoLetterISORegionName;
                if (region.Length == 2 && char.IsLetter(region[0]) && char.IsLetter(region[1]) && region != "IV") country = region;
            }
            catch (ArgumentException) { }
            return new BackendDevice
            {
                DeviceId = SystemInfo.DeviceUniqueIdentifier,
                DeviceModel = SystemInfo.DeviceModel,
                OperatingSystem = SystemInfo.OperatingSystem,
                Country = country,
            };
        }

        public IEnumerator GetPlayerProfile(Action<BackendPlayerProfile> callback, string userId)
        {
            yield return AuthorizeMe();
            if (!IsLoggedIn) { callback?.Invoke(null); yield break; }
            BackendAnswer<BackendPlayerProfile> answer = null;
            yield return Await(Service.GetPlayerProfile(userId), a => answer = a);
            if (!answer.Ok) LogError(answer.Error);
            callback?.Invoke(answer.Ok ? answer.Result : null);
        }

        public IEnumerator GetPlayerItems(Action<string, List<BackendInventoryItem>> callback, string userId)
        {
            yield return AuthorizeMe();
            if (!IsLoggedIn) { callback?.Invoke(null, null); yield break; }
            string owner = null;
            List<BackendInventoryItem> items = null;
            if (userId != null)
            {
                BackendAnswer<string> answer = null;
                yield return Await(Service.ExecuteScript(GetOthersInventoryScript, JsonSerializer.Serialize(new Dictionary<string, object> { ["ID"] = userId })), a => answer = a);
                if (!answer.Ok) LogError(answer.Error);
                else
                {
                    var inventory = ReadInventoryResult(answer.Result);
                    if (inventory?.Inventory != null) { owner = userId; items = inventory.Inventory; }
                }
            }
            else
            {
                BackendAnswer<BackendCombinedInfo> answer = null;
                yield return Await(Service.GetCombinedInfo(), a => answer = a);
                if (!answer.Ok) LogError(answer.Error);
                else if (answer.Result?.Inventory != null) { owner = answer.Result.PlayerId; items = answer.Result.Inventory; }
            }
            callback?.Invoke(owner, items);
        }

        /// <summary>
        /// Builds the serializer's metadata of the messages written and read here (by reflection, tens of ms on
        /// first use); on a worker ahead, so the frame that first sends one does not pay for it.
        /// </summary>
        public static void PrepareJson()
        {
            _ = JsonSerializer.Serialize(new Dictionary<string, object> { ["ID"] = "", ["ItemIds"] = Array.Empty<string>() });
            _ = ReadInventoryResult("{\"inventory\":[{}]}");
            _ = JsonSerializer.Serialize(new List<PendingStatistics.Batch>(), Json);
        }

        /// <summary>The script's result as an inventory result; null when it is not one.</summary>
        internal static BackendInventoryResult ReadInventoryResult(string json)
        {
            if (string.IsNullOrEmpty(json)) return null;
            try
            {
                using var doc = JsonDocument.Parse(json);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
                return doc.RootElement.Deserialize<BackendInventoryResult>(Json);
            }
            catch (JsonException) { return null; }
        }

        /// <summary>
        /// Grants award items to the player. A grant the service never took (offline, a store that
        /// can't write) is kept and sent after the next login: an award won is not lost.
        /// </summary>
        public IEnumerator GrantItemToUser(Action<object> callback, string userId, string[] itemIds)
        {
            var items = (itemIds ?? Array.Empty<string>()).Where(i => !string.IsNullOrEmpty(i)).ToArray();
            yield return AuthorizeMe();
            // A game that ended before the first login knew no id; the grant is for the player's own account.
            if (string.IsNullOrEmpty(userId)) userId = BackendId;
            bool own = string.IsNullOrEmpty(userId) || userId == BackendId;
            if (!IsLoggedIn)
            {
                if (own && items.Length > 0) Pending.AddGrant(items);
                callback?.Invoke(null);
                yield break;
            }
            BackendAnswer<string> answer = null;
            yield return Await(Service.ExecuteScript(GrantItemsScript, GrantParameter(userId, itemIds ?? Array.Empty<string>())), a => answer = a);
            if (!answer.Ok)
            {
                LogError(answer.Error);
                if (own && items.Length > 0 && Undelivered(answer.Error)) Pending.AddGrant(items);
            }
            callback?.Invoke(answer.Ok ? answer.Result : null);
        }

        static string GrantParameter(string userId, IReadOnlyList<string> items) =>
            JsonSerializer.Serialize(new Dictionary<string, object> { ["ID"] = userId, ["ItemIds"] = items });

        public IEnumerator IncrementPlayerStatistics(Dictionary<string, int> stats, Action<bool> callback)
        {
            var list = new List<BackendStatistic>();
            if (stats != null)
                foreach (var kv in stats)
                    if (!string.IsNullOrEmpty(kv.Key)) list.Add(new BackendStatistic { Name = kv.Key, Value = kv.Value });
            yield return AuthorizeMe();
            if (!IsLoggedIn)
            {
                // Kept on the device and sent after the next login.
                if (list.Count > 0) Pending.Add(PendingStatistics.NewBatchId(), list);
                callback?.Invoke(false);
                yield break;
            }
            var batch = PendingStatistics.NewBatchId();
            BackendAnswer<bool> answer = null;
            yield return Await(Service.UpdateStatistics(list, batch), a => answer = a);
            if (!answer.Ok)
            {
                LogError(answer.Error);
                if (Undelivered(answer.Error) && list.Count > 0) Pending.Add(batch, list);
            }
            callback?.Invoke(true);
        }

        /// <summary>Starts the update on the connector's own component.</summary>
        public void IncrementPlayerStatisticsAsync(Dictionary<string, int> stats, Action<bool> callback)
        {
            if (IsActiveAndEnabled) StartTask(IncrementPlayerStatistics(stats, callback));
            else callback?.Invoke(false);
        }

        // The service never saw it (or lost the session before applying it, or asked for it later:
        // games queued offline arrive faster than it takes them): worth sending again.
        static bool Undelivered(BackendError e) => e == null || e.IsUnreachable || e.HttpStatus == 401 || e.HttpStatus == 429 || e.HttpStatus >= 500;

        /// <summary>Sends the kept batches in order; a batch leaves the queue once the service has answered it.</summary>
        internal IEnumerator SendPending()
        {
            if (_flushing) yield break;
            _flushing = true;
            foreach (var batch in Pending.Snapshot())
            {
                if (!IsLoggedIn) break;
                BackendError error = null;
                if (batch.Items != null)
                    yield return Await(Service.ExecuteScript(GrantItemsScript, GrantParameter(BackendId, batch.Items)), a => error = a.Error);
                else
                    yield return Await(Service.UpdateStatistics(batch.Statistics, batch.Id), a => error = a.Error);
                if (error != null)
                {
                    LogError(error);
                    if (Undelivered(error)) break;
                }
                Pending.Remove(batch.Id);
            }
            _flushing = false;
        }

        public IEnumerator GetLeaderboard(string name, Action<BackendLeaderboardResult> callback)
        {
            yield return AuthorizeMe();
            if (!IsLoggedIn) { callback?.Invoke(null); yield break; }
            BackendAnswer<BackendLeaderboardResult> answer = null;
            yield return Await(Service.GetLeaderboard(name, 0, LeaderboardSize), a => answer = a);
            if (!answer.Ok) LogError(answer.Error);
            callback?.Invoke(answer.Ok ? answer.Result : null);
        }

        public IEnumerator GetLeaderboardAroundPlayer(string name, Action<BackendLeaderboardAroundPlayerResult> callback)
        {
            yield return AuthorizeMe();
            if (!IsLoggedIn) { callback?.Invoke(null); yield break; }
            BackendAnswer<BackendLeaderboardAroundPlayerResult> answer = null;
            yield return Await(Service.GetLeaderboardAroundPlayer(name, AroundPlayerSize), a => answer = a);
            if (!answer.Ok) LogError(answer.Error);
            callback?.Invoke(answer.Ok ? answer.Result : null);
        }

        public IEnumerator SetDisplayName(string name, Action<string> callback)
        {
            yield return AuthorizeMe();
            if (!IsLoggedIn) { callback?.Invoke(null); yield break; }
            yield return UpdateDisplayName(name, callback);
        }

        IEnumerator UpdateDisplayName(string name, Action<string> callback)
        {
            BackendAnswer<bool> answer = null;
            yield return Await(Service.UpdateDisplayName(name), a => answer = a);
            if (!answer.Ok) LogError(answer.Error);
            callback?.Invoke(name);
        }

        public IEnumerator SetAvatarUrl(string url, Action<string> callback)
        {
            yield return AuthorizeMe();
            if (!IsLoggedIn) { callback?.Invoke(null); yield break; }
            BackendAnswer<bool> answer = null;
            yield return Await(Service.UpdateAvatarUrl(url), a => answer = a);
            if (!answer.Ok) LogError(answer.Error);
            callback?.Invoke(url);
        }
    }
}
