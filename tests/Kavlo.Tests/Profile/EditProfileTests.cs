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
        public void Only_a_sound_name_may_be_sent(string name, bool sendable) =>
            Assert.Equal(sendable, EditProfileViewModel.IsSendableName(name));

        [Fact]
        public void A_name_with_a_broken_surrogate_pair_is_not_sent()
        {
            // Built in code: attribute strings cannot hold a lone surrogate.
            Assert.False(EditProfileViewModel.IsSendableName("Ro" + (char)0xD800 + "sa"));
            Assert.False(EditProfileViewModel.IsSendableName("Ro" + (char)0xDC00));
            Assert.False(EditProfileViewModel.IsSendableName("Ro" + (char)0xDC00 + (char)0xD800));
        }

        [Theory]
        [InlineData("avatar-07", true)]
        [InlineData("https://example.org/a.png", true)]
        [InlineData("http://example.org/a.png", true)]
        [InlineData("file:///etc/passwd", false)]
        [InlineData("javascript:alert(1)", false)]
        [InlineData("ftp://example.org/a.png", false)]
        [InlineData("avatar 07", false)]
        public void Only_one_of_our_avatars_or_a_web_address_may_be_sent(string avatar, bool sendable) =>
            Assert.Equal(sendable, EditProfileViewModel.IsSendableAvatar(avatar));

        string Nickname() => ProfileTestKit.StoredProfile(Host)?.Nickname;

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
            vm.SetActiveName(new string('x', 26));
            Assert.True(scene.IsProfileChanged);
            vm.SaveData();
            Assert.True(ProfileTestKit.Until(Host, () => MenuTestKit.ActiveScene(Host) == "MainMenu" && !Vesk.Scenes.VeskScenesManager.IsTransitionActive), "the editor did not close");
            Assert.Equal(ProcessingState.Successed, vm.SavingDataState.GetValue());
            Host.StepSeconds(2f);
            var after = Nickname();
            Assert.NotEqual(new string('x', 26), after);
        }
    }
}
