using Kavlo.Faces;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Game;
using Vesk.Dialogs;
using Vesk.UIKit;

namespace Kavlo.Tests.Audit
{
    public class AdSlotTests
    {
        public enum Which { Pause, Quit, Restart }

        // The medium rectangle covers the slot the dialog keeps for it, and none of the dialog's buttons.
        [Theory]
        [InlineData(Which.Pause)]
        [InlineData(Which.Quit)]
        [InlineData(Which.Restart)]
        public void The_medium_rectangle_sits_in_its_slot_and_leaves_the_buttons_free(Which which)
        {
            using var run = new AuditRun("Default", landscape: false);
            run.Scene(GameScene.SceneName, () => GameScene.OpenScene(GameVariant.Classic, GameScene.GameSceneMode.Auto, ""));
            var host = run.Host;
            DialogController dialog = which switch
            {
                Which.Pause => PauseGameDialog.Show(),
                Which.Quit => QuitGameDialog.Show(),
                _ => RestartGameDialog.Show(),
            };
            var ads = PlatformServicesHost.Instance.Faces.Ads;
            Assert.True(host.StepUntil(() => ads.Mrec.Alive(), 600), "no medium rectangle was shown");
            host.Frames(2);
            var slot = ScreenAudit.ScreenRect(dialog.Node.GetComponentInChildren<MrecView>().RectTransform);
            var ad = ScreenAudit.ScreenRect(ads.Mrec.RectTransform);
            Assert.Equal(slot.Center.X, ad.Center.X, 2f);
            Assert.Equal(slot.Center.Y, ad.Center.Y, 2f);
            foreach (var button in dialog.Node.GetComponentsInChildren<Button>().Where(b => !ReferenceEquals(b, dialog.Dim)))
            {
                var hit = EventSystem.Raycast(ScreenAudit.ScreenRect(button.RectTransform).Center);
                Assert.True(hit != null && ReferenceEquals(EventSystem.GetEventHandler<IPointerClickHandler>(hit.Node), button.Node),
                    button.Node.Name + " gives its tap to " + hit?.Node.Name);
            }
        }
    }
}
