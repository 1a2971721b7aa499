using Lanternfish.Engine;

namespace Lanternfish.Game.Ui;

/// <summary>The padlock picture of the puzzle locks: closed or open is its whole state. The unlock sound is its own.</summary>
public sealed class LockImageObj : Component
{
    public Image? m_LockImage;
    public Texture2D? m_LockSprite;
    public Texture2D? m_UnLockSprite;
    public AudioSource? m_AudioSource;

    public void LockKey()
    {
        if (m_LockImage != null) m_LockImage.Sprite = m_LockSprite;
    }

    public void UnlockKey()
    {
        UnlockKeyNoSound();
        m_AudioSource?.Play();
    }

    public void UnlockKeyNoSound()
    {
        if (m_LockImage != null) m_LockImage.Sprite = m_UnLockSprite;
    }

    internal bool IsOpen => m_LockImage != null && m_LockImage.Sprite == m_UnLockSprite;
}
