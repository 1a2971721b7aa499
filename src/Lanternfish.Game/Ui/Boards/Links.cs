using System.ComponentModel;
using System.Diagnostics;
using System.Text.Json;
using Lanternfish.Engine;

namespace Lanternfish.Game.Ui;

/// <summary>Opens a web page in the desktop's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an absolute https address; anything else is refused with an error.</summary>
    void Open(string httpsUrl);
}

/// <summary>The desktop's opener: runs xdg-open with the address as its one argument, never through a shell.</summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public void Open(string httpsUrl)
    {
        if (!HttpsUrl.IsValid(httpsUrl)) throw new ArgumentException($"not an absolute https address: \"{httpsUrl}\"", nameof(httpsUrl));
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(httpsUrl);
        try
        {
            // The browser outlives the opener; nothing to wait for.
            using var p = Process.Start(psi);
        }
        catch (Win32Exception e)
        {
            Log.Error($"cannot open {httpsUrl}: xdg-open did not start ({e.Message})");
        }
    }
}

/// <summary>Keeps the addresses instead of opening them (tests, or a build without a browser).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public void Open(string httpsUrl)
    {
        if (!HttpsUrl.IsValid(httpsUrl)) throw new ArgumentException($"not an absolute https address: \"{httpsUrl}\"", nameof(httpsUrl));
        Opened.Add(httpsUrl);
    }
}

public static class HttpsUrl
{
    /// <summary>An absolute https address with a host, and no blanks or control characters in it.</summary>
    public static bool IsValid(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2000) return false;
        foreach (var ch in url)
            if (char.IsWhiteSpace(ch) || char.IsControl(ch)) return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps &&
               !string.IsNullOrEmpty(u.Host) && u.UserInfo.Length == 0;
    }
}

/// <summary>The pages the game can open.</summary>
public enum LinkKind
{
    PrivacyPolicy,
    BgmCredit,
    SoundCredit,
    Line,
}

/// <summary>
/// The configured addresses and share words (assets/Config/links.json). Read once per world; a missing or faulty
/// file is logged and leaves every address unset, so nothing is opened.
/// </summary>
public sealed class LinkConfig
{
    public const string AssetPath = "Config/links";

    public Dictionary<LinkKind, string> Links { get; } = new();
    public string StoreIos { get; private set; } = "";
    public string StoreAndroid { get; private set; } = "";
    /// <summary>The game's title for the share text, by <see cref="State.Const.Language"/> value (12 entries).</summary>
    public List<string> ShareTitles { get; } = new();
    /// <summary>The maker's name as one word, the share text's hashtag (without '#').</summary>
    public string MakerHashtag { get; private set; } = "";
    /// <summary>The Japanese word for escape game, the second hashtag of the Japanese share text (without '#').</summary>
    public string EscapeGameHashtagJa { get; private set; } = "";

    private static readonly Dictionary<string, LinkKind> LinkKeys = new(StringComparer.Ordinal)
    {
        ["privacyPolicy"] = LinkKind.PrivacyPolicy,
        ["bgmCredit"] = LinkKind.BgmCredit,
        ["soundCredit"] = LinkKind.SoundCredit,
        ["line"] = LinkKind.Line,
    };

    private sealed class Holder
    {
        public LinkConfig? Config;
    }

    /// <summary>The world's configuration, read from its asset database on first use.</summary>
    public static LinkConfig For(World world)
    {
        var holder = world.Service<Holder>();
        if (holder.Config != null) return holder.Config;
        var text = world.Service<AssetDatabase>().Load<TextAsset>(AssetPath);
        LinkConfig config;
        if (text is null) config = new LinkConfig();
        else
        {
            try { config = Parse(text.Text); }
            catch (FormatException e)
            {
                Log.Error($"{AssetPath}.json: {e.Message}");
                config = new LinkConfig();
            }
        }
        return holder.Config = config;
    }

    /// <summary>Reads and checks the file; every fault is listed in one <see cref="FormatException"/>.</summary>
    public static LinkConfig Parse(string json)
    {
        var problems = new List<string>();
        var c = new LinkConfig();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException("not valid JSON: " + e.Message); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file must hold one object");

            string Url(string name)
            {
                if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) { problems.Add($"\"{name}\": missing or not a string"); return ""; }
                var s = v.GetString()!;
                if (!HttpsUrl.IsValid(s)) { problems.Add($"\"{name}\": \"{s}\" is not an absolute https address"); return ""; }
                return s;
            }

            string Word(string name)
            {
                if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) { problems.Add($"\"{name}\": missing or not a string"); return ""; }
                var s = v.GetString()!;
                if (s.Length == 0 || s.Any(char.IsWhiteSpace) || s.StartsWith('#')) { problems.Add($"\"{name}\": a hashtag is one word, written without '#'"); return ""; }
                return s;
            }

            foreach (var (key, kind) in LinkKeys)
                if (Url(key) is { Length: > 0 } u) c.Links[kind] = u;
            c.StoreIos = Url("storeIos");
            c.StoreAndroid = Url("storeAndroid");
            c.MakerHashtag = Word("makerHashtag");
            c.EscapeGameHashtagJa = Word("escapeGameHashtagJa");

            if (!root.TryGetProperty("shareTitles", out var titles) || titles.ValueKind != JsonValueKind.Array)
                problems.Add("\"shareTitles\": missing or not a list");
            else
            {
                foreach (var t in titles.EnumerateArray())
                {
                    if (t.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(t.GetString())) problems.Add($"\"shareTitles\" entry {c.ShareTitles.Count}: not a text");
                    c.ShareTitles.Add(t.ValueKind == JsonValueKind.String ? t.GetString()! : "");
                }
                if (c.ShareTitles.Count != 12) problems.Add($"\"shareTitles\": {c.ShareTitles.Count} titles, expected 12 (one per game language)");
            }
        }
        if (problems.Count > 0) throw new FormatException(string.Join("; ", problems));
        return c;
    }
}

/// <summary>Opens the configured pages through the world's opener.</summary>
public static class Links
{
    /// <summary>The world's opener: the one set with <c>world.SetService&lt;IUrlOpener&gt;</c>, else xdg-open.</summary>
    public static IUrlOpener Opener(World world)
    {
        var o = world.TryService<IUrlOpener>();
        if (o != null) return o;
        world.SetService<IUrlOpener>(o = new XdgUrlOpener());
        return o;
    }

    /// <summary>Opens a configured page; an unset one is logged and nothing opens.</summary>
    public static void Open(World world, LinkKind kind)
    {
        if (!LinkConfig.For(world).Links.TryGetValue(kind, out var url))
        {
            Log.Error($"no address configured for {kind} in {LinkConfig.AssetPath}.json");
            return;
        }
        OpenAddress(world, url);
    }

    /// <summary>
    /// The one road to the browser for every address the game opens: an absolute https address goes to the
    /// world's opener; anything else is refused with an error line and nothing opens.
    /// </summary>
    public static void OpenAddress(World world, string? url)
    {
        if (!HttpsUrl.IsValid(url))
        {
            Log.Error($"not opened: \"{url}\" is not an absolute https address");
            return;
        }
        Opener(world).Open(url!);
    }
}
