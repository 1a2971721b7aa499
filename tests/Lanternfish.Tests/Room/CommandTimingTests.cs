/*
 * Runs a table of room commands, one test case per row, against the real room on a fixed clock.
 * For each row the test stores the row's events, rebuilds the room, fires the command and lets it
 * run a second past its last known action. It then compares the recorded messages with the
 * expected ones, first by text and order, then by time, and hands the end checks to CheckEnd. The
 * rows are plain strings, so Seconds, Text, Num and Vec take them apart, and a new row has to keep
 * to their small format.
 */
using System.Globalization;
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Room;

/// <summary>
/// Every room command on the fixed clock: what it sends, to whom, and when (sounds, screens, cinema, the characters'
/// messages), nothing else and nothing after, and the pose it leaves the room in.
/// </summary>
public sealed class CommandTimingTests : IDisposable
{
    /// <summary>
    /// Belongs to one row alone, as xUnit builds the class again for each case; events stored by
    /// one command are gone before the next.
    /// </summary>
    private readonly CommandScene S = new();

    public void Dispose() => S.Dispose();

    /// <summary>A command, the events set before it, its whole trace ("seconds who message") and its end state.</summary>
    public sealed record Row(string Command, int[] Events, string[] Trace, string[] End, double Lasts)
    {
        /// <summary>
        /// Gives the case a short, readable name in the test list; the text a record generates
        /// would print all its properties.
        /// </summary>
        public override string ToString() => Command;
    }

    /// <param name="lasts">When its last tween ends, if that is after its last message.</param>
    private static Row R(string command, string[] trace, string[]? end = null, int[]? events = null, double lasts = 0) =>
        new(command, events ?? [], trace, end ?? [], lasts);

    /// <summary>
    /// Trace lines read "seconds who message" in the order sent, with times from the firing. End
    /// checks read "event N", "shown path", "hidden path", "rot path x,y,z" in degrees, "pos path
    /// x,y,z", or "x", "y" or "z" with a path and one number. Paths are local to the room and may
    /// not contain spaces, because checks are split at them. A row needs at least one trace line,
    /// as the run's length comes from the latest time. Give lasts when a tween outlives the last
    /// message: DispHintKame speaks last at 4 s but moves until 6.
    /// </summary>
    public static TheoryData<Row> Rows => new(
    [
        // Lids and doors that open by one turn.
        R("OpenEntHakoFuta", ["0 sound PlayOpenHirakidoSound", "0.8 wall OnScreenButton 765"], ["rot ent_tabel_futa/ent_hako_futa 0,0,-110"]),
        R("OpenTakarabakoFuta", ["0 sound PlayOpenHirakidoSound", "0.8 wall OnScreenButton 132"],
            ["rot BakeNoTokiDakeLightStatic/cafe_counter_gate/cafe_takarabako_futa -110,0,0"]),
        R("OpenTobiraSuiso", ["0 sound PlayOpenDoorSound", "1.2 wall OnScreenButton 415"], ["rot tobira_suiso 0,140,0"]),
        R("OpenDengenBoxFuta", ["0 sound PlayOpenMetalBoxSound", "1.8 wall OnScreenButton 812"], ["rot kobeya_dengenBox_futa 0,-100,0"]),
        R("TurnTumamiSwitch", ["0 sound PlayMawasuTsumamiSwitchSound", "1.5 wall OnScreenButton 232"],
            ["rot kitchen_door/set_item_tsumami_switch 90,0,0"]),
        R("OpenUmiKeyBoxFuta", ["0 ui StartCinema", "0 sound PlayOpenMetalBoxSound", "0.8 wall OnScreenButton 181"],
            ["rot BakeNoTokiDakeLightStatic/wall_umi/umi_keybox_futa 0,-110,0", "event 56"]),
        // Two-leaf doors.
        R("OpenEntGate", ["0 sound PlayOpenHirakidoSound", "1.8 wall OnScreenButton 600"], ["rot ent_gateL 0,-90,0", "rot ent_gateR 0,90,0"]),
        R("OpenTojogutiDoor", ["0 sound PlayDetekuruSlotSound", "0.8 wall OnScreenButton 193"],
            ["rot ent_tojoguti_door_L 0,210,0", "rot ent_tojoguti_door_R 0,150,0", "hidden Character/chara_iruka"], [77]),
        // Keys: slide 1 s, turn 0.2 s, wait; the refused key has no turn.
        R("UseCopperKey", ["1.2 sound PlayUnlockKeySound", "1.7 wall OnScreenButton 763"],
            ["rot ent_tabel_futa/anime_item_copper_key -90,0,0", "hidden ent_tabel_futa/anime_item_copper_key"]),
        R("UseSilverKey", ["1.2 sound PlayUnlockKeySound", "1.7 wall OnScreenButton 414"],
            ["rot anime_item_silver_key 0,0,-90", "z anime_item_silver_key 7.4355", "hidden anime_item_silver_key"]),
        R("FailedSilverKey", ["1 sound PlayLockKeySound", "1.8 wall OnScreenButton 411"],
            ["rot anime_item_silver_key 0,0,0", "z anime_item_silver_key 7.4355", "hidden anime_item_silver_key"]),
        // Ticket, kitchen door, book, plant pot.
        R("DispAnimeTicket", ["1 sound PlayCardReaderSound", "2 wall OnScreenButton 616"], ["hidden anime_item_ticket"]),
        R("OpenKitchenDoor", ["0 sound PlayOpenKitchenDoorSound", "3 wall OnScreenButton 233"],
            ["rot kitchen_door 180,0,0", "x kitchen_door -9.49", "z kitchen_door -3.388"]),
        R("TakeBook", ["1.6 wall OnScreenButton 712"], ["pos ent_book -4.012,1.315,15.918", "rot ent_book 0,180,20"]),
        R("MoveUekibati", ["0 sound PlaySetItemSound"], ["y ent_uekibati 1.324"]),
        // Characters that act once.
        R("HikkomuChinAnago", ["0 ui StartCinema", "0 eel1 Hikkomu", "0 eel2 Hikkomu", "0 eel3 Hikkomu", "0 eel4 Hikkomu"], ["event 3"]),
        R("DetekuruTako", ["0 ui StartCinema", "0 sound PlayTakoDetekuruSound", "0 tako1 Detekuru", "0 tako2 Detekuru", "0 tako3 Detekuru",
            "0 tako4 Detekuru", "2.5 ui EndCinema"], ["event 51"]),
        // The sea wall, the bells, the creatures.
        R("UnDispYobirinKameCover", ["3 wall OnScreenButton 185"], ["hidden NoBakeStaticObj/yobirin_kame_cover"]),
        R("UnDispYobirinIrukaCover", ["3 wall OnScreenButton 183"], ["hidden NoBakeStaticObj/yobirin_iruka_cover"]),
        R("OpenWallUmi", ["0 kujira StartMoveP1", "0 game StartReSpawnKujira", "0 sound PlayOpenKitchenDoorSound", "8 wall OnScreenButton 500"],
            ["hidden BakeNoTokiDakeLightStatic/wall_umi", "y BakeNoTokiDakeLightStatic/wall_umi 22", "shown UmiObj", "shown BakeObj/sangoObj"]),
        R("DetekuruSlot", ["0 item DeleteItem 25", "0 slot InitSlot", "0 sound PlaySlideEntranceTableSound", "1 sound PlayDetekuruSlotSound",
            "2 wall OnScreenButton 772"], ["event 85", "z ent_tabel_futa 13.14", "shown slot_dai"]),
        R("DispHintKame", ["0 kame PlayAnimeSwim", "3 wall OnScreenButton 586", "4 kame MiseruHint"],
            ["event 80", "pos Character/chara_kame 11.09,3.81,3.33", "rot Character/chara_kame 0,170,90"], lasts: 6),
        R("DispIruka", ["0 iruka PlayAnimeSwim", "5 iruka StopSwim", "5.5 wall OnScreenButton 591"],
            ["event 77", "pos Character/chara_iruka 13.39,3.01,-7.23", "rot Character/chara_iruka 0,-80,0"]),
        R("FukuPenki", ["0 sound PlayMoppuFukuSound", "0.6 sound PlayMoppuFukuSound", "1.2 wall OnScreenButton 902", "1.2 sound PlayMoppuFukuSound"],
            ["hidden kitchen_penki", "shown NoBakeStaticObj/kitchen_hint_ika"]),
        // The ending.
        R("OpenCounterGate", ["0 sound PlaySagaruCounterGateSound", "2 sound PlayCloseFloorGateSound", "2.8 sound PlayDetekuruSlotSound",
            "4.3 wall OnScreenButton 136"], ["y BakeNoTokiDakeLightStatic/cafe_counter_gate -1", "rot ent_tojoguti 0,180,0",
            "rot ent_tojoguti_door_L 0,180,0", "rot ent_tojoguti_door_R 0,180,0"]),
        R("UseLastKey", ["1.2 sound PlayUnlockKeySound", "1.7 wall OnScreenButton 984"],
            ["pos anime_sensuikan_lastkey -6.203514,16.7948,1.003", "rot anime_sensuikan_lastkey -20.738,0,90", "hidden anime_sensuikan_lastkey"]),
        R("OpenSensuikanPanel", ["0 sound PlayOpenMetalBoxSound", "1 sound PlaySlideSaigoShikakeSound", "1.8 wall OnScreenButton 985"],
            ["rot sensuikan_panel_hiraki 130,0,0", "z sensuikan_shikake_slide 0.9"]),
        R("HasshinSensuikan", ["5 ui DispGameClear"], ["y iruka_okimono 17.27", "y sensuikan_catapalt 7.79", "shown sensuikan_catapalt"]),
        R("YokogiruSensuikan", ["0 sub StartMove"], ["shown Character/iruka_sensuikan"]),
    ]);

    /// <summary>
    /// Takes what stands before the first space: "0.8 wall OnScreenButton 765" gives 0.8.
    /// </summary>
    private static double Seconds(string line) => double.Parse(line.Split(' ')[0], CultureInfo.InvariantCulture);
    /// <summary>
    /// Cuts at the first space alone, so the message keeps its argument: "wall OnScreenButton 765".
    /// </summary>
    private static string Text(string line) => line[(line.IndexOf(' ') + 1)..];

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_command_sends_what_it_sends_when_it_sends_it_and_ends_in_its_pose(Row row)
    {
        // Events come before the rebuild, which builds the room from them. OpenTojogutiDoor, for
        // one, needs 77 set beforehand.
        CommandScene.Set(row.Events);
        S.Rebuild();
        // A second past the last thing it does: nothing more may follow.
        S.Fire(row.Command, Math.Max(row.Lasts, row.Trace.Max(Seconds)) + 1);

        // Compares whole lists, so a missing, extra or swapped message fails here. It also
        // guarantees equal lengths for the loop below, which reads both lists by one index.
        Assert.Equal(row.Trace.Select(Text), S.Trace.Select(t => t.Line));
        for (int i = 0; i < row.Trace.Length; i++)
        {
            // The allowance is 0.02 × 2.5 = 0.05 s either way: two frames late (0.04) passes,
            // three (0.06) does not. The half frame keeps rounding in the clock from deciding.
            var (want, got) = (Seconds(row.Trace[i]), S.Trace[i].Time);
            // A wait or a tween ends at the first frame at or after its time, so each step of a chain may add a frame.
            Assert.True(Math.Abs(want - got) <= CommandScene.Frame * 2.5, $"{row.Trace[i]}: at {got:0.###} s");
        }
        // Read after the extra second, so a pose that is reached and then disturbed by a late step
        // fails as well.
        foreach (var check in row.End) CheckEnd(check);
        // The log was emptied when the scene was set up, so an error line from the rebuild counts
        // as much as one from the command.
        Assert.DoesNotContain(S.Host.LogRecorder.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first word picks the kind of check, the second names the object or event, and the third,
    /// if there is one, holds the expected numbers.
    /// </summary>
    private void CheckEnd(string check)
    {
        var parts = check.Split(' ');
        // Handled before the lookup because the second word is an event number here, and Obj would
        // throw for it as an unknown path.
        if (parts[0] == "event")
        {
            Assert.True(ApplicationController.eventInfo[int.Parse(parts[1], CultureInfo.InvariantCulture)], $"{check}: not stored");
            return;
        }
        // Throws when the room has no such object, so a mistyped path cannot pass as "hidden".
        var t = S.Obj(parts[1]).Transform;
        switch (parts[0])
        {
            case "shown": Assert.True(t.GameObject.ActiveSelf, check); break;
            case "hidden": Assert.False(t.GameObject.ActiveSelf, check); break;
            case "rot":
                var e = Vec(parts[2]);
                // Measures the angle between the two rotations instead of comparing Euler numbers,
                // since one rotation can be written in several ways: 180,0,0 turns an object just
                // as 0,180,180 does.
                Assert.True(Quat.Angle(Quat.Euler(e), t.LocalRotation) < 0.05f, $"{check}: turned to {Quat.ToEuler(t.LocalRotation)}");
                break;
            case "pos":
                // Local position, like the single-axis checks, so moving a parent object does not
                // affect the result.
                Assert.True(Vector3.Distance(Vec(parts[2]), t.LocalPosition) < 1e-3f, $"{check}: at {CommandScene.Fmt(t.LocalPosition)}");
                break;
            // The single-axis forms suit rows that state one coordinate and leave the others
            // unchecked; the comparison is to three decimals.
            case "x": Assert.Equal(Num(parts[2]), t.LocalPosition.X, 3); break;
            case "y": Assert.Equal(Num(parts[2]), t.LocalPosition.Y, 3); break;
            case "z": Assert.Equal(Num(parts[2]), t.LocalPosition.Z, 3); break;
            // A misspelt kind of check must fail the row, not slip through unchecked.
            default: throw new InvalidOperationException(check);
        }
    }

    /// <summary>
    /// The invariant culture keeps "0.9" the same number on a machine whose decimal sign is a
    /// comma.
    /// </summary>
    private static float Num(string s) => float.Parse(s, CultureInfo.InvariantCulture);
    /// <summary>
    /// Demands exactly three numbers: "0,0,-110" becomes (0, 0, -110), while two or four throw
    /// instead of giving a half-filled vector.
    /// </summary>
    private static Vector3 Vec(string s) => s.Split(',').Select(Num).ToArray() is [var x, var y, var z] ? new(x, y, z) : throw new FormatException(s);
}
