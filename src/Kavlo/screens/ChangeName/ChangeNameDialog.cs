/*
 * Connects the prompt's widgets to the profile view model. Awake attaches the buttons and
 * subscribes to the name, avatar and progress states, and OnCreate then asks for the data, so the
 * values arrive through subscriptions that are already in place. Answer stores the Result for the
 * opener and closes the dialog; both the editor buttons and the view model's request to close go
 * through it. OnDestroy gives back the view model together with the subscriptions.
 */
using Kavlo.Presentation.EditProfile;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Flow;
using Vesk.UIKit;

namespace Kavlo.UI.ChangeName
{
    /// <summary>
    /// The menu's prompt for a player still under a guest name: shows the name and avatar, and
    /// either leads into the editor or takes both from the social account at once.
    /// Shares the editor's view model.
    /// </summary>
    [DialogPrefab(Path)]
    public partial class ChangeNameDialog : AbstractDialog
    {
        public const string Path = "Dialogs/ChangeNameDialog";

        /// <summary>
        /// The plain close button sets no result, so the opener can tell a dismissal from the two
        /// answers.
        /// </summary>
        public enum DialogResult { None = 0, OpenEditProfile = 1, LoggedWithSocial = 2 }

        public Button BtnClose, BtnEditName, BtnLoginSocial, BtnOther;
        public AvatarView AvatarView;
        public Text usernameText;
        public Node IndicatorLoading;
        public AnimationGroup EnterAnimation, ExitAnimation;

        [NonSerialized] public IEditProfileViewModel ViewModel;
        [NonSerialized] public CompositeDisposable Disposables;

        public static void EnsureRegistered()
        {
            // The check lets Show call this each time without registering the template twice; it
            // has to run before CreateDialog, which needs the template under this path.
            if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildTemplate);
        }

        public static ChangeNameDialog Show()
        {
            EnsureRegistered();
            return DialogManager.CreateDialog<ChangeNameDialog>();
        }

        protected override void Awake()
        {
            ViewModel = GameContext.Current.ViewModels.Get<EditProfileViewModel>(this);
            Listen(BtnClose, () => { if (!Sleeping) Close(); });
            Listen(BtnOther, OpenEditor);
            Listen(BtnEditName, OpenEditor);
            // This tap does not close the dialog. It starts the social account's work, and the
            // dialog closes with LoggedWithSocial when the view model raises its request to close.
            Listen(BtnLoginSocial, () => { if (!Sleeping) ViewModel?.UseSocialAccount(); });
            // The buttons are attached before this exit, so without a view model the player can
            // still close the dialog or go to the editor.
            if (ViewModel == null) return;
            Disposables = new CompositeDisposable(
                ViewModel.GetActiveNameState().Subscribe(n => { if (usernameText.Alive()) usernameText.Value = n ?? ""; }),
                ViewModel.GetActiveAvatarState().Subscribe(a => { if (AvatarView.Alive()) AvatarView.SetAvatarPath(a); }),
                ViewModel.OnRequestCloseScene().Subscribe(_ => Answer(DialogResult.LoggedWithSocial)),
                ViewModel.GetLoadSocialProgressState().Subscribe(Indicator),
                ViewModel.GetSaveProgressState().Subscribe(Indicator));
        }

        protected override void OnCreate() => ViewModel?.LoadData();

        protected override void OnDestroy()
        {
            base.OnDestroy();
            GameContext.Current?.ViewModels.EndHold<EditProfileViewModel>(this, ViewModel, ref Disposables);
            ViewModel = null;
        }

        static void Listen(Button b, Action a) { if (b.Alive()) b.OnClick.AddListener(a); }

        void OpenEditor() => Answer(DialogResult.OpenEditProfile);

        void Answer(DialogResult result)
        {
            // A sleeping dialog takes no further answer, so a second tap or a late close request
            // cannot overwrite the Result already set.
            if (Sleeping) return;
            Result = result;
            Close();
        }

        void Indicator(ProcessingState state)
        {
            // InProgress shows the cover and any other state hides it, so a failure also gives the
            // dialog back to the player.
            if (IndicatorLoading.Alive()) IndicatorLoading.SetActive(state == ProcessingState.InProgress);
        }
    }
}
