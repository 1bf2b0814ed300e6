namespace Pinvale.Engine;

/// <summary>
/// Scenes by name. A scene is the set of root objects its builder makes. Loading replaces the current scene
/// at the end of the frame: every root not marked <see cref="SceneObject.SurvivesSceneLoad"/> is destroyed,
/// the physics world starts afresh, and the builder runs with hooks held back until it is done. A built scene's
/// wiring is then checked (<see cref="WiringCheck"/>), and its static objects are merged once its first frame is drawn (<see cref="StaticBatches"/>).
/// </summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly Dictionary<string, Action<Runtime>> builders = new(StringComparer.Ordinal);
    string? pending;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    /// <summary>The name of the scene loaded last, or the empty text before the first load.</summary>
    public string ActiveScene { get; private set; } = "";

    /// <summary>The scene the game starts in.</summary>
    public string? StartupScene { get; set; }

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? Loaded;

    public IReadOnlyCollection<string> Names => builders.Keys;

    public bool Exists(string name) => builders.ContainsKey(name);

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string name, Action<Runtime> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        builders[name] = builder;
    }

    /// <summary>Asks for <paramref name="name"/> to replace the current scene at the end of this frame. An unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            runtime.Log.Error($"No scene named '{name}'.");
            return;
        }
        pending = name;
    }

    /// <summary>Loads a scene at once (start-up, tests). Not for use inside a frame.</summary>
    public void LoadNow(string name)
    {
        Load(name);
        ApplyPendingLoad();
    }

    public bool IsLoadPending => pending != null;

    internal void ApplyPendingLoad()
    {
        if (pending is null) return;
        string name = pending;
        pending = null;
        runtime.ClearScene();
        runtime.Physics.Clear();
        ActiveScene = name;
        runtime.Build(() => builders[name](runtime));
        WiringCheck.Report(runtime, name);
        runtime.StaticBatches.SceneLoaded();
        runtime.Log.Info($"Scene '{name}' loaded.");
        Loaded?.Invoke(name);
    }
}
