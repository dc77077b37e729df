using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Tests.Framework;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.UI;

namespace Kavlo.Tests.Dialogs
{
    /// <summary>A dialog on the shared template that writes its hooks into a journal.</summary>
    [DialogPrefab(ProbeDialog.Path)]
    public class ProbeDialog : AbstractDialog
    {
        public const string Path = "Dialogs/Tests/ProbeDialog";
        public readonly List<string> Journal = new List<string>();

        protected override void OnCreate() => Journal.Add("OnCreate");
        protected override void OnDialogEnter() => Journal.Add("OnDialogEnter");
        protected override void OnDialogExit() => Journal.Add("OnDialogExit");
        protected override void OnClose() => Journal.Add("OnClose");

        public static Node BuildTemplate() =>
            DialogTemplateKit.Build<ProbeDialog>("ProbeDialog", new DialogLayout { Title = "Probe", Message = "Testing", Primary = "OK" }).Root;

        /// <summary>Attaches every callback and event so that each lands in the journal.</summary>
        public ProbeDialog Watched()
        {
            OnCreateDialog += d => Journal.Add("OnCreateDialog");
            OnDestroyDialog += d => Journal.Add("OnDestroyDialog");
            SetOnStartDismissAction(d => Journal.Add("start-dismiss"));
            SetOnDismissAction(d => Journal.Add(d.Alive() ? "dismiss" : "dismiss after destroy"));
            return this;
        }
    }

    /// <summary>A dialog class that names no template.</summary>
    public class NamelessDialog : DialogController { }

    /// <summary>A headless engine with the dialog canvas and fresh dialog statics.</summary>
    public abstract class DialogTest : HostedTest
    {
        protected DialogTest()
        {
            Resources.RegisterTemplate(ProbeDialog.Path, ProbeDialog.BuildTemplate);
        }

        protected static DialogManager MakeDialogCanvas() => DialogCanvas.Build().GetComponent<DialogManager>();

        /// <summary>A scene canvas with one full-screen button, like a screen under the dialogs.</summary>
        protected static Button MakeSceneButton(List<string> taps)
        {
            var root = new Node("Screen");
            var canvasNode = new Node("Canvas", root);
            canvasNode.AddComponent<Canvas>();
            canvasNode.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
            var buttonNode = new Node("Everything", canvasNode);
            buttonNode.RectTransform.Stretch();
            buttonNode.AddComponent<Image>();
            var button = buttonNode.AddComponent<Button>();
            button.OnClick.AddListener(() => taps.Add("scene"));
            return button;
        }

        /// <summary>Opens a probe dialog and runs the frame in which it starts.</summary>
        protected ProbeDialog OpenProbe()
        {
            var dialog = DialogManager.CreateDialog<ProbeDialog>().Watched();
            Host.Step();
            return dialog;
        }

        /// <summary>Taps the dim near the top of the screen, away from the panel in the middle.</summary>
        protected void TapBackground() => Host.Tap(new Vector2(Screen.Width / 2f, Screen.Height - 30f));

        protected void StepUntilGone(DialogController dialog) =>
            Assert.True(Host.StepUntil(() => !dialog.Alive(), 120), "the dialog was never destroyed");
    }
}
