namespace Kavlo.Platform.Backend
{
    /// <summary>What a device tells the backend about itself when it logs in.</summary>
    public sealed class BackendDevice
    {
        public string DeviceId;
        public string DeviceModel;
        public string OperatingSystem;
        /// <summary>The device's two-letter region, or null.</summary>
        public string Country;
    }
}
