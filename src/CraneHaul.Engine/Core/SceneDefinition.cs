namespace CraneHaul.Engine.Core;

/// <summary>A scene the runtime can load: its build index, its name and the code that builds it.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);
