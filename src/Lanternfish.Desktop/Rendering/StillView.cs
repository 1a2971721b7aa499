using System.Numerics;
using Raylib_cs;

namespace Lanternfish.Desktop.Rendering;

/// <summary>
/// The kept picture of a resting camera's still part, with its depth, at the camera's size on the screen; the
/// light's shadow map; and the passes that make the picture: drawn at twice the size in bands of rows (so the
/// large target is small and lives only while the picture is made), filtered down with its depth, then darkened
/// where corners and contacts hide the ambient light.
/// </summary>
internal sealed class StillView : IDisposable
{
    /// <summary>The shadow map's side in texels.</summary>
    public const int ShadowSize = 1024;

    /// <summary>Supersampled pixels drawn at a time: the band's target is at most this large.</summary>
    private const int BandPixels = 1 << 20;

    /// <summary>Metres around a point within which the room hides its ambient light, and how much.</summary>
    private const float AoRadius = 0.45f, AoStrength = 1.6f;

    /// <summary>Rows of the supersampled picture, from the bottom.</summary>
    public readonly record struct Band(int Y, int Height);

    private RenderTexture2D _kept, _keptColor, _ao, _tile, _shadow;
    private long _pending;
    private int _w, _h;

    /// <summary>What the kept picture shows (0: nothing yet).</summary>
    public long Key { get; private set; }

    /// <summary>How many times the picture was made.</summary>
    public int Builds { get; private set; }

    public RenderTexture2D Kept => _kept;
    public RenderTexture2D Tile => _tile;

    /// <summary>The kept view's colour alone, to draw onto once it is made.</summary>
    public RenderTexture2D KeptColor => _keptColor;

    public int ShadowKey { get; private set; }
    public bool HasShadow { get; private set; }
    public Matrix4x4 LightVP { get; private set; }
    public float NormalOffset { get; private set; }
    public Texture2D ShadowMap => _shadow.Depth;

    /// <summary>Makes the targets for a picture of w by h pixels; the kept one is not valid until <see cref="End"/>.</summary>
    public void Begin(int w, int h, long key)
    {
        if (w != _w || h != _h || _kept.Id == 0)
        {
            Free();
            _kept = Gl.LoadTarget(w, h);
            _keptColor = Gl.ColorOnly(_kept.Texture);
            _ao = Gl.LoadGrayTarget(w, h);
            Gl.Filter(_ao.Texture, linear: false);
            (_w, _h) = (w, h);
        }
        var bandH = BandHeight(w, h);
        if (_tile.Id == 0 || _tile.Texture.Width != w * 2 || _tile.Texture.Height != bandH)
        {
            Gl.Unload(ref _tile);
            _tile = Gl.LoadTarget(w * 2, bandH);
            Gl.Filter(_tile.Texture, linear: true);
        }
        Key = 0;
        _pending = key;
    }

    private static int BandHeight(int w, int h) => Math.Max(2, Math.Min(h * 2, BandPixels / (w * 2)) & ~1);

    public IEnumerable<Band> Bands(int w, int h)
    {
        var bandH = BandHeight(w, h);
        for (int y = 0; y < h * 2; y += bandH) yield return new Band(y, Math.Min(bandH, h * 2 - y));
    }

    /// <summary>One band, drawn into <see cref="Tile"/>, filtered down into its rows of the kept picture with its depth.</summary>
    public void Resolve(PostShaders post, Band band)
    {
        Raylib.BeginTextureMode(_kept);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Gl.glDepthFunc(Gl.Always);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(post.Resolve);
        post.SetResolve(_tile.Depth, _tile.Texture.Width, _tile.Texture.Height);
        var rows = band.Height / 2;
        var top = _h - band.Y / 2 - rows;
        Raylib.DrawTexturePro(_tile.Texture, new Rectangle(0, 0, _tile.Texture.Width, -band.Height), new Rectangle(0, top, _w, rows),
            Vector2.Zero, 0, new Color(255, 255, 255, 255));
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Gl.glDepthFunc(Gl.LEqual);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    /// <summary>The occlusion of the ambient light, from the kept depth, multiplied into the kept picture.</summary>
    public void Occlude(PostShaders post, Vector4 proj)
    {
        Raylib.BeginTextureMode(_ao);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(post.Ao);
        post.SetAo(_w, _h, proj, AoRadius, AoStrength);
        Raylib.DrawTexturePro(_kept.Depth, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, _w, _h), Vector2.Zero, 0, new Color(255, 255, 255, 255));
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(_keptColor);
        Rlgl.SetBlendFactors(Gl.DstColor, Gl.Zero, Gl.FuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.BeginShaderMode(post.AoApply);
        post.SetAo(_w, _h, proj, AoRadius, AoStrength);
        Raylib.DrawTexturePro(_ao.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, _w, _h), Vector2.Zero, 0, new Color(255, 255, 255, 255));
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>The picture is made: it is kept, and the large band target is let go.</summary>
    public void End()
    {
        Key = _pending;
        Builds++;
        Gl.Unload(ref _tile);
    }

    public RenderTexture2D ShadowTarget()
    {
        if (_shadow.Id == 0)
        {
            _shadow = Gl.LoadDepthTarget(ShadowSize, ShadowSize);
            Gl.Filter(_shadow.Depth, linear: false);
        }
        return _shadow;
    }

    public void SetShadow(int key, Matrix4x4 lightVP, float normalOffset)
    {
        ShadowKey = key;
        LightVP = lightVP;
        NormalOffset = normalOffset;
        HasShadow = true;
    }

    /// <summary>Nothing casts: no shadows.</summary>
    public void ClearShadow(int key)
    {
        ShadowKey = key;
        HasShadow = false;
        Gl.Unload(ref _shadow);
    }

    private void Free()
    {
        Gl.Unload(ref _keptColor, withColor: false);
        Gl.Unload(ref _kept);
        Gl.Unload(ref _ao);
        Key = 0;
        _w = _h = 0;
    }

    public void Dispose()
    {
        Free();
        Gl.Unload(ref _tile);
        Gl.Unload(ref _shadow);
    }
}
