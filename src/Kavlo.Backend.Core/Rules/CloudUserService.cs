/*
 * Creates and updates cloud user records in an IBackendStore from posted form fields. Both entry
 * points bound the form with CheckValues, then match its names against fixed sets or
 * StatisticCatalogue, and call the store to write only as their last check passes, so a refused
 * post writes no fields. Creation stores a hash of the device id; an update hashes the header
 * again and compares the two. Refusals are thrown as BackendException with a BackendErrors code.
 */
using System.Globalization;
using System.Security.Cryptography;
using Kavlo.Backend.Store;

namespace Kavlo.Backend
{
    /// <summary>
    /// The two cloud functions that keep one user record per installation. A record is changed
    /// only from the device that made it (its "device_id" header), so knowing an id is not enough.
    /// </summary>
    public sealed class CloudUserService
    {
        public const int MaxValueLength = 512;
        public const int MaxFields = 40;

        static readonly HashSet<string> DataFields = new(StringComparer.Ordinal) { "backend_id", "attribution_id", "name", "avatar", "push_token" };
        /// <summary>
        /// Names accepted on creation, matched with case. "create_account" and "device_id" are
        /// accepted but not saved among the record's fields.
        /// </summary>
        static readonly HashSet<string> CreateFields = new(StringComparer.Ordinal) { "create_account", "os", "os_info", "device_id", "device_model" };

        readonly IBackendStore _store;
        readonly IBackendClock _clock;

        public CloudUserService(IBackendStore store, IBackendClock clock = null)
        {
            _store = store;
            _clock = clock ?? SystemBackendClock.Instance;
        }

        static BackendException Refuse(string code, string message) => new BackendException(code, message);

        /// <summary>
        /// Ownership rests on this hash being repeatable: changing the prefix would make existing
        /// records refuse their own devices.
        /// </summary>
        static string DeviceHash(string deviceId)
        {
            if (string.IsNullOrWhiteSpace(deviceId) || deviceId.Length > BackendService.MaxDeviceIdLength)
                throw Refuse(BackendErrors.BadRequest, "device id missing or malformed");
            return BackendService.Hash("cloud-device:" + deviceId);
        }

        /// <summary>
        /// Runs before any other loop over the form, which bounds their work. Null values pass, so
        /// callers must handle them.
        /// </summary>
        static void CheckValues(IReadOnlyList<KeyValuePair<string, string>> form)
        {
            if (form.Count > MaxFields) throw Refuse(BackendErrors.TooLarge, "too many fields");
            foreach (var kv in form)
            {
                if (kv.Key == null || kv.Key.Length > 64) throw Refuse(BackendErrors.BadRequest, "malformed field name");
                if (kv.Value != null && kv.Value.Length > MaxValueLength) throw Refuse(BackendErrors.TooLarge, "field " + kv.Key + " too long");
            }
        }

        /// <summary>
        /// The first match wins when a name is repeated. Null means either absent or posted without
        /// a value.
        /// </summary>
        static string Field(IReadOnlyList<KeyValuePair<string, string>> form, string name)
        {
            foreach (var kv in form) if (kv.Key == name) return kv.Value;
            return null;
        }

        // A name and a picture are held to the rules of the backend's profiles.
        static string CheckedDataField(string name, string value)
        {
            // Empty skips both rules, so a name or avatar can be stored as empty.
            if (value.Length == 0) return value;
            if (name == "name" && !ProfileRules.IsDisplayName(value, BackendService.MaxDisplayNameLength))
                throw Refuse(BackendErrors.InvalidName, "name holds characters a display name cannot");
            if (name == "avatar" && !ProfileRules.IsAvatar(value, BackendService.MaxAvatarUrlLength))
                throw Refuse(BackendErrors.InvalidUrl, "avatar must be a library picture or an http(s) address on a public host");
            return value;
        }

        /// <summary>"/createUser": makes the record and answers its id.</summary>
        public string CreateUser(IReadOnlyList<KeyValuePair<string, string>> form, string deviceIdHeader)
        {
            CheckValues(form);
            if (Field(form, "create_account") != "1") throw Refuse(BackendErrors.BadRequest, "create_account must be 1");
            foreach (var kv in form)
                if (!CreateFields.Contains(kv.Key)) throw Refuse(BackendErrors.BadRequest, "unknown field " + kv.Key);
            // The form's id is used only when the header is null; an empty header is refused by
            // DeviceHash, with no fallback.
            var device = DeviceHash(deviceIdHeader ?? Field(form, "device_id"));
            // The device id itself is not kept: the hash is enough to recognise the device.
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var name in new[] { "os", "os_info", "device_model" })
            {
                var v = Field(form, name);
                if (!string.IsNullOrEmpty(v)) fields[name] = v;
            }
            // Twelve random bytes give 24 hex characters, within the 64 that UpdateUser accepts.
            var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();
            _store.InsertCloudUser(id, device, fields, _clock.UtcNow);
            return id;
        }

        /// <summary>
        /// "/updateUser": adds or changes fields of the caller's record. A post with statistics
        /// asks <paramref name="statisticsPermit"/> (given the record id, once the record is known
        /// to be the caller's) and is refused when it says no.
        /// </summary>
        public void UpdateUser(IReadOnlyList<KeyValuePair<string, string>> form, string deviceIdHeader, Func<string, bool> statisticsPermit = null)
        {
            CheckValues(form);
            var id = Field(form, "id");
            if (string.IsNullOrEmpty(id) || id.Length > 64) throw Refuse(BackendErrors.BadRequest, "missing id");
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            var post = new List<(StatisticDefinition, long)>();
            foreach (var kv in form)
            {
                if (kv.Key == "id") continue;
                // A repeated field keeps its last value, and null is stored as empty.
                if (DataFields.Contains(kv.Key)) { fields[kv.Key] = CheckedDataField(kv.Key, kv.Value ?? ""); continue; }
                var def = StatisticCatalogue.Find(kv.Key) ?? throw Refuse(BackendErrors.UnknownStatistic, "unknown field " + kv.Key);
                // NumberStyles.None takes digits only, so "-1", "+5", " 7", empty and null all
                // fail, as does anything over int's range. "007" parses to 7 and is stored as "7".
                if (!int.TryParse(kv.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v > def.MaxPerPost)
                    throw Refuse(BackendErrors.InvalidStatisticValue, def.Name + " takes 0 to " + def.MaxPerPost);
                post.Add((def, v));
                fields[def.Name] = v.ToString(CultureInfo.InvariantCulture);
            }
            // Each value has met its own cap; this judges them together. SingleGames=1 with
            // TriplesGames=1 is refused because one post reports one game.
            GameLimits.CheckPost(post);
            var owner = _store.FindCloudUserDevice(id) ?? throw Refuse(BackendErrors.AccountNotFound, "no such record");
            // The comparison takes the same time wherever equal-length hashes differ. A missing
            // header is refused inside DeviceHash as a bad request, not as forbidden.
            if (!CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(owner), System.Text.Encoding.ASCII.GetBytes(DeviceHash(deviceIdHeader))))
                throw Refuse(BackendErrors.Forbidden, "the record belongs to another device");
            // Asked last, so a post refused by an earlier check never reaches the permit. A
            // statistic of 0 still counts as a post; profile fields alone do not ask.
            if (post.Count > 0 && statisticsPermit != null && !statisticsPermit(id))
                throw Refuse(BackendErrors.TooManyRequests, "statistics are posted once per game");
            _store.UpdateCloudUser(id, fields, _clock.UtcNow);
        }
    }
}
