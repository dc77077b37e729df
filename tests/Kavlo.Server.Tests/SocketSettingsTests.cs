/*
 * Checks how ServerHost.InlineCompletions reads its flag from the command line: true when the
 * setting is absent, the last value when it is repeated, and "False" accepted as well as "false".
 */
namespace Kavlo.Server.Tests
{
    public class SocketSettingsTests
    {
        // Read before the host exists, from the same arguments: the process's sockets follow the rooms' setting.
        [Theory]
        [InlineData(new string[0], true)]
        [InlineData(new[] { "--Rooms:InlineSockets=false" }, false)]
        [InlineData(new[] { "--Rooms:InlineSockets=true" }, true)]
        [InlineData(new[] { "--Rooms:InlineSockets=true", "--Rooms:InlineSockets=false" }, false)]
        [InlineData(new[] { "--urls", "http://127.0.0.1:0", "--Rooms:InlineSockets=False" }, false)]
        public void Socket_completions_run_inline_as_the_rooms_setting_says(string[] args, bool inline) =>
            Assert.Equal(inline, ServerHost.InlineCompletions(args));

        /// <summary>
        /// "yes" must throw instead of falling back to the default of true, and the message must
        /// name the setting to correct.
        /// </summary>
        [Fact]
        public void A_setting_that_is_no_flag_stops_the_server_before_it_starts() =>
            Assert.Contains("Rooms:InlineSockets", Assert.Throws<InvalidOperationException>(() => ServerHost.InlineCompletions(new[] { "--Rooms:InlineSockets=yes" })).Message);
    }
}
