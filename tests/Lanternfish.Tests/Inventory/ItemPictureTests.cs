/*
 * Checks the item pictures in the asset folder against the size sheet and the interface file, then
 * the small components that show them. The first three tests read files and need no world. The
 * other three build objects in an InventoryScene, write the static state of ApplicationController
 * and read what activating the objects did, so the state has to be written first. In the file
 * tests the value order of the Const.Item fields is the link: it gives an item's sheet row, file
 * name and sprite slot.
 */
using System.Text.Json;
using Lanternfish.Engine;
using Lanternfish.Game.Inventory;
using Lanternfish.Game.State;
using Lanternfish.Tests.Screens;
using StbImageSharp;
using I = Lanternfish.Game.State.Const.Item;
using St = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Tests.Inventory;

/// <summary>The rendered pictures and the item sheet, and the small components that show pictures and models.</summary>
public sealed class ItemPictureTests
{
    private static string Assets => ScreenScene.RepoAssets;

    /// <summary>
    /// Asking for four channels whatever the file stores makes Data four bytes a pixel with alpha
    /// last, which the opaque-pixel count relies on.
    /// </summary>
    private static ImageResult Decode(string path)
    {
        using var f = File.OpenRead(path);
        return ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
    }

    [Fact]
    public void Every_item_has_a_clean_picture_in_the_aspect_of_its_sheet_sizes()
    {
        var sheet = DataSheets.LoadItemSize()!.sheets[0].list;
        Assert.Equal(32, sheet.Count);
        // Reflection promises no field order, so the fields are sorted by constant value; after
        // that names[n] belongs to row n of the sheet and, in lower case, is the file name. A new
        // item needs its constant, row and picture together.
        var names = typeof(Const.Item).GetFields().OrderBy(f => (int)f.GetValue(null)!).Select(f => f.Name.ToLowerInvariant()).ToArray();
        Assert.Equal(32, names.Length);
        for (int n = 0; n < 32; n++)
        {
            var png = Decode(Path.Combine(Assets, "Pictures", "Items", names[n] + ".png"));
            var row = sheet[n];
            // Whole-unit sizes: the aspects agree to within rounding.
            Assert.InRange(row.sizex, 1, 84);
            Assert.InRange(row.sizey, 1, 84);
            Assert.InRange(row.zoomsizex, 1, 480);
            Assert.InRange(row.zoomsizey, 1, 480);
            // The tolerances are absolute differences of the ratio. The bar sizes are small, so
            // rounding moves them further: 84 by 63 gives 1.333 and 84 by 62 gives 1.355, a gap of
            // 0.022 that passes the 0.05 of the next check but would fail the 0.02 of this one.
            Assert.Equal((double)png.Width / png.Height, (double)row.zoomsizex / row.zoomsizey, 0.02);
            Assert.Equal((double)row.sizex / row.sizey, (double)row.zoomsizex / row.zoomsizey, 0.05);
            Assert.InRange(Math.Max(png.Width, png.Height), 280, 400);
            // Drawn, not blank: opaque pixels over at least a fifth of the picture.
            var opaque = 0;
            // Index 3 is the first pixel's alpha byte and each step of 4 reaches the next one's. A
            // picture of 300 by 300 needs more than 18000 pixels with alpha above 200.
            for (int i = 3; i < png.Data.Length; i += 4) if (png.Data[i] > 200) opaque++;
            Assert.True(opaque > png.Width * png.Height / 5, $"{names[n]}: only {opaque} opaque pixels");
        }
        // A picture and its change keep one frame, so a cell that changes keeps its size.
        Assert.Equal((sheet[I.PUKUPUKU_BOX].sizex, sheet[I.PUKUPUKU_BOX].sizey), (sheet[I.PUKUPUKU_BOX_OPEN].sizex, sheet[I.PUKUPUKU_BOX_OPEN].sizey));
        Assert.Equal((sheet[I.WATER].sizex, sheet[I.WATER].sizey), (sheet[I.WATER_KAISEN].sizex, sheet[I.WATER_KAISEN].sizey));
    }

    [Fact]
    public void The_waffle_layers_and_the_bar_pictures_decode_at_their_sizes()
    {
        foreach (var part in new[] { "shikaku", "maru", "vanilla", "choco", "whip", "ichigo", "kiwi", "pineapple", "blueberry" })
        {
            var png = Decode(Path.Combine(Assets, "Pictures", "Items", "Waffle", part + ".png"));
            Assert.Equal((160, 160), (png.Width, png.Height));
        }
        foreach (var (part, w, h) in new[] { ("cell", 160, 160), ("frame", 160, 160), ("empty", 128, 128), ("arrow_left", 40, 80), ("arrow_right", 40, 80) })
        {
            var png = Decode(Path.Combine(Assets, "Pictures", "Inventory", part + ".png"));
            Assert.Equal((w, h), (png.Width, png.Height));
        }
    }

    [Fact]
    public void The_controller_holds_forty_pictures_the_items_in_order_and_the_rest_empty()
    {
        var text = File.ReadAllText(Path.Combine(Assets, "Main", "UI.json"));
        // JsonDocument rejects comments unless told to skip them. The elements picked out below
        // are views into the document, so it must stay undisposed until the last assertion.
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var sprites = doc.RootElement.GetProperty("children").EnumerateArray().First(c => c.GetProperty("name").GetString() == "ItemController")
            .GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == "ItemController")
            .GetProperty("fields").GetProperty("m_ItemSprite").EnumerateArray().ToList();
        Assert.Equal(ItemController.ItemSpriteCount, sprites.Count);
        var names = typeof(Const.Item).GetFields().OrderBy(f => (int)f.GetValue(null)!).Select(f => "Pictures/Items/" + f.Name.ToLowerInvariant());
        Assert.Equal(names, sprites.Take(32).Select(s => s.GetProperty("asset").GetString()));
        Assert.All(sprites.Skip(32), s => Assert.Equal(JsonValueKind.Null, s.ValueKind));
    }

    // ---- the small picture components ---------------------------------------------------------------------

    [Fact]
    public void A_taken_items_picture_is_hidden_when_its_screen_is_entered_and_not_before()
    {
        using var s = new InventoryScene();
        var pictures = new List<GameObject>();
        // One shared state slot is rewritten for each object. When the assertion runs it holds
        // DELETE_ITEM, yet the first picture is still active, which shows that each object settled
        // its visibility when it was made.
        foreach (var state in new[] { St.NO_ITEM, St.GET_ITEM, St.DELETE_ITEM })
        {
            ApplicationController.itemInfo[I.TICKET] = state;
            var go = new GameObject(s.World, "Ticket", rect: true);
            // The object is already active, so without the suspension the component would wake
            // inside AddComponent, before m_ItemNo is assigned, and go by its default number.
            using (s.World.SuspendAwake()) go.AddComponent<AutoDispItemImage>().m_ItemNo = I.TICKET;
            pictures.Add(go);
        }
        Assert.Equal([true, false, false], pictures.Select(p => p.ActiveSelf));
        // Later changes wait for the next visit.
        ApplicationController.itemInfo[I.TICKET] = St.GET_ITEM;
        // Switching the object off and on is not a new visit: the taken state is not read again,
        // unlike ItemImage below, which refreshes at each activation.
        pictures[0].SetActive(false);
        pictures[0].SetActive(true);
        Assert.True(pictures[0].ActiveSelf);
    }

    [Fact]
    public void An_item_image_takes_its_picture_each_time_it_is_shown()
    {
        using var s = new InventoryScene();
        var go = new GameObject(s.World, "Picture", rect: true);
        go.SetActive(false);
        var image = go.AddComponent<Image>();
        go.AddComponent<ItemImage>().m_ItemNo = I.COIN5;
        go.SetActive(true);
        Assert.Same(s.Items.GetItemImage(I.COIN5), image.Sprite);
        go.SetActive(false);
        go.GetComponent<ItemImage>()!.m_ItemNo = 35;      // beyond the items: no picture
        go.SetActive(true);
        Assert.Null(image.Sprite);
        Assert.False(image.Enabled);
    }

    [Fact]
    public void The_waffle_model_shows_the_waffle_of_the_game_state_each_time_it_is_shown()
    {
        using var s = new InventoryScene();
        var model = new GameObject(s.World, "item_waffle");
        model.SetActive(false);
        foreach (var n in new[] { "item_waffle_shikaku", "item_waffle_maru", "icecream_vanilla", "icecream_choco", "whip_cream",
                     "ichigo_topping", "blueberry_topping", "pineapple_topping", "kiwi_topping" })
            new GameObject(s.World, n, model.Transform);
        model.AddComponent<ItemWaffle>();
        // Lists the active parts in the order the children were created above, so the expected
        // arrays read base, cream, topping.
        string[] Shown() => model.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.Name).ToArray();

        ApplicationController.waffleType = Const.WaffleType.MARU;
        ApplicationController.waffleCreamType = Const.WaffleCreamType.CHOCO;
        ApplicationController.waffleFruitsType = Const.WaffleFruitsType.BLUEBERRY;
        model.SetActive(true);
        Assert.Equal(["item_waffle_maru", "icecream_choco", "blueberry_topping"], Shown());

        model.SetActive(false);
        ApplicationController.waffleType = Const.WaffleType.SHIKAKU;
        ApplicationController.waffleCreamType = Const.WaffleCreamType.NASHI;
        ApplicationController.waffleFruitsType = Const.WaffleFruitsType.PINEAPPLE;
        model.SetActive(true);
        Assert.Equal(["item_waffle_shikaku", "pineapple_topping"], Shown());
        ApplicationController.waffleCreamType = Const.WaffleCreamType.WHIP;
        // The model stays active here, so no activation can refresh it; the message alone must
        // swap the cream.
        model.SendMessage("SetCream");
        Assert.Equal(["item_waffle_shikaku", "whip_cream", "pineapple_topping"], Shown());
    }
}
