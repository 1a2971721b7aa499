using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Ui;

/// <summary>Tags and sound requests the boards use.</summary>
public static class BoardNames
{
    public const string AudioTag = "AudioMixerController";
    public const string HubTag = "UIController";
    public const string AdTag = "AdController";
    public const string MenuMusicButtonTag = "MenuMusicButton";
    public const string TitleLocalizeTag = "TitleLocalize";

    public const string SystemTapSound = "PlaySystemButtonTapSound";
    public const string TapSound = "PlayTapSound";
}

internal static class BoardMotion
{
    /// <summary>
    /// The buttons' press answer: the picture's scale punched by 0.5 with one vibration and no elasticity, then
    /// the action. A missing picture is a scene fault: logged, and the action runs at once so the board never sticks.
    /// </summary>
    public static void Punch(Component owner, GameObject? picture, float duration, Action onComplete)
    {
        if (picture is null || picture.IsDestroyed)
        {
            Log.Error($"{owner}: no picture to punch");
            onComplete();
            return;
        }
        picture.Transform.DoPunchScale(new Vector3(0.5f), duration, 1, 0f).OnComplete(onComplete);
    }

    /// <summary>
    /// A move of a UI object's position on its canvas (its anchored position; z is kept as the local z) with the
    /// default ease.
    /// </summary>
    public static Tween MoveOnCanvas(GameObject go, Vector3 to, float duration)
    {
        return Tween.To(() => GetCanvasPosition(go), v => SetCanvasPosition(go, v), to, duration).SetTarget(go);
    }

    public static Vector3 GetCanvasPosition(GameObject go) =>
        go.Rect is { } rt ? new Vector3(rt.AnchoredPosition, rt.LocalPosition.Z) : go.Transform.LocalPosition;

    public static void SetCanvasPosition(GameObject? go, Vector3 p)
    {
        if (go is null) return;
        if (go.Rect is { } rt)
        {
            rt.AnchoredPosition = new Vector2(p.X, p.Y);
            rt.LocalPosition = rt.LocalPosition with { Z = p.Z };
        }
        else go.Transform.LocalPosition = p;
    }

    public static void Show(GameObject? go, bool on) => go?.SetActive(on);

    /// <summary>Text labels for every language but Arabic, which shows prepared pictures instead.</summary>
    public static void ShowByLanguage(GameObject? text, GameObject? arabicPicture)
    {
        var arabic = ApplicationController.language == Const.Language.ARABIC;
        Show(text, !arabic);
        Show(arabicPicture, arabic);
    }

    public static bool DebugShown(World world) => world.IsDevelopmentBuild || ApplicationController.onDebugMode;
}
