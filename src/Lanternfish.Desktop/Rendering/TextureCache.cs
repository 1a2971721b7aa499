using Lanternfish.Engine;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Lanternfish.Desktop.Rendering;

/// <summary>GPU textures by asset, and render targets for cameras that draw into a texture.</summary>
internal sealed class TextureCache(Func<Engine.Texture2D, string?> fileOf) : IDisposable
{
    private readonly Dictionary<string, RlTexture> _files = new();
    private readonly Dictionary<Engine.Texture2D, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _missing = new();

    public RlTexture? For(Engine.Texture2D? t)
    {
        if (t is null || t.Missing) return null;   // the load has said so once
        if (t.Dynamic) return _targets.TryGetValue(t, out var rt) ? rt.Texture : null;
        if (_files.TryGetValue(t.Path, out var tex)) return tex;
        if (_missing.Contains(t.Path)) return null;
        var file = fileOf(t);
        if (file is null || !File.Exists(file))
        {
            if (_missing.Add(t.Path)) Log.Error($"texture {t.Path}: no file to draw it from");
            return null;
        }
        // No mipmaps: pictures are drawn near their own size, and software GL takes a tenth of a second to make them.
        tex = Raylib.LoadTexture(file);
        if (!Raylib.IsTextureValid(tex))
        {
            if (_missing.Add(t.Path)) Log.Error($"texture {t.Path}: {file} cannot be read; drawn without it");
            return null;
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _files[t.Path] = tex;
        return tex;
    }

    /// <summary>The render target a camera draws into, made at the texture's size on first use.</summary>
    public RenderTexture2D Target(Engine.Texture2D t)
    {
        if (_targets.TryGetValue(t, out var rt)) return rt;
        rt = Raylib.LoadRenderTexture(Math.Max(1, t.Width), Math.Max(1, t.Height));
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets[t] = rt;
        return rt;
    }

    public bool IsTarget(Engine.Texture2D? t) => t is { Dynamic: true } && _targets.ContainsKey(t);

    public void Dispose()
    {
        foreach (var t in _files.Values) Raylib.UnloadTexture(t);
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t);
        _files.Clear();
        _targets.Clear();
    }
}
