/*
 * Holds the sprites, price and per-screen styles that make up one application style. The data sits
 * in public fields, and read-only properties give shorter names to some of them. Nothing here
 * fills in a missing part, so code that reads a style handles nulls itself, as DialogPalettes.Of
 * does.
 */
using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Styles
{
    /// <summary>Colours and sprites of every screen.</summary>
    public class ApplicationStyle : StyleAsset
    {
        public Sprite Preview;
        public Sprite Background;
        public StylePrice Price;
        public DialogStyle DialogVariant;
        public LauncherStyle LauncherVariant;
        public MainMenuStyle MainMenuVariant;
        public ProfileStyle ProfileVariant;
        public LeaderboardStyle LeaderboardVariant;
        public AvatarStyle AvatarVariant;
        public CountryStyle CountryVariant;
        public CardStyle CardVariant;
        public TextStyle TextVariant;
        public HeaderStyle HeaderVariant;
        public GameStyle GameVariant;
        /// <summary>
        /// A separate avatar style for the game header, read through GameAvatar; changing
        /// AvatarVariant does not touch it.
        /// </summary>
        public AvatarStyle GameHeaderAvatar;
        public SpinnerStyle GameSpinnerStyle;
        public GameInfoStyle GameInfo;
        /// <summary>
        /// This and TournamentItem share a type but are set separately, so a change meant for both
        /// lists has to be made twice.
        /// </summary>
        public LeaderboardItemStyle LeaderboardItem;
        public LeaderboardItemStyle TournamentItem;
        public ChatPannelStyle ChatPannel;
        public ChatButtonStyle ChatButton;
        public CounterStyle Counter;
        public CardTournamentStyle CardTournament;
        public ChatMessageStyle ChatMessage;
        public PlayerCardStyle PlayerCard;
        public CoinsShopDialogStyle CoinsShop;
        public BoardStyle Board;
        /// <summary>
        /// The controls have one style for each case, playable and not, and neither falls back to
        /// the other.
        /// </summary>
        public GameControllsStyle PlayableGameControlls;
        public GameControllsStyle NonPlayableGameControlls;
        public GameBalanceStyle GameBalance;

        /// <summary>
        /// These properties read their field on each call, so a replaced field shows at once and an
        /// unset one gives null. Fields without such a property, such as Board or Counter, are read
        /// directly.
        /// </summary>
        public DialogStyle Dialog => DialogVariant;
        public LauncherStyle Launcher => LauncherVariant;
        public MainMenuStyle MainMenu => MainMenuVariant;
        public ProfileStyle Profile => ProfileVariant;
        public LeaderboardStyle Leaderboard => LeaderboardVariant;
        public AvatarStyle Avatar => AvatarVariant;
        public CountryStyle Country => CountryVariant;
        public CardStyle Card => CardVariant;
        public TextStyle Text => TextVariant;
        public HeaderStyle Header => HeaderVariant;
        public GameStyle Game => GameVariant;
        public AvatarStyle GameAvatar => GameHeaderAvatar;
        public SpinnerStyle GameSpinner => GameSpinnerStyle;
    }
}
