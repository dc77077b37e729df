/*
 * Drives the change-name prompt of a guest player through real taps and checks where each choice
 * leads. BootToPrompt prepares the social account, boots the menu and asks its view model for the
 * prompt; each test then taps a button and steps the host until the dialog, scene or stored
 * profile has changed. Imports go through AllowLogin, which answers the platform's social login.
 * The outcome is read from three sides: the dialog's result, the active scene and the profile in
 * storage.
 */
using Kavlo.Faces;
using Kavlo.Presentation.EditProfile;
using Kavlo.Presentation.MainMenu;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Tests.Menu;
using Kavlo.UI.ChangeName;
using Kavlo.UI.EditProfile;
using Kavlo.UI.MainMenu;
using Vesk.Core.Generic;
using Vesk.Scenes;
using Vesk.UIKit;

namespace Kavlo.Tests.Profile
{
    /// <summary>The guest-name prompt over the menu, and the social import of the prompt and of the editor.</summary>
    public class ChangeNameTests : IDisposable
    {
        /// <summary>
        /// The import tests look for this name in the stored profile, and the editor's test for
        /// this picture address too.
        /// </summary>
        const string Account = "{ \"id\": \"ada\", \"name\": \"Ada Lovelace\", \"picture\": \"https://pics.example/ada.png\" }";
        readonly TestHost Host = new TestHost();
        public void Dispose() => Host.Dispose();

        static ServiceFaces Faces => PlatformServicesHost.Instance.Faces;

        /// <summary>
        /// Has to run before the boot, so that the database path, the picture loader and the
        /// account file are in place when the menu starts.
        /// </summary>
        void Setup(bool withAccount)
        {
            // No live event, no picture fetched from the web.
            Quillbrook.LiveOps.Core.Data.Local.LiveOpsDbManager.DefaultDatabaseFile = Path.Combine(Host.Engine.DataDir, "no-events.db");
            // Answers null within the call itself, so no test waits for the web.
            WidgetPictures.RemoteLoader = (_, answer) => answer(null);
            // With no file written the social import ends as Failed, which the test without an
            // account relies on.
            if (withAccount) File.WriteAllText(Path.Combine(Host.Engine.DataDir, "social-account.json"), Account);
        }

        /// <summary>
        /// Boots a player still named as a guest and has the menu show its prompt. A first run brings no
        /// start-up popup of its own, so the prompt is the only dialog; which run brings it by itself is the
        /// menu view model's rule, tested there.
        /// </summary>
        (MainMenuScene menu, ChangeNameDialog dialog) BootToPrompt(bool withAccount)
        {
            Setup(withAccount);
            MenuTestKit.BootToMainMenu(Host);
            var menu = Host.All<MainMenuScene>().Single();
            // The label may still be null or filled with something else while the profile loads,
            // so the wait is for the Guest prefix and null counts as empty.
            Assert.True(ProfileTestKit.Until(Host, () => (menu.TVUserName.Value ?? "").StartsWith("Guest", StringComparison.Ordinal)), menu.TVUserName.Value);
            ((MainMenuViewModel)menu.ViewModel).OnRequestActionEmitter.Accept(MainMenuActionVariant.ChangeName);
            ChangeNameDialog dialog = null;
            // The lambda stores what it finds in dialog, so the variable is set once the wait
            // succeeds.
            Assert.True(ProfileTestKit.Until(Host, () => (dialog = Host.All<ChangeNameDialog>().FirstOrDefault()) != null), "no change-name prompt");
            // The menu must hold this very dialog as its active one, not merely have one somewhere
            // in the host.
            Assert.Same(dialog, menu.ActiveDialog);
            // The name shown comes from the profile load.
            Assert.True(ProfileTestKit.Until(Host, () => dialog.usernameText.Value.StartsWith("Guest", StringComparison.Ordinal)), dialog.usernameText.Value);
            // Lets the prompt run for 0.6 seconds before a caller taps on it.
            Host.StepSeconds(0.6f);
            return (menu, dialog);
        }

        /// <summary>
        /// Call it only after a tap on a social button: it waits for the login question to open,
        /// then taps its second button, index 1, to let the import go on.
        /// </summary>
        void AllowLogin()
        {
            Assert.True(ProfileTestKit.Until(Host, () => Faces.Social.Open.Alive()), "the social login did not ask");
            Assert.True(Host.Tap(Faces.Social.Buttons[1].Node));
        }

        /// <summary>
        /// Reads the stored profile, not the screen; null when nothing is stored.
        /// </summary>
        string Nickname() => ProfileTestKit.StoredProfile(Host)?.Nickname;

        /// <summary>
        /// The scene name alone is not enough, since a transition may still be running, so both
        /// conditions must hold.
        /// </summary>
        bool Idle(string scene) => MenuTestKit.ActiveScene(Host) == scene && !VeskScenesManager.IsTransitionActive;

        [Theory]
        [InlineData("pencil")]
        [InlineData("other")]
        public void Choosing_to_edit_closes_the_prompt_and_opens_the_editor(string button)
        {
            var (_, dialog) = BootToPrompt(withAccount: false);
            Assert.True(Host.Tap((button == "pencil" ? dialog.BtnEditName : dialog.BtnOther).Node));
            // None is passed as the argument, so an OpenEditProfile coming back must have been set
            // by the tap. It is checked before any further step, as the dialog is only expected to
            // be gone once the editor is open.
            Assert.Equal(ChangeNameDialog.DialogResult.OpenEditProfile, dialog.GetResult(ChangeNameDialog.DialogResult.None));
            Assert.True(ProfileTestKit.Until(Host, () => Idle(EditProfileScene.SceneName)), "the editor did not open: " + MenuTestKit.ActiveScene(Host));
            Assert.False(dialog.Alive());
        }

        [Fact]
        public void A_social_import_saves_the_account_closes_the_prompt_and_the_menu_reloads()
        {
            var (menu, dialog) = BootToPrompt(withAccount: true);
            Assert.True(Host.Tap(dialog.BtnLoginSocial.Node));
            // One step shows the progress indicator while the login question is still unanswered;
            // checking after AllowLogin could miss it.
            Host.Step();
            Assert.True(dialog.IndicatorLoading.ActiveSelf, "no progress shown during the import");
            AllowLogin();
            Assert.True(ProfileTestKit.Until(Host, () => !dialog.Alive()), "the prompt stayed");
            Assert.Equal(ChangeNameDialog.DialogResult.LoggedWithSocial, dialog.GetResult(ChangeNameDialog.DialogResult.None));
            // Unlike the edit buttons, the import leaves the player on the menu.
            Assert.Equal(MainMenuScene.SceneName, MenuTestKit.ActiveScene(Host));
            // The menu loads its data again and shows the account's name.
            Assert.True(ProfileTestKit.Until(Host, () => menu.TVUserName.Value == "Ada Lovelace"), menu.TVUserName.Value);
            Assert.Equal("Ada Lovelace", Nickname());
        }

        [Fact]
        public void Without_a_social_account_the_import_fails_with_a_warning_and_the_prompt_stays()
        {
            var (_, dialog) = BootToPrompt(withAccount: false);
            using var log = new LogRecorder();
            var vm = (EditProfileViewModel)dialog.ViewModel;
            Assert.True(Host.Tap(dialog.BtnLoginSocial.Node));
            // Failed is awaited without AllowLogin, because this path is not expected to need an
            // answer from the player.
            Assert.True(ProfileTestKit.Until(Host, () => vm.LoadingSocialDataState.GetValue() == ProcessingState.Failed));
            Host.StepSeconds(0.5f);
            Assert.True(log.Contains(LogLevel.Warning, "social_warning: not Logged in"));
            Assert.True(dialog.Alive() && !dialog.Sleeping, "the prompt closed");
            Assert.False(dialog.IndicatorLoading.ActiveSelf);
            // A failed import must not start a save: the saving state is still None and the stored
            // name still a guest's.
            Assert.Equal(ProcessingState.None, vm.SavingDataState.GetValue());
            Assert.StartsWith("Guest", Nickname());
            // The player can still close it: nothing opens.
            Assert.True(Host.Tap(dialog.BtnClose.Node));
            Assert.True(ProfileTestKit.Until(Host, () => !dialog.Alive()));
            Assert.Equal(ChangeNameDialog.DialogResult.None, dialog.GetResult(ChangeNameDialog.DialogResult.None));
            // A second is given for a scene change to begin, so that "nothing opens" is more than
            // a check made too early.
            Host.StepSeconds(1f);
            Assert.True(Idle(MainMenuScene.SceneName));
        }

        [Fact]
        public void The_editors_social_import_saves_name_and_picture_and_closes_the_editor()
        {
            // Into the editor through the prompt, as a player would come.
            var (_, dialog) = BootToPrompt(withAccount: true);
            Assert.True(Host.Tap(dialog.BtnEditName.Node));
            EditProfileScene scene = null;
            // Finding the scene object is not enough to tap on it; the transition into the editor
            // must be over as well.
            Assert.True(ProfileTestKit.Until(Host, () => (scene = Host.All<EditProfileScene>().FirstOrDefault()) != null && Idle(EditProfileScene.SceneName)));
            var vm = (EditProfileViewModel)scene.ViewModel;
            Assert.True(ProfileTestKit.Until(Host, () => vm.AvailableAvatarsState.HasValue()), "the avatars never loaded");
            Assert.True(scene.BtnLoginSocial.Node.ActiveInHierarchy, "the editor offers no social import");
            Assert.True(Host.Tap(scene.BtnLoginSocial.Node));
            AllowLogin();
            // No save button is tapped: the import alone has to save and close the editor.
            Assert.True(ProfileTestKit.Until(Host, () => Idle(MainMenuScene.SceneName)), "the editor did not close: " + MenuTestKit.ActiveScene(Host));
            // The view model was fetched while the scene was open, so its final states can still
            // be read after the editor has closed.
            Assert.Equal(ProcessingState.Successed, vm.LoadingSocialDataState.GetValue());
            Assert.Equal(ProcessingState.Successed, vm.SavingDataState.GetValue());
            Assert.False(vm.ProfileChangedState.GetValue());

            var stored = ProfileTestKit.StoredProfile(Host);
            Assert.Equal("Ada Lovelace", stored.Nickname);
            Assert.Equal("https://pics.example/ada.png", stored.AvatarUrl);
        }
    }
}
