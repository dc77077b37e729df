/*
 * Makes a PrefsStore fail to save several times and checks that SaveProblemNotice, once watching
 * it, puts up a single dialog.
 */
using Kavlo.Runtime;
using Kavlo.Tests.Framework;
using Vesk.Core;
using Vesk.Dialogs;

namespace Kavlo.Tests.Data
{
    public class SaveProblemNoticeTests : HostedTest
    {
        [Fact]
        public void ThePlayerIsToldOnceThatProgressIsNotSaved()
        {
            DialogTemplates.EnsureRegistered();
            DialogCanvas.Build();
            var store = new PrefsStore(Path.Combine(Path.GetTempPath(), "kavlo-notice-" + Guid.NewGuid().ToString("N"), "prefs.json"));
            // A directory occupying the .tmp path stops a file from being written there, which
            // makes the saves fail. The call also creates the parent folder.
            Directory.CreateDirectory(store.FilePath + ".tmp");
            try
            {
                SaveProblemNotice.Watch(store);
                for (int i = 0; i < 3; i++)
                {
                    store.SetInt("coins", i);
                    store.Save();
                    // Frames run after each failed save, so a repeated notice would have time to
                    // appear.
                    Host.Frames(2);
                }
                var dialog = Assert.Single(Host.Engine.FindAll<SimpleDialog>());
                Assert.Equal(SaveProblemNotice.Title, dialog.TitleText.Value);
                // Even a direct report must not add a second dialog.
                SaveProblemNotice.Report();
                Host.Frames(2);
                Assert.Single(Host.Engine.FindAll<SimpleDialog>());
            }
            finally
            {
                try { Directory.Delete(Path.GetDirectoryName(store.FilePath), true); } catch { }
            }
        }
    }
}
