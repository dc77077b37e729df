/*
 * Pins the contract of NetServices.UseServer: a usable address replaces Backend, Cloud and Rooms
 * together on the very object passed in, while unusable text throws and leaves that object as it
 * was. Each case builds a PlatformServices of its own, so no case sees the services another one
 * installed.
 */
using Kavlo.Platform;
using Kavlo.Platform.Net;
using Kavlo.Platform.Net.Backend;
using Kavlo.Rooms.Client;

namespace Kavlo.Server.Tests
{
    public class NetServicesTests
    {
        // One call switches all three: a head that forgot the rooms would play its matches offline.
        [Theory]
        [InlineData("localhost:5080")]
        [InlineData("https://kavlo.example")]
        [InlineData("ws://10.0.0.1:9000/rooms")]
        public void A_server_address_switches_the_backend_the_cloud_and_the_rooms(string address)
        {
            var services = new PlatformServices();
            Assert.Same(services, NetServices.UseServer(services, address));
            Assert.IsType<HttpGameBackend>(services.Backend);
            Assert.IsType<HttpCloudFunctions>(services.Cloud);
            Assert.IsType<RoomServiceClient>(services.Rooms);
        }

        [Theory]
        [InlineData("")]
        [InlineData("ftp://kavlo.example")]
        [InlineData("ws://")]
        [InlineData("http://:80")]
        public void Text_that_is_no_server_address_says_why_and_changes_nothing(string address)
        {
            var services = new PlatformServices();
            // Taken before the call and compared by reference below, so replacing even one service
            // before the address is rejected fails the test.
            var (backend, cloud, rooms) = (services.Backend, services.Cloud, services.Rooms);
            var e = Assert.ThrowsAny<ArgumentException>(() => NetServices.UseServer(services, address));
            Assert.False(string.IsNullOrWhiteSpace(e.Message));
            // ArgumentException adds the parameter's name to its Message when it is given one, so
            // a throw that names its parameter fails here.
            Assert.DoesNotContain("Parameter", e.Message);
            Assert.Same(backend, services.Backend);
            Assert.Same(cloud, services.Cloud);
            Assert.Same(rooms, services.Rooms);
        }
    }
}
