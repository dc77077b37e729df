namespace Kavlo.Platform.Backend
{
    /// <summary>No cloud host configured: every post fails at the network level.</summary>
    public sealed class UnreachableCloudFunctions : ICloudFunctions
    {
        public Task<CloudAnswer> PostForm(string path, IReadOnlyList<KeyValuePair<string, string>> form, IReadOnlyList<KeyValuePair<string, string>> headers) =>
            Task.FromResult(new CloudAnswer { NetworkError = true });
    }
}
