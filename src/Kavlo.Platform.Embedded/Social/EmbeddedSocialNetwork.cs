/*
 * Plays the social network from a local JSON file and a queue of delayed answers. Initialize,
 * GraphGet and logins that lack an account or a face answer through the queue, so they arrive only
 * from a later Tick; a login put to the face answers inside the face's own callback. An allowed
 * login keeps the account in memory, and GraphGet reads that copy, not the file. Activations and
 * app events go straight to the journal.
 */
using System.Text.Json;
using Kavlo.Platform.Embedded.Analytics;
using Kavlo.Platform.Embedded.Services;
using Kavlo.Platform.Services;
using Kavlo.Platform.Social;

namespace Kavlo.Platform.Embedded.Social
{
    /// <summary>
    /// The social network on a desktop: the account is a file in the data folder
    /// ("social-account.json": id, name, picture); a login asks the player through the face and
    /// fails when there is no account. App events go to the analytics journal.
    /// </summary>
    public sealed class EmbeddedSocialNetwork : ISocialNetwork, IFrameDriven, IHasFace<ISocialLoginFace>
    {
        public const string Sink = "social";
        public const string AccountFileName = "social-account.json";

        sealed class Account
        {
            public string Id;
            public string Name;
            public string Picture;
        }

        readonly DelayedCalls _later = new DelayedCalls();
        readonly AnalyticsJournal _journal;
        readonly SocialSettings _settings;
        readonly string _accountPath;
        /// <summary>
        /// Null until the player allows a login; a later login that fails or is cancelled leaves
        /// the earlier account in place.
        /// </summary>
        Account _loggedIn;

        public ISocialLoginFace Face { get; set; }
        public bool IsInitialized { get; private set; }
        public bool IsLoggedIn => _loggedIn != null;

        public EmbeddedSocialNetwork(AnalyticsJournal journal, SocialSettings settings, string dataFolder)
        {
            _journal = journal;
            _settings = settings ?? new SocialSettings();
            _accountPath = Path.Combine(dataFolder ?? ".", AccountFileName);
        }

        public void Tick(double realSeconds) => _later.Tick(realSeconds);

        public void Initialize(Action onInitialized)
        {
            // The callback runs whether or not the start succeeds, and the flag is set before it,
            // so a caller must read IsInitialized and not take the call itself as success.
            _later.After(_settings.InitDelaySeconds, () =>
            {
                IsInitialized = !_settings.InitFails;
                onInitialized?.Invoke();
            });
        }

        public void ActivateApp() => _journal.Write(Sink, "activation", "activate_app", null);

        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> answer)
        {
            // Read again at each login, so an edited file counts from the next attempt; Answer
            // keeps this copy while the face is asking.
            var account = ReadAccount();
            if (account == null)
            {
                _later.After(0.1, () => answer?.Invoke(new SocialLoginResult { Error = "no social account on this computer" }));
                return;
            }
            void Answer(bool allowed)
            {
                if (!allowed) { answer?.Invoke(new SocialLoginResult { Cancelled = true }); return; }
                _loggedIn = account;
                answer?.Invoke(new SocialLoginResult { UserId = account.Id, AccessToken = "desktop-" + account.Id });
            }
            var face = Face;
            // With nobody to ask, the login counts as cancelled, not as an error, and goes through
            // the queue so the caller is not called back from within its own call.
            if (face == null) { _later.After(0, () => Answer(false)); return; }
            // A second reply from the face is dropped, so one login gives at most one answer.
            bool answered = false;
            face.AskLogin(account.Name, allowed =>
            {
                if (answered) return;
                answered = true;
                Answer(allowed);
            });
        }

        public void GraphGet(string query, Action<SocialGraphResult> answer)
        {
            // The result is built now and only delivered later, so a login completed during the
            // delay does not change this answer.
            var account = _loggedIn;
            // The picture path also begins with "/me", so it has to be tested first or it would
            // get the id and name.
            SocialGraphResult result;
            if (account == null) result = new SocialGraphResult { Error = "not logged in" };
            else if (query != null && query.StartsWith("/me/picture", StringComparison.Ordinal))
                result = new SocialGraphResult
                {
                    ResultDictionary = new Dictionary<string, object>
                    {
                        ["data"] = new Dictionary<string, object> { ["url"] = account.Picture, ["width"] = 256, ["height"] = 256 },
                    },
                };
            else if (query != null && query.StartsWith("/me", StringComparison.Ordinal))
                result = new SocialGraphResult { ResultDictionary = new Dictionary<string, object> { ["id"] = account.Id, ["name"] = account.Name } };
            else result = new SocialGraphResult { Error = "unknown request " + query };
            _later.After(0.15, () => answer?.Invoke(result));
        }

        public void LogAppEvent(string name, float? valueToSum, IDictionary<string, object> parameters) =>
            _journal.Write(Sink, "event", name, parameters);

        /// <summary>The account file, or null when absent or broken (then logged).</summary>
        Account ReadAccount()
        {
            if (!File.Exists(_accountPath)) return null;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(_accountPath));
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
                // Gives null for a missing key or a value that is not a string, so a numeric id of
                // 42 is read as absent and becomes "desktop-user".
                string Text(string key) => root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                var name = Text("name");
                if (string.IsNullOrWhiteSpace(name)) throw new FormatException("no name");
                return new Account { Id = Text("id") ?? "desktop-user", Name = name, Picture = Text("picture") };
            }
            catch (Exception e)
            {
                Log.Warning("EmbeddedSocialNetwork: unreadable " + _accountPath + " (" + e.Message + "); read as no account");
                return null;
            }
        }
    }
}
