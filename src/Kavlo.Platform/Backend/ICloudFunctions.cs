namespace Kavlo.Platform.Backend
{
    /// <summary>The HTTP cloud functions that keep a user record: form posts to a path.</summary>
    public interface ICloudFunctions
    {
        Task<CloudAnswer> PostForm(string path, IReadOnlyList<KeyValuePair<string, string>> form, IReadOnlyList<KeyValuePair<string, string>> headers);
    }
}
