namespace Kavlo.Runtime
{
    /// <summary>
    /// What the program checks before it opens a window: the data folder exists or can be made, and
    /// is a folder. A folder that can't be written is no reason to stop: the game plays on and says
    /// that progress is not saved.
    /// </summary>
    public static class DataFolderCheck
    {
        /// <summary>Null when the folder is usable (made when missing), else what is wrong, for the player.</summary>
        public static string Problem(string path)
        {
            if (string.IsNullOrWhiteSpace(path)) return "no data folder was given";
            string full;
            try { full = Path.GetFullPath(path); }
            catch (Exception e) { return "the data folder \"" + path + "\" is not a usable path (" + e.Message + ")"; }
            if (File.Exists(full)) return "the data folder " + full + " is a file, not a folder";
            if (Directory.Exists(full)) return null;
            try
            {
                Directory.CreateDirectory(full);
                return null;
            }
            catch (Exception e)
            {
                return "the data folder " + full + " can't be created (" + e.Message + ")";
            }
        }
    }
}
