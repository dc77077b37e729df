/*
 * Wraps a social network as a component on a node that outlives scene changes. Create stores the
 * network, then InitializeAsync runs Initialization as a frame task, which settles Status as
 * Available or Unavailable. The network answers through callbacks, so the tasks poll a local flag
 * frame by frame and call their own caller back once it is set. LogEvent relies on Status, while
 * Login and the Graph reads look at Network itself.
 */
using System.Collections;
using Kavlo.Platform.Social;
using Kavlo.Runtime;
using Vesk.Core;

namespace Vesk.Connect
{
    /// <summary>
    /// The bridge to the social network: initialises it, reports activations, is an analytics
    /// sink, and logs the player in to read their name and a square picture.
    /// </summary>
    public class SocialConnect : Component, IEventsLogger
    {
        const string Tag = "SocialConnect";
        static readonly string[] ReadPermissions = { "public_profile" };
        const string NameQuery = "/me?fields=name";
        /// <summary>
        /// With redirect=false the answer is a map holding the picture's address, which
        /// GetUserAvatar reads, rather than the image itself.
        /// </summary>
        const string PictureQuery = "/me/picture?redirect=false&type=square&width=256&height=256";

        public ServiceStatus Status { get; private set; }
        public ISocialNetwork Network { get; private set; }
        public bool IsLoggedIn => Network != null && Network.IsLoggedIn;

        /// <summary>
        /// True while Initialization waits for its answer, so that a resume in that time does not
        /// activate the app on top of OnInitialized.
        /// </summary>
        bool _initializing;

        /// <summary>
        /// A null network is accepted: initialisation then ends as Unavailable, and logins and
        /// reads still call back.
        /// </summary>
        public static SocialConnect Create(ISocialNetwork network = null)
        {
            var node = new Node("VeskSocialConnect");
            node.KeepAcrossScenes();
            var c = node.AddComponent<SocialConnect>();
            c.Status = ServiceStatus.None;
            c.Network = network;
            return c;
        }

        public void InitializeAsync(Action callback) => StartTask(Initialization(callback));

        IEnumerator Initialization(Action callback)
        {
            // Only Available ends the task early; after Unavailable a further call tries the
            // network again.
            if (Status == ServiceStatus.Available)
            {
                Log.Warning(Tag + ": already available");
                callback?.Invoke();
                yield break;
            }
            if (Network == null)
            {
                Log.Warning(Tag + ": no social network on this device");
                Status = ServiceStatus.Unavailable;
                callback?.Invoke();
                yield break;
            }
            bool answered = false;
            _initializing = true;
            try
            {
                Network.Initialize(() =>
                {
                    // Runs before the flag is set, so Status is settled by the time the caller's
                    // callback runs.
                    OnInitialized();
                    answered = true;
                });
            }
            catch (Exception e)
            {
                Log.Warning(Tag + ": " + e.Message);
                Status = ServiceStatus.Unavailable;
                // A throw from Initialize itself counts as the answer; otherwise the loop below
                // would keep waiting.
                answered = true;
            }
            while (!answered) yield return null;
            _initializing = false;
            callback?.Invoke();
        }

        void OnInitialized()
        {
            try
            {
                if (Network.IsInitialized)
                {
                    // Set before activation, but a throw from ActivateApp lands in the catch and
                    // turns it to Unavailable.
                    Status = ServiceStatus.Available;
                    Network.ActivateApp();
                }
                else Status = ServiceStatus.Unavailable;
            }
            catch (Exception e)
            {
                Log.Warning(Tag + ": " + e.Message);
                Status = ServiceStatus.Unavailable;
            }
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (paused || Network == null || _initializing) return;
            // A failed activation on resume is only logged; Status keeps its value.
            try { if (Network.IsInitialized) Network.ActivateApp(); }
            catch (Exception e) { Log.Warning(Tag + ": " + e.Message); }
        }

        /// <summary>Logs the player in with read access to the public profile; the callback gets the network's answer.</summary>
        public IEnumerator Login(Action<SocialLoginResult> callback)
        {
            if (Network == null)
            {
                callback?.Invoke(new SocialLoginResult { Error = "no social network" });
                yield break;
            }
            SocialLoginResult result = null;
            bool answered = false;
            Network.LogInWithReadPermissions(ReadPermissions, r =>
            {
                result = r;
                answered = true;
            });
            while (!answered) yield return null;
            // An error is logged but not swallowed: the caller gets the same result object, which
            // is null if the network handed over null.
            if (!string.IsNullOrEmpty(result?.Error)) Log.Info(Tag + ": " + Log.Excerpt(result.Error));
            callback?.Invoke(result);
        }

        /// <summary>
        /// A missing name ends as null, because Graph catches what the reader throws.
        /// </summary>
        public IEnumerator GetUserName(Action<string> callback) =>
            Graph(NameQuery, map => map["name"]?.ToString(), callback);

        /// <summary>
        /// The address is nested: {"data": {"url": "x"}} gives "x". A data value that is not a map,
        /// or a url that is not a string, gives null.
        /// </summary>
        public IEnumerator GetUserAvatar(Action<string> callback) =>
            Graph(PictureQuery, map => (map["data"] as IDictionary<string, object>)?["url"] as string, callback);

        IEnumerator Graph(string query, Func<IDictionary<string, object>, string> read, Action<string> callback)
        {
            string value = null;
            // Starts true so that a player who is not logged in skips the wait and gets null at
            // once.
            bool handled = true;
            if (IsLoggedIn)
            {
                handled = false;
                Network.GraphGet(query, answer =>
                {
                    try
                    {
                        // Throwing here sends a missing map down the same path as a failed read:
                        // logged, with value left null.
                        var map = answer?.ResultDictionary ?? throw new InvalidOperationException("no answer map" + (answer?.Error != null ? ": " + answer.Error : ""));
                        value = read(map);
                    }
                    catch (Exception e) { Log.Warning(Tag + ": " + e); }
                    // Outside the try, so a failed read also ends the wait.
                    handled = true;
                });
            }
            while (!handled) yield return null;
            callback?.Invoke(value);
        }

        public void LogEvent(string eventName, Dictionary<string, object> args = null)
        {
            if (Status != ServiceStatus.Available)
            {
                Log.Warning(Tag + ": cant log event - status is " + Status);
                return;
            }
            // Network needs no null check, since Status becomes Available only through its own
            // callback. The arguments are copied, so the caller's dictionary is not shared.
            Network.LogAppEvent(eventName, null, args == null ? null : new Dictionary<string, object>(args));
        }
    }
}
