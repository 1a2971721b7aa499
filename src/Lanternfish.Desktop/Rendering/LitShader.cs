/*
 * Compiles and drives two GPU programs for lit meshes, one without shadows and one that reads a
 * shadow map, and keeps the uniforms of whichever is current up to date. SetScene stores the
 * light, ambient, eye and fog values, while SetShadows stores the shadow values and picks the
 * program through Choose, which compiles it on first use and uploads what it lacks. SetSurface
 * then writes per-surface values into the current program only. GL keeps uniforms per program, so
 * callers set shadows before the surface and read Shader again after SetShadows. Construction
 * already compiles a program, so a GL context must exist by then.
 */
using System.Numerics;
using Raylib_cs;

namespace Lanternfish.Desktop.Rendering;

/// <summary>
/// One directional light, ambient light, emission and linear fog; flat colour when unlit. The still view also
/// takes the light's shadow map, softly (many taps, paid once per rest); objects that move over it take it with a
/// few taps; a moving camera draws without it, as cheaply as ever.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The numbers reach the fragment shader as its shadows uniform, which tests for above 0 and
    /// for exactly 1, so renumbering means editing the GLSL too. Off selects the plain program
    /// instead of being uploaded.
    /// </summary>
    public enum Shadows { Off = 0, Few = 1, Soft = 2 }

    /// <summary>Twelve points spread over the unit disk, for the soft shadow's and the occlusion's taps.</summary>
    internal const string Disk = """
        const vec2 disk[12] = vec2[](
            vec2(-0.326, -0.406), vec2(-0.840, -0.074), vec2(-0.696, 0.457), vec2(-0.203, 0.621),
            vec2(0.962, -0.195), vec2(0.473, -0.480), vec2(0.519, 0.767), vec2(0.185, -0.893),
            vec2(0.507, 0.064), vec2(0.896, 0.412), vec2(-0.322, -0.933), vec2(-0.792, -0.598));
        """;

    // Lighting and fog per vertex: the room is low-poly and flat-shaded, and software GL pays for every
    // instruction of the fragment stage across the screen. Only the shadow lookup is per pixel.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int unlit;
        uniform int shadows;
        uniform mat4 lightVP;
        uniform float normalOffset;
        out vec2 fragTexCoord;
        #ifdef PLAIN
        out vec4 fragScale;
        out vec3 fragOffset;
        #else
        out vec4 fragBase;
        out vec3 fragAmbient;
        out vec3 fragDirect;
        out vec3 fragEmission;
        out vec4 fragShadowPos;
        out float fragFogAmount;
        #endif
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec4 base = colDiffuse * vertexColor;
            vec3 amb = vec3(1.0);
            vec3 direct = vec3(0.0);
            if (unlit == 0)
            {
                float d = dot(n, -lightDir);
                // A little wrap keeps faces turned away from the sun from going flat; it is not shadowed.
                amb = ambient + lightColor * ((d * 0.5 + 0.5) * 0.25);
                direct = lightColor * (max(d, 0.0) * 0.85);
            }
            float fogAmount = fogRange.y > fogRange.x
                ? clamp((length(world - viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            fragTexCoord = vertexTexCoord;
            #ifdef PLAIN
            // Without shadows the picture's colour is the texture's times one term plus another: the fragment
            // stage, paid per pixel, does one multiply-add.
            fragScale = vec4(base.rgb * (amb + direct) * (1.0 - fogAmount), base.a);
            fragOffset = mix(emission, fogColor, fogAmount);
            #else
            fragBase = base;
            fragAmbient = amb;
            fragDirect = direct;
            fragEmission = emission;
            // Looked up a little off the surface, along its normal: no stripes of self-shadow.
            fragShadowPos = shadows > 0 ? lightVP * vec4(world + n * normalOffset, 1.0) : vec4(0.0);
            fragFogAmount = fogAmount;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A point is lit when its depth less 0.0015 is no greater than the stored depth: at 0.5000
    /// against a stored 0.4990, 0.4985 passes, while a stored 0.4980 leaves it dark. Positions
    /// outside the map count as lit. Few averages four taps at 0.75 texel to each side, so its
    /// result moves in steps of a quarter; any other mode averages the twelve disk points scaled to
    /// 2.5 texels. Only the direct term is multiplied by the result, so ambient and emission remain
    /// in shadow.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragBase;
        in vec3 fragAmbient;
        in vec3 fragDirect;
        in vec3 fragEmission;
        in vec4 fragShadowPos;
        in float fragFogAmount;
        uniform sampler2D texture0;
        // The shadow map, bound as the material's second map.
        uniform sampler2D texture1;
        uniform int shadows;
        uniform float shadowTexel;
        uniform vec3 fogColor;
        out vec4 finalColor;

        """ + Disk + """

        float lit(vec2 uv, float z)
        {
            return z - 0.0015 <= texture(texture1, uv).r ? 1.0 : 0.0;
        }

        float shadow()
        {
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            if (shadows == 1)
            {
                vec2 o = vec2(shadowTexel * 0.75);
                return 0.25 * (lit(p.xy + vec2(-o.x, -o.y), p.z) + lit(p.xy + vec2(o.x, -o.y), p.z)
                    + lit(p.xy + vec2(-o.x, o.y), p.z) + lit(p.xy + vec2(o.x, o.y), p.z));
            }
            // A disc of taps, turned per pixel: a soft edge, its grain averaged away by the supersampling.
            float a = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715)))) * 6.2831853;
            mat2 r = mat2(cos(a), sin(a), -sin(a), cos(a));
            float sum = 0.0;
            for (int i = 0; i < 12; i++) sum += lit(p.xy + r * disk[i] * shadowTexel * 2.5, p.z);
            return sum / 12.0;
        }

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragBase;
            float s = shadows > 0 ? shadow() : 1.0;
            vec3 rgb = c.rgb * (fragAmbient + fragDirect * s) + fragEmission;
            finalColor = vec4(mix(rgb, fogColor, fragFogAmount), c.a);
        }
        """;

    /// <summary>
    /// Gives the shadowed formula with the shadow term at 1, rearranged. With texture 0.8, white
    /// base, light 0.5, emission 0.1, fog colour 0.2 and fog amount 0.25, the scale is 0.5 * 0.75 =
    /// 0.375 and the offset 0.075 + 0.05 = 0.125, so the pixel is 0.3 + 0.125 = 0.425. The longer
    /// form agrees: 0.4 + 0.1 = 0.5, mixed a quarter of the way to 0.2. A change to lighting or fog
    /// in one form needs the same change in the other.
    /// </summary>
    private const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragScale;
        in vec3 fragOffset;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragScale;
            finalColor = vec4(c.rgb + fragOffset, c.a);
        }
        """;

    /// <summary>One compiled program and where its uniforms are.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int LightDir, LightColor, Ambient, Emission, ViewPos, FogColor, FogRange, Unlit;
        /// <summary>
        /// The plain program makes no use of these, so their locations come back as -1; only the
        /// shadowed program is given values for them.
        /// </summary>
        public readonly int ShadowMode, LightVP, NormalOffset, ShadowTexel;
        /// <summary>The frame of the scene's light the uniforms were last set for.</summary>
        public long Scene = -1;

        public Program(string vertex, string fragment)
        {
            // When compiling or linking fails, raylib hands back its default shader rather than
            // throwing, which is what Ok detects.
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            int At(string name) => Raylib.GetShaderLocation(Shader, name);
            (LightDir, LightColor, Ambient, Emission) = (At("lightDir"), At("lightColor"), At("ambient"), At("emission"));
            (ViewPos, FogColor, FogRange, Unlit) = (At("viewPos"), At("fogColor"), At("fogRange"), At("unlit"));
            (ShadowMode, LightVP, NormalOffset, ShadowTexel) = (At("shadows"), At("lightVP"), At("normalOffset"), At("shadowTexel"));
        }

        public bool Ok => Shader.Id != Rlgl.GetShaderIdDefault();

        public void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    // Plain and shadowed: made at first use.
    private readonly Program?[] _programs = new Program?[2];
    /// <summary>
    /// The program that Shader exposes and that SetSurface writes to; replaced only through Choose.
    /// </summary>
    private Program _now;
    private bool _shadowed;
    private (Vector3 LightDir, Vector3 LightColor, Vector3 Ambient, Vector3 ViewPos, Vector3 FogColor, Vector2 FogRange) _scene;
    /// <summary>
    /// Counts scene changes. A program whose Scene differs from it holds outdated light and fog
    /// values.
    /// </summary>
    private long _sceneVersion;
    private (Shadows Mode, Matrix4x4 LightVP, int MapSize, float NormalOffset) _shadows;

    public LitShader()
    {
        _now = Choose();
    }

    /// <summary>
    /// Returns the program for the current _shadowed flag, with scene and shadow uniforms brought
    /// up to date, but not emission or unlit, which stay as last set on that program.
    /// </summary>
    private Program Choose()
    {
        var k = _shadowed ? 1 : 0;
        if (_programs[k] is not { } p)
        {
            // GLSL wants the version directive first, so the define goes right after it. The match
            // includes the line feed: if the version line changes, PLAIN goes undefined and the
            // vertex outputs no longer feed PlainFragment's fragScale and fragOffset.
            var vertex = _shadowed ? Vertex : Vertex.Replace("#version 330\n", "#version 330\n#define PLAIN\n");
            _programs[k] = p = new Program(vertex, _shadowed ? Fragment : PlainFragment);
        }
        // A scene set while the other program was current reached only that one. If SetScene moves
        // the version from 1 to 2 under the plain program, the shadowed one still holds 1 and
        // catches up here. A new program starts at -1 and so is always filled.
        if (p.Scene != _sceneVersion) ApplyScene(p);
        if (_shadowed) ApplyShadows(p);
        return p;
    }

    /// <summary>
    /// The program to draw with now: the plain one while shadows are off (a moving camera, glass), which spends
    /// next to nothing per pixel; the shadowed one otherwise.
    /// </summary>
    public Shader Shader => _now.Shader;

    /// <summary>
    /// The light direction points from the light towards the scene and must not be zero, as it is
    /// normalised. The fog range is start and end distance from the eye: with 10 and 30, a vertex
    /// at 15 is a quarter fogged, and an end not beyond the start turns fog off.
    /// </summary>
    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange)
    {
        var scene = (Vector3.Normalize(lightDir), lightColor, ambient, viewPos, fogColor, fogRange);
        // Repeated identical scenes cost no uploads. The version check lets the first call through
        // even if its values equal the field's defaults.
        if (scene == _scene && _sceneVersion > 0) return;
        _scene = scene;
        _sceneVersion++;
        // Only the current program is written; the other is updated when Choose next selects it.
        ApplyScene(_now);
    }

    private void ApplyScene(Program p)
    {
        p.Scene = _sceneVersion;
        p.Set(p.LightDir, _scene.LightDir);
        p.Set(p.LightColor, _scene.LightColor);
        p.Set(p.Ambient, _scene.Ambient);
        p.Set(p.ViewPos, _scene.ViewPos);
        p.Set(p.FogColor, _scene.FogColor);
        Raylib.SetShaderValue(p.Shader, p.FogRange, _scene.FogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// How softly to take the shadow map, with the light's view and projection, and so which program draws. The map
    /// itself is the material's second map, which raylib binds with the first.
    /// </summary>
    public void SetShadows(Shadows mode, Matrix4x4 lightVP, int mapSize, float normalOffset)
    {
        _shadows = (mode, lightVP, mapSize, normalOffset);
        _shadowed = mode != Shadows.Off;
        _now = Choose();
    }

    /// <summary>
    /// Runs at every selection of the shadowed program, since shadow values carry no version to
    /// compare.
    /// </summary>
    private void ApplyShadows(Program p)
    {
        Raylib.SetShaderValue(p.Shader, p.ShadowMode, (int)_shadows.Mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValueMatrix(p.Shader, p.LightVP, _shadows.LightVP);
        Raylib.SetShaderValue(p.Shader, p.NormalOffset, _shadows.NormalOffset, ShaderUniformDataType.Float);
        // The size of one map texel in texture coordinates, about 0.00098 for a 1024 map; a size
        // of 0 is taken as 1 to avoid dividing by zero.
        Raylib.SetShaderValue(p.Shader, p.ShadowTexel, 1f / Math.Max(1, _shadows.MapSize), ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Call after SetShadows, for each surface whose values differ: they persist in the program
    /// until overwritten, and a switch of program does not carry them over.
    /// </summary>
    public void SetSurface(Vector3 emission, bool unlit)
    {
        _now.Set(_now.Emission, emission);
        Raylib.SetShaderValue(_now.Shader, _now.Unlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        // Skips a program that was never needed, and one that fell back to raylib's default
        // shader, which is raylib's to free. Nothing may draw with Shader afterwards.
        foreach (var p in _programs)
            if (p is { Ok: true }) Raylib.UnloadShader(p.Shader);
    }
}
