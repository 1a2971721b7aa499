using Lanternfish.Desktop.Rendering;
using Lanternfish.Engine;

namespace Lanternfish.Tests.Desktop;

/// <summary>A face is baked small for the first text it draws, then once with all its languages' characters.</summary>
public class FontCacheTests(HiddenWindow window) : IClassFixture<HiddenWindow>
{
    [DisplayFact]
    public void A_face_bakes_what_it_is_first_asked_for_then_its_languages_whole_and_no_more()
    {
        Assert.True(window.Open);
        var latin = Path.Combine(AssetDatabase.DefaultRoot, "Fonts", "Latin.ttf");
        var languages = "Tür geöffnet. ¿Dónde está? Привет".EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        using var fonts = new FontCache(_ => latin, _ => languages);
        var face = new FontAsset { Path = "Fonts/Latin", File = "Fonts/Latin.ttf" };

        // The language board: one name in the face, nothing else of its languages.
        Assert.Equal(95, fonts.For(face, "English").GlyphCount);
        Assert.Equal(1, fonts.Bakes);
        fonts.For(face, "Dónde");
        Assert.Equal(2, fonts.Bakes);
        Assert.Equal(95 + languages.Count(c => c >= 127), fonts.For(face, "Привет").GlyphCount);
        foreach (var text in new[] { "geöffnet", "¿está?", "Tür" }) fonts.For(face, text);
        Assert.Equal(2, fonts.Bakes);
    }
}
