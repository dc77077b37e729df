/*
 * Round-trips client requests through Orleans serialization and checks that a room answers the
 * copy as it answers the parsed original. Each JSON text is parsed once, serialized and read back,
 * then both messages are applied to rooms built the same way and the notifications compared as
 * text.
 */
using Kavlo.Rooms;
using Kavlo.Server.Rooms;
using Microsoft.Extensions.DependencyInjection;
using Orleans.Serialization;

namespace Kavlo.Server.Tests
{
    /// <summary>An in-room request parsed once by the gateway reaches a room on another silo as it was parsed.</summary>
    public class RoomRequestTests
    {
        /// <summary>
        /// Shared by all the cases; the assembly of RoomRequestConverter is named so that the
        /// serializers it declares are registered.
        /// </summary>
        static readonly Serializer Silos = new ServiceCollection()
            .AddSerializer(b => b.AddAssembly(typeof(RoomRequestConverter).Assembly))
            .BuildServiceProvider().GetRequiredService<Serializer>();

        /// <summary>
        /// The integer -9007199254740993 is one past 2^53 in size, so a detour through double would
        /// change it and show up here.
        /// </summary>
        [Theory]
        [InlineData("{\"op\":\"rprops\",\"props\":{\"data\":{\"$b\":\"AAEC/w==\"},\"id\":\"x\",\"gone\":null,\"n\":-9007199254740993,\"f\":2.5,\"on\":true}}")]
        [InlineData("{\"op\":\"pprops\",\"props\":{\"nick\":\"\\u00e9t\\u00e9\",\"score\":120}}")]
        [InlineData("{\"op\":\"event\",\"code\":200,\"data\":{\"$b\":\"\"}}")]
        [InlineData("{\"op\":\"event\",\"code\":7,\"data\":\"text\"}")]
        [InlineData("{\"op\":\"event\",\"code\":0}")]
        [InlineData("{\"op\":\"visible\",\"value\":false}")]
        [InlineData("{\"op\":\"open\",\"value\":false}")]
        public void A_request_crossing_to_another_silo_gives_the_room_the_same_notifications(string text)
        {
            var parsed = ClientMessage.Parse(text);
            var crossed = Silos.Deserialize<ClientMessage>(Silos.SerializeToArray(parsed));
            Assert.Equal(Notifications(parsed), Notifications(crossed));
        }

        // What a two-member room sends for the request of its second member.
        static List<string> Notifications(ClientMessage request)
        {
            // A new room for each call, so what the first request changed cannot alter the answer
            // to the second.
            var room = new RoomState("r");
            room.Create("lobby", new RoomSetup { MaxPlayers = 2 }, new MemberInfo { User = "a" });
            room.Join(new MemberInfo { User = "b" });
            var output = room.Apply(2, request, out _);
            // Two empty lists would compare equal, and a request the room ignored would pass
            // unnoticed.
            Assert.NotEmpty(output);
            return output.Select(d => d.Actor + " " + d.ToJson()).ToList();
        }
    }
}
