using Kavlo.Rooms;

namespace Kavlo.Server.Rooms
{
    /// <summary>
    /// What a hello must show before its connection is served: a room token of the backend (the
    /// account), and a user id that no other account's open connection holds.
    /// </summary>
    public sealed class RoomAdmission
    {
        public readonly struct Verdict
        {
            public readonly RoomRefusal Refusal;
            /// <summary>The verified account; null without a token.</summary>
            public readonly string Account;
            /// <summary>The user id claimed for this connection (to release when it ends); null when none was.</summary>
            public readonly string ClaimedUser;
            public Verdict(RoomRefusal refusal, string account, string claimedUser)
            {
                Refusal = refusal;
                Account = account;
                ClaimedUser = claimedUser;
            }
        }

        readonly RoomTokens _tokens;
        readonly IGrainFactory _grains;
        readonly bool _required;

        public TimeSpan HelloTimeout { get; }

        public RoomAdmission(RoomTokens tokens, IGrainFactory grains, RoomsOptions options)
        {
            _tokens = tokens;
            _grains = grains;
            _required = options.RequireToken;
            HelloTimeout = TimeSpan.FromSeconds(options.HelloSeconds);
        }

        /// <summary>Checks a connection's first message; anything but a readable hello passes on to the session, which refuses it.</summary>
        public async Task<Verdict> Admit(string firstMessage, Guid connection)
        {
            ClientMessage hello;
            try { hello = ClientMessage.Parse(firstMessage); }
            catch (ProtocolException) { return default; }
            if (hello.Op != ClientMessage.Hello) return default;
            string account = null;
            if (hello.Token != null || _required)
            {
                account = _tokens.Verify(hello.Token);
                if (account == null)
                    return new Verdict(new RoomRefusal(RoomCloseCodes.Unauthorized, hello.Token == null ? "a room token is required" : "room token not valid"), null, null);
            }
            if (string.IsNullOrEmpty(hello.User)) return new Verdict(default, account, null);
            // Connections without a token (when allowed) count as one account of their own.
            var share = _grains.GetGrain<IRoomUserGrain>(RoomUsers.ShareOf(hello.User));
            if (!await SiloCalls.Retried(() => share.Claim(hello.User, account ?? "", connection)))
                return new Verdict(new RoomRefusal(RoomCloseCodes.Forbidden, "user id in use by another account"), account, null);
            return new Verdict(default, account, hello.User);
        }

        public Task Release(Verdict verdict, Guid connection)
        {
            if (verdict.ClaimedUser == null) return Task.CompletedTask;
            var share = _grains.GetGrain<IRoomUserGrain>(RoomUsers.ShareOf(verdict.ClaimedUser));
            return SiloCalls.Retried(() => share.Release(verdict.ClaimedUser, connection));
        }
    }
}
