using System.Collections;
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Game.Room;

/// <summary>
/// The pufferfish-glass riddle, room side: figures dropped into the glasses, the soda poured, each glass stirred until
/// its suit mark rises, the next glass chosen, and the trump lock's answer built from the figures and the side.
/// The glass table screen calls the drops and pours directly; the stirs come from the glasses' own screens.
/// </summary>
public partial class RoomController
{
    public const int GlassTableScreen = 265;

    /// <summary>Height a figure falls from into its glass.</summary>
    internal const float PukuPukuDropHeight = 1.23f;
    internal const float MuddlerPathHeight = 1.02f;
    /// <summary>Height a suit mark rises from; it ends at the height of its rest position (higher when upside down).</summary>
    internal const float TrumpMarkStartHeight = 0.87209f;
    internal const float TrumpMarkUraHeight = 1.075f;

    /// <summary>The four corners each glass's muddler circles, (x, z), in the order it visits them.</summary>
    internal static readonly Vector2[][] MuddlerCorners =
    {
        new Vector2[] { new(-6.552f, -9.616f), new(-6.5783f, -9.5828f), new(-6.553f, -9.548f), new(-6.522f, -9.587f) },
        new Vector2[] { new(-6.78f, -9.616f), new(-6.818f, -9.5828f), new(-6.78f, -9.548f), new(-6.752f, -9.587f) },
        new Vector2[] { new(-7.0161f, -9.616f), new(-7.0505f, -9.5828f), new(-7.0161f, -9.548f), new(-6.982f, -9.587f) },
        new Vector2[] { new(-7.247f, -9.616f), new(-7.28f, -9.5828f), new(-7.247f, -9.548f), new(-7.218f, -9.587f) },
    };

    /// <summary>Trump letters by mark (spade, diamond, heart, clover), front side then back side.</summary>
    private static readonly string[] TrumpLettersOmote = { "C", "E", "F", "A" };
    private static readonly string[] TrumpLettersUra = { "A", "C", "F", "E" };

    private static bool Ev(int eventNo) => ApplicationController.eventInfo[eventNo];

    // ---- drops and pours, called by the glass table with a callback ---------------------------------------

    public void PutPukuPuku1(onPutPukuPukuComplete callback) => DoPutPukuPuku(0, callback);
    public void PutPukuPuku2(onPutPukuPukuComplete callback) => DoPutPukuPuku(1, callback);
    public void PutPukuPuku3(onPutPukuPukuComplete callback) => DoPutPukuPuku(2, callback);
    public void PutPukuPuku4(onPutPukuPukuComplete callback) => DoPutPukuPuku(3, callback);

    /// <summary>Figure <paramref name="glass"/> falls into its glass in 1 s; the callback runs once it has landed.</summary>
    internal void DoPutPukuPuku(int glass, onPutPukuPukuComplete? callback)
    {
        SendToTag("UIController", "StartCinema");
        if (m_PukuPukuObj[glass] is not { } figure)
        {
            callback?.Invoke();
            return;
        }
        var rest = m_PukuPukuPosBK[glass];
        figure.Transform.LocalPosition = rest with { Y = PukuPukuDropHeight };
        figure.SetActive(true);
        figure.Transform.DoLocalMove(rest, 1f).OnComplete(() => callback?.Invoke());
    }

    public void PutWater1(onPutWaterComplete callback) => StartCoroutine(CoPutWater(m_GlassWater1Obj, 0, callback));
    public void PutWater2(onPutWaterComplete callback) => StartCoroutine(CoPutWater(m_GlassWater2Obj, 1, callback));
    public void PutWater3(onPutWaterComplete callback) => StartCoroutine(CoPutWater(m_GlassWater3Obj, 2, callback));
    public void PutWater4(onPutWaterComplete callback) => StartCoroutine(CoPutWater(m_GlassWater4Obj, 3, callback));

    /// <summary>One glass filled in four stages, 0.5 s apart, on the room so that a screen change does not cut it.</summary>
    internal IEnumerator CoPutWater(GameObject?[] stages, int glass, onPutWaterComplete? callback)
    {
        SendToTag("UIController", "StartCinema");
        yield return new WaitForSeconds(0.5f);
        stages[0]?.SetActive(true);
        SendToTag("AudioMixerController", "PlaySosoguTansansuiSound");
        for (int s = 1; s < 4; s++)
        {
            yield return new WaitForSeconds(0.5f);
            stages[s - 1]?.SetActive(false);
            stages[s]?.SetActive(true);
        }
        DispDrinkBubbleEffect(glass);
        callback?.Invoke();
    }

    // ---- stirring, started by the glasses' screens --------------------------------------------------------

    // The next glass still to stir, else the glass table.
    [ChangesScreenLater(266, 267, 268, 269, 265)]
    private void KakimazeruGlass1() => DoKakimazeruGlass(0, MuddlerPath(0));
    [ChangesScreenLater(266, 267, 268, 269, 265)]
    private void KakimazeruGlass2() => DoKakimazeruGlass(1, MuddlerPath(1));
    [ChangesScreenLater(266, 267, 268, 269, 265)]
    private void KakimazeruGlass3() => DoKakimazeruGlass(2, MuddlerPath(2));
    [ChangesScreenLater(266, 267, 268, 269, 265)]
    private void KakimazeruGlass4() => DoKakimazeruGlass(3, MuddlerPath(3));

    /// <summary>The muddler's 13 points for a glass: its four corners three times round, back to the first.</summary>
    internal static Vector3[] MuddlerPath(int glass)
    {
        var corners = MuddlerCorners[glass];
        var path = new Vector3[13];
        for (int i = 0; i < path.Length; i++)
            path[i] = new Vector3(corners[i % 4].X, MuddlerPathHeight, corners[i % 4].Y);
        return path;
    }

    /// <summary>
    /// Stirs glass <paramref name="glass"/> for 3 s: the soda turns to juice, the figure goes and its mark rises.
    /// Each glass's screen stores its stirred flag before the stir, so the stir that finds all four set is the
    /// fourth, and it builds the trump answer before its own mark has risen.
    /// </summary>
    internal void DoKakimazeruGlass(int glass, Vector3[] path)
    {
        if (Ev(24) && Ev(25) && Ev(26) && Ev(27))
        {
            ApplicationController.SaveEventInfoProc(28);
            SetNazoTrump();
        }
        if (m_MuddlerObj is not { } muddler) return;
        muddler.Transform.LocalPosition = path[0];
        SendToTag("AudioMixerController", "PlayKakimazeruSound");

        var seq = Tween.Sequence(World);
        seq.Append(muddler.Transform.DoLocalPath(path, 3f, 10).OnComplete(() =>
        {
            muddler.Transform.LocalPosition = m_MuddlerPosBK;
            m_PukuPukuObj[glass]?.SetActive(false);
            FloatPukuPukuTrump(glass);
        }));
        if (m_GlassWaterRenderer[glass] is { } drink)
            seq.Join(Tween.To(() => drink.Material.Color, c => drink.Material.Color = c, m_GlassJuiceColor, 3f).SetTarget(drink.GameObject));
    }

    /// <summary>The mark of the figure in the glass rises out of the juice in 1 s (upside down on the back side).</summary>
    internal void FloatPukuPukuTrump(int glass)
    {
        var mark = m_PukuPukuTrumpObj[GetPukuPukuTrumpMark(ApplicationController.glassTBL[glass])];
        if (mark is null)
        {
            CheckOtherGlass();
            return;
        }
        var ura = ApplicationController.nazoPukuPuku == Const.NazoPukuPuku.URA;
        var rest = m_PukuPukuTrumpPos[glass];
        var endHeight = ura ? TrumpMarkUraHeight : rest.Y;
        mark.Transform.SetLocalPositionAndRotation(rest with { Y = TrumpMarkStartHeight },
            ura ? Quat.Euler(0, 0, 180) : Quaternion.Identity);
        mark.SetActive(true);
        mark.Transform.DoLocalMove(rest with { Y = endHeight }, 1f).OnComplete(CheckOtherGlass);
    }

    // ---- the next glass and the answer --------------------------------------------------------------------

    /// <summary>1 s later, the view of the next glass that holds a figure and is not stirred, else the glass table.</summary>
    [ChangesScreenLater(266, 267, 268, 269, 265)]
    private void CheckOtherGlass() => StartMoveScreen(NextGlassScreen(ApplicationController.eventInfo), 1f);

    /// <summary>Where the glass chain goes next: the first glass with a figure still to stir (266-269), else 265.</summary>
    public static int NextGlassScreen(IReadOnlyList<bool> events)
    {
        if (!events[20]) return GlassTableScreen;
        for (int k = 1; k <= 4; k++)
            if (events[15 + k] && !events[23 + k]) return GlassTableScreen + k;
        return GlassTableScreen;
    }

    /// <summary>The trump lock's answer: one letter per glass, by the mark of its figure and the side drawn.</summary>
    public static string TrumpAnswer(IReadOnlyList<int> glasses, int nazoPukuPuku)
    {
        var letters = nazoPukuPuku == Const.NazoPukuPuku.URA ? TrumpLettersUra : TrumpLettersOmote;
        var s = "";
        for (int g = 0; g < 4; g++) s += letters[GetPukuPukuTrumpMark(glasses[g])];
        return s;
    }

    /// <summary>Builds the answer from the glasses, keeps it and stores it.</summary>
    internal static void SetNazoTrump()
    {
        ApplicationController.nazoTrump = TrumpAnswer(ApplicationController.glassTBL, ApplicationController.nazoPukuPuku);
        var prefs = World.Current.Prefs;
        prefs.SetString(K.NazoTrump, ApplicationController.nazoTrump);
        prefs.Flush();
    }

    /// <summary>True when every glass has been stirred but the answer was never built (a restart cut the fourth stir's screen short).</summary>
    internal static bool TrumpAnswerOwed() => Ev(24) && Ev(25) && Ev(26) && Ev(27) && !Ev(28);

    /// <summary>Builds the answer owed after a restart cut the chain between the fourth glass's flag and its stir.</summary>
    internal static void SettleTrumpAnswer()
    {
        if (!TrumpAnswerOwed()) return;
        ApplicationController.SaveEventInfoProc(28);
        SetNazoTrump();
    }
}
