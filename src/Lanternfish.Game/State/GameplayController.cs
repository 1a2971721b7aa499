using Lanternfish.Engine;

namespace Lanternfish.Game.State;

/// <summary>
/// Play's start (first screen, inventory states, music), the background music, and the whale and manta passes
/// across the open sea wall: every 60 s and every 50 s, counted in game time. On the object tagged "GameController".
/// </summary>
public sealed class GameplayController : Component
{
    public const float KujiraInterval = 60f;
    public const float MantaInterval = 50f;
    /// <summary>The event of the open sea wall, which the passes need.</summary>
    public const int SeaWallOpenEvent = 57;

    /// <summary>The music source; its clip and looping are scene data.</summary>
    public AudioSource? m_AudioSource;

    private bool m_OnKujira;
    private float m_KujiraTimer;
    private bool m_OnManta;
    private float m_MantaTimer;
    // A spot-sound switch that nothing in the game reads.
    private bool m_OnSpotSound;
    private float m_Timer;

    public bool OnKujira => m_OnKujira;
    public bool OnManta => m_OnManta;

    protected override void Awake() => m_AudioSource ??= GetComponent<AudioSource>();

    /// <summary>Receiver of "GameStart", sent when play begins after New Game or Continue.</summary>
    public void GameStart()
    {
        SendToTag("PanelWall", "GameStartInitProc");
        var items = ApplicationController.itemInfo;
        for (int i = 0; i < items.Length; i++)
            if (items[i] is Const.ItemInfo.SELECT_ITEM or Const.ItemInfo.ZOOM_ITEM) items[i] = Const.ItemInfo.GET_ITEM;
        ApplicationController.SaveItemInfoProc();
        PlayMusic();
        StartReSpawnKujira();
    }

    public void PlayMusic()
    {
        if (m_AudioSource is null) { Log.Error($"{this}: no music source"); return; }
        if (!m_AudioSource.IsPlaying) m_AudioSource.Play();
    }

    public void StopMusic()
    {
        if (m_AudioSource is not { IsPlaying: true }) return;
        m_AudioSource.Stop();
        m_OnSpotSound = false;
    }

    /// <summary>Starts both passes, a full period from now, once the sea wall is open.</summary>
    public void StartReSpawnKujira()
    {
        if (!ApplicationController.eventInfo[SeaWallOpenEvent]) return;
        Log.Info("<color=orange>Start Kujira</color>");
        m_KujiraTimer = 0f;
        m_MantaTimer = 0f;
        m_OnKujira = true;
        m_OnManta = true;
    }

    public void MoveTitle() => StopPasses();
    public void MoveGameCler() => StopPasses();

    private void StopPasses()
    {
        m_OnKujira = false;
        m_OnManta = false;
    }

    public void StartSpotSound()
    {
        m_OnSpotSound = true;
        m_Timer = 90f;
    }

    public void StopSpotSound() => m_OnSpotSound = false;

    /// <summary>The next pass is due when its timer runs out; nothing is due while neither runs.</summary>
    protected override double NextFrameIn()
    {
        var next = double.PositiveInfinity;
        if (m_OnKujira) next = Math.Min(next, KujiraInterval - m_KujiraTimer);
        if (m_OnManta) next = Math.Min(next, MantaInterval - m_MantaTimer);
        return Math.Max(0, next);
    }

    protected override void Update()
    {
        var dt = World.DeltaTime;
        if (m_OnKujira)
        {
            m_KujiraTimer += dt;
            if (m_KujiraTimer >= KujiraInterval)
            {
                SendToTag("RoomController", World.Random.Next(0, 2) == 0 ? "MoveKujiraP1" : "MoveKujiraP2");
                m_KujiraTimer = 0f;
            }
        }
        if (m_OnManta)
        {
            m_MantaTimer += dt;
            if (m_MantaTimer >= MantaInterval)
            {
                SendToTag("RoomController", World.Random.Next(0, 2) == 0 ? "MoveMantaP1" : "MoveMantaP2");
                m_MantaTimer = 0f;
            }
        }
    }

    // Keeps the unread spot-sound fields from being reported as unused.
    internal (bool On, float Timer) SpotSound => (m_OnSpotSound, m_Timer);
}
