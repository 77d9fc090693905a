using System.Numerics;
using RL = Raylib_cs;

namespace Sightline.Engine.Raylib.Rendering;

/// <summary>
/// The surface shader: texture × colour × vertex colour, lit by ambient light plus one
/// directional light with a wrapped Lambert term (so faces turned away keep some shape), plus
/// emission, then linear fog by view depth. Unlit surfaces skip the light through a uniform.
/// Lighting is done per vertex, in the engine's world space: software GL pays for every pixel,
/// and on flat faces (most of a training room) per-vertex light is exact; fog by view depth is
/// linear across a triangle, so interpolating it per vertex is exact too.
/// <para>
/// For the same reason the shader is compiled as variants (<see cref="LitVariant"/>): a software
/// rasterizer runs both sides of a branch on a uniform, so one program with switches would sample
/// a texture for every pixel of an untextured wall and mix fog into surfaces the fog cannot reach.
/// A variant without a part gives exactly what the full shader gives when that part has no effect
/// (white texel, black emission, fog factor clamped to 0). Uniform locations are looked up once, so
/// setting them per draw marshals no strings.
/// </para>
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 uMvp;
        uniform mat4 uNormal;
        uniform vec4 uUvTransform;
        uniform vec4 uColor;
        uniform vec3 uAmbient;
        uniform vec3 uToLight;
        uniform vec3 uLightColor;
        uniform float uLit;
        uniform vec3 uFog;
        #ifdef TEXTURED
        out vec2 vUv;
        #endif
        out vec4 vColor;
        #ifdef FOG
        out float vFog;
        #endif
        void main()
        {
            vec3 n = normalize(mat3(uNormal) * vertexNormal);
            float wrapped = max((dot(n, uToLight) + 0.25) * 0.8, 0.0);
            vec3 light = mix(vec3(1.0), uAmbient + uLightColor * wrapped, uLit);
            vec4 c = uColor * vertexColor;
            vColor = vec4(c.rgb * light, c.a);
        #ifdef TEXTURED
            vUv = vertexTexCoord * uUvTransform.xy + uUvTransform.zw;
        #endif
            gl_Position = uMvp * vec4(vertexPosition, 1.0);
        #ifdef FOG
            vFog = (gl_Position.w - uFog.x) * uFog.y * uFog.z;
        #endif
        }
        """;

    private const string FragmentSource = """
        #ifdef TEXTURED
        in vec2 vUv;
        uniform sampler2D uTexture;
        #endif
        in vec4 vColor;
        #ifdef FOG
        in float vFog;
        uniform vec3 uFogColor;
        #endif
        #ifdef EMISSION
        uniform vec3 uEmission;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 texel = texture(uTexture, vUv);
            vec3 rgb = texel.rgb * vColor.rgb;
            float a = texel.a * vColor.a;
        #else
            vec3 rgb = vColor.rgb;
            float a = vColor.a;
        #endif
        #ifdef EMISSION
            rgb += uEmission;
        #endif
        #ifdef FOG
            rgb = mix(rgb, uFogColor, clamp(vFog, 0.0, 1.0));
        #endif
            finalColor = vec4(rgb, a);
        }
        """;

    private readonly RL.Shader _shader;
    private readonly int _mvp, _normal, _uvTransform, _texture, _color, _emission, _ambient, _toLight, _lightColor, _lit, _fog, _fogColor;

    // The per-draw values the program holds from an earlier draw of this frame: a draw that sets
    // the same bits again makes no GL call. Forgotten at each frame's start, so a frame sets every
    // value it draws with itself and its recording replays on its own.
    private bool _holdsObject, _holdsSampler;
    private Matrix4x4 _heldNormal;
    private Vector4 _heldColor, _heldUv;
    private Vector3 _heldEmission;
    private bool _heldLit;

    /// <summary>Compiles one variant.</summary>
    public LitShader(LitVariant variant)
    {
        string header = "#version 330\n"
            + ((variant & LitVariant.Textured) != 0 ? "#define TEXTURED 1\n" : "")
            + ((variant & LitVariant.Emission) != 0 ? "#define EMISSION 1\n" : "")
            + ((variant & LitVariant.Fog) != 0 ? "#define FOG 1\n" : "");
        _shader = RL.Raylib.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
        IsValid = _shader.Id != 0 && _shader.Id != RL.Rlgl.GetShaderIdDefault();
        Variant = variant;
        _mvp = Loc("uMvp");
        _normal = Loc("uNormal");
        _uvTransform = Loc("uUvTransform");
        _texture = Loc("uTexture");
        _color = Loc("uColor");
        _emission = Loc("uEmission");
        _ambient = Loc("uAmbient");
        _toLight = Loc("uToLight");
        _lightColor = Loc("uLightColor");
        _lit = Loc("uLit");
        _fog = Loc("uFog");
        _fogColor = Loc("uFogColor");
    }

    public LitVariant Variant { get; }

    /// <summary>The camera pass whose scene values this program holds (set by the renderer).</summary>
    public int ScenePass { get; set; } = -1;

    /// <summary>False when the driver rejected the shader (the window then draws no meshes).</summary>
    public bool IsValid { get; }

    /// <summary>Where the calls of this bind go as well (set by the renderer on each bind; null when not recording).</summary>
    public DrawRecording? Recording { get; set; }

    /// <summary>Binds the program; uniforms set afterwards go to it. Its texture unit is set at its first bind of a frame.</summary>
    public void Begin()
    {
        RL.Rlgl.EnableShader(_shader.Id);
        Recording?.EnableShader(_shader.Id);
        if (_texture < 0 || _holdsSampler) return;
        int unit = 0;
        Set(_texture, &unit, RL.ShaderUniformDataType.Int, 1);
        _holdsSampler = true;
    }

    public static void End(DrawRecording? recording)
    {
        RL.Rlgl.DisableShader();
        recording?.DisableShader();
    }

    /// <summary>Per-camera values: lights (engine world space) and fog. The program must be bound.</summary>
    public void SetScene(Vector3 toLight, Vector3 lightColor, Vector3 ambient, bool fog, float fogStart, float fogEnd, Vector3 fogColor)
    {
        SetVec3(_toLight, toLight);
        SetVec3(_lightColor, lightColor);
        SetVec3(_ambient, ambient);
        float range = fogEnd - fogStart;
        if (_fog >= 0) SetVec3(_fog, new Vector3(fogStart, range > 1e-4f ? 1f / range : 1e4f, fog ? 1f : 0f));
        if (_fogColor >= 0) SetVec3(_fogColor, fogColor);
    }

    /// <summary>Per-draw values. Matrices are engine (row-vector) matrices. The program must be bound.</summary>
    public void SetObject(in Matrix4x4 modelViewProjection, in Matrix4x4 inverseModel, Vector4 color, Vector3 emission, Vector4 uvTransform, bool lit)
    {
        // A GL uniform receives the matrix as written by index; GLSL multiplies column vectors, so
        // the engine's v · M becomes Mᵀ · v. The normal matrix (M⁻¹)ᵀ in engine form is transposed
        // once more on the way, i.e. passed as M⁻¹ itself.
        SetMatrix(_mvp, Matrix4x4.Transpose(modelViewProjection));
        // Bit for bit, not ==: −0 and 0 compare equal but are different values to hand the GPU.
        bool held = _holdsObject;
        if (!held || !BitEquality.SameBytes(inverseModel, _heldNormal)) SetMatrix(_normal, inverseModel);
        if (!held || !BitEquality.SameBytes(color, _heldColor)) SetVec4(_color, color);
        if (_emission >= 0 && (!held || !BitEquality.SameBytes(emission, _heldEmission))) SetVec3(_emission, emission);
        if (_uvTransform >= 0 && (!held || !BitEquality.SameBytes(uvTransform, _heldUv))) SetVec4(_uvTransform, uvTransform);
        if (!held || lit != _heldLit) SetFloat(_lit, lit ? 1f : 0f);
        _heldNormal = inverseModel;
        _heldColor = color;
        _heldEmission = emission;
        _heldUv = uvTransform;
        _heldLit = lit;
        _holdsObject = true;
    }

    /// <summary>Forgets the values held from earlier draws (the texture unit too): the next bind and draw set them all (call at each frame's start).</summary>
    public void ForgetHeldValues() => _holdsObject = _holdsSampler = false;

    public void Dispose()
    {
        if (IsValid) RL.Raylib.UnloadShader(_shader);
    }

    private int Loc(string name) => RL.Raylib.GetShaderLocation(_shader, name);

    private void SetFloat(int loc, float v) => Set(loc, &v, RL.ShaderUniformDataType.Float, 1);

    private void SetVec3(int loc, Vector3 v) => Set(loc, &v, RL.ShaderUniformDataType.Vec3, 3);

    private void SetVec4(int loc, Vector4 v) => Set(loc, &v, RL.ShaderUniformDataType.Vec4, 4);

    private void Set(int loc, void* value, RL.ShaderUniformDataType type, int floats)
    {
        RL.Rlgl.SetUniform(loc, value, (int)type, 1);
        Recording?.Uniform(loc, value, (int)type, floats);
    }

    private void SetMatrix(int loc, in Matrix4x4 m)
    {
        RL.Rlgl.SetUniformMatrix(loc, m);
        Recording?.UniformMatrix(loc, m);
    }
}
