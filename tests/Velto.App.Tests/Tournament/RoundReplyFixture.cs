/*
 * Supplies one complete finished-round reply, shared by the record reader tests and by the test
 * that plays a round to its end. Those tests assert single numbers and array positions from it, so
 * a changed value here has to be changed there too.
 */
namespace Velto.App.Tests.Tournament;

/// <summary>A finished round status reply as the tournament server sends it.</summary>
internal static class RoundReplyFixture
{
    /// <summary>
    /// Nests as deep as the records go, with a free game inside the spin. The card has 25 balls
    /// with 0 at index 12, and its total_win of 250 equals slot_win 200 plus the winner's win_amt
    /// 50. The round test also expects this text to reach the game character for character, line
    /// breaks included.
    /// </summary>
    public const string Finished = """
    {"status":"ok","current_time":"2026-12-22 20:15:00","version":"1.0",
     "answer":[{"status":"finished","play_request_id":"p-77","wait_time":0,"current_tournament_points":1450,
       "bingo":{"open_time":"2026-12-22 20:14:58","bingo_definition":"75","finish_time":"2026-12-22 20:15:00","round_id":"r-9",
         "round_result":{"total_pot":500,"pot_seed":100,"balls_drawn":[12,5,33,61,70,2,44],"round_id":"r-9",
           "first_pot_winners":[{"location_names":["Velto Tavern"],"winners":[{"location":"Velto Tavern","city":"Detroit","device_id":"d1","alias":"A","user_id":"amy","win_amt":50,"balls_till_win":0}],
             "pattern_name":"four corners","bonus_balls_count":2,"name":"4C","type":"first","ball_index":24}],
           "cards":[{"extra_win":0,"slot_win":200,"card_balls":[1,2,3,4,5,16,17,18,19,20,31,32,0,34,35,46,47,48,49,50,61,62,63,64,65],
             "total_win":250,"bonus_balls":[70],"card_id":"c0ffee12abcd","result":{"patterns":["four corners"],"bonus_balls_count":1,
             "slot":{"total_prize":200,"spin":{
               "reelsPositions":[["fish","lure","boot","fish","wild"],["lure","lure","fish","boot","can"],["boot","fish","wild","can","lure"]],
               "matches":[{"hasWild":true,"wildMultiplier":2,"prize":200,"lineIndex":0,"mode":"left","payRuleIndex":3,"matchIndexes":[[0,0],[0,1],[0,2]]}],
               "freeGames":[{"reelsPositions":[["a","b","c","d","e"],["f","g","h","i","j"],["k","l","m","n","o"]],"matches":[],"freeGames":[]}]}}}}]}}}]}
    """;
}
