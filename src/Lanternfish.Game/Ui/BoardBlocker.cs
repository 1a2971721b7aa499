using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Game.Ui;

/// <summary>
/// A clear, screen-wide picture just beneath an open board that takes every tap not meant for the board. It goes
/// when its board goes, in the same end-of-frame pass.
/// </summary>
public sealed class BoardBlocker : Component
{
    public GameObject? Board { get; private set; }

    internal static BoardBlocker Create(GameObject parent)
    {
        var go = new GameObject(parent.World, "BoardBlocker", parent.Transform, rect: true);
        var rt = go.Rect!;
        // Far past the parent's edges, so it covers the screen whatever the parent's size.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(8000, 8000);
        go.AddComponent(new Image { Color = new Color(0, 0, 0, 0) });
        return go.AddComponent<BoardBlocker>();
    }

    internal void Follow(GameObject board)
    {
        Board = board;
        board.AddComponent(new BoardLink { Blocker = GameObject });
    }
}

/// <summary>On a board the hub opened: takes the board's blocker with it.</summary>
public sealed class BoardLink : Component
{
    public GameObject? Blocker { get; internal set; }

    protected override void OnDestroy()
    {
        if (Blocker is { IsDestroyed: false } b) Destroy(b);
    }
}
