/*
 * Posts url-encoded forms to a host and returns the status and body of whatever came back, error
 * statuses included; only a failure to get a full answer becomes NetworkError, so callers judge
 * StatusCode themselves.
 */
using Kavlo.Platform.Backend;

namespace Kavlo.Platform.Net.Backend
{
    /// <summary>The cloud functions over HTTP: url-encoded form posts to paths of the cloud host.</summary>
    public sealed class HttpCloudFunctions : ICloudFunctions, IDisposable
    {
        readonly HttpClient _http;

        public HttpCloudFunctions(Uri host, HttpMessageHandler handler = null)
        {
            // A handler passed in stays with its owner: Dispose ends the client but not the
            // handler.
            _http = handler != null ? new HttpClient(handler, disposeHandler: false) : new HttpClient();
            _http.BaseAddress = host;
            _http.MaxResponseContentBufferSize = HttpGameBackend.MaxAnswerBytes;
        }

        public async Task<CloudAnswer> PostForm(string path, IReadOnlyList<KeyValuePair<string, string>> form, IReadOnlyList<KeyValuePair<string, string>> headers)
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(form ?? Array.Empty<KeyValuePair<string, string>>()) };
                // Added without validation, so a value the header parser would refuse does not
                // throw here.
                if (headers != null)
                    foreach (var h in headers) request.Headers.TryAddWithoutValidation(h.Key, h.Value);
                using var response = await _http.SendAsync(request).ConfigureAwait(false);
                var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                return new CloudAnswer { StatusCode = (int)response.StatusCode, Body = body };
            }
            catch (Exception e) when (e is HttpRequestException || e is TaskCanceledException || e is IOException || e is InvalidOperationException)
            {
                // Timeouts end here too, since HttpClient raises them as TaskCanceledException, as
                // does an answer over the size limit.
                return new CloudAnswer { NetworkError = true };
            }
        }

        public void Dispose() => _http.Dispose();
    }
}
