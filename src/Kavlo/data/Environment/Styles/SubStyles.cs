/*
 * Groups the interface's colours and sprites into plain records, one for each part of the screen,
 * without any logic. When StyleJson fills such a record, it pairs each JSON key with the public
 * field of exactly that name, so a field renamed here without its key silently stops receiving its
 * value. A field that no style in the chain mentions keeps its initial value. The records need a
 * constructor without parameters, because StyleJson creates a missing one through Activator.
 */
using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Styles
{
    [Serializable]
    public class DialogStyle
    {
        public Sprite BackgroundSprite;
        /// <summary>
        /// A colour key that is present but empty throws a FormatException; to keep the inherited
        /// colour, leave the key out.
        /// </summary>
        public Color BackgroundColor;
        public Sprite ButtonBackgroundSprite;
        public Color ButtonMainContentColor;
        public Color ButtonMainBackgroundColor;
        public Color ButtonAccentBackgroundColor;
        public Color ButtonAccentContentColor;
    }

    [Serializable]
    public class LauncherStyle
    {
        public Color LoadingTextColor;
        public Color AppNameTextColor;
        public Color CreatedByTextColor;
        public Color LightColor;
    }

    [Serializable]
    public class MainMenuStyle
    {
        public Color DividerColor;
        public Color ButtonMainBackgroundColor;
        public Sprite ButtonMainBackgroundSprite;
        public Sprite ButtonRoundedBackgroundSprite;
        public Color ButtonMainShadowColor;
        public Color ButtonMainMainTextColor;
        public Color ButtonMainSecondaryTextColor;
        public Color ButtonMainIconColor;
        /// <summary>
        /// Stays null while no style in the chain has this key. Once a base has filled it, a
        /// derived style may give ContentColor alone and keep the base's BackgroundColor, since the
        /// same object is filled further.
        /// </summary>
        public MainMenuGameIconStyle MainMenuGameIcon;
    }

    [Serializable]
    public class MainMenuGameIconStyle
    {
        public Color ContentColor;
        public Color BackgroundColor;
    }

    [Serializable]
    public class ProfileStyle
    {
        public Color DividerColor;
        public Color LinesColor;
        public Color DecorColor;
        public Color DarkCardBackgroundColor;
        public Color DarkCardHeaderColor;
    }

    /// <summary>
    /// PositionOutlineColor and DecorColor also exist in LeaderboardItemStyle; the two records are
    /// filled separately, so a change in one does not reach the other.
    /// </summary>
    [Serializable]
    public class LeaderboardStyle
    {
        public Color PositionOutlineColor;
        public Color DecorColor;
    }

    [Serializable]
    public class AvatarStyle
    {
        public Sprite BackgroundSprite;
        public Color BackgroundColor;
        public Color ShadowColor;
        public Color InnerShadowColor;
    }

    /// <summary>
    /// Has the same fields as AvatarStyle but is a record of its own, so each can be styled alone.
    /// </summary>
    [Serializable]
    public class CountryStyle
    {
        public Sprite BackgroundSprite;
        public Color BackgroundColor;
        public Color InnerShadowColor;
        public Color ShadowColor;
    }

    [Serializable]
    public class CardStyle
    {
        public Color BackgroundColor;
        public Sprite BackgroundSprite;
        public Sprite RoundedBackgroundSprite;
        public Color ShadowColor;
        public Color HeaderColor;
    }

    [Serializable]
    public class TextStyle
    {
        public Color ContentMainColor;
        public Color ContentSecondaryColor;
        public Color LabelMainColor;
        public Color LabelSecondaryColor;
    }

    [Serializable]
    public class HeaderStyle
    {
        public Color MainColor;
        public Color IconColor;
        public Color ShadowColor;
    }

    [Serializable]
    public class GameStyle
    {
        public Sprite HeaderBackgroundSprite;
        public Sprite HeaderButtonSprite;
        public Color HeaderBackgroundColor;
        public Color HeaderShadowColor;
        public Color HeaderButtonBackgroundColor;
        public Color HeaderButtonIconColor;
        public Color HeaderAvatarOutlineColor;
        public Color HeaderPlayerNameColor;
        public Color HeaderIconVsColor;
        public Color HeaderActiveScoreColor;
        /// <summary>
        /// The JSON key must be spelled exactly as this field is; a key spelled otherwise is
        /// skipped without an error.
        /// </summary>
        public Color HeaderPlaceholerScoreColor;
        public Color GameActionAccentColor;
        public Color GameInfoColor;
        public Color BoardBackgroundColor;
        public Color OnBoardGameResultColor;
    }

    [Serializable]
    public class SpinnerStyle
    {
        public Color SpinnerLightColor;
        public Color SpinnerBackgroundColor;
    }

    [Serializable]
    public class GameInfoStyle
    {
        public Color ContentColor;
    }

    [Serializable]
    public class LeaderboardItemStyle
    {
        public Sprite Background;
        public Color BackgroundColor;
        public Color ShadowColor;
        public Sprite PositionBackground;
        public Color PositionBackgroundColor;
        public Color PositionTextColor;
        public Color UserNameColor;
        public Color UserScoreColor;
        public Color PositionOutlineColor;
        public Color DecorColor;
    }

    [Serializable]
    public class ChatPannelStyle
    {
        /// <summary>
        /// The JSON key is "BackgroudColor", matched letter for letter.
        /// </summary>
        public Color BackgroudColor;
    }

    [Serializable]
    public class ChatButtonStyle
    {
        public Color BackgroundColor;
        public Color IconColor;
    }

    [Serializable]
    public class CounterStyle
    {
        public Color BackgroundColor;
        public Color TextColor;
    }

    [Serializable]
    public class CardTournamentStyle
    {
        public Color ContentColor;
    }

    [Serializable]
    public class ChatMessageStyle
    {
        public Color ContentColor;
        public Color BackgroundColor;
    }

    [Serializable]
    public class PlayerCardStyle
    {
        public Color ScoreColor;
        public Color ScorePlaceholderColor;
    }

    [Serializable]
    public class CoinsShopDialogStyle
    {
        public Color RewardCoinPhaseActive;
        public Color RewardCoinPhaseDisabled;
    }

    /// <summary>
    /// Cells have a colour for each of three states, normal, confirmed and selected; only the
    /// selected state has a text colour of its own here.
    /// </summary>
    [Serializable]
    public class BoardStyle
    {
        public Color BackgroundColor;
        public Color SectionDividerColor;
        public Color LightColor;
        public Color CellNormalColor;
        public Color CellConfirmedColor;
        public Color CellSelectedColor;
        public Color CellSelectedTextColor;
    }

    /// <summary>
    /// Same shape as GameInfoStyle and CardTournamentStyle, yet a separate type, so its colour can
    /// change without touching theirs.
    /// </summary>
    [Serializable]
    public class GameControllsStyle
    {
        public Color ContentColor;
    }

    [Serializable]
    public class GameBalanceStyle
    {
        public Color ContentColor;
    }
}
