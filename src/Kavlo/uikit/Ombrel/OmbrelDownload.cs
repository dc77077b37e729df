/*
 * Downloads one address into memory under a size and a time limit, for a caller that polls. The
 * constructor starts Run without awaiting it; Run stores either the bytes or an error text and
 * sets the done flag last. Error and Bytes stay null until that flag is set.
 */
using System.Net.Http.Headers;

namespace Vesk.Images
{
    /// <summary>
    /// One GET over one of the loader's shared HttpClients. The I/O runs on HttpClient's async machinery; the
    /// main thread only polls IsDone, Progress, Error and Bytes.
    /// </summary>
    internal sealed class OmbrelDownload
    {
        readonly long _max;
        /// <summary>
        /// An expected size of -1 means the server gave no length; Progress then stays 0.
        /// </summary>
        long _received, _expected = -1;
        /// <summary>
        /// Volatile, so a thread that sees true also sees the result written before it.
        /// </summary>
        volatile bool _done;
        string _error;
        byte[] _bytes;

        public OmbrelDownload(HttpClient http, string url, long maxBytes, TimeSpan timeout)
        {
            _max = maxBytes;
            _ = Run(http, url, timeout);
        }

        public bool IsDone => _done;
        public string Error => _done ? _error : null;
        public byte[] Bytes => _done ? _bytes : null;

        public float Progress
        {
            get
            {
                long e = Interlocked.Read(ref _expected), r = Interlocked.Read(ref _received);
                return e > 0 ? Math.Clamp(r / (float)e, 0f, 1f) : 0f;
            }
        }

        async Task Run(HttpClient http, string url, TimeSpan timeout)
        {
            // One token covers both the headers and the body, so the timeout limits the whole
            // transfer.
            using var cts = new CancellationTokenSource(timeout);
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, url);
                request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("image/*"));
                // Returns once the headers are in, so an oversized image can be refused before its
                // body is read.
                using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    _error = "HTTP/1.1 " + (int)response.StatusCode + " " + response.ReasonPhrase;
                    return;
                }
                long? length = response.Content.Headers.ContentLength;
                // A missing length compares as false here and is left to the check in the loop.
                if (length > _max) { _error = "the image is larger than " + _max + " bytes"; return; }
                if (length.HasValue) Interlocked.Exchange(ref _expected, length.Value);
                using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                var buffer = new MemoryStream(length.HasValue ? (int)length.Value : 16 * 1024);
                var chunk = new byte[16 * 1024];
                while (true)
                {
                    int n = await stream.ReadAsync(chunk, cts.Token).ConfigureAwait(false);
                    if (n <= 0) break;
                    // Checked before writing: with a limit of 100 and 90 bytes held, a chunk of 20
                    // ends the download.
                    if (buffer.Length + n > _max) { _error = "the image is larger than " + _max + " bytes"; return; }
                    buffer.Write(chunk, 0, n);
                    Interlocked.Add(ref _received, n);
                }
                _bytes = buffer.ToArray();
            }
            catch (OperationCanceledException) { _error = "the download took longer than " + timeout.TotalSeconds + " seconds"; }
            catch (Exception e) { _error = e.Message; }
            finally { _done = true; }
        }
    }
}
