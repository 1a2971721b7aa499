using Lanternfish.Engine;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui.Localization;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Tests.Ui;

/// <summary>A store on a full disk: nothing reaches the disk until it is freed, then every kept change does.</summary>
public sealed class FullDiskStore : MemoryPreferenceStore
{
    private readonly HashSet<string> _kept = new();

    public bool Full { get; set; } = true;
    public Dictionary<string, PrefValue> OnDisk { get; } = new();

    protected override bool Commit(IReadOnlyCollection<string> changed)
    {
        _kept.UnionWith(changed);
        if (Full) return false;
        foreach (var k in _kept)
        {
            if (Snapshot.TryGetValue(k, out var v)) OnDisk[k] = v;
            else OnDisk.Remove(k);
        }
        _kept.Clear();
        return true;
    }
}

public class SaveNoticeTests
{
    private const string Panel = "UI/Canvas/SaveNotice/Panel";

    [Fact]
    public void A_save_that_fails_shows_the_notice_once_in_the_games_language_and_play_goes_on()
    {
        var store = new FullDiskStore();
        using var s = new HubScene(system: SystemLanguage.Japanese, store: store);
        s.Host.RunSeconds(1);
        Assert.False(s.Shown(Panel));   // nothing has failed yet

        ApplicationController.SaveEventInfoProc(3);
        s.Host.RunFrame();
        Assert.True(ApplicationController.eventInfo[3]);   // memory keeps the step
        Assert.True(s.Shown(Panel));
        var text = s.Obj(Panel + "/Text").GetComponent<Text>()!;
        Assert.Equal("いま進み具合をセーブできません。", text.Value);
        Assert.Equal(LocalizationData.Entity!.GetFont(AvailableLanguage.Japanese), text.Font);
        Assert.False(s.Obj(Panel).GetComponent<Image>()!.RaycastTarget);

        s.Host.RunSeconds(5.1);
        Assert.False(s.Shown(Panel));

        // Once per session: later failures are not shown again.
        ApplicationController.SaveEventInfoProc(4);
        s.Host.RunSeconds(1);
        Assert.False(s.Shown(Panel));
        Assert.Equal(2, store.FailedFlushes);

        // Once the disk has room, the next save writes everything kept.
        store.Full = false;
        ApplicationController.SaveEventInfoProc(5);
        var events = store.OnDisk[K.EventInfo].String!;
        Assert.Equal("000111", events[..6]);
    }
}
