using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Desktop;

/// <summary>The mouse as the window reports it in one frame.</summary>
public readonly record struct MouseState(Vector2 Position, bool Pressed, bool Released);

/// <summary>
/// The mouse is the finger: window coordinates become virtual-screen pixels through the letterbox. A press on the
/// bars is ignored; a release is delivered wherever it lands, so a press that wanders off a button is no tap.
/// </summary>
public sealed class MouseInput(UiInput input, int virtualW, int virtualH)
{
    private bool _down;

    public void Feed(MouseState m, int windowW, int windowH)
    {
        var box = Letterbox(windowW, windowH, virtualW, virtualH);
        var p = new Vector2((m.Position.X - box.X) / box.Width * virtualW, (m.Position.Y - box.Y) / box.Height * virtualH);
        if (m.Pressed && !_down)
        {
            if (!box.Contains(m.Position)) return;
            _down = true;
            input.PointerDown(p);
        }
        else if (_down && m.Released)
        {
            _down = false;
            input.PointerUp(p);
        }
        else if (_down)
        {
            input.PointerMove(p);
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
