/*
 * Runs the profile editor, from its registration and layout to leaving it. Awake subscribes to the
 * view model and connects the inputs, and Start asks for the data. Edits go to the view model, and
 * the name, the avatar mark, the saving text and the changed flag come back from its sources, so
 * the scene itself saves nothing. Every way out goes through OnBack, which asks first when there
 * are unsaved changes.
 */
using System.Numerics;
using Kavlo.Presentation.EditProfile;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Common;
using Kavlo.UI.Game;
using Kavlo.UI.UnsavedChanges;
using Vesk;
using Vesk.Animations.Generic;
using Vesk.Flow;
using Vesk.Scenes;
using Vesk.UIKit;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.EditProfile
{
    /// <summary>The profile editor: the name, the avatar choice, saving, and leaving with unsaved changes.</summary>
    [VeskScene(SceneName)]
    public class EditProfileScene : SceneController, ISceneAnimation
    {
        public const string SceneName = "EditProfile";
        public const int SceneBuildIndex = 15;

        public AvatarPreviewView AvatarPreviewRef;
        public Button BtnBack, BtnSave, BtnLoginSocial, BtnFooterClose, BtnFooterSave, BtnCancel;
        public Node IndicatorSaving;
        public InputField InputUserName;
        public Node ContainerAvatars;
        public AnimationGroup EnterAnimation, ExitAnimation;

        public IEditProfileViewModel ViewModel;
        public CompositeDisposable Disposables;
        public List<AvatarPreviewView> AvatarPreviews;
        /// <summary>
        /// Remembered because the active avatar and the list of avatars come from separate sources
        /// and may arrive in either order.
        /// </summary>
        public string ActiveAvatarPath;
        /// <summary>
        /// A copy of the view model's latest answer, read by OnBack to choose between leaving and
        /// asking.
        /// </summary>
        public bool IsProfileChanged;

        public static bool OpenScene() =>
            VeskScenesManager.OpenScene(SceneTransition.OpenSceneTransaction<EditProfileScene>(true), null, true);

        public static void Register(SceneManager scenes)
        {
            if (!scenes.IsRegistered(SceneName)) scenes.Register(SceneBuildIndex, SceneName, _ => Build(new Node("EditProfile")));
        }

        protected override void Awake()
        {
            // Made before the subscriptions, since OnAvatarsLoaded goes through this list and
            // clears it.
            AvatarPreviews = new List<AvatarPreviewView>();
            ViewModel = GameContext.Current.ViewModels.Get<EditProfileViewModel>(this);
            // The name is put into the field without notifying, so showing a loaded name is not
            // taken for an edit. A null name becomes an empty text.
            if (ViewModel != null)
                Disposables = new CompositeDisposable(
                    ViewModel.GetActiveNameState().Subscribe(n => { if (InputUserName.Alive()) InputUserName.SetTextWithoutNotify(n ?? ""); }),
                    ViewModel.GetAvailableAvatarsState().Subscribe(OnAvatarsLoaded),
                    ViewModel.GetActiveAvatarState().Subscribe(a => { ActiveAvatarPath = a; InvalidateActiveAvatar(); }),
                    ViewModel.GetSaveProgressState().Subscribe(Indicator),
                    ViewModel.GetLoadSocialProgressState().Subscribe(Indicator),
                    ViewModel.OnRequestCloseScene().Subscribe(_ => OnBack()),
                    ViewModel.GetProfileChangedState().Subscribe(c => IsProfileChanged = c));
            // The name is sent when editing ends, not at each key.
            if (InputUserName.Alive()) InputUserName.OnEndEdit.AddListener(t => ViewModel?.SetActiveName(t));
            Listen(BtnBack, OnBack);
            Listen(BtnFooterClose, OnBack);
            Listen(BtnSave, () => ViewModel?.SaveData());
            Listen(BtnFooterSave, () => ViewModel?.SaveData());
            Listen(BtnLoginSocial, () => ViewModel?.UseSocialAccount());
        }

        /// <summary>
        /// Loading starts after Awake has subscribed, so the answers find their listeners.
        /// </summary>
        protected override void Start() => ViewModel?.LoadData();

        protected override void OnDestroy()
        {
            GameContext.Current?.ViewModels.EndHold<EditProfileViewModel>(this, ViewModel, ref Disposables);
            ViewModel = null;
        }

        static void Listen(Button b, Action a) { if (b.Alive()) b.OnClick.AddListener(a); }

        /// <summary>
        /// Saving and loading from the social account share this one text, so the state published
        /// last decides whether it shows.
        /// </summary>
        void Indicator(ProcessingState s)
        {
            if (IndicatorSaving.Alive()) IndicatorSaving.SetActive(s == ProcessingState.InProgress);
        }

        void OnAvatarsLoaded(List<string> list)
        {
            // A null list keeps the cells already shown; an empty one removes them all.
            if (list == null || !ContainerAvatars.Alive() || !AvatarPreviewRef.Alive()) return;
            // The whole node is destroyed, not just the view on it, so no empty cell is left in
            // the grid.
            foreach (var old in AvatarPreviews) if (old.Alive()) EngineObject.Destroy(old.Node);
            AvatarPreviews.Clear();
            foreach (var path in list)
            {
                var cell = EngineObject.Instantiate(AvatarPreviewRef, ContainerAvatars, false);
                AvatarPreviews.Add(cell);
                cell.SetAvatarPath(path);
                // Each turn of the loop has its own cell, so each tap sends its own path. The tap
                // does not move the mark; that happens when the active avatar is published.
                cell.OnClick.AddListener(() => ViewModel?.SetActiveAvatar(cell.AvatarPath));
                // A cell for an empty path or for "none" is made and kept in the list, but hidden.
                cell.Node.SetActive(!string.IsNullOrEmpty(path) && path != "none");
            }
            // The active path may have come before these cells existed, so the mark is set again.
            InvalidateActiveAvatar();
        }

        void InvalidateActiveAvatar()
        {
            // Without an active path or cells there is nothing to compare, and earlier marks stay
            // as they are.
            if (string.IsNullOrEmpty(ActiveAvatarPath) || AvatarPreviews == null || AvatarPreviews.Count == 0) return;
            // Each cell is set to marked or unmarked, so choosing a new avatar also clears the old
            // one. Two cells with the same path would both be marked.
            foreach (var cell in AvatarPreviews) if (cell.Alive()) cell.SetSelected(cell.AvatarPath == ActiveAvatarPath);
        }

        /// <summary>
        /// Used by both close buttons and by the view model's request to close. Without changes it
        /// leaves at once; otherwise the dialog's result decides.
        /// </summary>
        void OnBack()
        {
            if (!IsProfileChanged) { VeskScenesManager.PopBackStack(null); return; }
            var dialog = UnsavedChangesDialog.Show();
            // When no dialog could be shown, the scene simply stays open and the changes are kept.
            dialog?.SetOnDismissAction(d =>
            {
                // None is the default, so dismissing the dialog without a choice matches neither
                // branch and the player goes on editing.
                var r = ((UnsavedChangesDialog)d).GetResult(UnsavedChangesDialog.DialogResult.None);
                // Dropping the changes leaves at once. Saving only starts the save; the scene
                // stays until the view model asks for it to close, which comes back through
                // OnBack.
                if (r == UnsavedChangesDialog.DialogResult.CancelChanges) VeskScenesManager.PopBackStack(null);
                else if (r == UnsavedChangesDialog.DialogResult.SaveChanges) ViewModel?.SaveData();
            });
        }

        public void PlaySceneAnimIn(Action callback, string previousScene) => PlayableAnimation.PlayOrFinish(EnterAnimation, this, callback);
        public void PlaySceneAnimOut(Action callback, string nextScene) => PlayableAnimation.PlayOrFinish(ExitAnimation, this, callback);

        /// <summary>
        /// Makes the whole editor under the given node and fills the scene's fields. Widgets hang
        /// from the frame's top or bottom edge at fixed distances.
        /// </summary>
        public static EditProfileScene Build(Node root)
        {
            var scene = root.AddComponent<EditProfileScene>();
            var f = ScreenFrame.Build(root, DialogText.Of(StringID.EditProfie, "Edit profile"));
            var p = f.Palette;
            f.HandOver(out scene.BtnBack, out scene.EnterAnimation, out scene.ExitAnimation);

            // The blocks are stacked by hand, counted from the frame's top: this card from 200 to
            // 400, the social button from 430 to 540, the avatars from 580 to 1680. Making one
            // taller means moving those below it.
            var card = Rect(f.Frame, "NameCard", new Vector2(960, 200), new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(0.5f, 1));
            Image(card, Vesk.Dialogs.DialogArt.Panel, p.Panel, sliced: true);
            Label(card, "Label", new Vector2(900, 60), DialogText.Of(StringID.Name, "Name"), 36, p.Message, new Vector2(0, 55), TextAnchor.MiddleLeft);
            var field = Rect(card, "InputUserName", new Vector2(900, 90), new Vector2(0.5f, 0.5f), new Vector2(0, -30));
            // The field's own background takes the taps, and serves as the input's target graphic.
            var fieldBg = Image(field, Shape("button-rounded"), p.Border.WithAlpha(0.35f), sliced: true, raycast: true);
            var input = scene.InputUserName = field.AddComponent<InputField>();
            input.TargetGraphic = fieldBg;
            // The text is inset by 16, so the letters stay off the rounded edge.
            input.TextComponent = Label(Fill(field, "Text", 16), "", 44, p.Title, TextAnchor.MiddleLeft);
            input.CharacterLimit = 0; // the view model decides what is sent

            // Name and picture from the social account in one go.
            var social = Rect(f.Frame, "BtnLoginSocial", new Vector2(960, 110), new Vector2(0.5f, 1), new Vector2(0, -430), new Vector2(0.5f, 1));
            var socialOutline = Image(social, Shape("button-pill"), p.Primary, sliced: true, raycast: true);
            // A smaller pill in the panel's colour covers all but a rim of 5, which turns the
            // solid pill beneath into an outline.
            Image(Fill(social, "Fill", 5), Shape("button-pill"), p.Panel, sliced: true);
            Label(Fill(social, "Label"), DialogText.Of(StringID.UseSocialAcc, "Use social account"), 40, p.Primary, bold: true);
            scene.BtnLoginSocial = Button(social);
            scene.BtnLoginSocial.TargetGraphic = socialOutline;

            var grid = scene.ContainerAvatars = Rect(f.Frame, "ContainerAvatars", new Vector2(960, 1100), new Vector2(0.5f, 1), new Vector2(0, -580), new Vector2(0.5f, 1));
            var layout = grid.AddComponent<GridLayoutGroup>();
            // Five cells of 170 with four gaps of 18 take 922 of the 960 width; a sixth would need
            // 1110, so rows hold five.
            layout.CellSize = new Vector2(170, 170); layout.Spacing = new Vector2(18, 18); layout.ChildAlignment = TextAnchor.UpperCenter;
            var holder = ScreenFrame.Templates(f.Frame);
            var cellNode = Rect(holder, "AvatarPreview", new Vector2(170, 170));
            // The sample cell that OnAvatarsLoaded copies for each path. It stays under the
            // templates holder, outside the grid that is emptied and refilled.
            var cell = scene.AvatarPreviewRef = cellNode.AddComponent<AvatarPreviewView>();
            cell.Background = Image(cellNode, "Background", new Vector2(170, 170), Shape("avatar-circle"), Color.White);
            cell.ImageAvatar = Image(cellNode, "Avatar", new Vector2(146, 146), null, Color.White);
            // At 184 the mark reaches 7 past the 170 cell on each side, so it shows as a rim
            // around the picture. It starts hidden, and copies begin unmarked.
            var sel = cell.IndicatorSelected = Rect(cellNode, "Selected", new Vector2(184, 184));
            Image(sel, Shape("avatar-circle"), p.Primary.WithAlpha(0.45f));
            sel.SetActive(false);
            cell.SelfButton = Button(cellNode);
            // The button takes its taps through this picture.
            cell.Background.RaycastTarget = true;
            cell.SelfButton.TargetGraphic = cell.Background;

            var footer = Rect(f.Frame, "Footer", new Vector2(960, 130), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(0.5f, 0));
            // Two pills of 440 centred at -240 and 240 leave 40 between them and 20 to each side
            // of the 960 footer.
            scene.BtnFooterClose = Pill(footer, "BtnFooterClose", DialogText.Of(StringID.Cancel, "Cancel"), new Vector2(-240, 0), p.Border, p.GlyphOn(p.Border));
            scene.BtnFooterSave = Pill(footer, "BtnFooterSave", DialogText.Of(StringID.Save, "Save"), new Vector2(240, 0), p.Primary, p.OnPrimary);
            scene.IndicatorSaving = Label(f.Frame, "IndicatorSaving", new Vector2(600, 80), DialogText.Of(StringID.Loading, "Saving"), 40, p.Message, new Vector2(0, -700)).Node;
            // Hidden until one of the progress sources reports InProgress.
            scene.IndicatorSaving.SetActive(false);
            return scene;
        }

        /// <summary>
        /// Makes a footer button of fixed size. The fill colours the pill and the ink its label, so
        /// the caller has to pass a pair that reads well together.
        /// </summary>
        static Button Pill(Node parent, string name, string label, Vector2 position, Color fill, Color ink)
        {
            var node = Rect(parent, name, new Vector2(440, 120), new Vector2(0.5f, 0.5f), position);
            var bg = Image(node, Shape("button-pill"), fill, sliced: true, raycast: true);
            var b = Button(node);
            b.TargetGraphic = bg;
            Label(Fill(node, "Label"), label, 42, ink, bold: true);
            return b;
        }
    }
}
