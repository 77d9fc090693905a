// The least a raylib program that draws what the lobby draws keeps resident on this machine: the
// same 1280x720 resizable window, audio opened, one program of the engine's lit surface shader
// (every part on), a few indexed meshes drawn with it through vertex arrays, UI rectangles and a
// line of text, for as many frames as the benchmark runs. It prints its own VmHWM at the end, so
// the difference to the game's peak is what the game adds on top of the GL stack.
//
// Built against the libraylib.so the game ships (no header is needed: the few declarations are
// below, for raylib 5.5's ABI). See run.sh.
#include <stdbool.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

typedef struct { unsigned char r, g, b, a; } Color;
typedef struct { float m0, m4, m8, m12, m1, m5, m9, m13, m2, m6, m10, m14, m3, m7, m11, m15; } Matrix;
typedef struct { unsigned int id; int *locs; } Shader;

void SetTraceLogLevel(int level);
void SetConfigFlags(unsigned int flags);
void InitWindow(int width, int height, const char *title);
void CloseWindow(void);
void InitAudioDevice(void);
bool IsAudioDeviceReady(void);
void CloseAudioDevice(void);
void BeginDrawing(void);
void EndDrawing(void);
void ClearBackground(Color color);
void DrawRectangle(int x, int y, int width, int height, Color color);
void DrawText(const char *text, int x, int y, int size, Color color);
void TakeScreenshot(const char *fileName);
Shader LoadShaderFromMemory(const char *vs, const char *fs);
int GetShaderLocation(Shader shader, const char *name);
unsigned int rlLoadVertexArray(void);
bool rlEnableVertexArray(unsigned int id);
void rlDisableVertexArray(void);
unsigned int rlLoadVertexBuffer(const void *data, int size, bool dynamic);
unsigned int rlLoadVertexBufferElement(const void *data, int size, bool dynamic);
void rlSetVertexAttribute(unsigned int index, int components, int type, bool normalized, int stride, int offset);
void rlEnableVertexAttribute(unsigned int index);
void rlDrawVertexArrayElements(int offset, int count, const void *buffer);
void rlEnableShader(unsigned int id);
void rlDisableShader(void);
void rlSetUniform(int location, const void *value, int type, int count);
void rlSetUniformMatrix(int location, Matrix m);
void rlDrawRenderBatchActive(void);
void rlEnableDepthTest(void);
void rlDisableDepthTest(void);
void rlActiveTextureSlot(int slot);
void rlEnableTexture(unsigned int id);
void rlDisableTexture(void);
unsigned int rlGetTextureIdDefault(void);

#define LOG_WARNING 4
#define FLAG_WINDOW_RESIZABLE 0x00000004
#define RL_FLOAT 0x1406
#define RL_UNSIGNED_BYTE 0x1401
#define UNIFORM_FLOAT 0
#define UNIFORM_VEC3 2
#define UNIFORM_VEC4 3
#define UNIFORM_INT 4

static const char *Vertex =
    "#version 330\n#define TEXTURED 1\n#define EMISSION 1\n#define FOG 1\n"
    "in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;\n"
    "uniform mat4 uMvp; uniform mat4 uNormal; uniform vec4 uUvTransform; uniform vec4 uColor;\n"
    "uniform vec3 uAmbient; uniform vec3 uToLight; uniform vec3 uLightColor; uniform float uLit; uniform vec3 uFog;\n"
    "out vec2 vUv; out vec4 vColor; out float vFog;\n"
    "void main() {\n"
    "  vec3 n = normalize(mat3(uNormal) * vertexNormal);\n"
    "  float wrapped = max((dot(n, uToLight) + 0.25) * 0.8, 0.0);\n"
    "  vec3 light = mix(vec3(1.0), uAmbient + uLightColor * wrapped, uLit);\n"
    "  vec4 c = uColor * vertexColor; vColor = vec4(c.rgb * light, c.a);\n"
    "  vUv = vertexTexCoord * uUvTransform.xy + uUvTransform.zw;\n"
    "  gl_Position = uMvp * vec4(vertexPosition, 1.0);\n"
    "  vFog = (gl_Position.w - uFog.x) * uFog.y * uFog.z;\n"
    "}\n";

static const char *Fragment =
    "#version 330\n"
    "in vec2 vUv; uniform sampler2D uTexture; in vec4 vColor; in float vFog; uniform vec3 uFogColor; uniform vec3 uEmission;\n"
    "out vec4 finalColor;\n"
    "void main() {\n"
    "  vec4 texel = texture(uTexture, vUv);\n"
    "  vec3 rgb = texel.rgb * vColor.rgb + uEmission;\n"
    "  rgb = mix(rgb, uFogColor, clamp(vFog, 0.0, 1.0));\n"
    "  finalColor = vec4(rgb, texel.a * vColor.a);\n"
    "}\n";

// A cube of 24 vertices (flat faces) and 36 indices, half a unit across.
static unsigned int LoadCube(void)
{
    static const float face[6][3] = { { 1, 0, 0 }, { -1, 0, 0 }, { 0, 1, 0 }, { 0, -1, 0 }, { 0, 0, 1 }, { 0, 0, -1 } };
    float pos[24 * 3], nrm[24 * 3], uv[24 * 2];
    unsigned int col[24];
    unsigned short idx[36];
    for (int f = 0; f < 6; f++)
    {
        const float *n = face[f];
        // Two axes across the face.
        float u[3] = { n[1] != 0 || n[2] != 0, n[0] != 0, 0 };
        float v[3] = { n[1] * u[2] - n[2] * u[1], n[2] * u[0] - n[0] * u[2], n[0] * u[1] - n[1] * u[0] };
        for (int k = 0; k < 4; k++)
        {
            float su = (k == 1 || k == 2) ? 0.5f : -0.5f, sv = (k >= 2) ? 0.5f : -0.5f;
            int i = f * 4 + k;
            for (int a = 0; a < 3; a++)
            {
                pos[i * 3 + a] = n[a] * 0.5f + u[a] * su + v[a] * sv;
                nrm[i * 3 + a] = n[a];
            }
            uv[i * 2] = su + 0.5f;
            uv[i * 2 + 1] = sv + 0.5f;
            col[i] = 0xFFFFFFFFu;
        }
        unsigned short b = (unsigned short)(f * 4);
        unsigned short tri[6] = { b, (unsigned short)(b + 1), (unsigned short)(b + 2), b, (unsigned short)(b + 2), (unsigned short)(b + 3) };
        memcpy(idx + f * 6, tri, sizeof tri);
    }
    unsigned int vao = rlLoadVertexArray();
    rlEnableVertexArray(vao);
    rlLoadVertexBuffer(pos, sizeof pos, false);
    rlSetVertexAttribute(0, 3, RL_FLOAT, false, 0, 0);
    rlEnableVertexAttribute(0);
    rlLoadVertexBuffer(uv, sizeof uv, false);
    rlSetVertexAttribute(1, 2, RL_FLOAT, false, 0, 0);
    rlEnableVertexAttribute(1);
    rlLoadVertexBuffer(nrm, sizeof nrm, false);
    rlSetVertexAttribute(2, 3, RL_FLOAT, false, 0, 0);
    rlEnableVertexAttribute(2);
    rlLoadVertexBuffer(col, sizeof col, false);
    rlSetVertexAttribute(3, 4, RL_UNSIGNED_BYTE, true, 0, 0);
    rlEnableVertexAttribute(3);
    rlLoadVertexBufferElement(idx, sizeof idx, false);
    rlDisableVertexArray();
    return vao;
}

static long StatusKb(const char *key)
{
    FILE *f = fopen("/proc/self/status", "r");
    char line[256];
    long kb = 0;
    size_t n = strlen(key);
    while (f && fgets(line, sizeof line, f))
        if (strncmp(line, key, n) == 0 && line[n] == ':') { kb = atol(line + n + 1); break; }
    if (f) fclose(f);
    return kb;
}

// usage: floor [FRAMES [SCREENSHOT.png]]
int main(int argc, char **argv)
{
    int frames = argc > 1 ? atoi(argv[1]) : 600;
    SetTraceLogLevel(LOG_WARNING);
    SetConfigFlags(FLAG_WINDOW_RESIZABLE);
    InitWindow(1280, 720, "memory floor");
    long afterWindow = StatusKb("VmRSS");
    InitAudioDevice();

    Shader lit = LoadShaderFromMemory(Vertex, Fragment);
    int mvp = GetShaderLocation(lit, "uMvp"), normal = GetShaderLocation(lit, "uNormal");
    int uvTransform = GetShaderLocation(lit, "uUvTransform"), color = GetShaderLocation(lit, "uColor");
    int ambient = GetShaderLocation(lit, "uAmbient"), toLight = GetShaderLocation(lit, "uToLight");
    int lightColor = GetShaderLocation(lit, "uLightColor"), litOn = GetShaderLocation(lit, "uLit");
    int fog = GetShaderLocation(lit, "uFog"), fogColor = GetShaderLocation(lit, "uFogColor");
    int emission = GetShaderLocation(lit, "uEmission"), texture = GetShaderLocation(lit, "uTexture");
    unsigned int cube = LoadCube();

    for (int frame = 0; frame < frames; frame++)
    {
        BeginDrawing();
        ClearBackground((Color){ 24, 28, 36, 255 });
        rlDrawRenderBatchActive();
        rlEnableDepthTest();
        rlEnableShader(lit.id);
        int unit = 0;
        float one = 1.0f, uvT[4] = { 1, 1, 0, 0 }, amb[3] = { 0.3f, 0.3f, 0.35f }, dir[3] = { 0.3f, 0.8f, -0.5f };
        float light[3] = { 0.9f, 0.9f, 0.85f }, fogV[3] = { 2, 0.1f, 1 }, fogC[3] = { 0.5f, 0.55f, 0.6f }, emit[3] = { 0, 0, 0 };
        rlSetUniform(texture, &unit, UNIFORM_INT, 1);
        rlActiveTextureSlot(0);
        rlEnableTexture(rlGetTextureIdDefault());
        rlSetUniform(ambient, amb, UNIFORM_VEC3, 1);
        rlSetUniform(toLight, dir, UNIFORM_VEC3, 1);
        rlSetUniform(lightColor, light, UNIFORM_VEC3, 1);
        rlSetUniform(fog, fogV, UNIFORM_VEC3, 1);
        rlSetUniform(fogColor, fogC, UNIFORM_VEC3, 1);
        rlSetUniform(emission, emit, UNIFORM_VEC3, 1);
        rlSetUniform(uvTransform, uvT, UNIFORM_VEC4, 1);
        rlSetUniform(litOn, &one, UNIFORM_FLOAT, 1);
        for (int i = 0; i < 4; i++)
        {
            // A tilted cube in clip space, one quarter of the screen across.
            float s = 0.2f, c = 0.8f, t = 0.6f;
            Matrix m = { s * c, 0, s * t, -0.6f + 0.4f * i, 0, s * 16 / 9.0f, 0, 0.2f, -s * t * 0.5f, 0, s * c * 0.5f, 0.5f, 0, 0, 0, 1 };
            Matrix id = { 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1 };
            float tint[4] = { 0.4f + 0.15f * i, 0.6f, 0.9f - 0.15f * i, 1 };
            rlSetUniformMatrix(mvp, m);
            rlSetUniformMatrix(normal, id);
            rlSetUniform(color, tint, UNIFORM_VEC4, 1);
            rlEnableVertexArray(cube);
            rlDrawVertexArrayElements(0, 36, NULL);
            rlDisableVertexArray();
        }
        rlDisableTexture();
        rlDisableShader();
        rlDisableDepthTest();
        DrawRectangle(40, 560, 360, 90, (Color){ 40, 120, 220, 230 });
        DrawRectangle(440, 560, 360, 90, (Color){ 60, 60, 70, 230 });
        DrawText("Sightline memory floor", 60, 590, 30, (Color){ 255, 255, 255, 255 });
        // A screenshot of the last frame, when asked, shows that it drew what it should.
        if (frame == frames - 1 && argc > 2)
        {
            rlDrawRenderBatchActive();
            TakeScreenshot(argv[2]);
        }
        EndDrawing();
    }
    printf("audio=%d rss_after_window_mb=%.1f rss_anon_mb=%.1f rss_file_mb=%.1f peak_rss_mb=%.1f\n",
           IsAudioDeviceReady() ? 1 : 0, afterWindow / 1024.0, StatusKb("RssAnon") / 1024.0, StatusKb("RssFile") / 1024.0,
           StatusKb("VmHWM") / 1024.0);
    fflush(stdout);
    CloseAudioDevice();
    CloseWindow();
    return 0;
}
