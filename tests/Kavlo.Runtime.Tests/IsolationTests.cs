namespace Kavlo.Runtime.Tests
{
    public class IsolationTests
    {
        // The engine host is tested on its own: nothing here may pull the game in.
        [Fact]
        public void The_game_is_never_loaded()
        {
            using (var host = new Kavlo.Testing.TestHost()) host.Frames(2);
            Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Kavlo");
        }
    }
}
