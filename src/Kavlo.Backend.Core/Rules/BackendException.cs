/*
 * Names the reasons a backend call can be refused and carries one of them in an exception. The
 * thrower picks a code, BackendException keeps it beside the message, and HttpStatus turns it into
 * the response status.
 */
namespace Kavlo.Backend
{
    /// <summary>Error codes of refused backend calls, and the HTTP status each travels with.</summary>
    public static class BackendErrors
    {
        public const string BadRequest = "BadRequest";
        public const string NotAuthenticated = "NotAuthenticated";
        public const string AccountNotFound = "AccountNotFound";
        public const string PlayerNotFound = "PlayerNotFound";
        public const string InvalidName = "InvalidName";
        public const string InvalidUrl = "InvalidUrl";
        public const string UnknownStatistic = "UnknownStatistic";
        public const string InvalidStatisticValue = "InvalidStatisticValue";
        public const string UnknownScript = "UnknownScript";
        public const string UnknownItem = "UnknownItem";
        public const string Forbidden = "Forbidden";
        public const string TooLarge = "TooLarge";
        public const string StoreUnavailable = "StoreUnavailable";
        public const string TooManyRequests = "TooManyRequests";

        /// <summary>
        /// Codes without a line of their own, such as InvalidName or UnknownItem, travel as 400,
        /// and so does a string that is no code here. A new code that needs another status must be
        /// added to the switch.
        /// </summary>
        public static int HttpStatus(string code) => code switch
        {
            NotAuthenticated => 401,
            Forbidden => 403,
            AccountNotFound or PlayerNotFound => 404,
            TooLarge => 413,
            TooManyRequests => 429,
            StoreUnavailable => 503,
            _ => 400,
        };
    }

    /// <summary>A refused call: nothing was changed.</summary>
    public sealed class BackendException : Exception
    {
        /// <summary>
        /// Taken as given, without a check against BackendErrors.
        /// </summary>
        public string Code { get; }
        public BackendException(string code, string message) : base(message) { Code = code; }
    }
}
