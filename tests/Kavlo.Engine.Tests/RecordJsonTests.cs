/*
 * Pins the JSON text that PlainJson produces for the engine's records. A theory compares the
 * top-level property names of freshly built records with fixed lists, so adding, renaming or
 * reordering a field fails here. A fact plays part of a three-sheet game through TestEngine,
 * checks fragments of the snapshot's text, then reads it back and writes it again.
 */
using System.Text.Json;
using Kavlo.Game.Generic;
using Kavlo.Game.Model.Serializable;

namespace Kavlo.Engine.Tests
{
    /// <summary>The engine's records as the plain JSON writer puts them on the wire and in saves.</summary>
    public class RecordJsonTests
    {
        /// <summary>
        /// EnumerateObject yields names in document order, which makes the order testable. ToList
        /// must finish the reading before the using disposes the document.
        /// </summary>
        static List<string> Keys(string json)
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
        }

        public static TheoryData<object, string> KeyOrders => new()
        {
            { new GameData(), "PlayersID,PlayersCombination,PlayersBoardResults,ActionsHistory,GameState,Game,BoardsCount,BoardScoreMultipliers,IsBonusRollAllowed,IsReRollAllowed,ActivePlayerID,ActivePlayerRollsRemains,IsActivePlayerCanBonusRoll,IsActivePlayerCanReRoll,IsSavedGame" },
            { new GameAction(), "InstigatorID,ActionVariant,DiceIndex,BoardIndex,Combination,RollResult" },
            { new Request(), "InstigatorID,Variant,DataSnapshot,RequestAction" },
            { new Response(), "ClientRequests" },
            { new DicesCombination("a", 5), "OwnerID,Dices,Locked" },
            { new PlayerBoardResults("a", 0), "OwnerID,BoardIndex,CompletedCombinations,UpperSectionSum" },
            { new CombinationResult(CombinationVariant.Kavlo), "Combination,Score" },
            { new Error(ErrorVariant.PlayerIsNotActive), "Variant" },
        };

        [Theory, MemberData(nameof(KeyOrders))]
        public void Records_write_exactly_their_fields_in_declaration_order(object record, string keys)
        {
            Assert.Equal(keys, string.Join(",", Keys(PlainJson.Serialize(record))));
        }

        [Fact]
        public void Full_snapshot_is_compact_keeps_numbers_and_round_trips_without_score_maps()
        {
            var e = TestEngine.Started(GameVariant.Triples);
            e.Roll(2, 2, 2, 5, 5);
            e.Play(CombinationVariant.FullHouse, 1);
            e.Roll(6, 6, 6, 6, 6);
            e.Play(CombinationVariant.Kavlo);
            // This roll stays unplayed so the snapshot still holds live dice with five open locks
            // for the check below.
            e.Roll(1, 2, 3, 4, 6);
            var snapshot = e.PackGameData();
            // Shows the map was filled before writing, so its absence from the JSON is the
            // writer's doing.
            Assert.NotNull(snapshot.PlayersScore);

            string json = PlainJson.Serialize(snapshot);
            Assert.DoesNotContain(" ", json);
            Assert.DoesNotContain("\n", json);
            // Enums are written as numbers: Kavlo is 13, FullHouse 9. The full house went on sheet
            // 1, yet 25 is stored without that sheet's multiplier of 2.
            Assert.Contains("\"Combination\":13,\"Score\":50", json);
            Assert.Contains("\"Combination\":9,\"Score\":25", json);
            Assert.Contains("\"GameState\":1,\"Game\":3,\"BoardsCount\":3,\"BoardScoreMultipliers\":[1,2,3]", json);
            Assert.Contains("\"Dices\":[1,2,3,4,6],\"Locked\":[false,false,false,false,false]", json);
            Assert.DoesNotContain("PlayersScore", json);

            var back = PlainJson.Deserialize<GameData>(json);
            Assert.Null(back.PlayersScore);
            Assert.Null(back.PlayersUpperSectionSum);
            Assert.Null(back.PlayersLowerSectionSum);
            Assert.Equal(json, PlainJson.Serialize(back));
        }
    }
}
