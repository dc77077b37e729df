/*
 * Gives the installation a server-side user record and sends later details to it. A public post
 * starts a frame task that goes through AuthorizeMe, which runs LoginTask if no id is stored yet,
 * and then sends an update form led by that id. All requests pass through Post, which turns every
 * failed call into an empty JSON object, so the tasks handle text and not errors. The id lives in
 * the preferences store, and the in-progress flag lets posts that overlap share one creation
 * request. If there is still no id after authorization, the update is given up.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Kavlo.Platform.Backend;
using Kavlo.Runtime;
using Vesk.Connect.Model.Rest.Response;

namespace Vesk.Connect
{
    /// <summary>
    /// Keeps one user record for the installation through two cloud functions: "/createUser"
    /// makes it (lazily, at the first post) and "/updateUser" adds fields. Posts are
    /// fire-and-forget; their answers are only logged.
    /// </summary>
    public sealed class CloudConnect : Component
    {
        public const string UserIdKey = "vc-cc-user-id";
        public const string OS = "android";
        public const string EmptyResponse = "{}";
        public const string CreateUserPath = "/createUser";
        public const string UpdateUserPath = "/updateUser";

        public ICloudFunctions Service { get; private set; }
        public bool IsAuthorizationInProgress { get; private set; }

        public static CloudConnect Create(ICloudFunctions service)
        {
            var node = new Node("CloudConnect");
            var connect = node.AddComponent<CloudConnect>();
            // A null service is replaced here so that Post can call Service without a null check.
            connect.Service = service ?? new UnreachableCloudFunctions();
            node.KeepAcrossScenes();
            return connect;
        }

        /// <summary>
        /// Read from the preferences store each time, with no copy in memory. Setting null writes
        /// an empty string, which IsLoggedIn treats as no record.
        /// </summary>
        public string UserID
        {
            get => PlayerPrefs.GetString(UserIdKey, null);
            set => PlayerPrefs.SetString(UserIdKey, value ?? "");
        }

        public bool IsLoggedIn => !string.IsNullOrEmpty(UserID);

        public void AppendSystemHeaders(List<KeyValuePair<string, string>> headers)
        {
            headers.Add(new KeyValuePair<string, string>("os", OS));
            headers.Add(new KeyValuePair<string, string>("device_id", SystemInfo.DeviceUniqueIdentifier));
        }

        /// <summary>
        /// Waits frame by frame, with no time limit of its own, and then hands the text to the
        /// callback, since an iterator cannot return it. A reply that is not a network error and
        /// has a body is passed on unchanged, whatever the body says.
        /// </summary>
        IEnumerator Post(string path, List<KeyValuePair<string, string>> form, Action<string> answer)
        {
            var headers = new List<KeyValuePair<string, string>>(2);
            AppendSystemHeaders(headers);
            var call = Service.PostForm(path, form, headers);
            while (!call.IsCompleted) yield return null;
            string text = EmptyResponse;
            // Only a call that succeeded is asked for its result; a faulted or cancelled one
            // counts as no reply and leaves the text at "{}".
            var reply = call.IsCompletedSuccessfully ? call.CompletedResult() : null;
            if (reply != null && !reply.NetworkError && !string.IsNullOrEmpty(reply.Body))
                text = reply.Body;
            answer(text);
        }

        /// <summary>
        /// The first caller without an id runs LoginTask; a second one arriving meanwhile sees the
        /// flag, skips the login and waits in the loop. Both can return without an id, so callers
        /// must check IsLoggedIn afterwards.
        /// </summary>
        public IEnumerator AuthorizeMe()
        {
            if (!IsLoggedIn && !IsAuthorizationInProgress) yield return LoginTask();
            while (IsAuthorizationInProgress) yield return null;
        }

        public IEnumerator LoginTask()
        {
            // Raised before the first yield, so that no other task can start a second creation
            // while this one waits.
            IsAuthorizationInProgress = true;
            var form = new List<KeyValuePair<string, string>>
            {
                new("create_account", "1"),
                new("os", OS),
                new("os_info", SystemInfo.OperatingSystem),
                new("device_id", SystemInfo.DeviceUniqueIdentifier),
                new("device_model", SystemInfo.DeviceModel),
            };
            string text = EmptyResponse;
            yield return Post(CreateUserPath, form, t => text = t);
            var response = ReadLoginResponse(text);
            Log.Info("LoginTask response: " + Log.Excerpt(text));
            // A failed call arrives as "{}", which gives a null id, so nothing is stored and the
            // next post tries to create the record again.
            if (!string.IsNullOrEmpty(response?.id)) UserID = response.id;
            yield return null;
            // Cleared after the id is stored, so tasks waiting in AuthorizeMe find it when they go
            // on.
            IsAuthorizationInProgress = false;
        }

        /// <summary>
        /// Returns null for broken JSON or a root that is not an object, and a response with a null
        /// id when "id" is missing or not a string: {"id":42} gives a null id, {"id":"42"} gives
        /// "42".
        /// </summary>
        internal static LoginResponse ReadLoginResponse(string text)
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
                if (!doc.RootElement.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String) return new LoginResponse();
                return new LoginResponse { id = id.GetString() };
            }
            catch (JsonException) { return null; }
        }

        public void PostUserData(string backendId, string attributionId, string userName, string userAvatar, string pushToken)
        {
            // On an inactive or disabled component the post is dropped, not kept for later.
            if (IsActiveAndEnabled) StartTask(PostUserDataTask(backendId, attributionId, userName, userAvatar, pushToken));
        }

        public void PostUserStatistics(Dictionary<string, int> stats)
        {
            if (IsActiveAndEnabled) StartTask(PostUserStatisticsTask(stats));
        }

        IEnumerator PostUserDataTask(string backendId, string attributionId, string userName, string userAvatar, string pushToken)
        {
            yield return AuthorizeMe();
            if (!IsLoggedIn) yield break;
            var form = new List<KeyValuePair<string, string>> { new("id", UserID) };
            // Empty values are left out, so the form names only the fields that have something to
            // say. With all five empty, the id alone is still posted.
            void Add(string key, string value) { if (!string.IsNullOrEmpty(value)) form.Add(new(key, value)); }
            Add("backend_id", backendId);
            Add("attribution_id", attributionId);
            Add("name", userName);
            Add("avatar", userAvatar);
            Add("push_token", pushToken);
            string text = EmptyResponse;
            yield return Post(UpdateUserPath, form, t => text = t);
            Log.Info("PostBackendID response: " + Log.Excerpt(text));
            yield return null;
        }

        IEnumerator PostUserStatisticsTask(Dictionary<string, int> stats)
        {
            yield return AuthorizeMe();
            if (!IsLoggedIn) yield break;
            var form = new List<KeyValuePair<string, string>> { new("id", UserID) };
            // Null statistics still send a form with just the id. The invariant culture keeps the
            // digits and the minus sign the same on each device.
            if (stats != null)
                foreach (var kv in stats) form.Add(new(kv.Key, kv.Value.ToString(CultureInfo.InvariantCulture)));
            string text = EmptyResponse;
            yield return Post(UpdateUserPath, form, t => text = t);
            Log.Info("PostUserStatisticsTask response: " + Log.Excerpt(text));
            yield return null;
        }
    }
}
