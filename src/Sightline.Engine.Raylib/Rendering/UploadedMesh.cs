namespace Sightline.Engine.Raylib.Rendering;

/// <summary>What drawing a mesh's GPU copy needs: its vertex array, the index or vertex count, and whether it is indexed.</summary>
internal readonly record struct UploadedMesh(uint Vao, int Count, bool Indexed);
