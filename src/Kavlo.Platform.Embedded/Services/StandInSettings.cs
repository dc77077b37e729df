using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kavlo.Platform.Embedded.Services
{
    /// <summary>The mobile platform's behaviour.</summary>
    public sealed class MobilePlatformSettings
    {
        /// <summary>What the dependency check reports ("Available" or one of the unavailable states).</summary>
        public string Dependencies { get; set; } = "Available";
        /// <summary>Seconds the configuration fetch takes (more than 10 runs into the connector's time limit).</summary>
        public double FetchDelaySeconds { get; set; } = 0.4;
        /// <summary>The fetch reports failure.</summary>
        public bool FetchFails { get; set; }
    }

    public sealed class SocialSettings
    {
        public double InitDelaySeconds { get; set; } = 0.2;
        /// <summary>The network reports itself not initialised.</summary>
        public bool InitFails { get; set; }
    }

    public sealed class AttributionSettings
    {
        /// <summary>Seconds until the conversion data arrives (more than 10 runs into the time limit).</summary>
        public double ConversionDelaySeconds { get; set; } = 0.6;
        /// <summary>The conversion data request fails.</summary>
        public bool ConversionFails { get; set; }
        /// <summary>The install's conversion record, as the service would send it.</summary>
        public Dictionary<string, string> Conversion { get; set; } = new Dictionary<string, string>
        {
            ["af_status"] = "Organic",
            ["af_message"] = "organic install",
            ["is_first_launch"] = "true",
        };
    }

    public sealed class AdsSettings
    {
        /// <summary>Seconds after initialisation (and after each full-screen ad) until an ad is ready.</summary>
        public double FillDelaySeconds { get; set; } = 2.0;
        /// <summary>Placements that never get an ad.</summary>
        public List<string> NoFillPlacements { get; set; } = new List<string>();
        public float InterstitialSeconds { get; set; } = 3f;
        public float RewardedSeconds { get; set; } = 10f;
    }

    public sealed class ConsentSettings
    {
        /// <summary>"ok", "fail" (the status update fails), "timeout" (it never answers) or "form-error".</summary>
        public string Mode { get; set; } = "ok";
        public double AnswerDelaySeconds { get; set; } = 0.3;
    }

    /// <summary>
    /// How the desktop stand-ins behave, read from a JSON file; a missing or broken file (or a
    /// missing section) gives the defaults.
    /// </summary>
    public sealed class StandInSettings
    {
        public const string FileName = "platform-services.json";

        public MobilePlatformSettings MobilePlatform { get; set; } = new MobilePlatformSettings();
        public SocialSettings Social { get; set; } = new SocialSettings();
        public AttributionSettings Attribution { get; set; } = new AttributionSettings();
        public AdsSettings Ads { get; set; } = new AdsSettings();
        public ConsentSettings Consent { get; set; } = new ConsentSettings();

        static readonly JsonSerializerOptions Options = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
        };

        public static StandInSettings Load(string path)
        {
            try
            {
                if (path == null || !File.Exists(path)) return new StandInSettings();
                var s = JsonSerializer.Deserialize<StandInSettings>(File.ReadAllText(path), Options) ?? new StandInSettings();
                s.MobilePlatform ??= new MobilePlatformSettings();
                s.Social ??= new SocialSettings();
                s.Attribution ??= new AttributionSettings();
                s.Ads ??= new AdsSettings();
                s.Consent ??= new ConsentSettings();
                s.Ads.NoFillPlacements ??= new List<string>();
                s.Attribution.Conversion ??= new Dictionary<string, string>();
                return s;
            }
            catch (Exception e)
            {
                Log.Warning("StandInSettings: unreadable " + path + " (" + e.Message + "); using the defaults");
                return new StandInSettings();
            }
        }
    }
}
