using System.Text.Json;
using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Styles
{
    /// <summary>Registers the style libraries, read from the style files under the assets folder.</summary>
    public static class StyleAssets
    {
        public const string ApplicationFile = "styles/ApplicationStylesLibrary.json";
        public const string DicesFile = "styles/DicesStylesLibrary.json";

        public static void EnsureRegistered()
        {
            if (!Resources.Exists("ApplicationStylesLibrary")) Resources.RegisterAsset("ApplicationStylesLibrary", () => LoadApplication(ReadFile(ApplicationFile)));
            if (!Resources.Exists("DicesStylesLibrary")) Resources.RegisterAsset("DicesStylesLibrary", () => LoadDices(ReadFile(DicesFile)));
            if (!Resources.Exists("ApplicationStylesPreviewLibrary")) Resources.RegisterAsset("ApplicationStylesPreviewLibrary", () => Previews(ApplicationStylesLibrary.Load()));
        }

        /// <summary>
        /// Paints the dice styles' pictures on a worker, once per process, so the first screen that
        /// reads the dice styles (the game screen) does not paint them on its opening frame.
        /// </summary>
        public static void PaintDicesAhead() => _ = DicePainter.Value;

        static readonly Lazy<Thread> DicePainter = new Lazy<Thread>(StartDicePainter);

        /// <summary>
        /// A frame task: loads the application's and then the dice style library, a frame each, once the dice
        /// painter has finished (no frame waits on it), so the first screen that reads them finds them loaded
        /// instead of loading them on its opening frame. A screen that asks sooner loads them itself.
        /// </summary>
        public static System.Collections.IEnumerator LoadAhead()
        {
            while (DicePainter.IsValueCreated && DicePainter.Value.IsAlive) yield return null;
            ApplicationStylesLibrary.Load();
            yield return null;
            DicesStylesLibrary.Load();
        }

        /// <summary>
        /// The shipped dice styles' names and materials, the default style first, read from the file
        /// (a worker may call it); none when the file is broken (the library's own load reports it).
        /// </summary>
        public static List<(string styleId, DiceMaterial material)> ReadDiceMaterials()
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.AssetsRoot, DicesFile)));
                var styles = StyleJson.ReadStyles<DicesStyle>(doc.RootElement, DicesFile, (style, _) => style.DicesMaterial ??= new DiceMaterial());
                var first = doc.RootElement.TryGetProperty("Default", out var d) ? d.GetString() : null;
                return styles.OrderBy(s => s.Name == first ? 0 : 1).Select(s => (s.Name, s.DicesMaterial)).ToList();
            }
            catch (Exception) { return new List<(string, DiceMaterial)>(); }
        }

        static Thread StartDicePainter()
        {
            return WorkerPriority.StartAhead("dice style painter", () =>
            {
                try { DiceStyleArt.PaintAhead(ReadDiceMaterials()); }
                catch (Exception) { /* the library's own load reports a broken file */ }
            });
        }

        static string ReadFile(string relative) => File.ReadAllText(Path.Combine(Resources.AssetsRoot, relative));

        public static ApplicationStylesLibrary LoadApplication(string json)
        {
            using var doc = JsonDocument.Parse(json);
            var styles = StyleJson.ReadStyles<ApplicationStyle>(doc.RootElement, ApplicationFile);
            return Assemble(new ApplicationStylesLibrary(), styles, doc.RootElement, ApplicationFile);
        }

        public static DicesStylesLibrary LoadDices(string json)
        {
            using var doc = JsonDocument.Parse(json);
            var styles = StyleJson.ReadStyles<DicesStyle>(doc.RootElement, DicesFile, (style, name) =>
            {
                style.DicesMaterial ??= new DiceMaterial();
                style.DicesMaterial.Name ??= "dice-" + name;
                style.Combinations = DiceStyleArt.Sprites(name, style.DicesMaterial);
            });
            return Assemble(new DicesStylesLibrary(), styles, doc.RootElement, DicesFile);
        }

        static L Assemble<L, T>(L library, List<T> styles, JsonElement root, string file) where L : StylesLibrary<T> where T : StyleAsset
        {
            library.Styles = styles.ToArray();
            var defaultName = root.TryGetProperty("Default", out var d) ? d.GetString() : null;
            library.Default = library.GetByName(defaultName);
            if (library.Default == null) Log.Error("Styles: " + file + " names no default style");
            return library;
        }

        static ApplicationStylesPreviewLibrary Previews(ApplicationStylesLibrary library) => new ApplicationStylesPreviewLibrary
        {
            Styles = (library?.Styles ?? Array.Empty<ApplicationStyle>())
                .Select(s => new ApplicationStylePreview { Name = "preview-" + s.Name, Preview = s.Preview, Price = s.Price, StyleName = s.Name })
                .ToArray(),
        };
    }
}
