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
        var camera = new GameObject(host.World, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<ScreenTransition>();
        var template = host.World.Service<AssetDatabase>().LoadRequired<Template>("Main/Room");
        var root = TemplateLoader.Instantiate(template, host.World);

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
