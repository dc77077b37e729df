namespace Kavlo.Platform.Backend
{
    /// <summary>Why a backend call failed. The report is printable and holds no personal data.</summary>
    public sealed class BackendError
    {
        public const string Unreachable = "Unreachable";
        public const string BadResponse = "BadResponse";

        public string Code;
        public string Message;
        /// <summary>The HTTP status of the answer; 0 when there was none.</summary>
        public int HttpStatus;

        public bool IsUnreachable => Code == Unreachable;

        public BackendError(string code, string message, int httpStatus = 0)
        {
            Code = code;
            Message = message;
            HttpStatus = httpStatus;
        }

        /// <summary>The code and message come from the server's answer: both are shortened and escaped.</summary>
        public string GenerateErrorReport() =>
            HttpStatus > 0 ? Log.Excerpt(Code, 40) + " (" + HttpStatus + "): " + Log.Excerpt(Message) : Log.Excerpt(Code, 40) + ": " + Log.Excerpt(Message);

        public override string ToString() => GenerateErrorReport();
    }
}
