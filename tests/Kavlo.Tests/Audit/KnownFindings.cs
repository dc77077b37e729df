using System.Text.RegularExpressions;

namespace Kavlo.Tests.Audit
{
    /// <summary>
    /// What the audit found and is not mended yet, one line per kind of fault and place (numbers,
    /// texts and positions left out). A finding not listed fails the audit; mend one and delete its line.
    /// Most are text read against a background of too little contrast in some application style.
    /// </summary>
    public static class KnownFindings
    {
        public static readonly HashSet<string> Open = new(StringComparer.Ordinal)
        {
            "EditProfile: Canvas/Frame/BtnLoginSocial/Label has low contrast",
            "EditProfile: Canvas/Frame/ContainerAvatars/AvatarPreview gives its tap to nothing",
            "EditProfile: Canvas/Frame/Header/Title has low contrast",
            "EditProfile: Frame/Footer/BtnFooterClose/Label has low contrast",
            "EditProfile: Frame/Footer/BtnFooterSave/Label has low contrast",
            "EditProfile: Frame/Header/BtnBack/Arrow has low contrast",
            "Game > ActiveAwardDialog: Panel/Body/BtnMainmenu/Label has low contrast",
            "Game > ActiveAwardDialog: Panel/Body/BtnNewgame/Label has low contrast",
            "Game > ActiveTournamentDialog: Panel/Body/BtnMainmenu/Label has low contrast",
            "Game > ActiveTournamentDialog: Panel/Body/BtnNewgame/Label has low contrast",
            "Game > GameHistoryDialog: Panel/Body/BtnClose/X has low contrast",
            "Game > GameRulesDialog: Panel/Body/BtnClose/X has low contrast",
            "Game > GameRulesDialog: Panel/Body/BtnStarttutorial/Label has low contrast",
            "Game > PauseGameDialog: Panel/Body/BtnClose/X has low contrast",
            "Game > PauseGameDialog: Panel/Body/BtnMainmenu/Label has low contrast",
            "Game > PauseGameDialog: Panel/Body/BtnNewgame/Label has low contrast",
            "Game > PauseGameDialog: Panel/Body/BtnRules/Label has low contrast",
            "Game > PauseGameDialog: Panel/Body/BtnSettings/Label has low contrast",
            "Game > PauseGameDialog: Panel/Body/BtnStyles/Label has low contrast",
            "Game > PlayerCardDialog: Panel/Body/BtnClose/X has low contrast",
            "Game > QuitGameDialog: Panel/Body/BtnClose/X has low contrast",
            "Game > QuitGameDialog: Panel/Body/BtnNo/Label has low contrast",
            "Game > QuitGameDialog: Panel/Body/BtnYes/Label has low contrast",
            "Game > RestartGameDialog: Panel/Body/BtnClose/X has low contrast",
            "Game > RestartGameDialog: Panel/Body/BtnNo/Label has low contrast",
            "Game > RestartGameDialog: Panel/Body/BtnYes/Label has low contrast",
            "Game: Buttons/BtnRoll/Look/Label has low contrast",
            "Game: Buttons/BtnRoll/RollsRemains/Value has low contrast",
            "Game: Columns/Column#/Header/Name has low contrast",
            "Game: Frame/Header/MainPlayer/Name has low contrast",
            "Game: Frame/Header/MainPlayer/Score has low contrast",
            "Game: Frame/Header/OpponentPlayer/Name has low contrast",
            "Game: Frame/Header/OpponentPlayer/Score has low contrast",
            "Game: Frame/Header/VS/Text has low contrast",
            "Game: Game/Canvas/Frame/ChatButton gives its tap to nothing",
            "Game: ServiceFacesCanvas/Ads/BannerAd/Placement has low contrast",
            "Leaderboard: Canvas/Frame/Header/Title has low contrast",
            "Leaderboard: Content/LeaderboardRow/Position/Value has low contrast",
            "Leaderboard: Frame/Header/BtnBack/Arrow has low contrast",
            "Leaderboard: Leaderboard/Canvas/Frame/PBLoader has low contrast",
            "Leaderboard: ResultScroll/Content/LeaderboardRow/UserScore has low contrast",
            "LiveEvent > StartLiveEventDialog: Panel/Body/EventTimerView/TVTimer has low contrast",
            "LiveEvent: Content/EventLevelRef/Content/TVScores has low contrast",
            "MainMenu > AboutDialog: Panel/Body/BtnContactUs/Label has low contrast",
            "MainMenu > AwardDetailsDialog: Panel/Body/BtnClose/X has low contrast",
            "MainMenu > ChangeNameDialog: Panel/Body/BtnClose/X has low contrast",
            "MainMenu > ChangeNameDialog: Panel/Body/BtnLoginSocial/Label has low contrast",
            "MainMenu > ChangeNameDialog: Panel/Body/BtnOther/Label has low contrast",
            "MainMenu > ChoiceDialog: ChoiceDialog/Panel/BtnClose/X has low contrast",
            "MainMenu > CoinAdDialog: BtnGetReward/Content/MainContent/TVName has low contrast",
            "MainMenu > CoinAdDialog: Content/MainContent/Play/Mark has low contrast",
            "MainMenu > CoinAdDialog: Panel/Body/Amount/RewardAmount has low contrast",
            "MainMenu > CoinShopDialog: BtnGetReward/Content/MainContent/TVName has low contrast",
            "MainMenu > CoinShopDialog: Content/MainContent/Play/Mark has low contrast",
            "MainMenu > DailyGiftDialog: DailyGiftDialog/Panel/Body/SHDay has low contrast",
            "MainMenu > InternalDialog: Panel/Body/Btn#/Label has low contrast",
            "MainMenu > ProfileDialog: Body/GameStatsPreview/Column#/Value has low contrast",
            "MainMenu > ProfileDialog: Panel/Body/BtnClose/X has low contrast",
            "MainMenu > ProfileDialog: Panel/Body/BtnProfile/Label has low contrast",
            "MainMenu > RateDialog: RateDialog/Panel/BtnClose/X has low contrast",
            "MainMenu > RewardedCoinsDialog: BtnGetReward/Content/MainContent/TVName has low contrast",
            "MainMenu > RewardedCoinsDialog: Content/MainContent/Play/Mark has low contrast",
            "MainMenu > RewardedCoinsDialog: Ladder/RewardPhasesContent/RewardPhase/Level has low contrast",
            "MainMenu > RewardedCoinsDialog: Ladder/RewardPhasesContent/RewardPhase/Value has low contrast",
            "MainMenu > SettingsDialog: Body/Rows/BtnAppearance/Value has low contrast",
            "MainMenu > SettingsDialog: Body/Rows/BtnGameMode/Value has low contrast",
            "MainMenu > SettingsDialog: BtnMusic/CheckBox/Selected/Tick has low contrast",
            "MainMenu > SettingsDialog: BtnSounds/CheckBox/Selected/Tick has low contrast",
            "MainMenu > SimpleDialog: Panel/Buttons/Primary/Label has low contrast",
            "MainMenu > StartGameDialog: Panel/Buttons/Primary/Label has low contrast",
            "MainMenu > StartGameDialog: Panel/Buttons/Secondary/Label has low contrast",
            "MainMenu > StartGameDialog: StartGameDialog/Panel/BtnClose/X has low contrast",
            "MainMenu > StylesDialog: ApplicationStyleRef/SelectionMark/Tick/Glyph has low contrast",
            "MainMenu > StylesDialog: DicesStylePreviewRef/SelectionMark/Tick/Glyph has low contrast",
            "MainMenu > UnsavedChangesDialog: Panel/Buttons/Primary/Label has low contrast",
            "MainMenu > UnsavedChangesDialog: Panel/Buttons/Secondary/Label has low contrast",
            "MainMenu > UnsavedChangesDialog: UnsavedChangesDialog/Panel/BtnClose/X has low contrast",
            "MainMenu > UpdateAppDialog: Panel/Buttons/Primary/Label has low contrast",
            "MainMenu > UpdateAppDialog: UpdateAppDialog/Panel/BtnClose/X has low contrast",
            "MainMenu: Canvas/Frame/Header/UserHint has low contrast",
            "MainMenu: Canvas/Frame/Header/UserName has low contrast",
            "MainMenu: Canvas/Frame/RushHour/TimeRemains has low contrast",
            "MainMenu: Frame/BottomBar/BtnDailyGift/Label has low contrast",
            "MainMenu: Frame/BottomBar/BtnLeaderboard/Label has low contrast",
            "MainMenu: Frame/BottomBar/BtnSettings/Label has low contrast",
            "MainMenu: Frame/BottomBar/BtnShareApp/Label has low contrast",
            "MainMenu: Frame/BottomBar/BtnTournaments/Label has low contrast",
            "MainMenu: Panel/Body/EventTimerView/TVTimer has low contrast",
            "Profile: Canvas/Frame/Header/Title has low contrast",
            "Profile: Canvas/Frame/Player/UserName has low contrast",
            "Profile: Frame/Header/BtnBack/Arrow has low contrast",
            "Profile: Frame/Player/BtnCardStyles/Label has low contrast",
            "Profile: Frame/Player/BtnEditProfile/Label has low contrast",
            "Profile: Frame/Scroll/Content/AwardsCard gives its tap to Profile/Canvas/Frame/Scroll",
            "Tournaments: Body/Podium/AvatarLeft/UserName has low contrast",
            "Tournaments: Body/Podium/AvatarLeft/UserScore has low contrast",
            "Tournaments: Body/Podium/AvatarMain/UserName has low contrast",
            "Tournaments: Body/Podium/AvatarMain/UserScore has low contrast",
            "Tournaments: Body/Podium/AvatarRight/UserName has low contrast",
            "Tournaments: Body/Podium/AvatarRight/UserScore has low contrast",
            "Tournaments: Canvas/Frame/Header/Title has low contrast",
            "Tournaments: Frame/Header/BtnBack/Arrow has low contrast",
            "Tournaments: Page#/Content/SeasonHeader/Title has low contrast",
            "Tournaments: Podium/AvatarLeft/Prize/Value has low contrast",
            "Tournaments: Podium/AvatarMain/Prize/Value has low contrast",
            "Tournaments: Podium/AvatarRight/Prize/Value has low contrast",
            "Tournaments: Scroll/Content/LeaderboardRow/UserScore has low contrast",
            "Tutorial > ReadyToPlayDialog: Panel/Body/BtnClose/X has low contrast",
            "Tutorial > ReadyToPlayDialog: Panel/Body/BtnLet'splay!/Label has low contrast",
            "Tutorial > ReadyToPlayDialog: Panel/Body/BtnPracticesomemore/Label has low contrast",
            "Tutorial > TutorialCompleteDialog: Panel/Body/BtnClose/X has low contrast",
            "Tutorial > TutorialCompleteDialog: Panel/Body/BtnLet'splay!/Label has low contrast",
            "Tutorial: Buttons/BtnRoll/Look/Label has low contrast",
            "Tutorial: Buttons/BtnRoll/RollsRemains/Value has low contrast",
            "Tutorial: Columns/Column#/Header/Name has low contrast",
            "Tutorial: Frame/Header/MainPlayer/Name has low contrast",
            "Tutorial: Frame/Header/MainPlayer/Score has low contrast",
            "Tutorial: Frame/Header/Tutor/Name has low contrast",
        };

        /// <summary>A finding without what changes from run to run: quoted texts, positions, rectangles, numbers.</summary>
        public static string Key(string finding)
        {
            var s = Regex.Replace(finding, " \"[^\"]*\"", "");
            s = Regex.Replace(s, " at \\(\\d+, \\d+\\)", "");
            s = Regex.Replace(s, " \\([^)]*\\)", "");
            s = Regex.Replace(s, " \\[[^\\]]*\\]", "");
            s = Regex.Replace(s, "has contrast [\\d.]+:1", "has low contrast");
            s = Regex.Replace(s, "\\d+", "#");
            // The event's own popup opens over the menu by itself when its moment has come, so its
            // timer may be met under whichever menu dialog is being audited: one fault, one line.
            s = Regex.Replace(s, "^MainMenu > \\w+: (Panel/Body/EventTimerView/TVTimer)", "MainMenu: $1");
            return s.Trim();
        }
    }
}
