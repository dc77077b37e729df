/*
 * Defines the bodies the backend and its clients exchange, plus the paths they are posted to. The
 * types hold data and no logic: BackendJson.Options fixes how they look as JSON, in camelCase and
 * with null properties left out. A property missing from incoming JSON raises no error and keeps
 * its default, null for a list or string and 0 or false for a plain value, so receivers have to
 * check for these. Renaming a property changes the wire name too, and a peer that still sends the
 * old name has its value silently ignored.
 */
using System.Text.Json;

namespace Kavlo.Backend.Wire
{
    // The backend's requests and answers, as they travel as JSON (camelCase names).

    public sealed class LocationMessage
    {
        public string CountryCode { get; set; }
    }

    public sealed class StatisticMessage
    {
        public string Name { get; set; }
        /// <summary>
        /// An int, while StatisticRow and StatisticChange hold a long: a number above 2147483647
        /// doesn't fit here, and reading one from JSON throws a JsonException.
        /// </summary>
        public int Value { get; set; }
    }

    public sealed class PlayerProfileMessage
    {
        public string PlayerId { get; set; }
        public string DisplayName { get; set; }
        public string AvatarUrl { get; set; }
        public List<LocationMessage> Locations { get; set; }
        public List<StatisticMessage> Statistics { get; set; }
    }

    public sealed class InventoryItemMessage
    {
        public string ItemInstanceId { get; set; }
        public string ItemId { get; set; }
        public string ItemClass { get; set; }
        public string DisplayName { get; set; }
        /// <summary>
        /// Null is left out of the JSON while 0 is written, so a reader can tell an item without a
        /// use count from one that is used up.
        /// </summary>
        public int? RemainingUses { get; set; }
    }

    public sealed class LeaderboardEntryMessage
    {
        public string PlayerId { get; set; }
        public string DisplayName { get; set; }
        public int Position { get; set; }
        public int StatValue { get; set; }
        /// <summary>
        /// The deepest nesting of the typed messages: result, list, entry, profile, list and
        /// location make 6 levels, within the MaxDepth of 16 in BackendJson.
        /// </summary>
        public PlayerProfileMessage Profile { get; set; }
    }

    public sealed class LeaderboardResultMessage
    {
        public List<LeaderboardEntryMessage> Leaderboard { get; set; }
        /// <summary>
        /// Left out of the JSON when null. A DateTime of kind Utc is written with a trailing Z, one
        /// of unspecified kind without any offset.
        /// </summary>
        public DateTime? NextReset { get; set; }
    }

    public sealed class LeaderboardAroundPlayerResultMessage
    {
        public List<LeaderboardEntryMessage> Leaderboard { get; set; }
    }

    public sealed class LoginRequest
    {
        public string DeviceId { get; set; }
        public string DeviceModel { get; set; }
        public string OperatingSystem { get; set; }
        /// <summary>
        /// Reads as false when the client leaves it out, so an account is asked for explicitly.
        /// </summary>
        public bool CreateAccount { get; set; }
        /// <summary>The device's region, two letters; optional.</summary>
        public string Country { get; set; }
    }

    public sealed class AccountInfoMessage
    {
        public string TitleDisplayName { get; set; }
    }

    public sealed class LoginInfoMessage
    {
        public AccountInfoMessage AccountInfo { get; set; }
        public PlayerProfileMessage PlayerProfile { get; set; }
    }

    public sealed class LoginResultMessage
    {
        public string PlayerId { get; set; }
        public string SessionToken { get; set; }
        public bool NewlyCreated { get; set; }
        public LoginInfoMessage InfoResultPayload { get; set; }
    }

    public sealed class ProfileRequest
    {
        /// <summary>Null: the caller's own profile.</summary>
        public string PlayerId { get; set; }
    }

    public sealed class CombinedInfoResultMessage
    {
        public string PlayerId { get; set; }
        public List<InventoryItemMessage> Inventory { get; set; }
    }

    public sealed class InventoryResultMessage
    {
        public List<InventoryItemMessage> Inventory { get; set; }
    }

    public sealed class ScriptRequest
    {
        public string FunctionName { get; set; }
        /// <summary>
        /// Any JSON value, kept unparsed. When the property is missing its ValueKind is Undefined,
        /// which can't be serialized again; an explicit null arrives as ValueKind Null. Its nesting
        /// counts towards MaxDepth, and the request object already takes one of the 16 levels.
        /// </summary>
        public JsonElement FunctionParameter { get; set; }
    }

    public sealed class ScriptResultMessage
    {
        public string FunctionName { get; set; }
        /// <summary>
        /// Nullable, unlike the request's parameter, so that a script without a result can be
        /// answered by leaving the property out.
        /// </summary>
        public JsonElement? FunctionResult { get; set; }
    }

    public sealed class StatisticsUpdateRequest
    {
        public List<StatisticMessage> Statistics { get; set; }
        /// <summary>Optional: a batch sent again after a lost answer is applied once.</summary>
        public string BatchId { get; set; }
    }

    public sealed class StatisticsUpdateResultMessage
    {
        /// <summary>False when the batch had been applied before.</summary>
        public bool Applied { get; set; }
    }

    public sealed class LeaderboardRequest
    {
        public string StatisticName { get; set; }
        public int StartPosition { get; set; }
        public int MaxResultsCount { get; set; }
    }

    public sealed class LeaderboardAroundPlayerRequest
    {
        public string StatisticName { get; set; }
        public int MaxResultsCount { get; set; }
    }

    public sealed class DisplayNameRequest
    {
        public string DisplayName { get; set; }
    }

    public sealed class AvatarUrlRequest
    {
        public string ImageUrl { get; set; }
    }

    public sealed class ErrorMessage
    {
        public string Error { get; set; }
        public string Message { get; set; }
    }

    /// <summary>The paths of the backend's operations, shared by the server and the HTTP client.</summary>
    public static class BackendPaths
    {
        public const string Login = "/backend/login";
        public const string Profile = "/backend/profile";
        public const string Inventory = "/backend/inventory";
        public const string Script = "/backend/script";
        public const string Statistics = "/backend/statistics";
        public const string Leaderboard = "/backend/leaderboard";
        /// <summary>
        /// Begins with the whole Leaderboard path, so a match by prefix would confuse the two;
        /// compare complete paths.
        /// </summary>
        public const string LeaderboardAroundPlayer = "/backend/leaderboard/around";
        public const string DisplayName = "/backend/displayname";
        public const string AvatarUrl = "/backend/avatar";
        /// <summary>
        /// This path and the next lie outside "/backend/", so a rule written for that prefix
        /// doesn't cover them.
        /// </summary>
        public const string CreateUser = "/createUser";
        public const string UpdateUser = "/updateUser";
    }
}
