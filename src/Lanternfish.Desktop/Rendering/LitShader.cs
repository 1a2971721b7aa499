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
        out vec4 fragBase;
        out vec3 fragAmbient;
        out vec3 fragDirect;
        out vec3 fragEmission;
        out vec4 fragShadowPos;
        out float fragFogAmount;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragBase = colDiffuse * vertexColor;
            fragAmbient = vec3(1.0);
            fragDirect = vec3(0.0);
            if (unlit == 0)
            {
                float d = dot(n, -lightDir);
                // A little wrap keeps faces turned away from the sun from going flat; it is not shadowed.
                fragAmbient = ambient + lightColor * ((d * 0.5 + 0.5) * 0.25);
                fragDirect = lightColor * (max(d, 0.0) * 0.85);
            }
            fragEmission = emission;
            fragTexCoord = vertexTexCoord;
            // Looked up a little off the surface, along its normal: no stripes of self-shadow.
            fragShadowPos = shadows > 0 ? lightVP * vec4(world + n * normalOffset, 1.0) : vec4(0.0);
            fragFogAmount = fogRange.y > fogRange.x
                ? clamp((length(world - viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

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

    private readonly int _lightDir, _lightColor, _ambient, _emission, _viewPos, _fogColor, _fogRange, _unlit;
    private readonly int _shadows, _lightVP, _normalOffset, _shadowTexel;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _shadows = Raylib.GetShaderLocation(Shader, "shadows");
        _lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        _normalOffset = Raylib.GetShaderLocation(Shader, "normalOffset");
        _shadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        SetShadows(Shadows.Off, default, 0, 0);
    }

    public Shader Shader { get; }

    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange)
    {
        Set(_lightDir, Vector3.Normalize(lightDir));
        Set(_lightColor, lightColor);
        Set(_ambient, ambient);
        Set(_viewPos, viewPos);
        Set(_fogColor, fogColor);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// How softly to take the shadow map, with the light's view and projection. The map itself is the material's
    /// second map, which raylib binds with the first.
    /// </summary>
    public void SetShadows(Shadows mode, Matrix4x4 lightVP, int mapSize, float normalOffset)
    {
        Raylib.SetShaderValue(Shader, _shadows, (int)mode, ShaderUniformDataType.Int);
        if (mode == Shadows.Off) return;
        Raylib.SetShaderValueMatrix(Shader, _lightVP, lightVP);
        Raylib.SetShaderValue(Shader, _normalOffset, normalOffset, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shadowTexel, 1f / mapSize, ShaderUniformDataType.Float);
    }

    public void SetSurface(Vector3 emission, bool unlit)
    {
        Set(_emission, emission);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
