using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Desktop;

/// <summary>
/// The mouse in one frame: where it is, every left-button edge since the last frame (oldest first), and whether the
/// pointer is on the game's window (another window's click is not ours).
/// </summary>
public readonly record struct MouseState(Vector2 Position, IReadOnlyList<ButtonEdge> Edges, bool OnWindow = true)
{
    private static readonly ButtonEdge[] None = [];
    private static readonly ButtonEdge[] PressOnly = [ButtonEdge.Press];
    private static readonly ButtonEdge[] ReleaseOnly = [ButtonEdge.Release];

    /// <summary>From a once-a-frame poll of the button, which can tell at most one edge.</summary>
    public static MouseState Polled(Vector2 position, bool pressed, bool released) =>
        new(position, pressed ? PressOnly : released ? ReleaseOnly : None);
}

/// <summary>
/// The mouse is the finger: window coordinates become virtual-screen pixels through the letterbox. A press on the
/// bars is ignored; a release is delivered wherever it lands, so a press that wanders off a button is no tap. Every
/// press and release pair is a tap, even when both come in one frame.
/// </summary>
public sealed class MouseInput(UiInput input, int virtualW, int virtualH)
{
    private bool _down;

    public void Feed(MouseState m, int windowW, int windowH)
    {
        var box = Letterbox(windowW, windowH, virtualW, virtualH);
        var p = new Vector2((m.Position.X - box.X) / box.Width * virtualW, (m.Position.Y - box.Y) / box.Height * virtualH);
        if (m.Edges.Count == 0)
        {
            if (_down) input.PointerMove(p);
            return;
        }
        foreach (var edge in m.Edges)
        {
            if (edge == ButtonEdge.Press && !_down)
            {
                if (!m.OnWindow || !box.Contains(m.Position)) continue;
                _down = true;
                input.PointerDown(p);
            }
            else if (edge == ButtonEdge.Release && _down)
            {
                _down = false;
                input.PointerUp(p);
            }
        }
    }

    /// <summary>Where the virtual screen sits in the window: the largest size that fits, centred.</summary>
    public static Rect Letterbox(int windowW, int windowH, int virtualW, int virtualH)
    {
        var scale = MathF.Min((float)windowW / virtualW, (float)windowH / virtualH);
        var w = virtualW * scale;
        var h = virtualH * scale;
        return new Rect((windowW - w) / 2f, (windowH - h) / 2f, w, h);
    }
}
