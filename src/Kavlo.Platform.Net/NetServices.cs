using Kavlo.Platform.Net.Backend;

namespace Kavlo.Platform.Net
{
    /// <summary>Switches a bundle of services to a Kavlo server.</summary>
    public static class NetServices
    {
        /// <summary>An absolute http or https address, or null when the text is not one.</summary>
        public static Uri ParseServerAddress(string text)
        {
            if (string.IsNullOrWhiteSpace(text)) return null;
            if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return null;
            return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps ? uri : null;
        }

        /// <summary>The backend and the cloud functions of the server at this address.</summary>
        public static PlatformServices UseServer(PlatformServices services, Uri server)
        {
            services.Backend = new HttpGameBackend(server);
            services.Cloud = new HttpCloudFunctions(server);
            return services;
        }
    }
}
