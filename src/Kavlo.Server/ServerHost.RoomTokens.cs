/*
 * Maps the POST endpoint that trades a valid session for a room token, replying through the same
 * Answer path as the backend calls.
 */
using Kavlo.Backend;
using Kavlo.Backend.Wire;
using Kavlo.Server.Rooms;

namespace Kavlo.Server
{
    // The backend hands a logged-in game a room token for its next room connection.
    public static partial class ServerHost
    {
        static void MapRoomTokens(WebApplication app)
        {
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Kavlo.Backend");
            var tokens = app.Services.GetRequiredService<RoomTokens>();
            var store = app.Services.GetRequiredService<StoreCalls>();
            // No body is read: the bearer token alone names the player, and a refusal by
            // Authenticate becomes Answer's error reply.
            app.MapPost(RoomTokenMessage.Path, (HttpContext ctx, BackendService backend) => Answer(ctx, log, store, () => new RoomTokenMessage
            {
                Token = tokens.Issue(backend.Authenticate(BearerToken(ctx))),
                ExpiresInSeconds = (int)RoomTokens.Lifetime.TotalSeconds,
            }));
        }
    }
}
