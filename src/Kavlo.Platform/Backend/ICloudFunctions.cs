namespace Kavlo.Platform.Backend
{
    /// <summary>The answer of a cloud function: a network failure, or a status and a body.</summary>
    public sealed class CloudAnswer
    {
        public bool NetworkError;
        public int StatusCode;
        public string Body;
    }

    /// <summary>The HTTP cloud functions that keep a user record: form posts to a path.</summary>
    public interface ICloudFunctions
    {
        Task<CloudAnswer> PostForm(string path, IReadOnlyList<KeyValuePair<string, string>> form, IReadOnlyList<KeyValuePair<string, string>> headers);
    }
}
