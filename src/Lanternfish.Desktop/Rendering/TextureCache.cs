using Lanternfish.Engine;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Lanternfish.Desktop.Rendering;

/// <summary>
/// GPU textures by asset, and render targets for cameras that draw into a texture. Each remembers when it was last
/// drawn or shown; <see cref="ReleaseIdle"/> frees those left alone for a while, and the next use loads them again.
/// </summary>
internal sealed class TextureCache(Func<Engine.Texture2D, string?> fileOf) : IDisposable
{
    private sealed class Loaded
    {
        public RlTexture Texture;
        public double LastUsed;
    }

    private sealed class Target
    {
        public RenderTexture2D Rt;
        public double LastUsed;
    }

    private readonly Dictionary<string, Loaded> _files = new();
    private readonly Dictionary<Engine.Texture2D, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _missing = new();

    /// <summary>Real seconds now, as the frame loop counts them; set before each frame and each release.</summary>
    public double Now { get; set; }

    /// <summary>Pictures loaded from files, in GPU memory now.</summary>
    public int FileCount => _files.Count;

    /// <summary>Render targets made for cameras that draw into a texture.</summary>
    public int TargetCount => _targets.Count;

    /// <summary>How many pictures were read from their files, counting loads again after a release.</summary>
    public int Loads { get; private set; }

    public RlTexture? For(Engine.Texture2D? t)
    {
        if (t is null || t.Missing) return null;   // the load has said so once
        if (t.Dynamic)
        {
            if (!_targets.TryGetValue(t, out var target)) return null;
            target.LastUsed = Now;
            return target.Rt.Texture;
        }
        if (_files.TryGetValue(t.Path, out var loaded))
        {
            loaded.LastUsed = Now;
            return loaded.Texture;
        }
        if (_missing.Contains(t.Path)) return null;
        var file = fileOf(t);
        if (file is null || !File.Exists(file))
        {
            if (_missing.Add(t.Path)) Log.Error($"texture {t.Path}: no file to draw it from");
            return null;
        }
        // No mipmaps: pictures are drawn near their own size, and software GL takes a tenth of a second to make them.
        var tex = Raylib.LoadTexture(file);
        if (!Raylib.IsTextureValid(tex))
        {
            if (_missing.Add(t.Path)) Log.Error($"texture {t.Path}: {file} cannot be read; drawn without it");
            return null;
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _files[t.Path] = new Loaded { Texture = tex, LastUsed = Now };
        Loads++;
        return tex;
    }

    /// <summary>The render target a camera draws into, made at the texture's size on first use.</summary>
    public RenderTexture2D TargetFor(Engine.Texture2D t)
    {
        if (!_targets.TryGetValue(t, out var target))
        {
            var rt = Raylib.LoadRenderTexture(Math.Max(1, t.Width), Math.Max(1, t.Height));
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            _targets[t] = target = new Target { Rt = rt };
        }
        target.LastUsed = Now;
        return target.Rt;
    }

    public bool IsTarget(Engine.Texture2D? t) => t is { Dynamic: true } && _targets.ContainsKey(t);

    /// <summary>Counts a texture as used now without drawing it: it is part of what the window shows.</summary>
    public void Touch(Engine.Texture2D? t)
    {
        if (t is null || t.Missing) return;
        if (t.Dynamic) { if (_targets.TryGetValue(t, out var target)) target.LastUsed = Now; }
        else if (_files.TryGetValue(t.Path, out var loaded)) loaded.LastUsed = Now;
    }

    /// <summary>
    /// Frees every picture and render target not used since <paramref name="before"/>, and returns how many went.
    /// Only between frames: a draw still queued in raylib's batch would name a freed texture.
    /// </summary>
    public int ReleaseIdle(double before)
    {
        var n = 0;
        foreach (var (path, loaded) in _files.ToArray())
        {
            if (loaded.LastUsed >= before) continue;
            Raylib.UnloadTexture(loaded.Texture);
            _files.Remove(path);
            n++;
        }
        foreach (var (t, target) in _targets.ToArray())
        {
            if (target.LastUsed >= before) continue;
            Raylib.UnloadRenderTexture(target.Rt);
            _targets.Remove(t);
            n++;
        }
        return n;
    }

    /// <summary>The earliest last use among what is not in use now; infinity when everything is.</summary>
    public double OldestUnused()
    {
        var t = double.PositiveInfinity;
        foreach (var l in _files.Values) if (l.LastUsed < Now) t = Math.Min(t, l.LastUsed);
        foreach (var l in _targets.Values) if (l.LastUsed < Now) t = Math.Min(t, l.LastUsed);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _files.Values) Raylib.UnloadTexture(t.Texture);
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t.Rt);
        _files.Clear();
        _targets.Clear();
    }
}
