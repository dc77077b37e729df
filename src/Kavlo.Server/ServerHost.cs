/*
 * Builds the one web application: both halves configure a shared builder, then map onto the app
 * made from it, returned unstarted.
 */
using Microsoft.AspNetCore.Builder;

namespace Kavlo.Server
{
    /// <summary>One process serves both the backend (HTTP + JSON) and the realtime rooms (WebSocket).</summary>
    public static partial class ServerHost
    {
        public static WebApplication Build(string[] args)
        {
            var builder = WebApplication.CreateBuilder(args);
            ConfigureBackend(builder);
            ConfigureRooms(builder);
            // Service registrations are frozen here, so both Configure calls must come first.
            var app = builder.Build();
            MapBackend(app);
            MapRooms(app);
            return app;
        }

        /// <summary>
        /// Without an implementing body, a partial void method's calls vanish at compile time, with
        /// no error.
        /// </summary>
        static partial void ConfigureBackend(WebApplicationBuilder builder);
        static partial void ConfigureRooms(WebApplicationBuilder builder);
        static partial void MapBackend(WebApplication app);
        static partial void MapRooms(WebApplication app);
    }
}
