/*
 * Compiles two kinds of GLSL program through raylib and keeps their uniform locations for later
 * writes. LitShader turns its two flags into preprocessor defines, builds one program from shared
 * source, then looks up each location once; the static Set overloads take those locations and
 * write to whichever program is bound, so the caller has to enable the shader first. Its mutable
 * fields hold what was last uploaded, and belong to one instance because uniform values live in
 * the GL program. GreyShader stands apart and goes through raylib's own uniform call, which binds
 * the program itself.
 */
using System.Numerics;
using Raylib_cs;

namespace Saurian.Desktop.Rendering;

/// <summary>
/// The world shader in its variants (plain or instanced, with or without a texture). Lighting and
/// fog are worked out per vertex; per-draw values (model matrix, material colour, emission) are
/// vertex-stage uniforms, so the fragment stage keeps the same uniforms for a whole camera.
/// </summary>
sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Dividing the normal by the squared axis scales and then multiplying by the model leaves a
    /// net division by scale: with scale (2,1,1), normal (1,1,0) becomes (0.25,1,0), then (0.5,1,0)
    /// before normalizing. The 1e-10 floor avoids a division by zero on a collapsed axis. fragFog
    /// is the share of surface colour kept, so 1 is clear; linear fog from 50 to 100 has
    /// fogParams.y = 0.02, and at distance 75 gives (100 - 75) * 0.02 = 0.5.
    /// </summary>
    const string VertexSource = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
#ifdef INSTANCED
in mat4 instanceTransform;
#else
uniform mat4 matModel;
#endif
uniform mat4 viewProj;
uniform vec4 colDiffuse;
uniform vec4 emissive;      // rgb glow; a = 1 lit, 0 unlit
uniform vec2 uvScale;
uniform vec3 camPos;
uniform vec3 lightDir;      // towards the sun
uniform vec3 sunColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec4 fogParams;     // end, 1/(end-start), density, mode (0 off, 1 linear, 2 exp, 3 exp2)
out vec4 fragColor;
out vec2 fragTexCoord;
out float fragFog;
void main()
{
#ifdef INSTANCED
    mat4 model = instanceTransform;
#else
    mat4 model = matModel;
#endif
    vec4 wp = model * vec4(vertexPosition, 1.0);
    mat3 m = mat3(model);
    // inverse-transpose of a scaled rotation without inverting: divide by the squared axis scales
    vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-10));
    vec3 n = normalize(m * (vertexNormal / s2));
    float ndl = max(dot(n, lightDir), 0.0);
    vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
    vec3 lit = mix(vec3(1.0), amb + sunColor * ndl, emissive.a);
    vec4 c = vertexColor * colDiffuse;
    fragColor = vec4(c.rgb * lit + emissive.rgb, c.a);
    fragTexCoord = vertexTexCoord * uvScale;
    float d = length(wp.xyz - camPos);
    float f = 1.0;
    if (fogParams.w > 2.5) { float e = fogParams.z * d; f = exp(-e * e); }
    else if (fogParams.w > 1.5) f = exp(-fogParams.z * d);
    else if (fogParams.w > 0.5) f = clamp((fogParams.x - d) * fogParams.y, 0.0, 1.0);
    fragFog = f;
    gl_Position = viewProj * wp;
}
";

    /// <summary>
    /// The cutoff is compared after texture, vertex and material alpha are multiplied, so a fading
    /// material also loses fragments. Fog blends colour only and leaves alpha as it was.
    /// </summary>
    const string FragmentSource = @"#version 330
in vec4 fragColor;
in vec2 fragTexCoord;
in float fragFog;
uniform sampler2D texture0;
uniform vec4 fogColor;      // rgb; a = alpha below which textured fragments are dropped
out vec4 finalColor;
void main()
{
    vec4 c = fragColor;
#ifdef TEXTURED
    c *= texture(texture0, fragTexCoord);
    if (c.a < fogColor.a) discard;
#endif
    finalColor = vec4(mix(fogColor.rgb, c.rgb, fragFog), c.a);
}
";

    public readonly Shader shader;
    public readonly bool instanced, textured;
    public readonly int locModel, locViewProj, locColor, locEmissive, locUvScale, locCamPos, locLightDir, locSunColor,
        locAmbientSky, locAmbientGround, locFogParams, locFogColor, locInstance;
    /// <summary>Camera the per-camera uniforms were last set for.</summary>
    public int cameraStamp = -1;
    /// <summary>
    /// NaN equals no float, itself included, so an equality test against this fails until a real
    /// cutoff is stored.
    /// </summary>
    public float alphaCutSet = float.NaN;
    public Engine.Material? materialSet;

    public LitShader(bool instanced, bool textured)
    {
        this.instanced = instanced;
        this.textured = textured;
        string defs = (instanced ? "#define INSTANCED\n" : "") + (textured ? "#define TEXTURED\n" : "");
        shader = Raylib.LoadShaderFromMemory(Inject(VertexSource, defs), Inject(FragmentSource, defs));
        locModel = Loc("matModel");
        locViewProj = Loc("viewProj");
        locColor = Loc("colDiffuse");
        locEmissive = Loc("emissive");
        locUvScale = Loc("uvScale");
        locCamPos = Loc("camPos");
        locLightDir = Loc("lightDir");
        locSunColor = Loc("sunColor");
        locAmbientSky = Loc("ambientSky");
        locAmbientGround = Loc("ambientGround");
        locFogParams = Loc("fogParams");
        locFogColor = Loc("fogColor");
        // This is a per-instance vertex attribute, not a uniform, hence the different lookup. A
        // mat4 attribute takes four consecutive locations, starting at this one.
        locInstance = instanced ? Raylib.GetShaderLocationAttrib(shader, "instanceTransform") : -1;
    }

    public bool valid => shader.Id != 0 && (!instanced || locInstance >= 0);

    /// <summary>
    /// GLSL wants #version ahead of everything but comments and whitespace, so the defines go in
    /// just after the first newline. The source must therefore keep #version alone on its first
    /// line.
    /// </summary>
    static string Inject(string src, string defs)
    {
        int nl = src.IndexOf('\n');
        return src[..(nl + 1)] + defs + src[(nl + 1)..];
    }

    int Loc(string name) => Raylib.GetShaderLocation(shader, name);

    /// <summary>
    /// A location is -1 when the variant lacks the uniform or the GLSL compiler dropped it, as with
    /// matModel when instanced; such writes are skipped.
    /// </summary>
    public static void Set(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    public static void Set(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public static void Set(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    /// <summary>Row-vector matrix to GL (raylib's matrix layout is the transpose of System.Numerics').</summary>
    public static void Set(int loc, in Matrix4x4 m) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m)); }

    public void Dispose() { if (shader.Id != 0) Raylib.UnloadShader(shader); }
}

/// <summary>Full-screen grey filter used by the camera image effect.</summary>
sealed unsafe class GreyShader : IDisposable
{
    /// <summary>
    /// The weights add up to 1, so white and greys keep their brightness. Pure red at amount 1
    /// turns into grey 0.299; amount 0 leaves the colour alone.
    /// </summary>
    const string FragmentSource = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float amount;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(mix(c.rgb, vec3(g), amount), c.a) * fragColor;
}
";
    public readonly Shader shader;
    readonly int locAmount;

    public GreyShader()
    {
        // A null vertex source makes raylib use its default vertex shader, whose outputs are named
        // fragTexCoord and fragColor; the inputs above must keep those names.
        shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        locAmount = Raylib.GetShaderLocation(shader, "amount");
    }

    public void SetAmount(float a) { if (locAmount >= 0) Raylib.SetShaderValue(shader, locAmount, a, ShaderUniformDataType.Float); }

    public void Dispose() { if (shader.Id != 0) Raylib.UnloadShader(shader); }
}
