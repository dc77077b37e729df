/*
 * Serves the backend as HTTP POST endpoints: ConfigureBackend registers the services as
 * singletons, then MapBackend adds a body-size guard and binds paths to service calls. A request
 * passes the guard, Json or Form reads its body, and Answer waits for a turn at the store, runs
 * the call and writes the reply. Handlers are synchronous functions that return the object to send
 * and refuse by throwing BackendException, which Answer turns into an error status. The endpoints
 * share one StoreCalls, so they compete for the same turns.
 */
using System.Text.Json;
using Kavlo.Backend;
using Kavlo.Backend.Store;
using Kavlo.Backend.Wire;
using Microsoft.AspNetCore.Http.Features;

namespace Kavlo.Server
{
    // The backend over HTTP + JSON: every call but the login carries "Authorization: Bearer <token>".
    // Refusals answer 4xx with {"error": code, "message": text} and change nothing.
    public static partial class ServerHost
    {
        /// <summary>The largest request body a backend call or a cloud post may carry.</summary>
        public const long MaxBackendBodyBytes = 16 * 1024;

        static partial void ConfigureBackend(WebApplicationBuilder builder)
        {
            builder.Services.AddSingleton<IBackendClock>(SystemBackendClock.Instance);
            builder.Services.AddSingleton<IBackendStore>(sp => BackendStores.FromConfiguration(sp.GetRequiredService<IConfiguration>()));
            builder.Services.AddSingleton(sp => new BackendService(sp.GetRequiredService<IBackendStore>(), sp.GetRequiredService<IBackendClock>()));
            builder.Services.AddSingleton(sp => new CloudUserService(sp.GetRequiredService<IBackendStore>(), sp.GetRequiredService<IBackendClock>()));

            var limits = BackendLimits.From(builder.Configuration);
            builder.Services.AddSingleton(limits);
            builder.Services.AddSingleton(_ => new BackendLimiters(limits));
            builder.Services.AddSingleton(_ => new StoreCalls(limits.StoreCalls, TimeSpan.FromSeconds(limits.StoreWaitSeconds)));
        }

        /// <summary>
        /// StartsWithSegments matches whole segments, so /backend and /backend/x count but
        /// /backendx does not; the two cloud paths are compared whole. A route outside this test
        /// gets neither the size check nor the lowered limit.
        /// </summary>
        static bool IsBackendPath(PathString path) =>
            path.StartsWithSegments("/backend") || path == BackendPaths.CreateUser || path == BackendPaths.UpdateUser;

        static partial void MapBackend(WebApplication app)
        {
            // Opens the store at start-up, so a bad connection string stops the server at once.
            app.Services.GetRequiredService<IBackendStore>();
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Kavlo.Backend");

            app.Use(async (ctx, next) =>
            {
                if (IsBackendPath(ctx.Request.Path))
                {
                    // A missing Content-Length compares as false here, so a chunked body goes on
                    // and is held by the limit set below.
                    if (ctx.Request.ContentLength > MaxBackendBodyBytes)
                    {
                        await Error(ctx, BackendErrors.TooLarge, "request body over " + MaxBackendBodyBytes + " bytes");
                        return;
                    }
                    // The server counts bytes against this limit while the handler reads, and
                    // fails the read with a 413 BadHttpRequestException that Json and Form catch.
                    // It can be set only until reading has begun, so this must run ahead of the
                    // handlers.
                    var limit = ctx.Features.Get<IHttpMaxRequestBodySizeFeature>();
                    if (limit != null && !limit.IsReadOnly) limit.MaxRequestBodySize = MaxBackendBodyBytes;
                }
                await next(ctx);
            });

            var backend = app.Services.GetRequiredService<BackendService>();
            var cloud = app.Services.GetRequiredService<CloudUserService>();
            var limiters = app.Services.GetRequiredService<BackendLimiters>();

            // Login has no session yet, so the player id argument is null and ignored. The account
            // limit goes in as a callback, leaving it to LoginWithDevice whether a login asks for
            // it.
            Json<LoginRequest>(app, log, BackendPaths.Login, false,
                (ctx, _, r) => backend.LoginWithDevice(r, () => limiters.MayCreateAccount("backend", ctx.Connection.RemoteIpAddress)));
            Json<ProfileRequest>(app, log, BackendPaths.Profile, true, (me, r) => backend.GetProfile(me, r.PlayerId));
            // The body is parsed but not used; it must still be valid JSON, so {} works while an
            // empty body is refused as a bad request.
            Json<JsonElement>(app, log, BackendPaths.Inventory, true, (me, _) => backend.GetCombinedInfo(me));
            Json<ScriptRequest>(app, log, BackendPaths.Script, true, (me, r) => backend.ExecuteScript(me, r));
            Json<StatisticsUpdateRequest>(app, log, BackendPaths.Statistics, true, (me, r) => backend.UpdateStatistics(me, r, limiters.MayPostBackendStatistics));
            Json<LeaderboardRequest>(app, log, BackendPaths.Leaderboard, true, (_, r) => backend.GetLeaderboard(r));
            Json<LeaderboardAroundPlayerRequest>(app, log, BackendPaths.LeaderboardAroundPlayer, true, (me, r) => backend.GetLeaderboardAroundPlayer(me, r));
            Json<DisplayNameRequest>(app, log, BackendPaths.DisplayName, true, (me, r) => { backend.UpdateDisplayName(me, r); return new { ok = true }; });
            Json<AvatarUrlRequest>(app, log, BackendPaths.AvatarUrl, true, (me, r) => { backend.UpdateAvatarUrl(me, r); return new { ok = true }; });

            // The throw is inside the handler, so it happens under Answer and becomes an error
            // reply before CreateUser is called.
            Form(app, log, BackendPaths.CreateUser, (ctx, form, device) =>
            {
                if (!limiters.MayCreateAccount("cloud", ctx.Connection.RemoteIpAddress))
                    throw new BackendException(BackendErrors.TooManyRequests, "too many new records from this address; try again later");
                return new { id = cloud.CreateUser(form, device) };
            });
            Form(app, log, BackendPaths.UpdateUser, (_, form, device) => { cloud.UpdateUser(form, device, limiters.MayPostCloudStatistics); return new { ok = true }; });
        }

        static Task Error(HttpContext ctx, string code, string message)
        {
            ctx.Response.StatusCode = BackendErrors.HttpStatus(code);
            return ctx.Response.WriteAsJsonAsync(new ErrorMessage { Error = code, Message = message }, BackendJson.Options);
        }

        /// <summary>
        /// Takes what follows the scheme, so "Bearer abc" gives abc. The scheme's match is
        /// case-sensitive, and a missing header or another scheme gives null.
        /// </summary>
        static string BearerToken(HttpContext ctx)
        {
            var h = ctx.Request.Headers.Authorization.ToString();
            return h.StartsWith("Bearer ", StringComparison.Ordinal) ? h.Substring(7).Trim() : null;
        }

        static RouteHandlerBuilder Json<TRequest>(WebApplication app, ILogger log, string path, bool needsSession, Func<string, TRequest, object> handle) =>
            Json<TRequest>(app, log, path, needsSession, (_, me, r) => handle(me, r));

        /// <summary>
        /// Reads the body before Answer asks for a turn, so a slow upload does not occupy the
        /// store. needsSession decides whether handle gets the player id from the token or null.
        /// </summary>
        static RouteHandlerBuilder Json<TRequest>(WebApplication app, ILogger log, string path, bool needsSession, Func<HttpContext, string, TRequest, object> handle)
        {
            var store = app.Services.GetRequiredService<StoreCalls>();
            return app.MapPost(path, async (HttpContext ctx, BackendService backend) =>
            {
                TRequest request;
                try
                {
                    request = await JsonSerializer.DeserializeAsync<TRequest>(ctx.Request.Body, BackendJson.Options, ctx.RequestAborted);
                }
                catch (JsonException) { await Error(ctx, BackendErrors.BadRequest, "body is not the expected JSON"); return; }
                catch (BadHttpRequestException e) when (e.StatusCode == 413) { await Error(ctx, BackendErrors.TooLarge, "request body too large"); return; }
                if (request == null) { await Error(ctx, BackendErrors.BadRequest, "empty body"); return; }
                // Authenticate sits inside the lambda so that it too runs within the store turn
                // and its BackendException becomes an error reply.
                await Answer(ctx, log, store, () => handle(ctx, needsSession ? backend.Authenticate(BearerToken(ctx)) : null, request));
            });
        }

        static void Form(WebApplication app, ILogger log, string path, Func<HttpContext, IReadOnlyList<KeyValuePair<string, string>>, string, object> handle)
        {
            var store = app.Services.GetRequiredService<StoreCalls>();
            app.MapPost(path, async (HttpContext ctx) =>
            {
                var fields = new List<KeyValuePair<string, string>>();
                // The 413 catch has to come first: the broader one after it would match the same
                // exception and answer it as an unreadable form.
                try
                {
                    if (!ctx.Request.HasFormContentType) { await Error(ctx, BackendErrors.BadRequest, "a url-encoded form is expected"); return; }
                    var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
                    // A field sent more than once becomes one entry with its values joined by
                    // commas: a=1&a=2 gives a with 1,2.
                    foreach (var kv in form) fields.Add(new KeyValuePair<string, string>(kv.Key, kv.Value.ToString()));
                }
                catch (BadHttpRequestException e) when (e.StatusCode == 413) { await Error(ctx, BackendErrors.TooLarge, "request body too large"); return; }
                catch (Exception e) when (e is InvalidDataException || e is IOException || e is BadHttpRequestException)
                {
                    await Error(ctx, BackendErrors.BadRequest, "unreadable form"); return;
                }
                var device = ctx.Request.Headers["device_id"].ToString();
                await Answer(ctx, log, store, () => handle(ctx, fields, string.IsNullOrEmpty(device) ? null : device));
            });
        }

        /// <summary>
        /// Runs one synchronous call under a store turn and writes its reply. The turn is held
        /// until the method returns, so it covers writing the response and is released on refusals
        /// and failures too.
        /// </summary>
        static async Task Answer(HttpContext ctx, ILogger log, StoreCalls store, Func<object> call)
        {
            using var turn = await store.Enter(ctx.RequestAborted);
            if (turn == null)
            {
                log.LogError("backend call {Path} found no turn at the store: it is not answering in time", ctx.Request.Path.Value);
                await Error(ctx, BackendErrors.StoreUnavailable, "the backend store is unavailable");
                return;
            }
            // The store blocks: never on a socket engine's thread (with inline completions the request may be there).
            if (!Thread.CurrentThread.IsThreadPoolThread) await Task.Yield();
            object result;
            try { result = call(); }
            catch (BackendException e) { await Error(ctx, e.Code, e.Message); return; }
            catch (Exception e)
            {
                // The store failed: say so without details, log the kind of failure only.
                log.LogError("backend call {Path} failed: {Kind}: {Message}", ctx.Request.Path.Value, e.GetType().Name, e.Message);
                await Error(ctx, BackendErrors.StoreUnavailable, "the backend store is unavailable");
                return;
            }
            if (result is LeaderboardResultMessage list)
            {
                // A kept top list is the same object until it goes stale: write its text once.
                var bytes = SerializedLists.GetValue(list, l => JsonSerializer.SerializeToUtf8Bytes(l, BackendJson.Options));
                ctx.Response.ContentType = "application/json; charset=utf-8";
                ctx.Response.ContentLength = bytes.Length;
                await ctx.Response.Body.WriteAsync(bytes);
                return;
            }
            // Handlers return object, so the runtime type is passed to have the real properties
            // written; a null result falls back to object and is sent as JSON null.
            await ctx.Response.WriteAsJsonAsync(result, result?.GetType() ?? typeof(object), BackendJson.Options);
        }

        /// <summary>
        /// Keyed by object identity, so a hit needs the very same list instance, and a list must
        /// not be changed once sent or its old bytes go out again. The weak key lets the bytes go
        /// with the list once nothing else holds it.
        /// </summary>
        static readonly System.Runtime.CompilerServices.ConditionalWeakTable<LeaderboardResultMessage, byte[]> SerializedLists = new();
    }
}
