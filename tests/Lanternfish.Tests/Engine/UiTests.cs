/*
 * Checks the UI layer end to end on a headless host: how rectangles are laid out, which graphic a
 * pointer hits, what is drawn, and how buttons, sliders, scroll views and row layouts respond.
 * Each test creates its own host, hangs rectangles under a canvas from MakeCanvas, then either
 * reads the computed geometry or sends pointer input and reads the result. Clicks are observed
 * through a list that MakeButton's listener appends the button's name to, so both the order and
 * the absence of clicks can be asserted. With the host's default screen the canvas is 1080x1920 at
 * scale 1, and the literal coordinates in most tests depend on that.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;

namespace Lanternfish.Tests.Engine;

public class UiTests
{
    // A root canvas scaled against 1080x1920, and helpers to hang rectangles on it.
    private static Canvas MakeCanvas(HeadlessHost host, string name = "Canvas", int sortOrder = 0, float match = 0)
    {
        // The object is created with a rectangle because the canvas is itself sized through its
        // RectTransform. A match of 0 scales by screen width over 1080, and 1 by screen height
        // over 1920.
        var go = new GameObject(host.World, name, rect: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;
        return canvas;
    }

    private static GameObject Rect(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        // Anchors and pivot stay at their defaults, which centre the rectangle: pos is the offset
        // of its centre from the parent's centre, so (100, 0) in a 1080x1920 canvas puts the
        // centre at (640, 960).
        var go = new GameObject(parent.GameObject.World, name, parent, rect: true);
        go.Rect!.AnchoredPosition = pos;
        go.Rect.SizeDelta = size;
        return go;
    }

    private static GameObject FullScreen(Transform parent, string name)
    {
        var go = new GameObject(parent.GameObject.World, name, parent, rect: true);
        // Anchors at opposite corners with a zero SizeDelta make the rectangle equal to its
        // parent's and keep it so when the parent resizes. No graphic is added, so by itself this
        // object neither draws nor takes hits.
        go.Rect!.AnchorMin = Vector2.Zero;
        go.Rect.AnchorMax = Vector2.One;
        go.Rect.SizeDelta = Vector2.Zero;
        return go;
    }

    private static Button MakeButton(Transform parent, string name, Vector2 pos, List<string> clicks)
    {
        var go = Rect(parent, name, pos, new Vector2(200, 100));
        // The Image gives the button a graphic for the pointer to hit; the Button alone has none.
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    [Fact]
    public void A_scaled_panel_scales_what_is_inside_it_for_drawing_and_for_taps()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas(host);
        var panel = Rect(canvas.Transform, "Panel", new Vector2(100, 0), new Vector2(800, 800));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var clicks = new List<string>();
        // The offset and size are both halved by the panel: the centre lands at (640 + 100, 960 +
        // 100) = (740, 1060) and the size becomes 100x50, so the lower-left corner is (690, 1035).
        MakeButton(panel.Transform, "Inside", new Vector2(200, 200), clicks);

        // The panel's centre sits at (640, 960); its contents are drawn at half size about it.
        var r = UiLayout.CanvasRect((RectTransform)panel.Transform.Find("Inside")!);
        Assert.Equal(new Rect(690, 1035, 100, 50), r);
        var item = canvas.BuildDrawList().Single(i => i.Graphic.GameObject.Name == "Inside");
        Assert.Equal(r, item.Rect);
        Assert.Equal(0.5f, item.Scale);

        // The point is in canvas units with Y running up, the same space as the rectangle asserted
        // above.
        host.TapAt(new Vector2(740, 1060));
        Assert.Equal(new[] { "Inside" }, clicks);
        host.TapAt(new Vector2(940, 1160));   // where it would be without the panel's scale
        Assert.Single(clicks);
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f, 1080, 1920)]
    [InlineData(1080, 1920, 1f, 1f, 1080, 1920)]
    [InlineData(1080, 1920, 0.5f, 1f, 1080, 1920)]
    [InlineData(1536, 2048, 0f, 1.422222f, 1080, 1440)]
    [InlineData(1536, 2048, 1f, 1.066667f, 1440, 1920)]
    [InlineData(1536, 2048, 0.5f, 1.231684f, 1247.07f, 1662.77f)]
    public void The_scaler_sizes_the_canvas_from_the_screen(int w, int h, float match, float scale, float cw, float ch)
    {
        using var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        var canvas = MakeCanvas(host, match: match);
        // On 1536x2048 the width ratio is 1536 / 1080 = 1.4222 and the height ratio 2048 / 1920 =
        // 1.0667. Half-way between is their geometric mean, about 1.2317, not the plain average of
        // 1.2444. The canvas size is the screen size divided by that scale.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(cw, canvas.RectTransform.SizeDelta.X, 1);
        Assert.Equal(ch, canvas.RectTransform.SizeDelta.Y, 1);
    }

    [Fact]
    public void Changing_the_match_at_run_time_resizes_the_canvas_and_moves_where_taps_land()
    {
        using var host = new HeadlessHost(screenWidth: 1536, screenHeight: 2048);
        var canvas = MakeCanvas(host, match: 0);
        Assert.Equal(new Vector2(1080, 1440), canvas.RectTransform.SizeDelta);
        // No frame is run between this write and the reads below, so the new size has to be
        // visible immediately.
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1;
        Assert.Equal(1440, canvas.RectTransform.SizeDelta.X, 2);
        Assert.Equal(1920, canvas.RectTransform.SizeDelta.Y, 2);
        // The screen's top-left pixel is the canvas's top-left corner; Y runs up in the canvas.
        var p = canvas.ScreenToCanvas(new Vector2(0, 0));
        Assert.Equal(0, p.X, 3);
        Assert.Equal(1920, p.Y, 2);
        Assert.Equal(new Vector2(768, 1024), canvas.CanvasToScreen(canvas.ScreenToCanvas(new Vector2(768, 1024))));
    }

    /// <summary>
    /// Size is the anchor span times the parent's size, plus sizeDelta. The pivot point sits at the
    /// anchors plus anchoredPosition, and the corner is that point less pivot times size. In the
    /// third row the pivot is at (1080 - 10, 1920 - 20) = (1070, 1900), and taking off 200x100
    /// gives the corner (870, 1800).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rectangle in a 1080x1920 canvas
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100), new Rect(440, 910, 200, 100) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(200, 100), new Rect(10, 20, 200, 100) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(200, 100), new Rect(870, 1800, 200, 100) },
        // Stretched with 50 units taken off each side.
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-100, -100), new Rect(50, 50, 980, 1820) },
        // Stretched across the bottom, 300 high, pivot at its bottom.
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 40), new(0, 300), new Rect(0, 40, 1080, 300) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rectangles_follow_anchors_pivot_position_and_size(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas(host);
        var go = new GameObject(host.World, "r", canvas.Transform, rect: true);
        var rt = go.Rect!;
        rt.AnchorMin = aMin; rt.AnchorMax = aMax; rt.Pivot = pivot; rt.AnchoredPosition = pos; rt.SizeDelta = size;
        Assert.Equal(expected, UiLayout.CanvasRect(rt));
        // Directly under an unscaled canvas the two ways of asking for the rectangle must agree.
        Assert.Equal(expected, rt.WorldRect);
    }

    [Fact]
    public void A_child_is_laid_out_in_its_parents_rectangle_and_scaled_about_its_pivot()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas(host);
        var panel = Rect(canvas.Transform, "Panel", new Vector2(100, 0), new Vector2(400, 400)); // (440..840, 760..1160)
        var child = new GameObject(host.World, "c", panel.Transform, rect: true).Rect!;
        // The child hangs from the panel's top-left corner, (440, 1160), by its own top-left
        // corner. Doubling 100x50 about that pivot grows it right and down only, so the bottom
        // edge is 1160 - 100 = 1060 while the left edge stays at 440.
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.Pivot = new Vector2(0, 1);
        child.SizeDelta = new Vector2(100, 50);
        child.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new Rect(440, 1060, 200, 100), UiLayout.CanvasRect(child));
    }

    [Fact]
    public void The_topmost_raycast_target_wins()
    {
        using var host = new HeadlessHost();
        // The names are only labels: at first Back has the higher sort order and therefore lies on
        // top.
        var back = MakeCanvas(host, "Back", sortOrder: 5);
        var front = MakeCanvas(host, "Front", sortOrder: 1);
        var low = FullScreen(back.Transform, "Low").AddComponent<Image>();
        var lowKid = FullScreen(low.Transform, "LowKid").AddComponent<Image>();
        var earlier = FullScreen(front.Transform, "Earlier").AddComponent<Image>();
        var centre = new Vector2(540, 960);

        // The higher sort order draws on top, whatever the creation order; a child covers its parent.
        Assert.Same(lowKid, host.Hit(centre)!.Graphic);
        back.SortOrder = 0;
        Assert.Same(earlier, host.Hit(centre)!.Graphic);
        // A later sibling covers an earlier one; moving it first puts it under.
        var later = FullScreen(front.Transform, "Later").AddComponent<Image>();
        Assert.Same(later, host.Hit(centre)!.Graphic);
        later.Transform.SetAsFirstSibling();
        Assert.Same(earlier, host.Hit(centre)!.Graphic);
        // Hidden, disabled and non-target graphics take no hits.
        earlier.Enabled = false;
        Assert.Same(later, host.Hit(centre)!.Graphic);
        // With Later inactive and Earlier disabled, nothing in Front can be hit, so the search
        // falls through to the other canvas. There LowKid is no longer a target, and its parent
        // Low is found behind it.
        later.GameObject.SetActive(false);
        lowKid.RaycastTarget = false;
        Assert.Same(low, host.Hit(centre)!.Graphic);

        // The list runs from back to front, parent before child. LowKid is still in it: turning
        // off RaycastTarget affects hits, not drawing.
        var order = back.BuildDrawList().Select(i => i.Graphic.Name);
        Assert.Equal(new[] { "Low", "LowKid" }, order);
    }

    [Fact]
    public void A_tap_clicks_only_when_press_and_release_are_on_the_same_button()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas(host);
        var clicks = new List<string>();
        MakeButton(canvas.Transform, "A", new Vector2(0, 300), clicks);
        var b = MakeButton(canvas.Transform, "B", new Vector2(0, -300), clicks);
        // The label covers all of B and is drawn over it, so it is the graphic the pointer meets;
        // the click has to find its way up to the Button on the parent.
        var label = FullScreen(b.Transform, "Label").AddComponent<Text>();
        label.Value = "B";

        host.Tap("Canvas/A");
        // A press on the label under B counts as a press on B.
        host.Tap("Canvas/B");
        Assert.Equal(new[] { "A", "B" }, clicks);

        var a = UiLayout.ScreenCenter(host.World.Find("Canvas/A")!.Rect!);
        var bCentre = UiLayout.ScreenCenter(b.RectTransform);
        // Neither drag may click: the first ends on another button, the second in a screen corner
        // where there is no button. The count therefore stays at the two earlier taps.
        host.Drag(a, bCentre);
        host.Drag(a, new Vector2(5, 5));
        Assert.Equal(2, clicks.Count);
        // Wandering off and back before the release is still a tap.
        host.Input.PointerDown(a);
        host.Input.PointerMove(new Vector2(5, 5));
        host.Input.PointerUp(a);
        host.RunFrame();
        Assert.Equal(new[] { "A", "B", "A" }, clicks);
    }

    [Fact]
    public void A_blocking_panel_stops_the_tap_unless_it_lets_hits_through()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas(host);
        var clicks = new List<string>();
        MakeButton(canvas.Transform, "Button", Vector2.Zero, clicks);
        var blocker = FullScreen(canvas.Transform, "Board");
        var image = blocker.AddComponent<Image>();
        // A fully transparent image still takes hits, so the board blocks the button without being
        // visible.
        image.Color = Color.Clear;

        // Tap looks for what lies over the named button and throws, naming the blocker, instead of
        // quietly missing. TapScreen below sends the pointer to a point with no such check, so
        // there the only evidence is that no click arrives.
        var e = Assert.Throws<InvalidOperationException>(() => host.Tap("Canvas/Button"));
        Assert.Contains("Canvas/Board", e.Message);
        host.TapScreen(new Vector2(540, 960));
        Assert.Empty(clicks);

        image.RaycastTarget = false;
        host.Tap("Canvas/Button");
        // The image is made a target again so that the next tap can only get through because of
        // the group's BlocksRaycasts.
        image.RaycastTarget = true;
        var group = blocker.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        host.Tap("Canvas/Button");
        Assert.Equal(new[] { "Button", "Button" }, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_swallows_the_tap()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas(host);
        var clicks = new List<string>();
        MakeButton(canvas.Transform, "Under", Vector2.Zero, clicks);
        var panel = FullScreen(canvas.Transform, "Panel");
        // Over lies exactly on Under. The full-screen panel between them has no graphic, so only
        // Over can keep the tap from reaching Under.
        var over = MakeButton(panel.Transform, "Over", Vector2.Zero, clicks);
        over.Interactable = false;
        host.Tap("Canvas/Panel/Over");
        var group = panel.AddComponent<CanvasGroup>();
        // The button's own flag is restored first, so this tap is refused by the group above it
        // alone. The empty list afterwards covers both refused taps, for Over and for Under.
        over.Interactable = true;
        group.Interactable = false;
        host.Tap("Canvas/Panel/Over");
        Assert.Empty(clicks);
        group.Interactable = true;
        host.Tap("Canvas/Panel/Over");
        Assert.Equal(new[] { "Over" }, clicks);
    }

    [Fact]
    public void A_mask_clips_hits_and_drawing_to_its_rectangle()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas(host);
        var window = Rect(canvas.Transform, "Window", Vector2.Zero, new Vector2(200, 200)); // 440..640, 860..1060
        window.AddComponent<RectMask2D>();
        // Unclipped, this spans x 40..1040. The point (300, 960) is therefore inside the image but
        // outside the window, and only the mask can make that hit come back null.
        var wide = Rect(window.Transform, "Wide", Vector2.Zero, new Vector2(1000, 100)).AddComponent<Image>();
        Assert.Same(wide, host.Hit(new Vector2(540, 960))!.Graphic);
        Assert.Null(host.Hit(new Vector2(300, 960)));
        var item = canvas.BuildDrawList().Single();
        // Clip is the whole window rectangle, not its overlap with the image, which is only 100
        // high.
        Assert.Equal(new Rect(440, 860, 200, 200), item.Clip);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_into_the_drawn_colour()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas(host);
        var outer = FullScreen(canvas.Transform, "Outer");
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = FullScreen(outer.Transform, "Inner");
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = inner.AddComponent<Image>();
        img.Color = new Color(1, 0, 0, 0.8f);
        // Nested groups multiply with each other and with the image's own alpha: 0.5 * 0.5 * 0.8 =
        // 0.2.
        Assert.Equal(0.2f, canvas.BuildDrawList().Single().Color.A, 5);
        Assert.Equal(0.2f, img.EffectiveColor.A, 5);
        // Invisible is not the same as letting hits through.
        outer.GetComponent<CanvasGroup>()!.Alpha = 0;
        Assert.Same(img, host.Hit(new Vector2(540, 960))!.Graphic);
    }

    private sealed class VolumeProbe : Component
    {
        public readonly List<float> Values = new();
        /// <summary>
        /// Called by name through a PersistentCall whose Method is the string "OnMusic", so
        /// renaming this method will not be caught by the compiler.
        /// </summary>
        public void OnMusic(Slider s) => Values.Add(s.Value);
    }

    [Fact]
    public void A_slider_takes_its_value_from_a_tap_or_a_drag_and_tells_its_handlers()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas(host);
        var go = Rect(canvas.Transform, "Slider", Vector2.Zero, new Vector2(400, 40)); // x 340..740
        go.AddComponent<Image>();
        var fill = FullScreen(go.Transform, "Fill").Rect!;
        var slider = go.AddComponent<Slider>();
        slider.FillRect = fill;
        // The probe sits on an object outside the canvas, showing that a persistent call reaches
        // its target by reference and not through the UI hierarchy.
        var probe = new GameObject(host.World, "Sound").AddComponent<VolumeProbe>();
        slider.OnValueChanged.Calls.Add(new PersistentCall { Target = probe.GameObject, Method = "OnMusic" });
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;

        // The value is the tap's share of the slider's width: (440 - 340) / 400 = 0.25. The fill
        // follows by moving its right anchor to the same fraction.
        host.TapScreen(new Vector2(440, 960));
        Assert.Equal(0.25f, slider.Value, 4);
        Assert.Equal(0.25f, fill.AnchorMax.X, 4);
        // The drag ends beyond the right edge at 740, so the value is clamped to 1.
        host.Drag(new Vector2(440, 960), new Vector2(900, 960));
        Assert.Equal(1f, slider.Value);
        // Both kinds of handler must have been told the same values, equally often and in the same
        // order.
        Assert.Equal(seen, probe.Values);
        Assert.Equal(1f, seen[^1]);

        // Setting the same value again tells no one.
        var n = seen.Count;
        slider.Value = 1f;
        Assert.Equal(n, seen.Count);
        slider.MinValue = 0; slider.MaxValue = 10; slider.WholeNumbers = true;
        host.TapScreen(new Vector2(553, 960)); // 0.5325 of the way
        // 0.5325 of a 0 to 10 range is 5.325, which WholeNumbers rounds to 5.
        Assert.Equal(5f, slider.Value);
    }

    [Fact]
    public void Tap_names_a_missing_hidden_or_plain_object()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas(host);
        var clicks = new List<string>();
        // The object exists but is hidden, so Tap must report it as not active and not as missing.
        MakeButton(canvas.Transform, "B", Vector2.Zero, clicks).GameObject.SetActive(false);
        Rect(canvas.Transform, "Plain", Vector2.Zero, new Vector2(10, 10));
        Assert.Contains("no such object", Assert.Throws<InvalidOperationException>(() => host.Tap("Canvas/Nope")).Message);
        Assert.Contains("not active", Assert.Throws<InvalidOperationException>(() => host.Tap("Canvas/B")).Message);
        Assert.Contains("no enabled Button", Assert.Throws<InvalidOperationException>(() => host.Tap("Canvas/Plain")).Message);
    }

    [Fact]
    public void Dragging_a_scroll_rect_moves_its_content_within_its_edges()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas(host);
        var view = Rect(canvas.Transform, "View", Vector2.Zero, new Vector2(400, 200)); // x 340..740
        view.AddComponent<Image>();
        var content = new GameObject(host.World, "Content", view.Transform, rect: true).Rect!;
        // Pinned by its left edge, the content has position 0 when its start shows. It is 1000
        // wide in a 400 wide view, so its X may run from 0 down to -(1000 - 400) = -600.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(1000, 200);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        var clicks = new List<string>();
        var button = MakeButton(content, "Item", Vector2.Zero, clicks);
        // A tenth of the way along the content puts the item's centre at x 440 and its span at
        // 340..540, so the first drag, pressed at 500, starts on it.
        button.RectTransform.AnchorMin = button.RectTransform.AnchorMax = new Vector2(0.1f, 0.5f);

        host.Drag(new Vector2(500, 960), new Vector2(300, 960));
        Assert.Equal(-200, content.AnchoredPosition.X, 3);
        Assert.Empty(clicks); // the drag started on the item but is no tap
        // A move of +600 from -200 would give 400, but it stops at 0; the last drag, -700 from 0,
        // stops at -600. Both end outside the view, so the drag keeps its hold once the pointer
        // has left.
        host.Drag(new Vector2(400, 960), new Vector2(1000, 960));
        Assert.Equal(0, content.AnchoredPosition.X, 3);
        host.Drag(new Vector2(700, 960), new Vector2(0, 960), steps: 10);
        Assert.Equal(-600, content.AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_row_layout_places_shown_children_in_order_and_fits_its_width_to_them()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas(host);
        var row = new GameObject(host.World, "Row", canvas.Transform, rect: true).Rect!;
        row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0, 0.5f);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.CellSize = new Vector2(100, 80);
        layout.Spacing = 10;
        layout.PaddingLeft = 5;
        layout.PaddingRight = 7;
        var kids = Enumerable.Range(0, 4).Select(i => new GameObject(host.World, "c" + i, row, rect: true).Rect!).ToArray();
        kids[1].GameObject.SetActive(false);
        Component.Destroy(kids[2].GameObject);   // on its way out: it takes no place any more

        layout.Layout();
        // Positions are those of the cells' centres: 5 + 50 = 55 for the first. The hidden and the
        // destroyed child leave no gap, so the last comes straight after it at 5 + 100 + 10 + 50 =
        // 165.
        Assert.Equal(55, kids[0].AnchoredPosition.X, 3);
        Assert.Equal(165, kids[3].AnchoredPosition.X, 3);
        Assert.Equal(new Vector2(100, 80), kids[3].SizeDelta);
        Assert.Equal(5 + 100 + 10 + 100 + 7, row.SizeDelta.X, 3);
        // Every frame after the updates, too.
        kids[1].GameObject.SetActive(true);
        // This time Layout is not called directly; the frame does it. The child shown again takes
        // the second place, and the last moves on by one cell and one gap, 165 + 110 = 275.
        host.RunFrame();
        Assert.Equal(165, kids[1].AnchoredPosition.X, 3);
        Assert.Equal(275, kids[3].AnchoredPosition.X, 3);
    }
}
