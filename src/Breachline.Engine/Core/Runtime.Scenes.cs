namespace Breachline.Engine;

// The build list and scene loading: loads are requested during a frame and performed at its end.
public sealed partial class Runtime
{
    // ----- scenes -----

    internal void SetBuildList(SceneDefinition[] scenes)
    {
        _buildList.Clear();
        _buildList.AddRange(scenes);
    }

    internal int ResolveScene(int index)
    {
        if (index < 0 || index >= _buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Scene {index} is not in the build list ({_buildList.Count} scenes)");
        return index;
    }

    internal int ResolveScene(string name)
    {
        int i = _buildList.FindIndex(s => s.Name == name);
        if (i < 0) throw new ArgumentException($"Scene '{name}' is not in the build list");
        return i;
    }

    internal void RequestLoad(int index, AsyncOperation op)
    {
        // A later request replaces an earlier one; the earlier operation finishes with it so nobody waits forever.
        if (_pendingLoad is { op: { } old } && old != op && !old.isDone) _supersededLoads.Add(old);
        _pendingLoad = (index, op);
        _asyncFramesLeft = op is null ? 0 : 3;
    }

    /// <summary>Performs a requested load if it is due; true when a scene was built.</summary>
    bool ProcessSceneLoad()
    {
        if (_pendingLoad is not { } load) return false;
        if (load.op is { } op && _asyncFramesLeft > 0)
        {
            // Asynchronous loads report progress over a few frames before the scene is built.
            _asyncFramesLeft--;
            op.progress = Math.Min(0.9f, op.progress + 0.3f);
            if (_asyncFramesLeft > 0 || !op.allowSceneActivation) { if (!op.allowSceneActivation) _asyncFramesLeft = 1; return false; }
        }
        _pendingLoad = null;
        try { LoadNow(load.index); }
        catch (Exception e)
        {
            // Logged by LoadNow with the scene's name. What is left of the scene is replaced by the game's
            // error screen where it has one, so the player is never left in front of a black screen.
            if (SceneFailed?.Invoke(_buildList[load.index].Name, e) is { } errorScreen)
            {
                try { Load(new SceneDefinition(_buildList[load.index].Name + " (failed)", errorScreen), load.index); }
                catch (Exception e2) { Debug.LogError($"The error screen failed to build too: {e2.GetType().Name}: {e2.Message}"); }
            }
        }
        load.op?.Complete();
        if (_supersededLoads.Count > 0)
        {
            foreach (var old in _supersededLoads) old.Complete();
            _supersededLoads.Clear();
        }
        return true;
    }

    /// <summary>Replaces every loaded scene (but the kept objects) with build scene <paramref name="index"/> now.</summary>
    public void LoadNow(int index) => Load(_buildList[index], index);

    /// <summary>
    /// Called when a requested scene fails to build, with its name and the exception; returns the builder of a
    /// scene to show instead (the reason and a way back), or null to leave it as it is.
    /// </summary>
    public Func<string, Exception, Action<Scene>> SceneFailed { get; set; }

    void Load(SceneDefinition def, int index)
    {
        ForSystems(s => s.OnSceneUnloading());
        foreach (var scene in _loaded.ToArray())
        {
            if (scene == _dontDestroy) continue;
            foreach (var root in scene._roots.ToArray()) DestroyNow(root);
            scene.isLoaded = false;
            _loaded.Remove(scene);
        }
        _destroyQueue.RemoveAll(e => e.obj._destroyed);
        Compact();

        var fresh = new Scene(def.Name, index) { isLoaded = true };
        _loaded.Insert(0, fresh);
        _active = fresh;
        _building = fresh;
        try
        {
            using (SuppressLifecycle())
            {
                try { def.Build(fresh); }
                catch (Exception e) { Debug.LogError($"Scene '{def.Name}' (#{index}) failed to build: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); throw; }
            }
        }
        finally { _building = null; }
        foreach (var root in fresh._roots.ToArray()) AwakenHierarchy(root);
        ForSystems(s => s.OnSceneLoaded(fresh));
        try { SceneLoadedEvent?.Invoke(fresh); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Builds a scene in place from a builder, as a load would (tests and tools).</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        SetBuildList(_buildList.Append(new SceneDefinition(name, build)).ToArray());
        LoadNow(_buildList.Count - 1);
        return _active;
    }

    internal int RootIndexOf(Transform t) => t.gameObject._scene?._roots.IndexOf(t.gameObject) ?? 0;

    internal void SetRootIndex(Transform t, int index)
    {
        var roots = t.gameObject._scene?._roots;
        if (roots is null) return;
        roots.Remove(t.gameObject);
        roots.Insert(Math.Clamp(index, 0, roots.Count), t.gameObject);
    }
}
