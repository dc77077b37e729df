using Kavlo.Runtime;
using Vesk.Dialogs.Example;

namespace Vesk.Dialogs
{
    /// <summary>The dialog templates built in code, registered by their paths unless something registered its own.</summary>
    public static class DialogTemplates
    {
        static readonly (string path, Func<Node> build)[] All =
        {
            (DialogPrefab.PathOf(typeof(AbstractDialog)), BuildExample),
            (DialogPrefab.PathOf(typeof(SimpleDialog)), SimpleDialog.BuildTemplate),
        };

        /// <summary>Registers a dialog type's template under its path, unless one is there already.</summary>
        public static void Register(Type dialogType, Func<Node> build)
        {
            var path = DialogPrefab.PathOf(dialogType);
            if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
        }

        public static void EnsureRegistered()
        {
            foreach (var (path, build) in All)
                if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
        }

        static Node BuildExample() =>
            DialogTemplateKit.Build<AbstractDialog>("Example", new DialogLayout
            {
                Title = "Kavlo",
                Message = "Five dice, three rolls, thirteen boxes.\nTap outside to close.",
                PanelSize = new System.Numerics.Vector2(860, 560),
            }).Root;
    }
}
