/*
 * Checks the small components that sit outside the boards: sharing, canvas scaling, animation
 * speed, theme colour, number relays and link buttons. A second class covers the link
 * configuration, which must hold absolute https addresses, complete titles and valid hashtags
 * before any link may open. The component tests build bare objects in the world and call the
 * button methods directly, while the configuration tests damage a good text and look at the
 * refusal.
 */
using Lanternfish.Engine;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;

namespace Lanternfish.Tests.Boards;

public class SmallButtonTests : BoardTestBase
{
    private const string Links = "iOS[https://harbourlight.example/lanternfish/ios] Android[https://harbourlight.example/lanternfish/android]";

    /// <summary>
    /// Japanese gets a second hashtag of its own. The numbers 99 and -1 lie outside the known
    /// languages on either side and fall back to the English title.
    /// </summary>
    [Theory]
    [InlineData(Const.Language.KOREAN, "방탈출 게임 랜턴피시 바닷가 카페 " + Links + " #HarbourLightGames")]
    [InlineData(Const.Language.JAPANESE, "脱出ゲーム ランタンフィッシュ 海辺のカフェ " + Links + " #HarbourLightGames #脱出ゲーム")]
    [InlineData(Const.Language.ENGLISH, "Escape Game: Lanternfish, the Seaside Café " + Links + " #HarbourLightGames")]
    [InlineData(99, "Escape Game: Lanternfish, the Seaside Café " + Links + " #HarbourLightGames")]
    [InlineData(-1, "Escape Game: Lanternfish, the Seaside Café " + Links + " #HarbourLightGames")]
    public void ShareTextByLanguage(int language, string expected)
    {
        Assert.Equal(expected, ShareText.Compose(LinkConfig.For(World), language));
    }

    [Fact]
    public void TheShareButtonIsBusyDuringItsPunchAndComposesTheTextAfterIt()
    {
        ApplicationController.language = Const.Language.KOREAN;
        var go = new GameObject(World, "Share");
        var picture = new GameObject(World, "Image", go.Transform);
        var share = go.AddComponent<ShareButton>();
        share.m_ShareImageObj = picture;
        share.OnShareButton();
        share.OnShareButton();
        Assert.Single(Mixer.Calls);
        // The text is composed at the end of the punch, not at the tap.
        Assert.Null(share.LastShareMessage);
        Host.RunSeconds(0.25);
        Assert.False(share.m_OnButton);
        Assert.StartsWith("방탈출 게임", share.LastShareMessage);
        // A second sound shows that the button accepts taps again once the punch is over.
        share.OnShareButton();
        Assert.Equal(2, Mixer.Calls.Count);
        // No share picture in the assets: none is loaded, and that is no fault.
        Assert.Null(share.m_ShareImage);
    }

    [Theory]
    [InlineData(1536, 2048, 1f)] // 3:4
    [InlineData(1080, 2280, 0f)] // 9:19
    [InlineData(1080, 1920, 0f)] // 9:16
    public void CanvasScaleMatchesTheHeightOnlyOnA34Screen(int w, int h, float match)
    {
        NewWorld(w, h);
        var go = new GameObject(World, "Canvas", rect: true);
        go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        // Starts halfway, so that either expected result, 0 or 1, proves that the component has
        // written the value.
        scaler.MatchWidthOrHeight = 0.5f;
        go.AddComponent<SetCanvasScale>();
        Host.RunFrame();
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void AnimeSpeedSetsEveryClipBeforeTheFirstFrame()
    {
        GameObject go;
        Animation anim;
        // Clips and speed are set before Awake runs, so the speed component finds the complete
        // list of clips.
        using (World.SuspendAwake())
        {
            go = new GameObject(World, "Fish");
            anim = go.AddComponent<Animation>();
            anim.States.Add(new AnimationState { Name = "Swim", Length = 10 });
            anim.States.Add(new AnimationState { Name = "Turn", Length = 10 });
            anim.PlayOnStart = "Swim";
            go.AddComponent<SetAnimeSpeed>().m_Speed = 0.5f;
        }
        Host.FrameTime = 0.1f;
        Host.RunFrames(10);
        Assert.All(anim.States, s => Assert.Equal(0.5f, s.Speed));
        // Ten frames of 0.1 s at half speed move the clip 0.5 s. If the speed took effect only
        // after the first frame, the clip would stand at 0.1 + 0.9 × 0.5 = 0.55 s.
        Assert.Equal(0.5f, anim["Swim"]!.Time, 3);
    }

    [Fact]
    public void ThemeColorColoursTheImage()
    {
        var image = new GameObject(World, "Bar", rect: true).AddComponent<Image>();
        image.GameObject.AddComponent<SetThemeColor>();
        Host.RunFrame();
        // Colour parts run from 0 to 1, so the byte values 78 and 203 are divided by 255.
        Assert.Equal(new Color(0, 78 / 255f, 203 / 255f, 1), image.Color);
    }

    /// <summary>
    /// Collects the numbers of both relays in one list, which therefore shows their order as well.
    /// The method names must match the messages the relays send.
    /// </summary>
    public sealed class PuzzleReceiver : Component
    {
        public readonly List<int> Got = new();
        public void OnPuzzleButton(int n) => Got.Add(n);
        public void OnToriNekoButton(int n) => Got.Add(n);
    }

    [Fact]
    public void RelaysForwardTheirNumbersAndRefuseAReceiverThatIsARelayToo()
    {
        var receiver = new GameObject(World, "Puzzle").AddComponent<PuzzleReceiver>();
        var tama = new GameObject(World, "Tama").AddComponent<TamaPuzzleButton>();
        tama.m_ButtonNo = 3;
        // This relay is given its receiver explicitly; the ToriNekoButton below has none assigned
        // and reaches it as its parent.
        tama.m_SendObj = receiver.GameObject;
        tama.OnPuzzleButton();
        var tori = new GameObject(World, "Tori", receiver.Transform).AddComponent<ToriNekoButton>();
        tori.m_ButtonNo = 5;
        tori.OnToriNekoButton();
        Assert.Equal([3, 5], receiver.Got);

        // Pointing the relay at its own object must log an error and pass nothing on, so the
        // received list stays the same.
        tama.m_SendObj = tama.GameObject;
        tama.OnPuzzleButton();
        Assert.Contains(Errors, e => e.Contains("relay itself"));
        Assert.Equal([3, 5], receiver.Got);
    }

    [Fact]
    public void LinkButtonsOpenTheirPagesAndTheMemoButtonAsksTheHub()
    {
        var go = new GameObject(World, "Buttons");
        go.AddComponent<LineButton>().OnLineButton();
        go.AddComponent<PrivacyPolicyButton>().OnPrivacyPolicyButton();
        go.AddComponent<DispMemoButton>().OnDispMemoButton();
        Assert.Equal(["https://harbourlight.example/lanternfish/messages", "https://harbourlight.example/lanternfish/privacy"], Browser.Opened);
        Assert.Equal(["DispZoomMemoBoard"], Hub.Names);
        Assert.Empty(Mixer.Calls);
    }
}

public class LinkConfigTests
{
    /// <summary>
    /// The tests below make their faults by replacing exact pieces of this text. After an edit
    /// here, a piece that no longer matches would leave the text valid, and the expected refusal
    /// would not come.
    /// </summary>
    private const string Good = """
        {
          "privacyPolicy": "https://a.example/p", "bgmCredit": "https://a.example/m", "soundCredit": "https://a.example/s",
          "line": "https://a.example/l", "storeIos": "https://a.example/i", "storeAndroid": "https://a.example/a",
          "shareTitles": ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11"],
          "makerHashtag": "Maker", "escapeGameHashtagJa": "脱出ゲーム"
        }
        """;

    [Fact]
    public void AGoodFileLoads()
    {
        var c = LinkConfig.Parse(Good);
        Assert.Equal("https://a.example/p", c.Links[LinkKind.PrivacyPolicy]);
        // One title per language number, 0 to 11.
        Assert.Equal(12, c.ShareTitles.Count);
    }

    [Theory]
    [InlineData("http://a.example/p")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/privacy")]
    [InlineData("https://a.example/p; rm -rf ~")]
    [InlineData("https://a.example/p\n--help")]
    [InlineData("-https://a.example/p")]
    [InlineData("https://user:pw@a.example/p")]
    [InlineData("")]
    public void AnAddressThatIsNotAbsoluteHttpsIsRefused(string url)
    {
        // The address is escaped for JSON first. The line break in one of the cases would
        // otherwise make the text itself invalid, and the refusal would not be about the address.
        var json = Good.Replace("https://a.example/p", System.Text.Json.JsonEncodedText.Encode(url).ToString());
        var e = Assert.Throws<FormatException>(() => LinkConfig.Parse(json));
        Assert.Contains("privacyPolicy", e.Message);
        // Both openers check the address themselves as well, independently of the configuration.
        Assert.Throws<ArgumentException>(() => new RecordingUrlOpener().Open(url));
        Assert.Throws<ArgumentException>(() => new XdgUrlOpener().Open(url));
    }

    [Fact]
    public void EveryFaultIsListedAtOnce()
    {
        // Three faults at once: a hashtag with a space, a missing twelfth title and an address
        // that is not https. Removing the title leaves a comma before the bracket, which the
        // parser must tolerate to get as far as counting 11 titles.
        var json = Good.Replace("\"Maker\"", "\"two words\"").Replace("\"11\"]", "]").Replace("https://a.example/i", "ftp://x");
        var e = Assert.Throws<FormatException>(() => LinkConfig.Parse(json));
        Assert.Contains("makerHashtag", e.Message);
        Assert.Contains("11 titles", e.Message);
        Assert.Contains("storeIos", e.Message);
    }

    [Fact]
    public void AFaultyFileOpensNothing()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Config"));
            // Only the line address is broken; the privacy address opened below is good and must
            // be refused all the same, because one fault rejects the whole file.
            File.WriteAllText(Path.Combine(dir.FullName, "Config", "links.json"), Good.Replace("https://a.example/l", "http://a.example/l"));
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes its asset folder.
            using var host = new Lanternfish.Engine.Host.HeadlessHost();
            host.World.SetService(new AssetDatabase(dir.FullName));
            var browser = new RecordingUrlOpener();
            host.World.SetService<IUrlOpener>(browser);
            Lanternfish.Game.Ui.Links.Open(host.World, LinkKind.PrivacyPolicy);
            Assert.Empty(browser.Opened);
            // The fault is logged once and names the key at fault, not the link that was asked
            // for.
            Assert.Equal(1, host.LogRecorder.Count("\"line\""));
        }
        finally { dir.Delete(true); }
    }
}
