/*
 * Checks the real room template, loaded from the repository's assets into a headless world,
 * against what the room code relies on. One class instantiates the room beside a hand-made camera,
 * then checks the camera link again in the game's own main scene. The other runs one theory case
 * per drawer or hinged door, finding the object by tag and comparing its event number with the
 * table. The asset database has to be registered as a world service before a template is
 * requested, and the transform walk at the end serves the tag searches.
 */
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.Room;

namespace Lanternfish.Tests.Room;

public class RoomAssetTests
{
    private static string RepoAssets => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../assets"));

    [Fact]
    public void The_cafe_binds_every_path_and_links_its_placed_items()
    {
        using var host = new HeadlessHost();
        host.World.SetService(new AssetDatabase(RepoAssets));
        // The camera has to exist before the room is instantiated: the room looks up the
        // transition effect while it is being created and logs an error if the effect is absent,
        // which would fail the log check below.
        var camera = new GameObject(host.World, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<ScreenTransition>();
        var template = host.World.Service<AssetDatabase>().LoadRequired<Template>("Main/Room");
        var root = TemplateLoader.Instantiate(template, host.World);

        // A path that cannot be bound is logged rather than thrown, so instantiation succeeds even
        // with a broken template and the log has to be read.
        Assert.DoesNotContain(host.LogRecorder.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
        Assert.Equal(RoomController.RoomTag, root.Tag);
        Assert.Equal(System.Numerics.Vector3.Zero, root.Transform.LocalPosition);
        var rc = root.GetComponent<RoomController>()!;
        foreach (var path in RoomController.AllPaths) Assert.NotNull(root.Transform.Find(path));
        Assert.Equal(new[] { 40, 61, 92 }, rc.setItemInfo.Select(i => i.eventNo));
        Assert.All(rc.setItemInfo, i => Assert.NotNull(i.setItemObj));
        Assert.NotNull(rc.m_KtchenPenkiFuki2Texture);
        // Fixed poses the room commands start from.
        Assert.Equal(new System.Numerics.Vector3(0.6691446f, 1.173694f, 16.15849f), rc.m_UekibatiPosBK);
        Assert.Equal(-0.360683f, rc.m_TobiraSuisoSwitchPosBK[0].Y, 5);
        Assert.Equal(new System.Numerics.Vector3(7.475953f, 1.336927f, -9.556944f), rc.m_CoinBoxCoinPos[0]);
    }

    [Fact]
    public void In_the_main_scene_the_room_takes_the_main_cameras_transition_effect()
    {
        using var game = new Lanternfish.Tests.Startup.GameHost();
        game.LoadTitle(withUiStub: false);
        var rc = game.Find<RoomController>(RoomController.RoomTag);
        var effect = game.World.FindWithTag(Camera.MainCameraTag)!.GetComponent<ScreenTransition>();
        Assert.NotNull(effect);
        Assert.Same(effect, rc._transition);
        Assert.False(effect!.Transitioning);
    }
}

public class RoomOpenerAssetTests
{
    /// <summary>The openers of the café: tag, kind and the event that rebuilds each open.</summary>
    public static TheoryData<string, string, int> Openers => new()
    {
        { "Hikidashi1", "drawer", 4 }, { "Hikidashi2", "drawer", 14 }, { "Hikidashi3", "drawer", 52 }, { "Hikidashi4", "drawer", 33 },
        { "Hikidashi5", "drawer", 46 }, { "Hikidashi6", "drawer", 47 }, { "Hikidashi7", "drawer", 48 }, { "Hikidashi8", "drawer", 49 },
        { "Hiraki1", "hinged", 9 }, { "Hiraki2", "hinged", 38 }, { "Hiraki3", "hinged", 59 }, { "Hiraki4", "hinged", 58 },
        { "Hiraki5", "hinged", 66 }, { "Hiraki6", "hinged", 81 },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void Each_opener_of_the_cafe_follows_its_event_and_moves_only_its_own_parts(string tag, string kind, int eventNo)
    {
        using var host = new HeadlessHost();
        host.World.SetService(new AssetDatabase(RestoreScene.RepoAssets));
        var root = TemplateLoader.Instantiate(host.World.Service<AssetDatabase>().LoadRequired<Template>("Main/Room"), host.World);
        var tagged = root.Transform.Descendants().Where(t => t.GameObject.Tag == tag).ToList();
        // Fails on no match as well as on two, so a tag duplicated in the template is caught here.
        var go = Assert.Single(tagged).GameObject;
        if (kind == "drawer")
        {
            var d = go.GetComponent<HikidashiController>()!;
            Assert.True(d.m_OnOpenEvent);
            Assert.Equal(eventNo, d.m_EventNo);
            // Equal closed and open positions would leave a drawer that follows its event without
            // visibly moving.
            Assert.NotEqual(d.m_PosBK, d.m_OpenPos);
        }
        else
        {
            var h = go.GetComponent<HirakiController>()!;
            Assert.True(h.m_OnOpenEvent);
            Assert.Equal(eventNo, h.m_EventNo);
            // The leaf is the door itself, never the room or anything around it.
            Assert.Same(go, h.m_Hiraki1Obj);
            Assert.False(h.m_OnDoubleHiraki);
        }
        Assert.DoesNotContain(root.Transform.Descendants(), t => t.GameObject.Tag is "Hiraki7" or "Hiraki8");
    }
}

internal static class TransformWalk
{
    /// <summary>
    /// Yields the starting transform first, then each child's subtree depth-first, so a tag on the
    /// root itself is also seen.
    /// </summary>
    public static IEnumerable<Transform> Descendants(this Transform t)
    {
        yield return t;
        foreach (var c in t.Children)
            foreach (var d in c.Descendants()) yield return d;
    }
}
