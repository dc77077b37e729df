using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Testing;
using Vesk.Dialogs;

namespace Kavlo.Tests.Dialogs
{
    /// <summary>
    /// Finds a popup that a late answer, a timer or an animation's end opened over a dialog the
    /// player opened: only the player's dialog may be up, and its buttons must take their taps.
    /// </summary>
    public static class PlayerDialogCheck
    {
        public static List<DialogController> Open(TestHost host) =>
            host.All<DialogController>().Where(d => d.Alive() && d.Node.ActiveInHierarchy && !d.Sleeping).ToList();

        public static void OnlyAndTappable(TestHost host, DialogController players, params Button[] buttons)
        {
            var open = Open(host);
            Assert.Equal(new[] { players.GetType().Name }, open.Select(d => d.GetType().Name).ToArray());
            Assert.Same(players, open[0]);
            Assert.True(DialogManager.HasOpenDialog);
            foreach (var button in buttons.Where(b => b.Alive() && b.Node.ActiveInHierarchy))
            {
                var hit = EventSystem.Raycast(Kavlo.Tests.Audit.ScreenAudit.ScreenRect(button.RectTransform).Center);
                Assert.True(hit != null && ReferenceEquals(EventSystem.GetEventHandler<IPointerClickHandler>(hit.Node), button.Node),
                    button.Node.Name + " gives its tap to " + hit?.Node.Name);
            }
        }
    }
}
