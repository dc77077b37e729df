/*
 * Runs the two cloud functions on the thread pool and answers with a status and a JSON body, also
 * when the service throws, so the caller reads the status instead of catching exceptions.
 */
using Kavlo.Backend;
using Kavlo.Backend.Wire;
using Kavlo.Platform.Backend;

namespace Kavlo.Platform.Embedded.Backend
{
    /// <summary>The two cloud functions served in-process, answering what the server would.</summary>
    public sealed class EmbeddedCloudFunctions : ICloudFunctions
    {
        readonly CloudUserService _cloud;

        public EmbeddedCloudFunctions(CloudUserService cloud) { _cloud = cloud; }

        public Task<CloudAnswer> PostForm(string path, IReadOnlyList<KeyValuePair<string, string>> form, IReadOnlyList<KeyValuePair<string, string>> headers) => Task.Run(() =>
        {
            // The header name is matched in any case. Without the header, or without a header
            // list, device is null and is passed on as such.
            string device = headers?.FirstOrDefault(h => string.Equals(h.Key, "device_id", StringComparison.OrdinalIgnoreCase)).Value;
            form ??= Array.Empty<KeyValuePair<string, string>>();
            try
            {
                switch (path)
                {
                    case BackendPaths.CreateUser:
                        // The id is serialised, not pasted in, so a text id gets its quotes and
                        // escapes and the body stays valid JSON.
                        return Answer(200, "{\"id\":" + System.Text.Json.JsonSerializer.Serialize(_cloud.CreateUser(form, device)) + "}");
                    case BackendPaths.UpdateUser:
                        _cloud.UpdateUser(form, device);
                        return Answer(200, "{\"ok\":true}");
                    default:
                        return Answer(404, BackendJson.Serialize(new ErrorMessage { Error = "NotFound", Message = "no such function" }));
                }
            }
            catch (BackendException e)
            {
                return Answer(BackendErrors.HttpStatus(e.Code), BackendJson.Serialize(new ErrorMessage { Error = e.Code, Message = e.Message }));
            }
            catch (Exception e)
            {
                // Failures other than a BackendException become 503 with only the exception's type
                // name; the message is left out of the body.
                return Answer(503, BackendJson.Serialize(new ErrorMessage { Error = BackendErrors.StoreUnavailable, Message = e.GetType().Name }));
            }
        });

        static CloudAnswer Answer(int status, string body) => new CloudAnswer { StatusCode = status, Body = body };
    }
}
