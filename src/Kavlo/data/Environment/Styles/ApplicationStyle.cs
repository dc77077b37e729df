using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Styles
{
    /// <summary>A data asset known by its name (the style id).</summary>
    public abstract class StyleAsset
    {
        public string Name { get; set; }
        public override string ToString() => GetType().Name + "(" + Name + ")";
    }

    [Serializable]
    public class StylePrice
    {
        public int Amount;
    }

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
        public AvatarStyle GameHeaderAvatar;
        public SpinnerStyle GameSpinnerStyle;
        public GameInfoStyle GameInfo;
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
        public GameControllsStyle PlayableGameControlls;
        public GameControllsStyle NonPlayableGameControlls;
        public GameBalanceStyle GameBalance;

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

    /// <summary>The look of the dice: their material and the face and combination pictures.</summary>
    public class DicesStyle : StyleAsset
    {
        public DiceMaterial DicesMaterial;
        /// <summary>0 a blank die, 1 to 6 the faces, then the icons of ThreeKind to LargeStraight, Kavlo and Chance (7 to 13).</summary>
        public Sprite[] Combinations;
        public StylePrice Price;
    }

    /// <summary>What the dice are made of: body, pips, edge and the held-die highlight.</summary>
    [Serializable]
    public class DiceMaterial
    {
        public string Name;
        public Color BodyColor;
        public Color PipColor;
        public Color EdgeColor;
        public Color HeldColor;
        public float Glossiness;
    }

    public class ApplicationStylePreview : StyleAsset
    {
        public Sprite Preview;
        public StylePrice Price;
        public string StyleName;
    }
}
