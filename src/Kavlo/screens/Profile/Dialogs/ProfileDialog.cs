/*
 * Shows a player's card in a dialog opened with a user id. Awake takes the shared ProfileViewModel
 * and subscribes to its profile and awards, OnCreate starts the load, and the answers fill the
 * widgets through OnUserProfileChanged and the achievements adapter. BuildTemplate makes the node
 * tree and fills the public fields that the other methods read. OnDestroy gives the view model
 * back together with the subscriptions.
 */
using System.Numerics;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Profile;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.AwardDetails;
using Kavlo.UI.Game;
using Kavlo.UI.Templates;
using Kavlo.UI.View;
using Vesk;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Flow;
using Vesk.UIKit;

namespace Kavlo.UI.Profile
{
    /// <summary>Any player's card: name, flag, avatar, three numbers and awards; the player's own offers the profile screen.</summary>
    [DialogPrefab("Dialogs/ProfileDialog")]
    public class ProfileDialog : AbstractDialog
    {
        public const string Args_UserID = "args-user-id";
        public enum DialogResult { None = 0, OpenProfile = 1 }

        public Button BtnClose, BtnOpenProfile;
        public CountryView CVUser;
        public AvatarView AVUser;
        public Text TVUserName;
        public GameStatsPreviewView GameStatsPreview;
        public AwardView AwardViewRef;
        public Node EmptyViewAchievements;
        public Node ContainerAchievements;
        [NonSerialized] public IProfileViewModel ViewModel;
        [NonSerialized] public CompositeDisposable Disposables;
        [NonSerialized] public AchievementListAdapter AchievementsAdapter;
        public bool IsMe { get; private set; }

        /// <summary>
        /// Null when no id was passed; ProfileViewModel then loads the player's own profile.
        /// </summary>
        public string RequestedUserID => GetArgs().Get<string>(Args_UserID, null);

        public static ProfileDialog Show(string userId) =>
            DialogManager.CreateDialog<ProfileDialog>(args => args.Set(Args_UserID, userId));

        protected override void Awake()
        {
            // The dialog is named as the holder here, and OnDestroy ends that hold with the same
            // dialog.
            ViewModel = GameContext.Current.ViewModels.Get<ProfileViewModel>(this);
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(() => { if (!Sleeping) Close(); });
            if (BtnOpenProfile.Alive()) BtnOpenProfile.OnClick.AddListener(OnBtnOpenProfileClick);
            // Built before the subscriptions below, because their callback hands the awards to it.
            AchievementsAdapter = new AchievementListAdapter(AwardViewRef);
            AchievementsAdapter.SetContainers(EmptyViewAchievements, ContainerAchievements);
            AchievementsAdapter.OnClick = OnAwardClick;
            // Without a view model the buttons still work, but the card is never filled.
            if (ViewModel == null) return;
            Disposables = new CompositeDisposable(
                ViewModel.GetAchievementsState().Subscribe(list => AchievementsAdapter.SetData(list ?? new List<Achievement>())),
                ViewModel.GetUserProfileState().Subscribe(OnUserProfileChanged));
        }

        protected override void OnCreate()
        {
            // The answers arrive through the subscriptions made in Awake, not as a return value.
            ViewModel?.LoadData(RequestedUserID);
            ViewModel?.TrackProfileDialogOpen();
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            GameContext.Current?.ViewModels.EndHold<ProfileViewModel>(this, ViewModel, ref Disposables);
            ViewModel = null;
        }

        /// <summary>
        /// Runs for each published profile, so it must be able to repeat: a cached answer may be
        /// followed by a refreshed one. A null profile leaves the card as it is.
        /// </summary>
        void OnUserProfileChanged(UserProfile profile)
        {
            if (profile == null) return;
            if (TVUserName.Alive()) TVUserName.Value = profile.UserName ?? "";
            if (CVUser.Alive()) CVUser.SetCountry(profile.Country);
            if (AVUser.Alive()) AVUser.SetAvatarPath(profile.AvatarUrl);
            if (BtnOpenProfile.Alive()) BtnOpenProfile.Node.SetActive(profile.IsMe);
            // Kept for OnAwardClick, which reads it at the tap; it is false until the first
            // profile arrives.
            IsMe = profile.IsMe;
            if (GameStatsPreview.Alive()) ProfilePreview.Fill(GameStatsPreview, profile);
        }

        void OnBtnOpenProfileClick()
        {
            if (Sleeping) return;
            // Set before Close, so the result is in place by the time the dialog goes away.
            Result = DialogResult.OpenProfile;
            Close();
        }

        void OnAwardClick(Achievement achievement, AwardView view)
        {
            if (view.Alive() && achievement != null) AwardDetailsDialog.Show(achievement.RewardName, achievement.RewardPath, achievement.RewardDescription, IsMe);
        }

        internal static Node BuildTemplate()
        {
            // The title starts as a blank, since the same text serves as TVUserName and takes the
            // player's name later.
            var b = GameDialogKit.Build<ProfileDialog>("ProfileDialog", " ", new Vector2(900, 1240), badge: false);
            var d = b.Parts.Root.GetComponent<ProfileDialog>();
            d.TVUserName = b.Parts.Title;
            d.BtnClose = GameDialogKit.CloseButton(b);
            d.AVUser = WidgetTemplates.BuildAvatar(b.Body, 240);
            // Placed by their centres: the picture under the title, its flag on its lower right, both clear of the stats below.
            d.AVUser.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(240, 240), new Vector2(0, -330), new Vector2(0.5f, 0.5f));
            d.CVUser = WidgetTemplates.BuildCountry(b.Body, new Vector2(96, 68));
            // The avatar reaches 120 to each side of (0, -330), so its lower right corner is at
            // (120, -450). The flag covers 62 to 158 across and -386 to -454 down, overlapping
            // that corner.
            d.CVUser.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(96, 68), new Vector2(110, -420), new Vector2(0.5f, 0.5f));
            d.GameStatsPreview = ProfilePreview.Build(b.Body, new Vector2(780, 150), new Vector2(0, 80), b.Palette.Title, b.Palette.Message, b.Palette.Border.WithAlpha(0.35f));
            var grid = new Node("Awards", b.Body);
            // Five cells of 140 with four gaps of 16 take 764 of the 780 width; two rows with one
            // gap take 296 of the 300 height.
            grid.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(780, 300), new Vector2(0, 350));
            // A player with more awards than two rows hold scrolls through them.
            Kavlo.UI.Common.ScreenFrame.ScrollGrid(grid, new Vector2(140, 140), new Vector2(16, 16), TextAnchor.UpperCenter, out var cells);
            d.ContainerAchievements = cells;
            // The sample award lives under the templates holder, apart from the cells that show
            // real awards.
            d.AwardViewRef = WidgetTemplates.BuildAward(Kavlo.UI.Common.ScreenFrame.Templates(b.Body), 140);
            d.EmptyViewAchievements = GameDialogKit.Label(b.Body, "EmptyAchievements", DialogText.Of(StringID.NoAhievementsYet, "No achievements yet"), 40, b.Palette.Message,
                new Vector2(0.5f, 0f), new Vector2(760, 100), new Vector2(0, 380)).Node;
            d.BtnOpenProfile = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.Profile, "Profile"), new Vector2(480, 124), new Vector2(0, 120), true, new Vector2(0.5f, 0f));
            // Stays hidden until a loaded profile says it is the player's own.
            d.BtnOpenProfile.Node.SetActive(false);
            return b.Parts.Root;
        }
    }
}
