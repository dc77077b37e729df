using Kavlo.Platform.Net.Backend;
using Kavlo.Platform.Net.Rooms;
using Kavlo.Rooms.Client;

namespace Kavlo.Platform.Net
{
    /// <summary>Switches a bundle of services to a Kavlo server.</summary>
    public static class NetServices
    {
        /// <summary>
        /// The server's http(s) root from an address as a player types it ("host:port", http, https,
        /// ws or wss), or null when the text is not one.
        /// </summary>
        public static Uri ParseServerAddress(string text)
        {
            if (string.IsNullOrWhiteSpace(text)) return null;
            text = text.Trim();
            if (!text.Contains("://", StringComparison.Ordinal)) text = "http://" + text;
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host)) return null;
            string scheme = uri.Scheme switch
            {
                "http" or "ws" => "http",
                "https" or "wss" => "https",
                _ => null,
            };
            return scheme == null ? null : new UriBuilder(scheme, uri.Host, uri.Port).Uri;
        }

        /// <summary>
        /// Where a room client of these services gets the token its hello carries: the server's backend,
        /// for the account logged in there; null when the backend is not a server's.
        /// </summary>
        public static Func<Task<string>> RoomTokens(PlatformServices services) =>
            services.Backend is HttpGameBackend http ? http.GetRoomToken : null;

        /// <summary>
        /// The backend, the cloud functions and the rooms of the server at this address, as a player
        /// types it; each room connection shows the account logged in at that backend. A text that is
        /// no server address throws <see cref="ArgumentException"/> saying why, and changes nothing.
        /// </summary>
        public static PlatformServices UseServer(PlatformServices services, string server)
        {
            Uri gateway;
            try { gateway = WebSocketRoomTransport.GatewayOf(server); }
            catch (UriFormatException e) { throw new ArgumentException(e.Message, e); }
            var backend = ParseServerAddress(server) ?? throw new ArgumentException("the backend needs an http:// or https:// address");
            services.Backend = new HttpGameBackend(backend);
            services.Cloud = new HttpCloudFunctions(backend);
            services.Rooms = new RoomServiceClient(() => new WebSocketRoomTransport(gateway), roomTokens: RoomTokens(services));
            return services;
        }
    }
}
