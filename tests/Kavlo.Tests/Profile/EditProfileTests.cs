/*
 * Tests what the profile editor accepts and how it saves, asks and closes. The first tests call
 * the view model's static name and avatar rules directly and need no screen. The others boot the
 * menu, open the editor, wait until the avatars are loaded, and then act through taps or through
 * the view model. Results are read from the stored profile and the active scene, and each wait
 * steps the host until its condition holds, because saving and scene changes take several frames.
 */
using Kavlo.Presentation.EditProfile;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Tests.Menu;
using Kavlo.UI.EditProfile;

namespace Kavlo.Tests.Profile
{
    public class EditProfileTests : IDisposable
    {
        readonly TestHost Host = new TestHost();
        public void Dispose() => Host.Dispose();

        /// <summary>
        /// The length limit lies between the two digit rows: 25 characters pass, 26 do not. Blank,
        /// empty and null names fail, as do names with control characters, a text-direction
        /// override or zero-width characters. The dice emoji passes although it takes two UTF-16
        /// units, so surrogates are fine when paired. The last row puts five combining accents on
        /// one Z, which is refused although the string is only six units long.
        /// </summary>
        [Theory]
        [InlineData("Rosa", true)]
        [InlineData("1234567890123456789012345", true)]
        [InlineData("12345678901234567890123456", false)]
        [InlineData("   ", false)]
        [InlineData("", false)]
        [InlineData(null, false)]
        [InlineData("Ro\u0007sa", false)]
        [InlineData("Ro\nsa", false)]
        [InlineData("Dice \uD83C\uDFB2", true)]
        [InlineData("evil\u202Egnp.exe", false)]
        [InlineData("zero\u200Bwidth", false)]
        [InlineData("\uFEFF", false)]
        [InlineData("Z\u0301\u0301\u0301\u0301\u0301", false)]
        public void Only_a_sound_name_may_be_sent(string name, bool sendable) =>
            Assert.Equal(sendable, EditProfileViewModel.IsSendableName(name));

        [Fact]
        public void A_name_with_a_broken_surrogate_pair_is_not_sent()
        {
            // Built in code: attribute strings cannot hold a lone surrogate.
            Assert.False(EditProfileViewModel.IsSendableName("Ro" + (char)0xD800 + "sa"));
            // A low surrogate with no high one before it.
            Assert.False(EditProfileViewModel.IsSendableName("Ro" + (char)0xDC00));
            // Both halves are present but in the wrong order, so counting them would not be
            // enough.
            Assert.False(EditProfileViewModel.IsSendableName("Ro" + (char)0xDC00 + (char)0xD800));
        }

        /// <summary>
        /// Two forms pass: a plain avatar id such as avatar-07, and an http or https address. Other
        /// schemes fail, and so does an id with a space. A web scheme alone is not sufficient
        /// either: the loopback address, the link-local address and localhost are refused.
        /// </summary>
        [Theory]
        [InlineData("avatar-07", true)]
        [InlineData("https://example.org/a.png", true)]
        [InlineData("http://example.org/a.png", true)]
        [InlineData("file:///etc/passwd", false)]
        [InlineData("javascript:alert(1)", false)]
        [InlineData("ftp://example.org/a.png", false)]
        [InlineData("avatar 07", false)]
        [InlineData("http://127.0.0.1/a.png", false)]
        [InlineData("http://169.254.169.254/a.png", false)]
        [InlineData("https://localhost/a.png", false)]
        public void Only_one_of_our_avatars_or_a_web_address_may_be_sent(string avatar, bool sendable) =>
            Assert.Equal(sendable, EditProfileViewModel.IsSendableAvatar(avatar));

        /// <summary>
        /// Null when no profile is stored, so a comparison fails with a readable value instead of
        /// an exception.
        /// </summary>
        string Nickname() => ProfileTestKit.StoredProfile(Host)?.Nickname;

        /// <summary>
        /// Returns only when the transition is over and the avatars have arrived, since the tests
        /// read AvatarPreviews straight away.
        /// </summary>
        EditProfileScene OpenEditor()
        {
            MenuTestKit.BootToMainMenu(Host);
            Assert.True(EditProfileScene.OpenScene());
            EditProfileScene scene = null;
            Assert.True(ProfileTestKit.Until(Host, () => (scene = Host.All<EditProfileScene>().FirstOrDefault()) != null && !Vesk.Scenes.VeskScenesManager.IsTransitionActive));
            var vm = (EditProfileViewModel)scene.ViewModel;
            Assert.True(ProfileTestKit.Until(Host, () => vm.AvailableAvatarsState.HasValue()), "the avatars never loaded");
            return scene;
        }

        [Fact]
        public void A_tapped_picture_is_marked_alone_and_after_save_it_is_the_stored_and_shown_avatar()
        {
            var scene = OpenEditor();
            // Takes the third visible picture that is not the current avatar, so the tap is a real
            // change. First throws if fewer than three such pictures are listed.
            var chosen = scene.AvatarPreviews.Where(c => c.Node.ActiveSelf && c.AvatarPath != scene.ActiveAvatarPath).Skip(2).First();
            Assert.True(Host.Tap(chosen.Node), "the picture cannot be tapped");
            Host.Step();
            Assert.True(chosen.IsSelected && chosen.IndicatorSelected.ActiveInHierarchy, "the tapped picture shows no selection");
            // Selecting one picture must clear the others, including the avatar that was active
            // before.
            Assert.All(scene.AvatarPreviews.Where(c => c != chosen), c => Assert.False(c.IsSelected, c.AvatarPath));
            Assert.True(scene.IsProfileChanged);

            Assert.True(Host.Tap(scene.BtnFooterSave.Node));
            // Polls storage, because the tap only starts the save.
            Assert.True(ProfileTestKit.Until(Host, () => ProfileTestKit.StoredProfile(Host)?.AvatarUrl == chosen.AvatarPath), "the picture was not saved");
            // Saving closes the editor; then the profile screen shows the picture.
            Assert.True(ProfileTestKit.Until(Host, () => !scene.Alive() && !Vesk.Scenes.VeskScenesManager.IsTransitionActive), "the editor did not close");
            Assert.True(Kavlo.UI.Profile.ProfileScene.OpenScene());
            Kavlo.UI.Profile.ProfileScene profile = null;
            Assert.True(ProfileTestKit.Until(Host, () => (profile = Host.All<Kavlo.UI.Profile.ProfileScene>().FirstOrDefault()) != null && !Vesk.Scenes.VeskScenesManager.IsTransitionActive));
            Host.StepSeconds(1f);
            // The same resource path the avatar is expected to load from: the folder followed by
            // the stored id.
            var sprite = Resources.Load<Sprite>(Vesk.UIKit.WidgetPictures.AvatarsFolder + chosen.AvatarPath);
            // Several avatar views may exist, so one that is alive, visible and showing this
            // sprite is enough.
            Assert.Contains(Host.All<Vesk.UIKit.AvatarView>(), a => a.Alive() && a.Node.ActiveInHierarchy && a.IVAvatar.Alive() && a.IVAvatar.Sprite == sprite);
        }

        [Theory]
        [InlineData("save")]
        [InlineData("discard")]
        [InlineData("close")]
        public void Back_with_a_changed_name_asks_first_and_acts_on_the_answer(string answer)
        {
            var scene = OpenEditor();
            var before = Nickname();
            var vm = (EditProfileViewModel)scene.ViewModel;
            // The name is set on the view model, without typing; it must differ from the stored
            // one for Back to ask.
            vm.SetActiveName("Ada");
            Assert.True(scene.IsProfileChanged);
            Assert.True(Host.Tap(scene.BtnBack.Node));
            Kavlo.UI.UnsavedChanges.UnsavedChangesDialog ask = null;
            Assert.True(ProfileTestKit.Until(Host, () => (ask = Host.All<Kavlo.UI.UnsavedChanges.UnsavedChangesDialog>().FirstOrDefault()) != null && !ask.Sleeping), "no unsaved-changes question");
            // While the question is open the editor must still be the active scene; leaving waits
            // for the answer.
            Assert.Equal(EditProfileScene.SceneName, MenuTestKit.ActiveScene(Host));
            Host.StepSeconds(0.6f);
            // "discard" is the dialog's BtnCancel, while "close" is BtnClose, which only takes the
            // question away.
            var button = answer == "save" ? ask.BtnSave : answer == "discard" ? ask.BtnCancel : ask.BtnClose;
            Assert.True(Host.Tap(button.Node));
            Assert.True(ProfileTestKit.Until(Host, () => !ask.Alive()), "the question stayed");
            // Only "close" stays in the editor; "save" and "discard" both end on the main menu.
            var expected = answer == "close" ? EditProfileScene.SceneName : "MainMenu";
            Assert.True(ProfileTestKit.Until(Host, () => MenuTestKit.ActiveScene(Host) == expected && !Vesk.Scenes.VeskScenesManager.IsTransitionActive), "now on " + MenuTestKit.ActiveScene(Host));
            // A save may reach storage after the scene has changed, so it is polled. The other
            // answers must leave the name as it was before the edit.
            if (answer == "save") Assert.True(ProfileTestKit.Until(Host, () => Nickname() == "Ada"), "the name was not saved");
            else Assert.Equal(before, Nickname());
        }

        [Fact]
        public void The_current_avatar_is_listed_once_and_first_and_an_unset_one_is_hidden()
        {
            var scene = OpenEditor();
            var paths = scene.AvatarPreviews.Select(c => c.AvatarPath ?? "").ToList();
            var current = scene.ActiveAvatarPath ?? "";
            Assert.Equal(current, paths[0]);
            // The current avatar heads the list and must not turn up again among the library's own
            // entries.
            Assert.Single(paths, p => p == current);
            Assert.True(paths.Count > 10, "the library's avatars are listed");
            // Null, empty and "none" all count as unset. The first entry then stays in the list
            // but its node is inactive, so index 0 is the current avatar in either case.
            var unset = string.IsNullOrEmpty(current) || current == "none";
            Assert.Equal(!unset, scene.AvatarPreviews[0].Node.ActiveSelf);
            Assert.All(scene.AvatarPreviews.Skip(1), c => Assert.True(c.Node.ActiveSelf, c.AvatarPath));
        }

        [Fact]
        public void A_name_of_26_characters_is_not_sent_and_the_editor_closes_all_the_same()
        {
            MenuTestKit.BootToMainMenu(Host);
            var before = Nickname();
            Assert.True(EditProfileScene.OpenScene());
            EditProfileScene scene = null;
            Assert.True(Host.StepUntil(() => (scene = Host.All<EditProfileScene>().FirstOrDefault()) != null && !Vesk.Scenes.VeskScenesManager.IsTransitionActive, 600));
            var vm = (EditProfileViewModel)scene.ViewModel;
            Assert.True(ProfileTestKit.Until(Host, () => vm.AvailableAvatarsState.HasValue()), "the avatars never loaded");
            // One character above the longest name that IsSendableName lets through.
            vm.SetActiveName(new string('x', 26));
            Assert.True(scene.IsProfileChanged);
            vm.SaveData();
            Assert.True(ProfileTestKit.Until(Host, () => MenuTestKit.ActiveScene(Host) == "MainMenu" && !Vesk.Scenes.VeskScenesManager.IsTransitionActive), "the editor did not close");
            // Successed here does not mean that the name was stored: the save ends well even
            // though the name is held back.
            Assert.Equal(ProcessingState.Successed, vm.SavingDataState.GetValue());
            // Leaves two seconds for a late write, so the name is not read too early.
            Host.StepSeconds(2f);
            var after = Nickname();
            Assert.NotEqual(new string('x', 26), after);
        }
    }
}
