using Lanternfish.Engine;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Lanternfish.Desktop.Rendering;

/// <summary>
/// Fonts baked from the code points they must draw. raylib has no fallback between fonts and bakes only the glyphs
/// it is given, so each face starts from the characters the texts of its languages use, and a string with a
/// character not yet baked re-bakes that face once with it added.
/// </summary>
internal sealed class FontCache(Func<FontAsset, string?> fileOf, Func<FontAsset, IEnumerable<int>> startSet) : IDisposable
{
    /// <summary>Glyph size in the atlas; text is drawn scaled from it.</summary>
    public const int BakeSize = 64;

    private sealed class Entry
    {
        public RlFont Font;
        public HashSet<int> Codepoints = new();
        public bool Loaded;
    }

    private readonly Dictionary<string, Entry> _fonts = new();
    private readonly HashSet<string> _missing = new();
    private RlFont? _default;

    public RlFont Default => _default ??= Raylib.GetFontDefault();

    public RlFont For(FontAsset? asset, string text)
    {
        if (asset is null || asset.Missing || _missing.Contains(asset.Path)) return Default;
        if (!_fonts.TryGetValue(asset.Path, out var e))
        {
            e = new Entry();
            foreach (var c in startSet(asset)) e.Codepoints.Add(c);
            for (int c = 32; c < 127; c++) e.Codepoints.Add(c);
            _fonts[asset.Path] = e;
        }
        var grew = false;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && e.Codepoints.Add(rune.Value)) grew = true;
        if (!e.Loaded || grew) Bake(asset, e);
        return e.Loaded ? e.Font : Default;
    }

    private void Bake(FontAsset asset, Entry e)
    {
        var file = fileOf(asset);
        if (file is null || !File.Exists(file))
        {
            if (_missing.Add(asset.Path)) Log.Error($"font {asset.Path}: no file to draw it from");
            return;
        }
        if (e.Loaded) Raylib.UnloadFont(e.Font);
        e.Loaded = false;
        var cps = e.Codepoints.OrderBy(c => c).ToArray();
        var font = Raylib.LoadFontEx(file, BakeSize, cps, cps.Length);
        // raylib answers a file it cannot read with its own built-in font.
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Default.Texture.Id)
        {
            if (_missing.Add(asset.Path)) Log.Error($"font {asset.Path}: {file} cannot be read; drawn with the built-in font");
            return;
        }
        e.Font = font;
        Raylib.SetTextureFilter(e.Font.Texture, TextureFilter.Bilinear);
        e.Loaded = true;
    }

    public void Dispose()
    {
        foreach (var e in _fonts.Values) if (e.Loaded) Raylib.UnloadFont(e.Font);
        _fonts.Clear();
    }
}
