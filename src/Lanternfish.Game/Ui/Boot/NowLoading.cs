using System.Collections;
using Lanternfish.Engine;

namespace Lanternfish.Game.Ui;

/// <summary>
/// The boot scene's loading: the main scene is read at once and held back for <see cref="HoldTime"/> seconds of
/// game time, while three dots cycle one step every 0.6 s.
/// </summary>
public sealed class NowLoading : Component
{
    public const string MainSceneName = "title";
    public const float HoldTime = 4f;
    public const float DotStep = 0.6f;

    public GameObject? m_NLDot1Obj;
    public GameObject? m_NLDot2Obj;
    public GameObject? m_NLDot3Obj;
    public float m_Timer;
    public int m_AnimePhase;

    /// <summary>Set once the main scene has replaced the boot scene.</summary>
    internal bool Activated { get; private set; }

    protected override void Start()
    {
        StartCoroutine(LoadScene());
        SetDots(0);
    }

    private IEnumerator LoadScene()
    {
        // The loading view is drawn first: reading the main scene takes a good part of a second.
        yield return null;
        // Reading the scene's data up front is the load; building it is the activation.
        var db = World.Service<AssetDatabase>();
        Template? scene = null;
        try { scene = db.LoadRequired<Template>("Scenes/" + MainSceneName); }
        catch (Exception e) when (e is FileNotFoundException or TemplateException)
        {
            Log.Error($"NowLoading: the scene \"{MainSceneName}\" cannot be loaded: {e.Message}");
        }
        yield return new WaitForSeconds(HoldTime);
        if (scene is null) yield break;
        var world = World;
        Activated = true;
        Scene.Load(world, MainSceneName);
    }

    protected override double NextFrameIn() => Math.Max(0, DotStep - m_Timer);

    protected override void Update()
    {
        m_Timer += World.DeltaTime;
        if (m_Timer < DotStep) return;
        m_Timer = 0f;
        m_AnimePhase++;
        if (m_AnimePhase >= 4) m_AnimePhase = 0;
        SetDots(m_AnimePhase);
    }

    private void SetDots(int phase)
    {
        m_NLDot1Obj?.SetActive(phase > 0);
        m_NLDot2Obj?.SetActive(phase > 1);
        m_NLDot3Obj?.SetActive(phase > 2);
    }
}
