using System.Numerics;
using RL = Raylib_cs;

namespace Sightline.Engine.Raylib.Rendering;

/// <summary>
/// The one surface shader: texture × colour × vertex colour, lit by ambient light plus one
/// directional light with a wrapped Lambert term (so faces turned away keep some shape), plus
/// emission, then linear distance fog. Unlit surfaces skip the lighting through a uniform. All
/// lighting happens in the engine's world space; only the projection sees the GL frame.
/// Uniform locations are looked up once, so setting them per draw marshals no strings.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 uMvp;
        uniform mat4 uModel;
        uniform mat4 uNormal;
        uniform vec4 uUvTransform;
        uniform vec3 uEye;
        out vec2 vUv;
        out vec3 vNormal;
        out vec4 vColor;
        out vec3 vToEye;
        void main()
        {
            vec4 world = uModel * vec4(vertexPosition, 1.0);
            vToEye = uEye - world.xyz;
            vNormal = mat3(uNormal) * vertexNormal;
            vUv = vertexTexCoord * uUvTransform.xy + uUvTransform.zw;
            vColor = vertexColor;
            gl_Position = uMvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 vUv;
        in vec3 vNormal;
        in vec4 vColor;
        in vec3 vToEye;
        uniform sampler2D uTexture;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform vec3 uAmbient;
        uniform vec3 uToLight;
        uniform vec3 uLightColor;
        uniform float uLit;
        uniform vec3 uFog;
        uniform vec3 uFogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(uTexture, vUv) * uColor * vColor;
            float wrapped = max((dot(normalize(vNormal), uToLight) + 0.25) * 0.8, 0.0);
            vec3 light = mix(vec3(1.0), uAmbient + uLightColor * wrapped, uLit);
            vec3 rgb = base.rgb * light + uEmission;
            float fog = clamp((length(vToEye) - uFog.x) * uFog.y, 0.0, 1.0) * uFog.z;
            finalColor = vec4(mix(rgb, uFogColor, fog), base.a);
        }
        """;

    private readonly RL.Shader _shader;
    private readonly int _mvp, _model, _normal, _uvTransform, _eye, _texture, _color, _emission, _ambient, _toLight, _lightColor, _lit, _fog, _fogColor;

    public LitShader()
    {
        _shader = RL.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = _shader.Id != 0 && _shader.Id != RL.Rlgl.GetShaderIdDefault();
        _mvp = Loc("uMvp");
        _model = Loc("uModel");
        _normal = Loc("uNormal");
        _uvTransform = Loc("uUvTransform");
        _eye = Loc("uEye");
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

    /// <summary>False when the driver rejected the shader (the window then draws no meshes).</summary>
    public bool IsValid { get; }

    public void Begin()
    {
        RL.Rlgl.EnableShader(_shader.Id);
        int unit = 0;
        RL.Rlgl.SetUniform(_texture, &unit, (int)RL.ShaderUniformDataType.Int, 1);
    }

    public static void End() => RL.Rlgl.DisableShader();

    /// <summary>Per-camera values: eye position, lights and fog (engine world space).</summary>
    public void SetScene(Vector3 eye, Vector3 toLight, Vector3 lightColor, Vector3 ambient, bool fog, float fogStart, float fogEnd, Vector3 fogColor)
    {
        SetVec3(_eye, eye);
        SetVec3(_toLight, toLight);
        SetVec3(_lightColor, lightColor);
        SetVec3(_ambient, ambient);
        float range = fogEnd - fogStart;
        SetVec3(_fog, new Vector3(fogStart, range > 1e-4f ? 1f / range : 1e4f, fog ? 1f : 0f));
        SetVec3(_fogColor, fogColor);
    }

    /// <summary>Per-draw values. Matrices are engine (row-vector) matrices; the GL side gets their transposes.</summary>
    public void SetObject(in Matrix4x4 model, in Matrix4x4 modelViewProjection, in Matrix4x4 inverseModel, Vector4 color, Vector3 emission, Vector4 uvTransform, bool lit)
    {
        // A GL uniform receives the matrix as written by index; GLSL multiplies column vectors, so
        // the engine's v · M becomes Mᵀ · v. The normal matrix (M⁻¹)ᵀ in engine form is M⁻¹ transposed
        // once more, i.e. passed as M⁻¹ itself.
        RL.Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(modelViewProjection));
        RL.Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(model));
        RL.Rlgl.SetUniformMatrix(_normal, inverseModel);
        SetVec4(_color, color);
        SetVec3(_emission, emission);
        SetVec4(_uvTransform, uvTransform);
        float l = lit ? 1f : 0f;
        RL.Rlgl.SetUniform(_lit, &l, (int)RL.ShaderUniformDataType.Float, 1);
    }

    public void Dispose()
    {
        if (_shader.Id != 0 && _shader.Id != RL.Rlgl.GetShaderIdDefault()) RL.Raylib.UnloadShader(_shader);
    }

    private int Loc(string name) => RL.Raylib.GetShaderLocation(_shader, name);

    private static void SetVec3(int loc, Vector3 v) => RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Vec3, 1);

    private static void SetVec4(int loc, Vector4 v) => RL.Rlgl.SetUniform(loc, &v, (int)RL.ShaderUniformDataType.Vec4, 1);
}
