using Overtime.Platform.Scenes;

namespace Overtime.Platform.Core;

/// <summary>Loads scenes by name (the switch happens at the end of the frame) and ends the application.</summary>
public sealed class SceneDirector
{
    private readonly Engine _engine;
    private readonly ISceneSource _source;
    private string? _pending;

    internal SceneDirector(Engine engine, SceneCatalogue catalogue, ISceneSource source)
    {
        _engine = engine;
        Catalogue = catalogue;
        _source = source;
    }

    public SceneCatalogue Catalogue { get; }

    public string? PendingLoad => _pending;

    /// <summary>Number of scene switches so far.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Requests a load in single-scene mode; the last request of a frame wins.</summary>
    public void Load(string name)
    {
        if (!Catalogue.Contains(name))
        {
            _engine.Log.Error($"scene '{name}' is not in the catalogue; staying in '{_engine.Scene.Name}'");
            return;
        }
        _pending = name;
    }

    public void Quit()
    {
        if (!_engine.Platform.QuitRequested)
        {
            _engine.Platform.QuitRequested = true;
            _engine.Log.Engine("quit");
        }
    }

    /// <summary>Loads a scene at once, outside the frame loop (start-up and tests).</summary>
    public bool LoadNow(string name)
    {
        if (!Catalogue.Contains(name))
        {
            _engine.Log.Error($"scene '{name}' is not in the catalogue");
            return false;
        }
        _pending = name;
        return ApplyPending();
    }

    internal bool ApplyPending()
    {
        if (_pending is null)
        {
            return false;
        }
        string name = _pending;
        _pending = null;
        var old = _engine.Scene;
        var next = new Scene(_engine, name);
        try
        {
            _source.Build(name, next);
        }
        catch (SceneDataException ex)
        {
            _engine.Log.Error($"scene '{name}' could not be loaded: {ex.Message}");
            return false;
        }
        old.Unload(next);
        _engine.Scene = next;
        LoadCount++;
        _engine.Log.Engine("scene: " + name);
        next.Begin();
        return true;
    }
}
