namespace Kavlo.Desktop
{
    /// <summary>
    /// One game process per data folder. Each process keeps the preferences in memory and writes the
    /// whole file, so a second one on the same folder would overwrite the first one's coins and
    /// purchases with its own. The lock is the open lock file itself (exclusive: an advisory lock
    /// on Unix, a sharing mode on Windows), so the system lets it go when the process ends, however it ends.
    /// </summary>
    public sealed class DataFolderLock : IDisposable
    {
        public const string FileName = "kavlo.lock";

        readonly FileStream _file;

        DataFolderLock(FileStream file) { _file = file; }

        /// <summary>
        /// Takes the folder's lock: the lock, or null with why not (another process holds it). A
        /// folder where no lock file can be made is not locked (nothing can be saved there either).
        /// </summary>
        public static DataFolderLock Take(string folder, out string problem)
        {
            problem = null;
            var full = Path.GetFullPath(folder);
            var path = Path.Combine(full, FileName);
            try
            {
                // Opened, never truncated: a refused start leaves the file as it was.
                var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                try
                {
                    // The holder's process id, for whoever looks at the folder.
                    var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
                    file.SetLength(0);
                    file.Write(id, 0, id.Length);
                    file.Flush();
                }
                catch (IOException) { }
                return new DataFolderLock(file);
            }
            catch (IOException) when (File.Exists(path))
            {
                problem = "Kavlo is already running with the data folder " + full;
                return null;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                return ReadOnly(path, e, out problem);
            }
        }

        // A folder that can't be written can still be locked through a lock file that is there.
        static DataFolderLock ReadOnly(string path, Exception why, out string problem)
        {
            problem = null;
            try { return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None)); }
            catch (IOException) when (File.Exists(path))
            {
                problem = "Kavlo is already running with the data folder " + Path.GetDirectoryName(path);
                return null;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                Log.Warning("DataFolderLock: can't lock " + path + " (" + why.Message + "); a second start on this folder is not refused");
                return null;
            }
        }

        public void Dispose() => _file.Dispose();
    }
}
