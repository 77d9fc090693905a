using System.Numerics;
using RL = Raylib_cs;

namespace Sightline.Engine.Raylib.Rendering;

/// <summary>
/// The raylib / rlgl calls the window's renderers make for drawing, passed straight through and,
/// while a <see cref="Recording"/> is attached, written into it as well, so a frame can be replayed
/// without the engine (the frame benchmark's reference). One instance is shared by every renderer
/// of a window; with no recording attached each call costs one null check more than calling rlgl.
/// </summary>
public sealed unsafe class RlglCalls
{
    /// <summary>The recording the calls go into as well; null when not recording.</summary>
    public DrawRecording? Recording { get; set; }

    /// <summary>Notes in the recording that the 3D scene's drawing starts here (no call is made).</summary>
    public void MarkSceneStart() => Recording?.MarkSceneStart();

    /// <summary>Notes in the recording that the UI's drawing starts here (no call is made).</summary>
    public void MarkUiStart() => Recording?.MarkUiStart();

    public void Flush()
    {
        RL.Rlgl.DrawRenderBatchActive();
        Recording?.Flush();
    }

    public void ClearAll(RL.Color color)
    {
        FrameClear.All(color);
        Recording?.ClearAll(color);
    }

    public void ClearDepth()
    {
        FrameClear.DepthOnly();
        Recording?.ClearDepth();
    }

    public void Projection(in Matrix4x4 m)
    {
        RL.Rlgl.SetMatrixProjection(m);
        Recording?.Projection(m);
    }

    public void ModelView(in Matrix4x4 m)
    {
        RL.Rlgl.SetMatrixModelView(m);
        Recording?.ModelView(m);
    }

    public void DepthTest(bool on)
    {
        if (on) RL.Rlgl.EnableDepthTest(); else RL.Rlgl.DisableDepthTest();
        Recording?.DepthTest(on);
    }

    public void DepthMask(bool on)
    {
        if (on) RL.Rlgl.EnableDepthMask(); else RL.Rlgl.DisableDepthMask();
        Recording?.DepthMask(on);
    }

    public void ColorBlend(bool on)
    {
        if (on) RL.Rlgl.EnableColorBlend(); else RL.Rlgl.DisableColorBlend();
        Recording?.ColorBlend(on);
    }

    public void BackfaceCulling(bool on)
    {
        if (on) RL.Rlgl.EnableBackfaceCulling(); else RL.Rlgl.DisableBackfaceCulling();
        Recording?.BackfaceCulling(on);
    }

    public void CullFace(int face)
    {
        RL.Rlgl.SetCullFace(face);
        Recording?.CullFace(face);
    }

    public void SetTexture(uint id)
    {
        RL.Rlgl.SetTexture(id);
        Recording?.SetTexture(id);
    }

    public void ActiveTextureSlot(int slot)
    {
        RL.Rlgl.ActiveTextureSlot(slot);
        Recording?.ActiveTextureSlot(slot);
    }

    public void EnableTexture(uint id)
    {
        RL.Rlgl.EnableTexture(id);
        Recording?.EnableTexture(id);
    }

    public void Begin(int mode)
    {
        RL.Rlgl.Begin(mode);
        Recording?.Begin(mode);
    }

    public void End()
    {
        RL.Rlgl.End();
        Recording?.End();
    }

    public void Color(byte r, byte g, byte b, byte a)
    {
        RL.Rlgl.Color4ub(r, g, b, a);
        Recording?.Color(r, g, b, a);
    }

    public void TexCoord(float u, float v)
    {
        RL.Rlgl.TexCoord2f(u, v);
        Recording?.TexCoord(u, v);
    }

    public void Vertex2(float x, float y)
    {
        RL.Rlgl.Vertex2f(x, y);
        Recording?.Vertex2(x, y);
    }

    public void Vertex3(float x, float y, float z)
    {
        RL.Rlgl.Vertex3f(x, y, z);
        Recording?.Vertex3(x, y, z);
    }

    public void Scissor(int x, int y, int width, int height)
    {
        RL.Raylib.BeginScissorMode(x, y, width, height);
        Recording?.Scissor(x, y, width, height);
    }

    public void EndScissor()
    {
        RL.Raylib.EndScissorMode();
        Recording?.EndScissor();
    }

    public void ShaderMode(RL.Shader shader)
    {
        RL.Raylib.BeginShaderMode(shader);
        Recording?.ShaderMode(shader);
    }

    public void EndShaderMode()
    {
        RL.Raylib.EndShaderMode();
        Recording?.EndShaderMode();
    }
}
