using System.Reflection;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.State;

public class ConstTests
{
    [Fact]
    public void Every_preference_key_holds_its_own_name_and_arrays_number_from_one()
    {
        var fields = typeof(Const.PreferenceKey).GetFields(BindingFlags.Public | BindingFlags.Static);
        Assert.Equal(32, fields.Length);
        foreach (var f in fields)
        {
            switch (f.GetValue(null))
            {
                case string s:
                    Assert.Equal(f.Name, s);
                    break;
                case string[] keys:
                    Assert.Equal(f.Name.EndsWith("Item") ? 20 : 3, keys.Length);
                    for (int k = 0; k < keys.Length; k++) Assert.Equal(f.Name + (k + 1), keys[k]);
                    break;
                default:
                    Assert.Fail($"{f.Name} is neither a key nor a key table");
                    break;
            }
        }
        Assert.Equal("Item1", Const.PreferenceKey.Item[0]);
        Assert.Equal("SaveReturnCoin3", Const.PreferenceKey.SaveReturnCoin[2]);
    }

    [Fact]
    public void The_values_that_break_a_pattern_are_as_the_save_expects()
    {
        // The states are 0 to 4 and 9; the empty coin-box place is one past the last coin.
        Assert.Equal(9, Const.ItemInfo.DELETE_ITEM);
        Assert.Equal(9, Const.CoinBox.NASHI);
        Assert.Equal(Const.Item.COIN1 - 15, Const.CoinBox.COIN1);
        Assert.Equal(Const.Item.COIN9 - 15, Const.CoinBox.COIN9);
        Assert.Equal(31, Const.Item.PENGUIN_JUICE);
        Assert.Equal(11, Const.Language.ARABIC);
    }
}
