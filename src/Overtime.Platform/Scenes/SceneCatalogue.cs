namespace Overtime.Platform.Scenes;

/// <summary>The scene names the game may load, exactly as written.</summary>
public sealed class SceneCatalogue(IReadOnlyList<string> names)
{
    public IReadOnlyList<string> Names { get; } = names;

    public bool Contains(string name)
    {
        foreach (var n in Names)
        {
            if (string.Equals(n, name, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>Builds a scene's objects by name.</summary>
public interface ISceneSource
{
    /// <summary>Fills the empty scene with its objects; throws <see cref="SceneDataException"/> on bad data.</summary>
    void Build(string name, Core.Scene scene);
}

/// <summary>A scene file that cannot be used, with a message naming the file, the object and the field.</summary>
public sealed class SceneDataException(string message) : Exception(message);

/// <summary>A scene source made of code, for tests and tools.</summary>
public sealed class DelegateSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Core.Scene>> _builders = [];

    public DelegateSceneSource Add(string name, Action<Core.Scene> build)
    {
        _builders[name] = build;
        return this;
    }

    public void Build(string name, Core.Scene scene)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            throw new SceneDataException($"no scene named '{name}'");
        }
        build(scene);
    }
}
