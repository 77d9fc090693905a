namespace Sightline.Engine;

/// <summary>A scene built in code: its build index, name and builder.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<GameHost> Build);
