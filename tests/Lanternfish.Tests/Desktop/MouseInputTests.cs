/*
 * Feeds mouse states to MouseInput on a headless host and counts how often a button's click
 * handler runs. The click tests build their scene with Setup, feed states in window pixels
 * together with the window's size, run a frame so that the UI acts on them, and read Counter.Taps.
 * The last test needs no scene and checks the letterbox arithmetic alone.
 */
using System.Numerics;
using Lanternfish.Desktop;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;

namespace Lanternfish.Tests.Desktop;

public class MouseInputTests
{
    private sealed class Counter : Component
    {
        public int Taps;
        public void OnTap() => Taps++;
    }

    // A 1080x1920 virtual screen in a 1000x1000 window: 562.5 px wide, pillar-boxed by 218.75 px each side.
    private static (HeadlessHost, MouseInput, Counter) Setup()
    {
        // The caller disposes the returned host. The window's centre (500, 500) lies 281.25 px
        // into the 562.5 px wide screen, which is the virtual centre (540, 960), where the button
        // is hit.
        var host = new HeadlessHost();
        var w = host.World;
        var canvas = new GameObject(w, "Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var button = new GameObject(w, "Button", canvas.Transform, rect: true);
        button.Rect!.SizeDelta = new Vector2(400, 200);
        button.AddComponent<Image>();
        var counter = button.AddComponent<Counter>();
        var b = button.AddComponent<Button>();
        // The handler is named by a string, so renaming OnTap would break these tests without a
        // compile error.
        b.OnClick.Calls.Add(new PersistentCall { Target = button, Method = "OnTap" });
        return (host, new MouseInput(UiInput.For(w), 1080, 1920), counter);
    }

    private static void Click(HeadlessHost host, MouseInput mouse, Vector2 at)
    {
        // Press and release go into separate frames, each fed before the frame that handles it.
        mouse.Feed(MouseState.Polled(at, true, false), 1000, 1000);
        host.RunFrame();
        mouse.Feed(MouseState.Polled(at, false, true), 1000, 1000);
        host.RunFrame();
    }

    [Fact]
    public void A_click_at_the_buttons_window_point_reaches_its_handler()
    {
        var (host, mouse, counter) = Setup();
        using var _ = host;
        Click(host, mouse, new Vector2(500, 500));
        Assert.Equal(1, counter.Taps);
    }

    /// <summary>
    /// The screen spans x from 218.75 to 781.25, so 100 and 900 both miss it. (500, 100) is virtual
    /// height 192 of 1920, far from the button around 960.
    /// </summary>
    [Theory]
    [InlineData(100, 500)]   // the left bar
    [InlineData(900, 500)]   // the right bar
    [InlineData(500, 100)]   // inside the screen, off the button
    public void A_click_elsewhere_does_nothing(float x, float y)
    {
        var (host, mouse, counter) = Setup();
        using var _ = host;
        Click(host, mouse, new Vector2(x, y));
        Assert.Equal(0, counter.Taps);
    }

    [Fact]
    public void A_press_that_wanders_onto_the_bars_before_release_is_no_tap()
    {
        var (host, mouse, counter) = Setup();
        using var _ = host;
        mouse.Feed(MouseState.Polled(new Vector2(500, 500), true, false), 1000, 1000);
        host.RunFrame();
        mouse.Feed(MouseState.Polled(new Vector2(50, 500), false, true), 1000, 1000);
        host.RunFrame();
        Assert.Equal(0, counter.Taps);
    }

    private static readonly ButtonEdge P = ButtonEdge.Press, R = ButtonEdge.Release;

    /// <summary>
    /// Each row holds the edges in the order they happened, whether the pointer is on this window,
    /// and the taps expected.
    /// </summary>
    public static TheoryData<ButtonEdge[], bool, int> OneFrameEdges => new()
    {
        { [P, R], true, 1 },             // a quick click: both edges between two polls
        { [P, R, P, R], true, 2 },       // a double click within one frame is two taps
        { [R, P, R], true, 1 },          // a release left over from a press elsewhere comes first
        { [P, R], false, 0 },            // the pointer is on another window: that click is not ours
    };

    [Theory]
    [MemberData(nameof(OneFrameEdges))]
    public void Every_press_and_release_pair_in_one_frame_is_a_tap(ButtonEdge[] edges, bool onWindow, int taps)
    {
        var (host, mouse, counter) = Setup();
        using var _ = host;
        // The edges arrive in one feed with one frame after it, so they must be handled one by
        // one, not reduced to the button's final state.
        mouse.Feed(new MouseState(new Vector2(500, 500), edges, onWindow), 1000, 1000);
        host.RunFrame();
        Assert.Equal(taps, counter.Taps);
    }

    [Fact]
    public void A_press_on_the_window_released_after_the_pointer_left_it_still_ends_the_press()
    {
        var (host, mouse, counter) = Setup();
        using var _ = host;
        mouse.Feed(new MouseState(new Vector2(500, 500), [P], true), 1000, 1000);
        host.RunFrame();
        // This release must end the press although the pointer is off the window. The next click
        // is fed before any frame runs, so the edges of both feeds have to be kept: one tap from
        // the first press, one from the pair below.
        mouse.Feed(new MouseState(new Vector2(500, 500), [R], false), 1000, 1000);
        mouse.Feed(new MouseState(new Vector2(500, 500), [P, R], true), 1000, 1000);
        host.RunFrame();
        Assert.Equal(2, counter.Taps);
    }

    /// <summary>
    /// The scale is the smaller of the two ratios. For 1000x1000 and 1080x1920 it is 1000/1920,
    /// giving a width of 562.5 and bars of (1000 - 562.5) / 2 = 218.75. In the last row the width
    /// decides, so the bars are above and below.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 1080, 1920, 218.75f, 0f, 562.5f, 1000f)]
    [InlineData(540, 960, 1080, 1920, 0f, 0f, 540f, 960f)]
    [InlineData(1000, 2000, 1536, 2048, 0f, 333.33334f, 1000f, 1333.3334f)]
    public void The_virtual_screen_is_boxed_at_the_largest_size_that_fits(int ww, int wh, int vw, int vh, float x, float y, float w, float h)
    {
        var r = MouseInput.Letterbox(ww, wh, vw, vh);
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }
}
