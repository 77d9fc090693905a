/*
 * Draws a fixed scene with raylib for a set number of frames, then prints one line of memory
 * figures. Shader, mesh and constant uniforms are set up once, and the loop changes only what
 * differs per cube. Status reads the kernel's counters from /proc/self/status, so the run needs
 * Linux.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The same window, shader, meshes, rectangles and text as floor.c, for as many frames, then this
// process's VmHWM. usage: MemoryFloor [FRAMES [SCREENSHOT.png]]
int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "memory floor");
// Read before audio, shader and mesh exist, so it covers the window and runtime alone.
long afterWindow = Status("VmRSS");
Raylib.InitAudioDevice();

Shader lit = Raylib.LoadShaderFromMemory(LitSource.Vertex, LitSource.Fragment);
int mvp = Raylib.GetShaderLocation(lit, "uMvp"), normal = Raylib.GetShaderLocation(lit, "uNormal");
Mesh cube = Raylib.GenMeshCube(1, 1, 1);
Material material = Raylib.LoadMaterialDefault();
material.Shader = lit;
Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "uUvTransform"), new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "uAmbient"), new Vector3(0.3f, 0.3f, 0.35f), ShaderUniformDataType.Vec3);
Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "uToLight"), new Vector3(0.3f, 0.8f, -0.5f), ShaderUniformDataType.Vec3);
Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "uLightColor"), new Vector3(0.9f, 0.9f, 0.85f), ShaderUniformDataType.Vec3);
Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "uLit"), 1f, ShaderUniformDataType.Float);
// The cubes' matrices keep w at 1, so fog comes to (1 - 2) * 0.1 * 1 = -0.1, which clamps to none;
// the shader still computes it.
Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "uFog"), new Vector3(2, 0.1f, 1), ShaderUniformDataType.Vec3);
Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "uFogColor"), new Vector3(0.5f, 0.55f, 0.6f), ShaderUniformDataType.Vec3);
Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "uEmission"), Vector3.Zero, ShaderUniformDataType.Vec3);
int color = Raylib.GetShaderLocation(lit, "uColor");

for (int frame = 0; frame < frames; frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(24, 28, 36, 255));
    // Batched 2D shapes are drawn with the state in force at the flush, so the batch is emptied
    // before depth testing goes on.
    Rlgl.DrawRenderBatchActive();
    Rlgl.EnableDepthTest();
    for (int i = 0; i < 4; i++)
    {
        // c and s * 16 / 9 serve as cosine 0.8 and the height correction for a 1280x720 window; t
        // is the sine, 0.6. Cubes sit at x = -0.6, -0.2, 0.2 and 0.6.
        float s = 0.2f, c = 0.8f, t = 0.6f;
        // Raylib's Matrix4x4 convention: M41..M43 hold nothing, translation sits in M14, M24, M34.
        var m = new Matrix4x4(s * c, 0, s * t, -0.6f + 0.4f * i, 0, s * 16 / 9f, 0, 0.2f, -s * t * 0.5f, 0, s * c * 0.5f, 0.5f, 0, 0, 0, 1);
        // Set by hand because raylib fills in only uniforms it knows by its own names; the
        // identity passed to DrawMesh therefore moves nothing.
        Raylib.SetShaderValueMatrix(lit, mvp, m);
        Raylib.SetShaderValueMatrix(lit, normal, Matrix4x4.Identity);
        Raylib.SetShaderValue(lit, color, new Vector4(0.4f + 0.15f * i, 0.6f, 0.9f - 0.15f * i, 1), ShaderUniformDataType.Vec4);
        Raylib.DrawMesh(cube, material, Matrix4x4.Identity);
    }
    Rlgl.DisableDepthTest();
    Raylib.DrawRectangle(40, 560, 360, 90, new Color(40, 120, 220, 230));
    Raylib.DrawRectangle(440, 560, 360, 90, new Color(60, 60, 70, 230));
    Raylib.DrawText("Sightline memory floor", 60, 590, 30, Color.White);
    if (frame == frames - 1 && args.Length > 1)
    {
        // Rectangles and text are still in the batch, so they must be flushed to appear in the
        // image, and before EndDrawing swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        Raylib.TakeScreenshot(args[1]);
    }
    Raylib.EndDrawing();
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"audio={(Raylib.IsAudioDeviceReady() ? 1 : 0)} rss_after_window_mb={afterWindow / 1024.0:F1} rss_anon_mb={Status("RssAnon") / 1024.0:F1} rss_file_mb={Status("RssFile") / 1024.0:F1} peak_rss_mb={Status("VmHWM") / 1024.0:F1} managed_heap_mb={GC.GetTotalMemory(false) / 1048576.0:F1}"));
Raylib.CloseWindow();

static long Status(string key)
{
    // "VmRSS:   2048 kB" yields 2048: the key and colon are skipped, then padding and the unit
    // trimmed. A missing key gives 0.
    foreach (string line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith(key + ":", StringComparison.Ordinal))
            return long.Parse(line.AsSpan(key.Length + 1).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
    return 0;
}
