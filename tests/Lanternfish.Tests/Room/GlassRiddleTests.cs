/*
 * Covers the glass puzzle from its pure rules to its animations. The static functions
 * NextGlassScreen and TrumpAnswer are checked against tables of flags and figures. The drop, pour
 * and stir commands are then run on a room scene with simulated time, and their messages are read
 * from S.Sent. Stirring joins the two halves: the fourth stir builds the answer from glassTBL and
 * the side, stores it, and must survive a restart. Flags and answers live in static fields of
 * ApplicationController, so a test sets them before it rebuilds the room or stirs.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;
using static Lanternfish.Tests.Room.RiddleScene;
using Item = Lanternfish.Game.State.Const.Item;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Tests.Room;

/// <summary>
/// Events 16 to 19 mean a figure in glass 1 to 4, event 20 the soda, 24 to 27 glass 1 to 4 stirred,
/// and 28 the stored answer. Screens 266 to 269 belong to glasses 1 to 4, and 265 is the result
/// when no glass is next.
/// </summary>
public sealed class GlassRiddleTests : IDisposable
{
    private readonly RiddleScene S = new();

    public void Dispose() => S.Dispose();

    /// <summary>
    /// Glasses and stages both count from 1: Stage(2, 3) gives
    /// NoBakeStaticObj/cafe_glass_water2/cafe_glass_water2_3.
    /// </summary>
    private static string Stage(int glass, int stage) => $"NoBakeStaticObj/cafe_glass_water{glass}/cafe_glass_water{glass}_{stage}";
    /// <summary>
    /// Indexed by the result of GetPukuPukuTrumpMark, so the order of the names must match the
    /// numbers that function returns.
    /// </summary>
    private static readonly string[] Marks = ["pukupuku_trump_spade", "pukupuku_trump_dia", "pukupuku_trump_heart", "pukupuku_trump_clover"];

    // ---- the next glass and the answer -------------------------------------------------------------------------

    public static TheoryData<int[], int> NextGlassCases => new()
    {
        { [], 265 },
        { [16, 17, 18, 19], 265 },              // figures in, no soda yet
        { [20], 265 },                           // soda with no figure anywhere
        { [16, 17, 18, 19, 20], 266 },
        { [18, 20], 268 },
        { [16, 17, 20, 24], 267 },
        { [16, 19, 20, 24], 269 },
        { [17, 19, 20, 25, 27], 265 },
        { [16, 17, 18, 19, 20, 24, 25, 26, 27], 265 },
        // A stirred glass without a figure is passed over; a figure without its stir is next.
        { [19, 20, 24, 25, 26], 269 },
    };

    /// <summary>
    /// For events 16, 17, 20 and 24, glass 1 is already stirred and glass 2 has a figure but no
    /// stir, so the result is 267.
    /// </summary>
    [Theory]
    [MemberData(nameof(NextGlassCases))]
    public void The_next_glass_is_the_first_with_a_figure_not_yet_stirred_once_the_soda_is_in(int[] events, int screen)
    {
        var flags = new bool[100];
        foreach (var e in events) flags[e] = true;
        Assert.Equal(screen, RoomController.NextGlassScreen(flags));
    }

    /// <summary>
    /// On the OMOTE side figures 6, 7, 8, 9 give C, E, F, A; on the URA side they give A, C, F, E.
    /// The letters follow the order of the glasses, so 9, 8, 7, 6 reads AFEC. An empty glass, 0,
    /// gives the same letter as 9.
    /// </summary>
    public static TheoryData<int[], string, string> TrumpCases => new()
    {
        { [6, 7, 8, 9], "CEFA", "ACFE" },
        { [9, 8, 7, 6], "AFEC", "EFCA" },
        { [7, 6, 9, 8], "ECAF", "CAEF" },
        // An empty glass counts as the clover.
        { [0, 6, 0, 8], "ACAF", "EAEF" },
    };

    [Theory]
    [MemberData(nameof(TrumpCases))]
    public void The_trump_answer_takes_one_letter_per_glass_from_its_figure_and_the_side(int[] glasses, string omote, string ura)
    {
        Assert.Equal(omote, RoomController.TrumpAnswer(glasses, Const.NazoPukuPuku.OMOTE));
        Assert.Equal(ura, RoomController.TrumpAnswer(glasses, Const.NazoPukuPuku.URA));
    }

    // ---- drops and pours ----------------------------------------------------------------------------------------

    [Fact]
    public void A_figure_falls_from_1_23_into_its_glass_in_a_second_and_calls_back_once()
    {
        var figure = S.Obj("set_item_pukupuku3");
        // The array counts from 0, so figure 3 has index 2.
        var rest = S.Room.m_PukuPukuPosBK[2];
        var calls = 0;
        S.Room.PutPukuPuku3(() => calls++);
        Assert.Equal(["UI:StartCinema"], S.Sent);
        Assert.True(figure.ActiveSelf);
        Assert.Equal(1.23f, figure.Transform.LocalPosition.Y, 4);
        S.Host.RunSeconds(0.95);
        Assert.Equal(0, calls);
        Assert.True(figure.Transform.LocalPosition.Y > rest.Y);
        S.Host.RunSeconds(0.1);
        Assert.Equal(1, calls);
        Assert.True(Vector3.Distance(rest, figure.Transform.LocalPosition) < 1e-4f);
        // An extra second after the landing shows that the callback does not come again.
        S.Host.RunSeconds(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_soda_fills_a_glass_in_four_stages_half_a_second_apart_with_bubbles_at_the_top()
    {
        var calls = 0;
        var bubbles = Pool.Get(S.World, RoomController.EffectPool);
        S.Room.PutWater2(() => calls++);
        Assert.Equal(["UI:StartCinema"], S.Sent);
        // Single throws when no stage or more than one is active, so this also checks that a new
        // stage hides the one before. The loop calls it only after Any has found a stage, since
        // none is shown at first.
        int Shown() => Enumerable.Range(1, 4).Single(s => S.Obj(Stage(2, s)).ActiveSelf);
        var seen = new List<(double, int)>();
        var start = S.World.Time;
        // The 3 s limit ends the loop if the callback never comes. The body records after running
        // its frame, so a stage that appears in the same frame as the callback is still seen.
        while (calls == 0 && S.World.Time - start < 3)
        {
            S.Host.RunFrame();
            if (Enumerable.Range(1, 4).Any(s => S.Obj(Stage(2, s)).ActiveSelf) && (seen.Count == 0 || seen[^1].Item2 != Shown()))
                seen.Add((S.World.Time - start, Shown()));
        }
        Assert.Equal([1, 2, 3, 4], seen.Select(x => x.Item2));
        // Stages are due at 0.5, 1.0, 1.5 and 2.0 s, and 0.02 s is allowed for the frame in which
        // the change becomes visible.
        for (int i = 0; i < 4; i++) Assert.InRange(seen[i].Item1, 0.5 * (i + 1), 0.5 * (i + 1) + 0.02);
        Assert.Equal(1, calls);
        Assert.Equal(1, S.Count("Audio:PlaySosoguTansansuiSound"));
        Assert.True(bubbles.IsSpawned(S.Room.DrinkBubbleTransform[1]));
    }

    // ---- stirring and the answer ---------------------------------------------------------------------------------

    /// <summary>The glasses' screens' part: each stores its glass's stirred flag, then stirs.</summary>
    private void Stir(int k)
    {
        // Glass k has event 23 + k, so glass 4 sets 27. The flag must be stored before the
        // message, because the stir decides from the flags whether it is the fourth.
        ApplicationController.SaveEventInfoProc(23 + k);
        S.Root.SendMessage($"KakimazeruGlass{k}");
    }

    [Theory]
    [InlineData(Const.NazoPukuPuku.OMOTE, new[] { 1, 2, 3, 4 })]
    [InlineData(Const.NazoPukuPuku.URA, new[] { 4, 2, 1, 3 })]
    public void Each_stir_raises_its_glass_s_mark_and_the_fourth_builds_and_stores_the_answer_before_its_mark_rises(int side, int[] order)
    {
        // The figures are mixed on purpose so that glass and figure numbers differ: the hidden
        // object goes by the glass number k, while the mark goes by the figure in glassTBL.
        new[] { Item.PUKUPUKU2, Item.PUKUPUKU4, Item.PUKUPUKU1, Item.PUKUPUKU3 }.CopyTo(ApplicationController.glassTBL, 0);
        ApplicationController.nazoPukuPuku = side;
        Set(16, 17, 18, 19, 20);
        S.Root.SendMessage("SetRoom");
        var expected = RoomController.TrumpAnswer(ApplicationController.glassTBL, side);

        foreach (var k in order)
        {
            // Each stir is checked alone, and the checks on Screens further down also depend on
            // this clearing.
            S.Sent.Clear();
            Stir(k);
            var fourth = k == order[^1];
            // No frame has run since the request, so the flag and the answer are stored at once
            // and not when the animation ends.
            Assert.Equal(fourth, ApplicationController.eventInfo[28]);
            Assert.Equal(fourth ? expected : null, ApplicationController.nazoTrump);
            Assert.Equal(["Audio:PlayKakimazeruSound"], S.Sent);
            // The stir lasts 3 s: the figure is still there at 2.9 s and gone at 3.1 s.
            S.Host.RunSeconds(2.9);
            Assert.True(S.Obj($"set_item_pukupuku{k}").ActiveSelf);
            S.Host.RunSeconds(0.2);
            // The stir is over: the muddler back at rest, the figure gone, the juice in, the mark rising.
            Assert.True(Vector3.Distance(S.Room.m_MuddlerPosBK, S.Obj("cafe_muddler").Transform.LocalPosition) < 1e-4f);
            Assert.False(S.Obj($"set_item_pukupuku{k}").ActiveSelf);
            Assert.Equal(S.Room.m_GlassJuiceColor, S.Obj(Stage(k, 4)).GetComponent<MeshRenderer>()!.Material.Color);
            var mark = S.Obj(Marks[RoomController.GetPukuPukuTrumpMark(ApplicationController.glassTBL[k - 1])]);
            Assert.True(mark.ActiveSelf);
            // The mark has arrived about 4.1 s after the request, but the next screen is not due
            // until about 5 s.
            S.Host.RunSeconds(1.0);
            var endY = side == Const.NazoPukuPuku.URA ? 1.075f : 1.0508f;
            Assert.Equal(endY, mark.Transform.LocalPosition.Y, 4);
            Assert.True(Quat.Angle(side == Const.NazoPukuPuku.URA ? Quat.Euler(0, 0, 180) : Quaternion.Identity, mark.Transform.LocalRotation) < 0.01f);
            Assert.Empty(S.Screens);
            S.Host.RunSeconds(1.05);
            // In the order 4, 2, 1, 3 the next screens are 266, 266, 268 and 265: a glass stirred
            // out of turn does not move the search on.
            var next = RoomController.NextGlassScreen(ApplicationController.eventInfo);
            Assert.Equal([next], S.Screens);
        }
        Assert.Equal(265, S.Screens[^1]);
        Assert.Equal(expected, S.Store.Inner.GetString(K.NazoTrump));
    }

    [Fact]
    public void A_stir_with_all_four_already_stirred_stores_the_same_answer_again_and_the_flag_only_once()
    {
        new[] { Item.PUKUPUKU1, Item.PUKUPUKU2, Item.PUKUPUKU3, Item.PUKUPUKU4 }.CopyTo(ApplicationController.glassTBL, 0);
        Set(16, 17, 18, 19, 20);
        foreach (var k in new[] { 1, 2, 3, 4 }) Stir(k);
        var flags = S.Store.FlushesOf(K.EventInfo).Count;
        var answers = S.Store.FlushesOf(K.NazoTrump).Count;
        // Sent directly and not through Stir, whose own event save could blur the flush count. The
        // answer is written once more, while flag 28 is not.
        S.Root.SendMessage("KakimazeruGlass2");
        Assert.Equal("CEFA", ApplicationController.nazoTrump);
        Assert.Equal(flags, S.Store.FlushesOf(K.EventInfo).Count);
        Assert.Equal(answers + 1, S.Store.FlushesOf(K.NazoTrump).Count);
    }

    [Fact]
    public void The_answer_survives_a_restart_from_the_store()
    {
        new[] { Item.PUKUPUKU3, Item.PUKUPUKU1, Item.PUKUPUKU4, Item.PUKUPUKU2 }.CopyTo(ApplicationController.glassTBL, 0);
        ApplicationController.nazoPukuPuku = Const.NazoPukuPuku.URA;
        S.Store.SetInt(K.NazoPukuPuku, Const.NazoPukuPuku.URA);
        // Three stirs are already flagged, so the single Stir(4) completes the set and builds the
        // answer.
        Set(16, 17, 18, 19, 20, 24, 25, 26);
        Stir(4);
        // The asserts after this read the static state as the restarted game has loaded it from
        // the store.
        using var next = S.Restart();
        Assert.True(ApplicationController.eventInfo[28]);
        Assert.Equal("FAEC", ApplicationController.nazoTrump);
    }
}
