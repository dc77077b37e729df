using Kavlo.Platform.Net.Backend;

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

        /// <summary>The backend and the cloud functions of the server at this address.</summary>
        public static PlatformServices UseServer(PlatformServices services, Uri server)
        {
            services.Backend = new HttpGameBackend(server);
            services.Cloud = new HttpCloudFunctions(server);
            return services;
        }
    }
}
