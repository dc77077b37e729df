using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Kavlo.Process.Tests
{
    /// <summary>A program of this checkout run as its own process, its output kept; killed if still running at the end.</summary>
    public sealed class ChildProcess : IDisposable
    {
        readonly StringBuilder _out = new(), _err = new();
        public System.Diagnostics.Process Process { get; }

        ChildProcess(ProcessStartInfo start)
        {
            Process = System.Diagnostics.Process.Start(start);
            Process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_out) _out.AppendLine(e.Data); };
            Process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_err) _err.AppendLine(e.Data); };
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public string Stdout { get { lock (_out) return _out.ToString(); } }
        public string Stderr { get { lock (_err) return _err.ToString(); } }
        public int Id => Process.Id;

        /// <summary>Starts bin/&lt;configuration&gt;/&lt;framework&gt;/dll of the project under src/ or tests/, with these environment changes (null removes).</summary>
        public static ChildProcess Start(string project, string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string> environment = null)
        {
            // A shell without job control starts its background children with SIGINT ignored, nohup
            // ignores SIGHUP, and the child would inherit either: the signal tests must see the game's own handling.
            var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("--default-signal=HUP,INT,TERM");
            start.ArgumentList.Add("dotnet");
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(Built(project, dll));
            foreach (var a in args) start.ArgumentList.Add(a);
            if (environment != null)
                foreach (var kv in environment)
                {
                    if (kv.Value == null) start.Environment.Remove(kv.Key);
                    else start.Environment[kv.Key] = kv.Value;
                }
            return new ChildProcess(start);
        }

        /// <summary>The game program.</summary>
        public static ChildProcess Game(IEnumerable<string> args, IReadOnlyDictionary<string, string> environment = null) =>
            Start("src/Kavlo.Desktop", "KavloGame.dll", args, environment);

        static string Built(string project, string dll)
        {
            var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = bin.Name, configuration = bin.Parent.Name;
            var repo = bin;
            while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Kavlo.slnx"))) repo = repo.Parent;
            Assert.NotNull(repo);
            var path = Path.Combine(repo.FullName, project, "bin", configuration, framework, dll);
            Assert.True(File.Exists(path), "not built: " + path);
            return path;
        }

        /// <summary>The exit code, once the process has ended within the time; fails otherwise.</summary>
        public int WaitForExit(double seconds = 120)
        {
            Assert.True(Process.WaitForExit(TimeSpan.FromSeconds(seconds)), "the program did not end within " + seconds + " s; stderr: " + Stderr);
            Process.WaitForExit(); // the output readers are done
            return Process.ExitCode;
        }

        /// <summary>Waits, bounded by wall time, until the condition holds; false when the process ended first or time ran out.</summary>
        public bool WaitUntil(Func<bool> condition, double seconds = 120)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                if (Process.HasExited || clock.Elapsed.TotalSeconds > seconds) return condition();
                Process.WaitForExit(20);
            }
            return true;
        }

        public const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

        public void Signal(int signal) => Assert.Equal(0, kill(Process.Id, signal));

        [DllImport("libc", SetLastError = true)]
        static extern int kill(int pid, int sig);

        public void Dispose()
        {
            try { if (!Process.HasExited) Process.Kill(); } catch (InvalidOperationException) { }
            Process.Dispose();
        }
    }
}
