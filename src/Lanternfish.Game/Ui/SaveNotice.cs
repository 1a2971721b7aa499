using Lanternfish.Engine;
using Lanternfish.Game.Ui.Localization;

namespace Lanternfish.Game.Ui;

/// <summary>
/// A small notice, once per session, that progress cannot be saved right now (a full disk, a read-only folder).
/// The game goes on and the store tries again at each save; the player only needs to know once. It takes no taps.
/// </summary>
public sealed class SaveNotice : Component
{
    public const float ShowTime = 5f;

    public GameObject? m_NoticeObj;
    public Text? m_Text;

    private float _shownFor;

    /// <summary>Kept by the world, so a second copy of the scene does not show the notice again.</summary>
    private sealed class Session
    {
        public bool Shown;
    }

    protected override void Awake() => m_NoticeObj?.SetActive(false);

    /// <summary>A shown notice is due when its time is up; a save fails only in a frame, and the next one shows it.</summary>
    protected override double NextFrameIn()
    {
        if (m_NoticeObj is { ActiveSelf: true }) return Math.Max(0, ShowTime - _shownFor);
        return World.Service<Session>().Shown || World.Prefs.FailedFlushes == 0 ? double.PositiveInfinity : 0;
    }

    protected override void Update()
    {
        var session = World.Service<Session>();
        if (m_NoticeObj is { ActiveSelf: true })
        {
            _shownFor += World.DeltaTime;
            if (_shownFor >= ShowTime) m_NoticeObj.SetActive(false);
            return;
        }
        if (session.Shown || World.Prefs.FailedFlushes == 0) return;
        session.Shown = true;
        Show();
    }

    private void Show()
    {
        if (m_Text != null && LocalizationData.Entity is { } data)
        {
            m_Text.Value = data.GetLocalizedText(TextKeys.SaveFailed);
            m_Text.Font = data.GetLocalizedFont();
        }
        _shownFor = 0f;
        m_NoticeObj?.SetActive(true);
        Log.Info("save notice shown: progress cannot be saved right now");
    }
}
