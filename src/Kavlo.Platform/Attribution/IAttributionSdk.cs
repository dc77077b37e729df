namespace Kavlo.Platform.Attribution
{
    /// <summary>Receives the attribution service's answers about how this install was acquired.</summary>
    public interface IConversionDataReceiver
    {
        /// <summary>The conversion data as the text of a JSON object.</summary>
        void OnConversionDataSuccess(string conversionData);
        void OnConversionDataFail(string error);
        void OnAppOpenAttribution(string attributionData);
        void OnAppOpenAttributionFailure(string error);
    }

    /// <summary>The install-attribution service.</summary>
    public interface IAttributionSdk
    {
        void Init(string devKey, string appId, IConversionDataReceiver receiver);
        void Start();
        /// <summary>This installation's id at the attribution service.</summary>
        string GetAttributionId();
        void SendEvent(string name, Dictionary<string, string> values);
    }
}
