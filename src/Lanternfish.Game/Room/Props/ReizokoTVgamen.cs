/*
 * Cycles the textures of m_PenguinTex on the renderer of its own object, with NextFrameIn asking
 * for a frame only when the next picture is due.
 */
using Lanternfish.Engine;

namespace Lanternfish.Game.Room;

/// <summary>The picture screen in the fridge: four penguin pictures, 3 s each, from the first each time it is shown.</summary>
public sealed class ReizokoTVgamen : Component
{
    public const float PictureTime = 3f;

    public Texture2D?[] m_PenguinTex = new Texture2D?[4];
    internal MeshRenderer? m_TVRenderer;
    internal int m_TexIndex;
    internal float m_Timer;

    protected override void OnEnable()
    {
        m_TVRenderer = GetComponent<MeshRenderer>();
        m_TexIndex = 0;
        m_Timer = 0;
        Show();
    }

    /// <summary>
    /// With 1.2 s on the timer the next frame is due in 1.8 s; never negative.
    /// </summary>
    protected override double NextFrameIn() => Math.Max(0, PictureTime - m_Timer);

    protected override void Update()
    {
        m_Timer += World.DeltaTime;
        if (m_Timer < PictureTime) return;
        // With four pictures, index 3 wraps to 0; an empty array also gives 0, and Show returns
        // before indexing it.
        m_TexIndex = m_TexIndex + 1 >= m_PenguinTex.Length ? 0 : m_TexIndex + 1;
        Show();
        m_Timer = 0;
    }

    private void Show()
    {
        if (m_TVRenderer is null || m_PenguinTex.Length == 0) return;
        m_TVRenderer.Material.Texture = m_PenguinTex[m_TexIndex];
    }
}
