namespace Engine.Core;

/// <summary>Something that can fill the world with a scene's objects (a scene file, or code in tests).</summary>
public interface ISceneSource
{
    string Name { get; }
    void Build(Runtime runtime);
}

/// <summary>A scene built by code.</summary>
public sealed class CodeScene(string name, Action<Runtime> build) : ISceneSource
{
    public string Name { get; } = name;
    public void Build(Runtime runtime) => build(runtime);
}

/// <summary>The build list of scenes by position, and loading (deferred to the end of the frame).</summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly List<ISceneSource> buildList = new();
    private int? pendingLoad;
    private int loadCounter;

    internal SceneManager(Runtime runtime) { this.runtime = runtime; }

    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName => ActiveSceneIndex >= 0 && ActiveSceneIndex < buildList.Count ? buildList[ActiveSceneIndex].Name : "";
    public SceneHandle ActiveSceneHandle { get; private set; } = new(-1, 0);
    public int SceneCount => buildList.Count;
    public int LoadCount => loadCounter;
    public int? PendingLoad => pendingLoad;

    /// <summary>Raised after a scene's objects were created, with its build index.</summary>
    public event Action<int>? SceneLoaded;

    public void SetBuildList(IEnumerable<ISceneSource> scenes)
    {
        buildList.Clear();
        buildList.AddRange(scenes);
    }

    public ISceneSource GetScene(int index) => buildList[index];

    /// <summary>Requests a load; it happens at the end of the current frame. A later request in the same frame wins.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Scene position {index} is not in the build list (0..{buildList.Count - 1}).");
        pendingLoad = index;
        pendingSeed = null;
    }

    /// <summary>
    /// Requests a load whose scene draws its random numbers from <paramref name="seed"/>: with the scene
    /// clock starting afresh too, what the scene does depends on the seed and its input, not on what
    /// ran before it.
    /// </summary>
    public void LoadScene(int index, int seed)
    {
        LoadScene(index);
        pendingSeed = seed;
    }

    private int? pendingSeed;

    /// <summary>The seed the active scene's random numbers started from (null when it was loaded without one).</summary>
    public int? ActiveSceneSeed { get; private set; }

    /// <summary>Raised just before a scene's objects are built, after the old ones are gone.</summary>
    public event Action<int>? SceneBuilding;

    internal void ApplyPendingLoad()
    {
        if (pendingLoad is not int index) return;
        int? seed = pendingSeed;
        pendingLoad = null;
        pendingSeed = null;
        LoadSceneNow(index, seed);
    }

    /// <summary>Unloads every object that does not survive loads, then builds the scene at <paramref name="index"/>.</summary>
    public void LoadSceneNow(int index) => LoadSceneNow(index, null);

    /// <summary>As <see cref="LoadSceneNow(int)"/>, the scene's random numbers starting from <paramref name="seed"/> when given.</summary>
    public void LoadSceneNow(int index, int? seed)
    {
        if (index < 0 || index >= buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Scene position {index} is not in the build list (0..{buildList.Count - 1}).");
        foreach (var root in runtime.RootsSnapshot())
            if (!root.Scene.IsPersistent && root.IsAlive) runtime.DestroyImmediate(root);
        runtime.ApplyDestroys();
        loadCounter++;
        ActiveSceneIndex = index;
        ActiveSceneHandle = new SceneHandle(index, loadCounter);
        ActiveSceneSeed = seed;
        if (seed is int s) GameRandom.InitState(s);
        runtime.StartSceneClock();
        SceneBuilding?.Invoke(index);
        buildList[index].Build(runtime);
        SceneLoaded?.Invoke(index);
    }
}
