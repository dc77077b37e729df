namespace Vesk.Dialogs
{
    /// <summary>Names a dialog class's template; the path is also the key of the dialog's argument bundle.</summary>
    [AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
    public sealed class DialogPrefab : Attribute
    {
        public readonly string m_DialogPath;

        public DialogPrefab(string dialogPath) { m_DialogPath = dialogPath; }

        public string DialogPath() => m_DialogPath;

        /// <summary>The path of the type's own attribute (not an inherited one), or null.</summary>
        public static string PathOf(Type type) =>
            type == null ? null : (GetCustomAttribute(type, typeof(DialogPrefab), inherit: false) as DialogPrefab)?.DialogPath();
    }
}
