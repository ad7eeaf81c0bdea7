namespace Quorrin.Engine;

public sealed partial class World
{
    private bool _inFrame;
    private bool _runningStarts;
    /// <summary>
    /// Game time not yet covered by a physics step, carried into the next frame: with a step of
    /// 0.02, a frame of 0.05 runs two steps and leaves about 0.01.
    /// </summary>
    private float _physicsAccumulator;

    /// <summary>Raised in each frame after the physics steps and before the frame step (the UI's turn).</summary>
    public event Action? BeforeUpdate;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        // Runs while _inFrame is still false, so a scene load asked for by a posted callback
        // happens at once.
        MainThread.Drain();
        Clock.BeginFrame(realDelta);
        _inFrame = true;
        try
        {
            RunStarts();
            RunPhysics();
            BeforeUpdate?.Invoke();
            RunUpdates();
            Sequences.ResumeDue();
            EndOfFrame();
        }
        finally
        {
            _inFrame = false;
        }
        ApplyPendingScene();
        // Starts what woke during the frame or with the new scene, so it can take part in the next
        // frame's physics.
        RunStarts();
    }

    private void RunStarts()
    {
        // Starts may create objects whose starts must also run before their first frame.
        _runningStarts = true;
        for (var i = 0; i < _toStart.Count; i++)
        {
            var component = _toStart[i];
            if (component.Started || !component.Alive)
                continue;
            if (!component.GameObject.ActiveInHierarchy)
                continue;
            component.Started = true;
            Guard(component, static (c, _) => c.Start(), 0);
        }
        _runningStarts = false;
        _toStart.RemoveAll(static c => c.Started || !c.Alive);
    }

    private void RunPhysics()
    {
        var step = Clock.FixedDeltaTime;
        _physicsAccumulator += Clock.DeltaTime;
        while (_physicsAccumulator >= step && step > 0)
        {
            _physicsAccumulator -= step;
            var count = _fixedUpdating.Count;
            for (var i = 0; i < count; i++)
            {
                var component = _fixedUpdating[i];
                if (component.Started && component.IsActiveAndAlive)
                    Guard(component, static (c, _) => c.FixedUpdate(), 0);
            }
            Physics.Step(step);
        }
    }

    private void RunUpdates()
    {
        var count = _updating.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _updating[i];
            if (component.Started && component.IsActiveAndAlive)
                Guard(component, static (c, _) => c.Update(), 0);
        }
    }

    private void EndOfFrame()
    {
        for (var i = 0; i < _delayedDestroys.Count; i++)
        {
            var (target, life, at) = _delayedDestroys[i];
            // A copy used again since is another life of the object: the old order is void.
            if (!target.Alive || target.Life != life || Clock.Time >= at)
            {
                if (target.Life == life)
                    Destroy(target);
                _delayedDestroys.RemoveAt(i--);
            }
        }
        // Destroying may queue more destroys (from OnDestroy); take them in the same frame.
        for (var i = 0; i < _toDestroy.Count; i++)
            DestroyImmediate(_toDestroy[i]);
        _toDestroy.Clear();
        Compact();
    }

    /// <summary>
    /// Ends the world's game: destroys every object, the kept ones too, so the copies of templates go back to their
    /// pools. Templates outlive worlds (one set of resources serves game after game); a world left standing would keep
    /// its copies counted as out for good, and each later game would prepare more of them.
    /// </summary>
    public void Unload()
    {
        if (_inFrame)
            throw new InvalidOperationException("A world is unloaded between frames.");
        _pendingScene = null;
        for (var i = 0; i < _objects.Count; i++)
            if (_objects[i].Alive && _objects[i].Transform.Parent is null)
                DestroyTree(_objects[i]);
        _delayedDestroys.Clear();
        _toDestroy.Clear();
        Compact();
        ActiveScene = null;
    }

    private void ApplyPendingScene()
    {
        if (_pendingScene is not { } name)
            return;
        _pendingScene = null;
        for (var i = 0; i < _objects.Count; i++)
        {
            var obj = _objects[i];
            if (obj.Alive && obj.Transform.Parent is null && !obj.SurvivesSceneLoad)
                DestroyTree(obj);
        }
        _delayedDestroys.Clear();
        _toDestroy.Clear();
        Compact();
        // A scene's physics steps fall on the same frames however long the program ran before it: a run flies the
        // same again from its record.
        _physicsAccumulator = 0;
        ActiveScene = name;
        _readyObjects = _readyComponents = 0;
        _building++;
        try
        {
            _scenes[name](this);
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{name}' failed: {e}");
        }
        finally
        {
            _building--;
        }
        RunPendingAwakes();
        SceneLoaded?.Invoke(name);
    }

    internal void OnComponentAdded(Component component)
    {
        var kind = ComponentKind.Of(component.GetType());
        if (kind.HasUpdate) _updating.Add(component);
        if (kind.HasFixedUpdate) _fixedUpdating.Add(component);
        Physics.OnComponentAdded(component);
        if (_building > 0)
            _toAwake.Add(component);
        else
            AwakeIfActive(component);
    }

    internal void OnActivityChanged(GameObject obj, bool nowActive)
    {
        if (nowActive && _building > 0)
            return; // the scene or prefab being built wakes its components once it is complete
        if (nowActive)
            ForEachComponentInTree(obj, this, static (world, c) => world.AwakeIfActive(c));
        else
            ForEachComponentInTree(obj, this, static (world, c) => world.Sequences.StopAllOf(c));
    }

    private void RunPendingAwakes()
    {
        // An Awake that instantiates a prefab re-enters this method: the inner call walks the list
        // from 0, wakes the rest and clears it, which ends the outer loop. The Awoken flag
        // prevents a second Awake.
        for (var i = 0; i < _toAwake.Count; i++)
            AwakeIfActive(_toAwake[i]);
        _toAwake.Clear();
    }

    private void AwakeIfActive(Component component)
    {
        if (!component.Alive || !component.GameObject.ActiveInHierarchy)
            return;
        if (!component.Awoken)
        {
            component.Awoken = true;
            Guard(component, static (c, _) => c.Awake(), 0);
        }
        // Awake may have destroyed the component, and one switched off and on before its start may
        // already be queued.
        if (!component.Started && component.Alive && !_toStart.Contains(component))
            _toStart.Add(component);
    }

    private void DestroyTree(GameObject obj)
    {
        if (!obj.Alive)
            return;
        foreach (var child in obj.Transform.Children)
            DestroyTree(child.GameObject);
        foreach (var component in obj.Components)
        {
            Sequences.StopAllOf(component);
            if (component.Awoken)
                Guard(component, static (c, _) => c.OnDestroy(), 0);
            component.Removed = true;
        }
        obj.Alive = false;
        _compactNeeded = true;
        // Given out again only once the world has let go of its objects and components.
        if (obj.Copy is { } copy)
            _returning.Add(copy);
    }

    private bool _compactNeeded;

    private void Compact()
    {
        if (!_compactNeeded)
            return;
        _compactNeeded = false;
        _objects.RemoveAll(static o => !o.Alive);
        _updating.RemoveAll(static c => c.Removed);
        _fixedUpdating.RemoveAll(static c => c.Removed);
        _toStart.RemoveAll(static c => c.Removed);
        Physics.RemoveDead();
        foreach (var obj in _objects)
            if (obj.Transform.Parent is { } parent && !parent.GameObject.Alive)
                obj.Transform.SetParent(null, keepWorld: false);
        foreach (var copy in _returning)
        {
            copy.Prefab.Out--;
            copy.Prefab.Returned.Push(copy);
        }
        _returning.Clear();
    }

    private static void ForEachComponentInTree(GameObject obj, World world, Action<World, Component> action)
    {
        foreach (var component in obj.Components)
            action(world, component);
        foreach (var child in obj.Transform.Children)
            ForEachComponentInTree(child.GameObject, world, action);
    }

    /// <summary>An exception aborts the step of the component that raised it; the rest of the game goes on.</summary>
    private void Guard<TArg>(Component component, Action<Component, TArg> step, TArg arg)
    {
        try { step(component, arg); }
        catch (Exception e)
        {
            Log.Error($"{component.GetType().Name} on '{component.GameObject.Name}' failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
