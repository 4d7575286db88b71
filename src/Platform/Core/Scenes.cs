namespace Rickshaw.Platform;

/// <summary>A scene as components see it: its name and index.</summary>
public readonly record struct SceneInfo(string name, int buildIndex)
{
    public bool IsValid => buildIndex >= 0;
}

/// <summary>The scenes a game knows, by name and index, each with the code that builds it.</summary>
public sealed class SceneRegistry
{
    private readonly List<(string Name, Action Build)> _scenes = new();

    public int Count => _scenes.Count;

    /// <summary>Registers (or replaces) a scene builder; the first registered is index 0.</summary>
    public SceneRegistry Add(string name, Action build)
    {
        var i = IndexOf(name);
        if (i >= 0) _scenes[i] = (name, build);
        else _scenes.Add((name, build));
        return this;
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < _scenes.Count; i++)
            if (_scenes[i].Name == name) return i;
        return -1;
    }

    public bool Contains(string name) => IndexOf(name) >= 0;
    public string NameAt(int index) => _scenes[index].Name;
    public IEnumerable<string> Names => _scenes.Select(s => s.Name);
    internal Action BuilderAt(int index) => _scenes[index].Build;
}

public sealed partial class Engine
{
    private int _pendingLoad = -1;

    /// <summary>The active scene; index -1 before the first load.</summary>
    public SceneInfo ActiveScene { get; private set; } = new("", -1);

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<SceneInfo>? SceneLoaded;

    /// <summary>Asks for a scene by name; it loads at the start of the next frame. An unknown name is logged and ignored.</summary>
    public bool RequestLoad(string name)
    {
        var i = SceneRegistry.IndexOf(name);
        if (i < 0)
        {
            Log.Error($"Scene '{name}' is not registered; known scenes: {string.Join(", ", SceneRegistry.Names)}");
            return false;
        }
        _pendingLoad = i;
        return true;
    }

    public bool RequestLoad(int index)
    {
        if (index < 0 || index >= SceneRegistry.Count)
        {
            Log.Error($"Scene index {index} is out of range (0..{SceneRegistry.Count - 1})");
            return false;
        }
        _pendingLoad = index;
        return true;
    }

    /// <summary>True while a load asked for this frame has not happened yet.</summary>
    public bool LoadPending => _pendingLoad >= 0;

    private void ApplyPendingLoad()
    {
        if (_pendingLoad < 0) return;
        var i = _pendingLoad;
        _pendingLoad = -1;
        LoadNow(i);
    }

    /// <summary>Replaces the current scene at once (the host's first load; components use <see cref="Scenes.LoadScene(string)"/>).</summary>
    public void LoadNow(int index)
    {
        // Tear down everything that does not survive loads.
        foreach (var go in _objects.ToArray())
        {
            if (!ReferenceEquals(go.transform.parent, null) || go.SurvivesLoads || go.DestroyRequested) continue;
            RequestDestroy(go);
        }
        ProcessDestroys();
        foreach (var m in _modules) m.SceneUnloaded();
        RenderSettings = new RenderSettings();
        ActiveScene = new SceneInfo(SceneRegistry.NameAt(index), index);
        Time.MarkLevelLoaded();
        using (DeferActivation())
        {
            try { SceneRegistry.BuilderAt(index)(); }
            catch (Exception e)
            {
                ExceptionCount++;
                Log.Exception(e, $"building scene '{ActiveScene.name}'");
            }
        }
        SceneLoaded?.Invoke(ActiveScene);
    }

    public void LoadNow(string name)
    {
        var i = SceneRegistry.IndexOf(name);
        if (i < 0) throw new ArgumentException($"unknown scene '{name}'", nameof(name));
        LoadNow(i);
    }
}

/// <summary>Scene loading for components.</summary>
public static class Scenes
{
    /// <summary>Loads the named scene at the start of the next frame.</summary>
    public static void LoadScene(string name) => Engine.Require().RequestLoad(name);
    public static void LoadScene(int index) => Engine.Require().RequestLoad(index);
    public static SceneInfo GetActiveScene() => Engine.Require().ActiveScene;
    public static string ActiveSceneName => Engine.Require().ActiveScene.name;
    public static int sceneCountInBuildSettings => Engine.Require().SceneRegistry.Count;
}
