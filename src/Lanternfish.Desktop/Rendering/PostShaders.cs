using System.Numerics;
using Raylib_cs;

namespace Lanternfish.Desktop.Rendering;

/// <summary>
/// The passes around the still view: the light's depth, the supersampled picture filtered down with its depth,
/// the occlusion of corners and of what stands on the floor, and the soft shadow under an object that moves.
/// Depth is read back as view-space positions: z is the distance along the view, x and y from it and the
/// projection's two scale factors.
/// </summary>
internal sealed class PostShaders : IDisposable
{
    private const string DepthVs = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFs = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // Shared by the passes that read depth back.
    private const string ViewPos = """
        uniform vec4 proj; // x, y scale; near; far
        float distanceAt(float d)
        {
            float z = d * 2.0 - 1.0;
            return 2.0 * proj.z * proj.w / (proj.w + proj.z - z * (proj.w - proj.z));
        }
        vec3 viewAt(vec2 uv, float d)
        {
            float z = distanceAt(d);
            return vec3((uv.x * 2.0 - 1.0) / proj.x * z, (uv.y * 2.0 - 1.0) / proj.y * z, z);
        }
        """;

    // A 2x2 block of the supersampled picture becomes one pixel: the colour is their average (one bilinear tap at
    // the block's centre), the depth the nearest of the four.
    private const string ResolveFs = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D depthTex;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec2 h = texel * 0.5;
            float d = min(min(texture(depthTex, fragTexCoord + vec2(-h.x, -h.y)).r, texture(depthTex, fragTexCoord + vec2(h.x, -h.y)).r),
                          min(texture(depthTex, fragTexCoord + vec2(-h.x, h.y)).r, texture(depthTex, fragTexCoord + vec2(h.x, h.y)).r));
            gl_FragDepth = d;
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;

    // The still view with its depth, into a framebuffer whose formats a blit cannot copy to (the window's).
    private const string CopyFs = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D depthTex;
        out vec4 finalColor;
        void main()
        {
            gl_FragDepth = texture(depthTex, fragTexCoord).r;
            finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0);
        }
        """;

    private const string AoFs = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0; // depth
        uniform vec2 texel;
        uniform float radius;
        uniform float strength;
        out vec4 finalColor;
        """ + ViewPos + "\n" + LitShader.Disk + """
        void main()
        {
            float d = texture(texture0, fragTexCoord).r;
            if (d >= 1.0) { finalColor = vec4(1.0); return; }
            vec3 p = viewAt(fragTexCoord, d);
            vec3 px = viewAt(fragTexCoord + vec2(texel.x, 0.0), texture(texture0, fragTexCoord + vec2(texel.x, 0.0)).r) - p;
            vec3 py = viewAt(fragTexCoord + vec2(0.0, texel.y), texture(texture0, fragTexCoord + vec2(0.0, texel.y)).r) - p;
            vec3 n = normalize(cross(px, py));
            if (dot(n, p) > 0.0) n = -n;
            // The disc is a fixed size in the room, smaller on screen the farther it is; turned per pixel.
            vec2 r = vec2(radius * proj.x, radius * proj.y) * 0.5 / p.z;
            float a = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715)))) * 6.2831853;
            mat2 rot = mat2(cos(a), sin(a), -sin(a), cos(a));
            float occ = 0.0;
            for (int i = 0; i < 12; i++)
            {
                vec2 uv = fragTexCoord + rot * disk[i] * r;
                vec3 q = viewAt(uv, texture(texture0, uv).r) - p;
                float l = length(q);
                occ += max(0.0, dot(n, q / max(l, 1e-4)) - 0.15) * (1.0 - smoothstep(radius * 0.5, radius * 1.5, l));
            }
            finalColor = vec4(vec3(clamp(1.0 - strength * occ / 12.0, 0.0, 1.0)), 1.0);
        }
        """;

    // The occlusion, its grain averaged over 3x3 pixels, multiplied into the picture.
    private const string AoApplyFs = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            float s = 0.0;
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++) s += texture(texture0, fragTexCoord + vec2(x, y) * texel).r;
            finalColor = vec4(vec3(s / 9.0), 1.0);
        }
        """;

    // Darkens the still surfaces below an object that moves, along the light: a soft spot where the object's
    // shadow would fall, fading with the distance it falls.
    private const string BlobFs = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0; // the still view's depth
        uniform vec3 centre;        // view space, z the distance
        uniform vec3 light;         // the light's direction in view space
        uniform vec3 shape;         // radius, the farthest it falls, strength
        out vec4 finalColor;
        """ + ViewPos + """
        void main()
        {
            float d = texture(texture0, fragTexCoord).r;
            if (d >= 1.0) discard;
            vec3 q = viewAt(fragTexCoord, d) - centre;
            float along = dot(q, light);
            float side = length(q - light * along);
            float r = shape.x;
            float a = shape.z * (1.0 - smoothstep(r * 0.45, r * 1.15, side)) * smoothstep(-0.25 * r, 0.15 * r, along)
                * (1.0 - smoothstep(0.0, shape.y, along));
            finalColor = vec4(0.0, 0.0, 0.0, a);
        }
        """;

    public Shader Depth { get; }
    public Shader Copy { get; }
    public Shader Resolve { get; }
    public Shader Ao { get; }
    public Shader AoApply { get; }
    public Shader Blob { get; }

    private readonly int _copyDepth, _resolveDepth, _resolveTexel, _aoTexel, _aoRadius, _aoStrength, _aoProj, _applyTexel;
    private readonly int _blobCentre, _blobLight, _blobShape, _blobProj;

    public PostShaders()
    {
        Depth = Raylib.LoadShaderFromMemory(DepthVs, DepthFs);
        Copy = Raylib.LoadShaderFromMemory(null, CopyFs);
        _copyDepth = Raylib.GetShaderLocation(Copy, "depthTex");
        Resolve = Raylib.LoadShaderFromMemory(null, ResolveFs);
        Ao = Raylib.LoadShaderFromMemory(null, AoFs);
        AoApply = Raylib.LoadShaderFromMemory(null, AoApplyFs);
        Blob = Raylib.LoadShaderFromMemory(null, BlobFs);
        _resolveDepth = Raylib.GetShaderLocation(Resolve, "depthTex");
        _resolveTexel = Raylib.GetShaderLocation(Resolve, "texel");
        _aoTexel = Raylib.GetShaderLocation(Ao, "texel");
        _aoRadius = Raylib.GetShaderLocation(Ao, "radius");
        _aoStrength = Raylib.GetShaderLocation(Ao, "strength");
        _aoProj = Raylib.GetShaderLocation(Ao, "proj");
        _applyTexel = Raylib.GetShaderLocation(AoApply, "texel");
        _blobCentre = Raylib.GetShaderLocation(Blob, "centre");
        _blobLight = Raylib.GetShaderLocation(Blob, "light");
        _blobShape = Raylib.GetShaderLocation(Blob, "shape");
        _blobProj = Raylib.GetShaderLocation(Blob, "proj");
    }

    /// <summary>Whether every pass compiled; without them the still view is not kept and frames are drawn whole.</summary>
    public bool Ready => Depth.Id != Rlgl.GetShaderIdDefault() && Copy.Id != Rlgl.GetShaderIdDefault() && Resolve.Id != Rlgl.GetShaderIdDefault()
        && Ao.Id != Rlgl.GetShaderIdDefault() && AoApply.Id != Rlgl.GetShaderIdDefault() && Blob.Id != Rlgl.GetShaderIdDefault();

    public void SetCopy(Texture2D depth) => Raylib.SetShaderValueTexture(Copy, _copyDepth, depth);

    public void SetResolve(Texture2D depth, int w, int h)
    {
        Raylib.SetShaderValueTexture(Resolve, _resolveDepth, depth);
        Raylib.SetShaderValue(Resolve, _resolveTexel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
    }

    public void SetAo(int w, int h, Vector4 proj, float radius, float strength)
    {
        Raylib.SetShaderValue(Ao, _aoTexel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Ao, _aoProj, proj, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Ao, _aoRadius, radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Ao, _aoStrength, strength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(AoApply, _applyTexel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
    }

    public void SetBlob(Vector4 proj, Vector3 centre, Vector3 light, float radius, float reach, float strength)
    {
        Raylib.SetShaderValue(Blob, _blobProj, proj, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Blob, _blobCentre, centre, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Blob, _blobLight, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Blob, _blobShape, new Vector3(radius, reach, strength), ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        foreach (var s in new[] { Depth, Copy, Resolve, Ao, AoApply, Blob })
            if (s.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(s);
    }
}
