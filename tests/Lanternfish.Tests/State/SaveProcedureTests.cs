/*
 * Checks the procedures that write parts of the game state, called directly on freshly reset state
 * and mostly without a load. Each test changes static fields of ApplicationController or queues a
 * draw, calls a procedure, and reads back the stored text or number. FlushCount shows whether a
 * call reached the store, since a storing call flushes once and a refused or needless one not at
 * all.
 */
using Lanternfish.Game.State;
using AC = Lanternfish.Game.State.ApplicationController;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Tests.State;

public class SaveProcedureTests : StateTestBase
{
    [Fact]
    public void Setting_an_event_twice_stores_and_flushes_once()
    {
        AC.SaveEventInfoProc(57);
        Assert.True(AC.eventInfo[57]);
        Assert.Equal(1, Store.FlushCount);
        Assert.Equal('1', Store.GetString(K.EventInfo)[57]);

        Store.DeleteKey(K.EventInfo);   // a second store would write it back
        Store.Flush();
        // The flag is still set in memory although its key is gone, so the call must do nothing.
        // The count of 2 is the first save plus the explicit flush above.
        AC.SaveEventInfoProc(57);
        Assert.False(Store.HasKey(K.EventInfo));
        Assert.Equal(2, Store.FlushCount);
    }

    [Fact]
    public void The_event_string_has_one_character_per_flag()
    {
        AC.SaveEventInfoProc(0);
        Assert.Equal("1" + new string('0', 99), Store.GetString(K.EventInfo));
        // The string is built from all flags in memory, so flag 0 from the first call appears
        // again beside flag 3.
        AC.SaveEventInfoProc(3);
        Assert.Equal("1001" + new string('0', 96), Store.GetString(K.EventInfo));
        Assert.Empty(Store.Pending);
    }

    [Fact]
    public void The_two_flag_form_stores_unless_both_are_set()
    {
        AC.SaveEventInfoProc(10, 11);
        Assert.True(AC.eventInfo[10] && AC.eventInfo[11]);
        Assert.Equal(1, Store.FlushCount);
        // Flag 11 is already set but 12 is new, and one new flag is enough to store. The next call
        // finds 10 and 12 both set and leaves the count at 2.
        AC.SaveEventInfoProc(11, 12);
        Assert.Equal(2, Store.FlushCount);
        AC.SaveEventInfoProc(10, 12);
        Assert.Equal(2, Store.FlushCount);
        Assert.Equal("111", Store.GetString(K.EventInfo).Substring(10, 3));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(100)]
    public void An_event_number_outside_0_to_99_fails_before_anything_is_set(int bad)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AC.SaveEventInfoProc(bad));
        // The first number is valid and the second is not. Both must be checked before either is
        // set, or flag 4 would stay set after the exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => AC.SaveEventInfoProc(4, bad));
        Assert.False(AC.eventInfo[4]);
        Assert.Empty(Store.Snapshot);
        Assert.Equal(0, Store.FlushCount);
    }

    [Fact]
    public void Item_states_are_stored_as_one_digit_each()
    {
        AC.itemInfo[0] = Const.ItemInfo.GET_ITEM;
        AC.itemInfo[15] = Const.ItemInfo.GET_ITEM;
        AC.itemInfo[12] = Const.ItemInfo.DELETE_ITEM;
        AC.SaveItemInfoProc();

        var s = Store.GetString(K.ItemInfo);
        Assert.Equal(40, s.Length);
        Assert.Equal(new[] { (0, '1'), (12, '9'), (15, '1') }, s.Select((ch, i) => (i, ch)).Where(x => x.ch != '0'));
        Assert.Equal(1, Store.FlushCount);
    }

    [Fact]
    public void An_item_state_without_a_digit_is_refused_before_anything_is_stored()
    {
        // 12 would take two characters and shift every later item by one place, so the save throws
        // and leaves the key unwritten.
        AC.itemInfo[3] = 12;
        Assert.Throws<ArgumentOutOfRangeException>(AC.SaveItemInfoProc);
        Assert.False(Store.HasKey(K.ItemInfo));
    }

    [Fact]
    public void A_slot_is_stored_under_its_number_plus_one()
    {
        AC.itemTBL[0] = Const.Item.MEMO;
        AC.itemTBL[19] = 99;
        AC.SaveItemTBLProc(0);
        AC.SaveItemTBLProc(19);
        // The literal key names pin the stored format: slot 0 is Item1 and slot 19 is Item20.
        // Renaming them would cut off existing saves.
        Assert.Equal(Const.Item.MEMO, Store.GetInt("Item1"));
        Assert.Equal(99, Store.GetInt("Item20"));
        // Two keys for two calls: each call stores its own slot and not the whole table.
        Assert.Equal(2, Store.Snapshot.Count);
        Assert.Equal(2, Store.FlushCount);

        Assert.Throws<ArgumentOutOfRangeException>(() => AC.SaveItemTBLProc(20));
        Assert.Throws<ArgumentOutOfRangeException>(() => AC.SaveItemTBLProc(-1));
        Assert.Equal(2, Store.FlushCount);
    }

    [Theory]
    [InlineData(0, new[] { 1, 0, 2, 3 })]
    [InlineData(1, new[] { 2, 1, 3, 0 })]
    [InlineData(2, new[] { 2, 3, 0, 1 })]
    public void Each_garden_eel_draw_gives_its_order_and_stores_it(int draw, int[] order)
    {
        var kept = AC.nazoChinAnago;
        Random.Queue(draw);
        AC.SetNazoChinAnago();
        // The upper bound is exclusive, so the draw is 0, 1 or 2, one for each order.
        Assert.Equal((0, 3), Random.Draws.Single());
        // The array is refilled in place and not replaced, so code that holds a reference to it
        // sees the new order.
        Assert.Same(kept, AC.nazoChinAnago);
        Assert.Equal(order, AC.nazoChinAnago);
        Assert.Equal(Digits(order), Store.GetString(K.NazoChinAnago));
        Assert.Equal(1, Store.FlushCount);
    }

    [Fact]
    public void Real_draws_give_only_the_three_orders()
    {
        // A plain seeded generator replaces the scripted one, so the orders come from real draws
        // and the run can be repeated. 300 draws leave ample room for all three to turn up.
        Host.World.Random = new Random(2024);
        var seen = new HashSet<string>();
        for (int i = 0; i < 300; i++) { AC.SetNazoChinAnago(); seen.Add(Digits(AC.nazoChinAnago)); }
        Assert.Equal(new[] { "1023", "2130", "2301" }, seen.Order());
    }

    [Theory]
    [InlineData(0, Const.NazoPukuPuku.OMOTE)]
    [InlineData(1, Const.NazoPukuPuku.URA)]
    public void The_pufferfish_side_is_drawn_from_two_and_stored_as_an_int(int draw, int side)
    {
        Random.Queue(draw);
        AC.SetNazoPukuPuku();
        // With an exclusive upper bound of 2, the draw is 0 or 1.
        Assert.Equal((0, 2), Random.Draws.Single());
        Assert.Equal(side, AC.nazoPukuPuku);
        Assert.Equal(side, Store.GetInt(K.NazoPukuPuku, -1));
        Assert.Equal(1, Store.FlushCount);
    }

    [Fact]
    public void The_coin_box_start_layout_is_set_in_memory_only()
    {
        AC.InitCoinBox();
        Assert.Equal(new[] { 0, 9, 2, 9, 9, 9, 6, 7, 9 }, AC.coinBoxTBL);
        Assert.Empty(Store.Snapshot);
        Assert.Equal(0, Store.FlushCount);
    }
}
