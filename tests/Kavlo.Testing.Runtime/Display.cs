namespace Kavlo.Testing
{
    /// <summary>For tests that open a real window: skipped without a display, failed in CI (which must have one).</summary>
    public static class Display
    {
        public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

        /// <summary>Call first in a [SkippableFact] / [SkippableTheory].</summary>
        public static void Require()
        {
            if (Available) return;
            if (Environment.GetEnvironmentVariable("CI") == "true")
                throw new Xunit.Sdk.XunitException("CI must run the window tests on a display (DISPLAY is not set)");
            Xunit.Skip.If(true, "no display (set DISPLAY, or run ./test.sh, which starts Xvfb)");
        }
    }
}
