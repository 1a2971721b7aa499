using Lanternfish.Engine;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Lanternfish.Desktop.Rendering;

/// <summary>
/// Fonts baked from the code points they must draw. raylib has no fallback between fonts and bakes only the glyphs
/// it is given, so a face is baked again when a string has a character not yet in it: the second time with every
/// character the texts of its languages use, so that it seldom needs a third.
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
        /// <summary>Whether every character of its languages' texts is among <see cref="Codepoints"/>.</summary>
        public bool Whole;
        public double LastUsed;
    }

    private readonly Dictionary<string, Entry> _fonts = new();
    private readonly HashSet<string> _missing = new();
    private RlFont? _default;

    public RlFont Default => _default ??= Raylib.GetFontDefault();

    /// <summary>Real seconds now, as the frame loop counts them; set before each frame and each release.</summary>
    public double Now { get; set; }

    /// <summary>Faces baked now.</summary>
    public int BakedCount => _fonts.Values.Count(e => e.Loaded);

    /// <summary>How many times a face was baked, counting bakes again after a release.</summary>
    public int Bakes { get; private set; }

    public RlFont For(FontAsset? asset, string text)
    {
        if (asset is null || asset.Missing || _missing.Contains(asset.Path)) return Default;
        if (!_fonts.TryGetValue(asset.Path, out var e))
        {
            e = new Entry();
            for (int c = 32; c < 127; c++) e.Codepoints.Add(c);
            _fonts[asset.Path] = e;
        }
        e.LastUsed = Now;
        var grew = false;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && e.Codepoints.Add(rune.Value)) grew = true;
        // A face first bakes the text it is asked for; asked for more, it bakes every character its languages' texts
        // use, once. The language board draws each language's name in that language's face: the faces of the
        // languages not chosen stay a few glyphs (a CJK face with its language's texts is megabytes).
        if (grew && e.Loaded && !e.Whole)
        {
            foreach (var c in startSet(asset)) e.Codepoints.Add(c);
            e.Whole = true;
        }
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
        if (BakeFace(file, cps) is not { } font)
        {
            if (_missing.Add(asset.Path)) Log.Error($"font {asset.Path}: {file} cannot be read; drawn with the built-in font");
            return;
        }
        e.Font = font;
        Raylib.SetTextureFilter(e.Font.Texture, TextureFilter.Bilinear);
        e.Loaded = true;
        Bakes++;
    }

    /// <summary>Space around each glyph in the atlas, as raylib leaves it, so that filtering does not reach a neighbour.</summary>
    private const int Padding = 4;

    /// <summary>
    /// The face's glyphs baked into an atlas of their coverage alone, drawn as white with that alpha: half the memory
    /// of raylib's grey-and-alpha atlas. Without raylib's glyph pictures beside it (for making pictures of text on
    /// the CPU, which the game does not do). Null where the file cannot be read.
    /// </summary>
    private static unsafe RlFont? BakeFace(string file, int[] cps)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, bytes.Length, BakeSize, cp, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BakeSize, Padding, 0);
        // Grey and alpha pairs, the grey always white: the alphas alone, packed into the first half.
        var px = (byte*)atlas.Data;
        for (int i = 0, n = atlas.Width * atlas.Height; i < n; i++) px[i] = px[i * 2 + 1];
        var texture = Gl.CoverageTexture(atlas.Width, atlas.Height, px);
        Raylib.UnloadImage(atlas);
        for (int i = 0; i < cps.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new RlFont { BaseSize = BakeSize, GlyphCount = cps.Length, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>Counts a face as used now without drawing with it: a text the window shows uses it.</summary>
    public void Touch(FontAsset? asset)
    {
        if (asset is not null && _fonts.TryGetValue(asset.Path, out var e)) e.LastUsed = Now;
    }

    /// <summary>
    /// Frees every face not used since <paramref name="before"/> (those of a language no longer shown), and returns
    /// how many went. It starts again from the text it is next asked for. Only between frames.
    /// </summary>
    public int ReleaseIdle(double before)
    {
        var n = 0;
        foreach (var (path, e) in _fonts.ToArray())
        {
            if (e.LastUsed >= before) continue;
            if (e.Loaded) { Raylib.UnloadFont(e.Font); n++; }
            _fonts.Remove(path);
        }
        return n;
    }

    /// <summary>The earliest last use among the faces not in use now; infinity when every face is.</summary>
    public double OldestUnused()
    {
        var t = double.PositiveInfinity;
        foreach (var e in _fonts.Values) if (e.LastUsed < Now) t = Math.Min(t, e.LastUsed);
        return t;
    }

    public void Dispose()
    {
        foreach (var e in _fonts.Values) if (e.Loaded) Raylib.UnloadFont(e.Font);
        _fonts.Clear();
    }
}
