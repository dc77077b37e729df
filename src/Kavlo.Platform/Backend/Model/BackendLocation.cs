namespace Kavlo.Core.Data.Remote.Model
{
    // The game-backend service's records, as the backend connector hands them over.

    public class BackendLocation
    {
        /// <summary>Two-letter ISO 3166-1 code, or null when the location has none.</summary>
        public string CountryCode;
    }
}
