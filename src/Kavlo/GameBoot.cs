using Kavlo.Platform;
using Kavlo.Runtime;

namespace Kavlo
{
    /// <summary>What the game registers with the engine host before its first frame.</summary>
    public static class GameBoot
    {
        /// <summary>
        /// Registers scenes and assets and loads the entry scene. The services are the head's
        /// (built once, before the engine); the engine already knows the screen and text metrics.
        /// </summary>
        public static void Boot(Engine engine, PlatformServices services, Kavlo.UI.Navigator navigator = null)
        {
            ArgumentNullException.ThrowIfNull(services);
            PaintAhead();
            Kavlo.App.SceneRegistry.Boot(engine.Scenes, services, navigator);
        }

        /// <summary>
        /// Starts painting the pictures on workers (the loading screen's first), once per process; a
        /// head calls it before it opens its window, so the first frame finds them painted. Returns at once.
        /// </summary>
        public static void PaintAhead()
        {
            // Painted while the window opens and the first screens show, not on the frame that needs one.
            Kavlo.Scenes.LoadingScreen.PaintAhead();
            // The screens' own pictures in the order a player meets them: a first start asks for consent
            // in a dialog, then shows the tutorial.
            Kavlo.UI.Art.ArtRegistry.PaintedAhead(() => Vesk.Dialogs.DialogArt.PaintAhead());
            Kavlo.UI.Art.ArtRegistry.PaintedAhead(() => Kavlo.UI.Tutorial.TutorialArt.PaintAhead());
            Kavlo.UI.Art.ArtRegistry.PaintedAhead(() => Kavlo.UI.MainMenu.MenuArt.PaintAhead());
            Kavlo.UI.Art.ArtRegistry.PaintedAhead(() => Quillbrook.LiveOps.UI.View.LiveEventCardView.PaintAhead());
            Kavlo.UI.Art.ArtRegistry.PaintedAhead(() => Kavlo.Faces.AdOverlayFace.PaintAhead());
            // A game's result dialog: its leaderboard rows.
            Kavlo.UI.Art.ArtRegistry.PaintedAhead(() => Kavlo.UI.Templates.WidgetTemplates.PaintAhead());
            // The first game's opponent throws any of the dice styles.
            Kavlo.UI.Art.ArtRegistry.PaintedAhead(() => Kavlo.UI.View.Kavlo.DiceModel.PaintAhead(Kavlo.Core.Environment.Styles.StyleAssets.ReadDiceMaterials()));
            Kavlo.UI.Art.ArtRegistry.PaintAhead();
            Kavlo.Core.Environment.Styles.StyleAssets.PaintDicesAhead();
            _ = CodecsAhead.Value;
            _ = JsonAhead.Value;
            _ = GamesAhead.Value;
        }

        // Whole games of the engine with the screens' mapper, played by bots on a worker: the runtime compiles
        // and loads what a first game needs (generic code over the engine's value types is not precompiled)
        // there, not on the frame that wakes the tutorial or the game screen.
        static readonly Lazy<Task> GamesAhead = new Lazy<Task>(() => Task.Run(() =>
        {
            try
            {
                PlayAhead(Kavlo.Game.Model.Serializable.GameVariant.Solo, "me");
                PlayAhead(Kavlo.Game.Model.Serializable.GameVariant.Classic, "me", "bot");
            }
            catch (Exception e) { Log.Warning("GameBoot: playing a game ahead failed: " + e.Message); }
        }));

        static void PlayAhead(Kavlo.Game.Model.Serializable.GameVariant variant, params string[] players)
        {
            var random = new Kavlo.Foundation.RandomSource(1);
            var engine = new Kavlo.Game.Generic.GameManager(random);
            var mapper = new Kavlo.Presentation.Mapper.GameDataMapper();
            engine.RegisterGameListener(new MappedAhead(mapper, mapper.CreateBestResult(players[0]), players[0], players[^1]));
            engine.Setup(players, variant, true, true);
            engine.SetMasterServer(true);
            engine.StartGame(null);
            var bots = Array.ConvertAll(players, id => new Kavlo.Game.AI.Agent(id, engine, random));
            for (int step = 0; step < 10_000 && engine.IsGameStarted(); step++)
            {
                var bot = Array.Find(bots, b => b.IsActive);
                if (bot == null) break;
                bot.Execute();
            }
        }

        sealed class MappedAhead : Kavlo.Game.IGameListener
        {
            readonly Kavlo.Presentation.Mapper.GameDataMapper _mapper;
            readonly Kavlo.Presentation.Model.Game.PlayerData _best;
            readonly string _me, _other;

            public MappedAhead(Kavlo.Presentation.Mapper.GameDataMapper mapper, Kavlo.Presentation.Model.Game.PlayerData best, string me, string other)
            {
                _mapper = mapper; _best = best; _me = me; _other = other;
            }

            public void OnGameStart(Kavlo.Game.Model.GameEvent e) => _mapper.MapGameEvent(e, _best, _me, _other, false, false);
            public void OnGameOver(Kavlo.Game.Model.GameEvent e) => _mapper.MapGameEvent(e, _best, _me, _other, false, false);
            public void OnGameAction(Kavlo.Game.Model.GameEvent e) => _mapper.MapGameEvent(e, _best, _me, _other, false, false);
        }

        // The backend's and the stand-ins' messages that frames first write and read by reflection.
        static readonly Lazy<Task> JsonAhead = new Lazy<Task>(() => Task.Run(() =>
        {
            try
            {
                Vesk.Connect.BackendConnect.PrepareJson();
                _ = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [""] = "" });
            }
            catch (Exception e) { Log.Warning("GameBoot: preparing the JSON messages ahead failed: " + e.Message); }
        }));

        // The records a first game writes and reads (its moves, its save, the room's and chat's
        // messages): their codecs are compiled on a worker, not on the frame that starts the game.
        static readonly Lazy<Task> CodecsAhead = new Lazy<Task>(() => Kavlo.Foundation.PlainJson.PrepareAhead(
            typeof(Kavlo.Game.Model.Serializable.Response),
            typeof(Kavlo.Core.GameSaver.Model.SavedGame),
            typeof(Kavlo.Core.GameSaver.Model.SaveMetadata),
            typeof(Kavlo.AppVersionInfo),
            typeof(Vesk.Connect.Model.RoomGameData),
            typeof(Kavlo.Presentation.Game.ChatMessage),
            typeof(Kavlo.Presentation.Game.EmojiMessage),
            typeof(Kavlo.Core.Bots.TavlorinBotsLibrary),
            typeof(Kavlo.Core.Rewards.TavlorinRewardsLibrary)));
    }
}
