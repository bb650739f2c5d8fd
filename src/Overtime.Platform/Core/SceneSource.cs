using Overtime.Platform.Scenes;

namespace Overtime.Platform.Core;

/// <summary>Builds a scene's objects by name.</summary>
public interface ISceneSource
{
    /// <summary>Fills the empty scene with its objects; throws <see cref="SceneDataException"/> on bad data.</summary>
    void Build(string name, Scene scene);
}

/// <summary>A scene source made of code, for tests and tools.</summary>
public sealed class DelegateSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = [];

    public DelegateSceneSource Add(string name, Action<Scene> build)
    {
        _builders[name] = build;
        return this;
    }

    public void Build(string name, Scene scene)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            throw new SceneDataException($"no scene named '{name}'");
        }
        build(scene);
    }
}
