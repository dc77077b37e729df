using System.Numerics;
using System.Reflection;
using Kavlo.Game.AI;

namespace Kavlo.Core.Bots
{
    /// <summary>How a bot is shown: name, picture, country, dice style and thinking time.</summary>
    public class BotProfile
    {
        public string Name;
        public string Avatar;
        public string Country;
        public int MissChance;
        /// <summary>Lower (X) and upper (Y) bound of the thinking time, in milliseconds.</summary>
        public Vector2 TurnTimeDelta;
        public AgentStrategy Strategy;
        public string DicesStyle;
    }

    /// <summary>The bot library data, found under the resource name "TavlorinBotsLibrary".</summary>
    public class TavlorinBotsLibrary
    {
        public const string ResourceName = "TavlorinBotsLibrary";

        public BotProfile Default;
        public BotProfile[] Bots;

        /// <summary>Loaded afresh on every access.</summary>
        public static TavlorinBotsLibrary Instance => Load();

        public List<BotProfile> GetBots() => Bots == null ? new List<BotProfile>() : new List<BotProfile>(Bots);

        /// <summary>
        /// Reads "data/TavlorinBotsLibrary.json" beside the application, else the copy built into the engine.
        /// A missing or broken library is logged and gives a library with the built-in default bot only.
        /// </summary>
        public static TavlorinBotsLibrary Load()
        {
            string text = null;
            try
            {
                string path = Path.Combine(AppContext.BaseDirectory, "data", ResourceName + ".json");
                if (File.Exists(path)) text = File.ReadAllText(path);
                else
                {
                    using var stream = typeof(TavlorinBotsLibrary).Assembly.GetManifestResourceStream(ResourceName + ".json");
                    if (stream != null)
                    {
                        using var reader = new StreamReader(stream);
                        text = reader.ReadToEnd();
                    }
                }
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Warning("TavlorinBotsLibrary: can't read the library: " + e.Message);
            }
            return FromJson(text);
        }

        public static TavlorinBotsLibrary FromJson(string text)
        {
            TavlorinBotsLibrary library = null;
            if (!string.IsNullOrEmpty(text))
            {
                try
                {
                    library = PlainJson.Deserialize<TavlorinBotsLibrary>(text);
                }
                catch (FormatException e)
                {
                    Log.Warning("TavlorinBotsLibrary: broken library: " + e.Message);
                }
            }
            else Log.Warning("TavlorinBotsLibrary: library not found");

            library ??= new TavlorinBotsLibrary();
            library.Default ??= BuiltInDefault();
            library.Bots = library.Bots?.Where(b => b != null).ToArray() ?? Array.Empty<BotProfile>();
            return library;
        }

        static BotProfile BuiltInDefault() => new BotProfile
        {
            Name = "Kavlo",
            Avatar = "vesk_avatar_1",
            Country = "US",
            TurnTimeDelta = new Vector2(600, 1200),
            Strategy = AgentStrategy.Default,
            DicesStyle = "Default",
        };
    }
}
