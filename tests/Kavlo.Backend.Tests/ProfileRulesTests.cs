using System.Net;
using Kavlo.Backend.Wire;

namespace Kavlo.Backend.Tests
{
    /// <summary>The one rule for names and pictures that the backend stores and every game shows.</summary>
    public class ProfileRulesTests
    {
        public static IEnumerable<object[]> Names => new[]
        {
            new object[] { "Ann", true },
            new object[] { "Zoë Łukasz", true },
            new object[] { "Nguyễn Văn", true },
            new object[] { "Ma\u0301rio", true },                 // a decomposed accent
            new object[] { "नमस्ते", true },
            new object[] { "ผู้เล่น", true },
            new object[] { "王小明", true },
            new object[] { "Dice 🎲", true },                     // a surrogate pair
            new object[] { "keycap 1\uFE0F\u20E3", true },         // two marks on one character
            new object[] { "", false },
            new object[] { "   ", false },
            new object[] { new string('x', 26), false },
            new object[] { "a\u0001b", false },                   // Cc
            new object[] { "evil\u202Egnp.exe", false },          // right-to-left override
            new object[] { "a\u202Db", false },                   // left-to-right override
            new object[] { "a\u2066b\u2069", false },             // isolates
            new object[] { "zero\u200Bwidth", false },
            new object[] { "zw\u200Dj", false },
            new object[] { "\uFEFF", false },                     // a lone byte-order mark
            new object[] { "bom\uFEFF", false },
            new object[] { "soft\u00ADhyphen", false },
            new object[] { "line\u2028break", false },
            new object[] { "priv\uE000", false },
            new object[] { "lone\uD83C", false },                 // a lone high surrogate
            new object[] { "lone\uDC00x", false },
            new object[] { "Z" + new string('\u0336', 4), false },
            new object[] { "Z" + new string('\u0300', 24), false },
            new object[] { "a\u0301\u0302\u0303b", true },        // three marks still pass
        };

        [Theory]
        [MemberData(nameof(Names), DisableDiscoveryEnumeration = true)] // lone surrogates would not survive serialisation
        public void DisplayNamesRefuseInvisibleAndControlCharactersAndMarkTowers(string name, bool ok)
        {
            Assert.Equal(ok, ProfileRules.IsDisplayName(name, BackendService.MaxDisplayNameLength));
            // What a game shows of a name from elsewhere passes the rule whenever anything is left.
            var shown = ProfileRules.CleanDisplayName(name, 24);
            if (shown.Length > 0) Assert.True(ProfileRules.IsDisplayName(shown, 24), shown);
            if (ok && name.Trim().Length <= 24) Assert.Equal(name.Trim(), shown);
        }

        [Theory]
        [InlineData("vesk_avatar_3", true)]
        [InlineData("vesk_avatar_star", true)]
        [InlineData("https://cdn.example.com/p/ann.png", true)]
        [InlineData("http://pics.example.org:8080/a.jpg?size=128", true)]
        [InlineData("https://8.8.8.8/a.png", true)]
        [InlineData("https://[2606:4700::1111]/a.png", true)]
        [InlineData("https://bücher.example/a.png", true)]
        [InlineData("javascript:alert(1)", false)]
        [InlineData("JavaScript:alert(1)", false)]
        [InlineData("file:///etc/passwd", false)]
        [InlineData("data:image/png;base64,AAAA", false)]
        [InlineData("ftp://files.example.com/a.png", false)]
        [InlineData("//cdn.example.com/a.png", false)]
        [InlineData("https://localhost/a.png", false)]
        [InlineData("https://LOCALHOST./a.png", false)]
        [InlineData("https://api.localhost/a.png", false)]
        [InlineData("https://printer.local/a.png", false)]
        [InlineData("https://intranet/a.png", false)]
        [InlineData("http://127.0.0.1:8080/a.png", false)]
        [InlineData("http://127.1/a.png", false)]
        [InlineData("http://2130706433/a.png", false)]        // 127.0.0.1 as one number
        [InlineData("http://0x7f000001/a.png", false)]
        [InlineData("http://0.0.0.0/a.png", false)]
        [InlineData("http://10.1.2.3/a.png", false)]
        [InlineData("http://172.16.0.1/a.png", false)]
        [InlineData("http://172.31.255.255/a.png", false)]
        [InlineData("http://192.168.1.1/a.png", false)]
        [InlineData("http://100.64.0.1/a.png", false)]
        [InlineData("http://169.254.169.254/latest/meta-data/", false)]
        [InlineData("http://224.0.0.1/a.png", false)]
        [InlineData("http://[::1]/a.png", false)]
        [InlineData("http://[::ffff:127.0.0.1]/a.png", false)]
        [InlineData("http://[fe80::1]/a.png", false)]
        [InlineData("http://[fd00::1]/a.png", false)]
        [InlineData("http://[2002:7f00:1::]/a.png", false)]    // 6to4 around 127.0.0.1
        [InlineData("https://user:pass@cdn.example.com/a.png", false)]
        [InlineData("https://cdn.example.com/a b.png", false)]
        [InlineData("vesk_avatar_../../secrets", false)]
        [InlineData("vesk_avatar_", false)]
        [InlineData("VESK_AVATAR_1", false)]
        [InlineData("avatar.png", false)]
        [InlineData("", false)]
        public void AvatarsAreLibraryPicturesOrPublicWebAddresses(string value, bool ok)
        {
            Assert.Equal(ok, ProfileRules.IsAvatar(value, BackendService.MaxAvatarUrlLength));
        }

        [Theory]
        [InlineData("8.8.8.8", true)]
        [InlineData("172.32.0.1", true)]
        [InlineData("2a00:1450:4001::200e", true)]
        [InlineData("127.0.0.53", false)]
        [InlineData("10.0.0.1", false)]
        [InlineData("169.254.1.1", false)]
        [InlineData("192.0.2.10", false)]
        [InlineData("255.255.255.255", false)]
        [InlineData("::", false)]
        [InlineData("::1", false)]
        [InlineData("::ffff:192.168.0.1", false)]
        [InlineData("fe80::1", false)]
        [InlineData("fc00::1", false)]
        [InlineData("ff02::1", false)]
        [InlineData("2001:db8::1", false)]
        public void OnlyPublicAddressesAreConnectedTo(string address, bool ok)
        {
            Assert.Equal(ok, ProfileRules.IsPublicAddress(IPAddress.Parse(address)));
        }

        [SkippableTheory]
        [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
        public void TheBackendStoresNoHarmfulNameOrPicture(string kind)
        {
            using var t = new TestStore(kind);
            var svc = new BackendService(t.Store, new ManualClock());
            var me = svc.Authenticate(svc.LoginWithDevice(new LoginRequest { DeviceId = "dev", CreateAccount = true }).SessionToken);
            svc.UpdateDisplayName(me, new DisplayNameRequest { DisplayName = "Ann" });
            svc.UpdateAvatarUrl(me, new AvatarUrlRequest { ImageUrl = "vesk_avatar_2" });
            foreach (var name in new[] { "evil\u202Egnp", "zero\u200Bwidth", "\uFEFF", "Z" + new string('\u0300', 24) })
                Assert.Equal(BackendErrors.InvalidName, Assert.Throws<BackendException>(() => svc.UpdateDisplayName(me, new DisplayNameRequest { DisplayName = name })).Code);
            foreach (var url in new[] { "javascript:alert(1)", "file:///etc/passwd", "http://169.254.169.254/", "http://127.0.0.1/a.png", "http://[::1]/a.png" })
                Assert.Equal(BackendErrors.InvalidUrl, Assert.Throws<BackendException>(() => svc.UpdateAvatarUrl(me, new AvatarUrlRequest { ImageUrl = url })).Code);
            var p = svc.GetProfile(me, null);
            Assert.Equal(("Ann", "vesk_avatar_2"), (p.DisplayName, p.AvatarUrl));

            var cloud = new CloudUserService(t.Store, new ManualClock());
            KeyValuePair<string, string> F(string k, string v) => new(k, v);
            var id = cloud.CreateUser(new[] { F("create_account", "1"), F("device_id", "dev-1") }, "dev-1");
            Assert.Equal(BackendErrors.InvalidName, Assert.Throws<BackendException>(() => cloud.UpdateUser(new[] { F("id", id), F("name", "a\u202Eb") }, "dev-1")).Code);
            Assert.Equal(BackendErrors.InvalidUrl, Assert.Throws<BackendException>(() => cloud.UpdateUser(new[] { F("id", id), F("avatar", "file:///etc/passwd") }, "dev-1")).Code);
            Assert.False(t.Store.GetCloudUser(id).ContainsKey("name"));
        }
    }
}
