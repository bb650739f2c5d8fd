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

/// <summary>A scene file that cannot be used, with a message naming the file, the object and the field.</summary>
public sealed class SceneDataException(string message) : Exception(message);
