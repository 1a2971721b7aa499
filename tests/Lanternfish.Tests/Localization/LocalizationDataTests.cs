/*
 * Runs the localization data inside a headless host and checks which language is picked, what a
 * language change does to texts, fonts and pictures, and how a broken table is reported. Tests
 * call Host first, which fixes the system language and builds the world, then read
 * LocalizationData.Entity, which does its loading on first use. Label builds a localized text, and
 * ChangeLanguage reaches it through the handler its localizer registered. The system language
 * override is static state, so Dispose clears it after each test case.
 */
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui.Localization;

namespace Lanternfish.Tests.Localization;

public class LocalizationDataTests : IDisposable
{
    public void Dispose() => SystemLocale.Override = null;

    private static HeadlessHost Host(MemoryPreferenceStore? store = null, SystemLanguage system = SystemLanguage.English)
    {
        // The override goes in before the host is built, so nothing created with the host, or
        // loaded later through Entity, can see the real language of the machine.
        SystemLocale.Override = system;
        return new HeadlessHost(store);
    }

    /// <summary>
    /// The suspension ends as the method returns, so the localizer has already filled the text by
    /// the time the caller gets the pair. Tests can therefore assert on the value at once.
    /// </summary>
    private static (Text Text, TextLocalizer Localizer) Label(World world, LocalizedTextKey key)
    {
        // Made under a suspended creation set-up, as a template does, so the key is set before the localizer wakes.
        using (world.SuspendAwake())
        {
            var go = new GameObject(world, "Label " + key, rect: true);
            var text = go.AddComponent<Text>();
            var loc = go.AddComponent<TextLocalizer>();
            loc.Key = key;
            return (text, loc);
        }
    }

    /// <summary>
    /// A stored value wins even when it is unusable: "Arabic", an empty string and "french" in
    /// lower case lead to English, not to the Japanese system language. The system language counts
    /// only when no key is stored, and one without a match, such as Chinese or Unknown, also gives
    /// English.
    /// </summary>
    [Theory]
    [InlineData(null, SystemLanguage.Japanese, AvailableLanguage.Japanese)]
    [InlineData(null, SystemLanguage.Chinese, AvailableLanguage.English)]
    [InlineData(null, SystemLanguage.ChineseTraditional, AvailableLanguage.ChineseTraditional)]
    [InlineData(null, SystemLanguage.Unknown, AvailableLanguage.English)]
    [InlineData("Arabic", SystemLanguage.Japanese, AvailableLanguage.English)]
    [InlineData("", SystemLanguage.Japanese, AvailableLanguage.English)]
    [InlineData("french", SystemLanguage.Japanese, AvailableLanguage.English)]
    [InlineData("Korean", SystemLanguage.Japanese, AvailableLanguage.Korean)]
    public void FirstUseTakesTheModulesKeyElseTheSystemLanguage(string? stored, SystemLanguage system, AvailableLanguage expected)
    {
        var store = new MemoryPreferenceStore();
        // Null means the key is absent, which differs from a stored empty string, so null must not
        // be written.
        if (stored != null) store.SetString(LocalizationData.CURRENT_LANGUAGE_SAVE_KEY, stored);
        using var host = Host(store, system);
        Assert.Equal(expected, LocalizationData.Entity!.CurrentLanguage);
    }

    [Fact]
    public void ChangingTheLanguageRefreshesEveryTextAndFontAndWritesTheKeyWithoutAFlush()
    {
        var store = new MemoryPreferenceStore();
        using var host = Host(store);
        var world = host.World;
        var (menu, _) = Label(world, LocalizedTextKey.Menu);
        var (music, _) = Label(world, LocalizedTextKey.Music);
        var data = LocalizationData.Entity!;
        // A row holds the texts of one key for all languages, which is why this one, fetched under
        // English, still serves after later changes. Index 1 is English, 2 Japanese, 5 Korean and
        // 8 French.
        var row = data.GetAllText(LocalizedTextKey.Menu)!;
        Assert.Equal(12, row.Count);
        Assert.Equal(row[1], menu.Value);
        Assert.EndsWith("Latin.ttf", menu.Font!.File);

        // Counted after start-up, so that only a flush caused by the language change itself could
        // alter the number. The key must then be readable from the store and still be listed as
        // pending.
        var flushes = store.FlushCount;
        data.ChangeLanguage(AvailableLanguage.French);
        Assert.Equal(data.GetAllText(LocalizedTextKey.Menu)![8], menu.Value);
        Assert.Equal(data.GetAllText(LocalizedTextKey.Music)![8], music.Value);
        Assert.Equal("French", store.GetString(LocalizationData.CURRENT_LANGUAGE_SAVE_KEY));
        Assert.Equal(flushes, store.FlushCount);
        Assert.Contains(LocalizationData.CURRENT_LANGUAGE_SAVE_KEY, store.Pending);

        data.ChangeLanguage(AvailableLanguage.Japanese);
        Assert.Equal(row[2], menu.Value);
        Assert.EndsWith("Japanese.otf", menu.Font!.File);
        data.ChangeLanguage(AvailableLanguage.Korean);
        Assert.EndsWith("Korean.otf", music.Font!.File);

        // A localizer made after the change shows the new language at once.
        var (late, _) = Label(world, LocalizedTextKey.Menu);
        Assert.Equal(data.GetAllText(LocalizedTextKey.Menu)![5], late.Value);
    }

    [Fact]
    public void ADestroyedLocalizerNoLongerListens()
    {
        using var host = Host();
        var data = LocalizationData.Entity!;
        // The count is compared with a baseline: 1 at the start, 2 once the label is awake, and 1
        // again after its object is destroyed. A localizer that stayed registered would keep
        // reacting to changes.
        var before = data.HandlerCount;
        Assert.Equal(1, before);   // the empty handler it starts with
        var (text, loc) = Label(host.World, LocalizedTextKey.Title);
        Assert.Equal(before + 1, data.HandlerCount);
        host.World.DestroyImmediate(loc.GameObject);
        Assert.Equal(before, data.HandlerCount);
        // The text object can still be read after its game object is destroyed, so an unchanged
        // value shows that the German change did not reach it.
        var shown = text.Value;
        data.ChangeLanguage(AvailableLanguage.German);
        Assert.Equal(shown, text.Value);
    }

    [Fact]
    public void WithOnlyAnEnglishFontEveryLanguageUsesIt()
    {
        using var host = Host();
        var data = LocalizationData.Entity!;
        var english = data.GetFont(AvailableLanguage.English);
        // Only the font falls back. The text itself must still be the simplified Chinese one, at
        // index 3 of the row, although it is shown in the English font.
        data.FontDataList.RemoveAll(f => f.Language != AvailableLanguage.English);
        var (text, _) = Label(host.World, LocalizedTextKey.Sound);
        data.ChangeLanguage(AvailableLanguage.ChineseSimplified);
        Assert.Same(english, text.Font);
        Assert.Equal(data.GetAllText(LocalizedTextKey.Sound)![3], text.Value);
    }

    [Fact]
    public void ImagesShowTheirLanguageElseEnglishElseNothing()
    {
        using var host = Host();
        var data = LocalizationData.Entity!;
        var en = new Texture2D { Path = "Pictures/en" };
        var ja = new Texture2D { Path = "Pictures/ja" };
        ImageLocalizer loc;
        Image image;
        using (host.World.SuspendAwake())
        {
            var go = new GameObject(host.World, "Picture", rect: true);
            image = go.AddComponent<Image>();
            loc = go.AddComponent<ImageLocalizer>();
            // Japanese is listed before English, so a localizer that merely took the first entry
            // would fail the first assertion below.
            loc._spriteDataList.Add(new SpriteData { Language = AvailableLanguage.Japanese, Sprite = ja });
            loc._spriteDataList.Add(new SpriteData { Language = AvailableLanguage.English, Sprite = en });
            loc._spriteDataList.Add(new SpriteData { Language = AvailableLanguage.German });
        }
        Assert.Same(en, image.Sprite);
        data.ChangeLanguage(AvailableLanguage.Japanese);
        Assert.Same(ja, image.Sprite);
        data.ChangeLanguage(AvailableLanguage.German);   // an entry without a picture
        Assert.Same(en, image.Sprite);
        // With the English entry gone, French has neither its own picture nor a fallback, so the
        // image must be cleared and not keep the English picture it was showing.
        loc._spriteDataList.RemoveAll(s => s.Language == AvailableLanguage.English);
        data.ChangeLanguage(AvailableLanguage.French);
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void AnUnknownKeyIsLoggedWithTheDataName()
    {
        using var host = Host();
        Assert.Null(LocalizationData.Entity!.GetExcelData("NoSuchKey"));
        Assert.Equal(1, host.LogRecorder.Count("No data found.(Key : NoSuchKey, DataName : Localization/texts)"));
    }

    /// <summary>A copy of the shipped texts and fonts with one change to the table.</summary>
    private static string AssetsCopy(Func<string[], string[]> change)
    {
        // The change receives all lines of the table, header included, and returns those to write.
        // Both folders are created first because copying and writing files do not create them. The
        // caller owns the returned folder and must delete it.
        var shipped = new AssetDatabase().Root;
        var dir = Directory.CreateTempSubdirectory("lanternfish-texts-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "Localization"));
        Directory.CreateDirectory(Path.Combine(dir, "Fonts"));
        foreach (var f in Directory.GetFiles(Path.Combine(shipped, "Fonts")))
            File.Copy(f, Path.Combine(dir, "Fonts", Path.GetFileName(f)));
        var lines = File.ReadAllLines(Path.Combine(shipped, TextTable.TextsFile));
        File.WriteAllLines(Path.Combine(dir, TextTable.TextsFile), change(lines));
        return dir;
    }

    [Fact]
    public void FaultyTablesAreErrorsNamingTheKeyAndTheLanguage()
    {
        // The tab in the prefix limits the match to the key "Menu" itself, so keys that merely
        // begin with that word keep their rows.
        var noRow = AssetsCopy(lines => lines.Where(l => !l.StartsWith("Menu\t", StringComparison.Ordinal)).ToArray());
        // Adds two kanji to the Spanish cell of "Music", which the Latin font cannot draw. The
        // tabs around the word make the replacement hit a whole cell only.
        var badGlyph = AssetsCopy(lines => lines.Select(l =>
            l.StartsWith("Music\t", StringComparison.Ordinal) ? l.Replace("\tMúsica\t", "\tMúsica 音楽\t") : l).ToArray());
        try
        {
            using (var host = Host())
            {
                // The asset service must be swapped before Entity is first read, since that read
                // loads the table. A faulty table gives a null Entity and log lines, not an
                // exception.
                host.World.SetService(new AssetDatabase(noRow));
                Assert.Null(LocalizationData.Entity);
                Assert.Equal(1, host.LogRecorder.Count("key 'Menu' has no row"));
                Assert.Equal(1, host.LogRecorder.Count("LocalizationData is null!"));
            }
            // A fresh host starts with its own log and loads again, so the second fault is judged
            // apart from the first.
            using (var host = Host())
            {
                host.World.SetService(new AssetDatabase(badGlyph));
                Assert.Null(LocalizationData.Entity);
                var line = Assert.Single(host.LogRecorder.Lines, l => l.Contains("key 'Music'", StringComparison.Ordinal));
                Assert.Contains("'es'", line);
                // U+97F3 is 音, the first of the two added characters; the log names missing glyphs
                // by code point.
                Assert.Contains("U+97F3", line);
            }
        }
        finally
        {
            Directory.Delete(noRow, true);
            Directory.Delete(badGlyph, true);
        }
    }
}
