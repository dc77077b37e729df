namespace Kavlo.Platform.Backend
{
    /// <summary>The answer of a cloud function: a network failure, or a status and a body.</summary>
    public sealed class CloudAnswer
    {
        public bool NetworkError;
        public int StatusCode;
        public string Body;
    }
}
