using Kavlo.Platform.Share;

namespace Kavlo.Platform.Embedded.Share
{
    /// <summary>
    /// The desktop's share sheet: a shared text is appended to "shared.txt" in the data folder,
    /// where the player (or a test) finds it, and logged.
    /// </summary>
    public sealed class FileShareSheet : IShareSheet
    {
        public const string FileName = "shared.txt";
        readonly string _path;

        public FileShareSheet(string dataFolder) { _path = Path.Combine(dataFolder ?? ".", FileName); }

        public string FilePath => _path;

        public void ShareText(string text, string subject)
        {
            Log.Info("Share: \"" + subject + "\" " + text);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path) ?? ".");
                File.AppendAllText(_path, (string.IsNullOrEmpty(subject) ? "" : subject + "\n") + text + "\n\n");
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Warning("FileShareSheet: can't write " + _path + ": " + e.Message);
            }
        }
    }
}
