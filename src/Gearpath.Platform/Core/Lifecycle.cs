/*
 * Wakes, enables, starts, updates and disables components through their callbacks. Activate wakes
 * a component once, then marks it running, adds it to the per-frame lists its TypeInfo asks for
 * and queues it for Start; Deactivate undoes the running part. RunStarts empties that queue, and
 * the update passes skip a component until its Started flag is set there. Callbacks may switch
 * other components on or off, so state is checked again before each step and the lists can be
 * changed mid-walk.
 */
namespace Gearpath.Platform.Core;

/// <summary>
/// Sends the lifecycle calls and keeps the lists of components that receive per-frame, late and physics-step
/// calls. Lists tolerate components being added and removed while they are walked.
/// </summary>
internal sealed class Lifecycle(Engine engine)
{
    private readonly CallbackList _update = new();
    private readonly CallbackList _lateUpdate = new();
    private readonly CallbackList _fixedUpdate = new();
    private readonly List<Component> _pendingStart = [];

    public void ActivateObject(GameObject gameObject)
    {
        using var components = new ListSnapshot<Component>(gameObject.Components);
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // Checked per component because an earlier Awake or OnEnable in this loop may have
            // destroyed this one or switched the object off.
            if (component.IsAlive && gameObject.ActiveInHierarchy)
            {
                Activate(component);
            }
        }
    }

    public void DeactivateObject(GameObject gameObject)
    {
        using (var components = new ListSnapshot<Component>(gameObject.Components))
        {
            for (var i = 0; i < components.Count; i++)
            {
                Deactivate(components[i]);
            }
        }
        // Stopping is per object: Deactivate on a single component makes no such call.
        engine.Routines.StopAll(gameObject);
    }

    /// <summary>Wakes the component if it has not woken yet, then enables it if its flag is on.</summary>
    public void Activate(Component component)
    {
        if (!component.Awoken)
        {
            // Set before the call, so an Awake that leads back into Activate does not wake the
            // component twice.
            component.Awoken = true;
            Call(component, static c => c.Awake(), nameof(Component.Awake));
        }
        // Tested after Awake, which may itself have disabled or destroyed the component or already
        // got it running. A disabled component therefore still wakes.
        if (!component.Enabled || component.IsRunning || !component.IsAlive || !component.GameObject.ActiveInHierarchy)
        {
            return;
        }
        component.IsRunning = true;
        var info = component.TypeInfo;
        if (info.HasUpdate)
        {
            _update.Add(component);
        }
        if (info.HasLateUpdate)
        {
            _lateUpdate.Add(component);
        }
        if (info.HasFixedUpdate)
        {
            _fixedUpdate.Add(component);
        }
        if (!component.Started)
        {
            // Switching on, off and on again before RunStarts queues the component twice; the
            // Started check there skips the second entry.
            _pendingStart.Add(component);
        }
        Call(component, static c => c.OnEnable(), nameof(Component.OnEnable));
    }

    public void Deactivate(Component component)
    {
        if (!component.IsRunning)
        {
            return;
        }
        // Cleared before OnDisable, so a nested Deactivate returns early. An entry in
        // _pendingStart stays behind, and RunStarts skips it while this flag is off.
        component.IsRunning = false;
        _update.Remove(component);
        _lateUpdate.Remove(component);
        _fixedUpdate.Remove(component);
        Call(component, static c => c.OnDisable(), nameof(Component.OnDisable));
    }

    /// <summary>Forgets components of destroyed objects that never got to start.</summary>
    public void ForgetDestroyed() => _pendingStart.RemoveAll(static c => !c.IsAlive);

    public void RunStarts()
    {
        // Count is read on each pass, so a component activated by another's Start is started in
        // this same loop.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var component = _pendingStart[i];
            if (component.Started || !component.IsRunning || component.GameObject.DestroyRequested)
            {
                continue;
            }
            component.Started = true;
            Call(component, static c => c.Start(), nameof(Component.Start));
        }
        _pendingStart.RemoveAll(static c => c.Started || !c.IsAlive || !c.IsRunning);
    }

    public void RunUpdate() => Run(_update, static c => c.Update(), nameof(Component.Update));

    public void RunLateUpdate() => Run(_lateUpdate, static c => c.LateUpdate(), nameof(Component.LateUpdate));

    public void RunFixedUpdate() => Run(_fixedUpdate, static c => c.FixedUpdate(), nameof(Component.FixedUpdate));

    /// <summary>Calls a component's callback, logging an exception with its object and component instead of ending the frame.</summary>
    public void Call(Component component, Action<Component> callback, string callbackName)
    {
        try
        {
            // Flags set by the callers are not rolled back on an exception: a component whose
            // Awake throws stays awoken and can still be enabled.
            callback(component);
        }
        catch (Exception exception)
        {
            engine.Log.Exception(exception, $"{component.GetType().Name}.{callbackName} on '{component.GameObject.Name}'");
        }
    }

    private void Run(CallbackList list, Action<Component> callback, string callbackName)
    {
        list.BeginWalk();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                var component = list[i];
                // Null marks an entry removed during a walk. Components added mid-walk are reached
                // too, but run only if already started.
                if (component is not null && component.Started && component.IsRunning)
                {
                    Call(component, callback, callbackName);
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    /// <summary>A list whose removals leave holes while it is being walked and are compacted afterwards.</summary>
    private sealed class CallbackList
    {
        private readonly List<Component?> _items = [];
        /// <summary>
        /// A count rather than a flag, so a nested walk's end does not compact the list under the
        /// outer one.
        /// </summary>
        private int _walkDepth;
        private bool _hasHoles;

        public int Count => _items.Count;

        public Component? this[int index] => _items[index];

        public void Add(Component component) => _items.Add(component);

        public void Remove(Component component)
        {
            var index = _items.IndexOf(component);
            if (index < 0)
            {
                return;
            }
            if (_walkDepth > 0)
            {
                // Keeps later indices steady: with A, B, C and the walk at B, taking A out would
                // shift C into B's place and the walk would miss it.
                _items[index] = null;
                _hasHoles = true;
            }
            else
            {
                _items.RemoveAt(index);
            }
        }

        public void BeginWalk() => _walkDepth++;

        public void EndWalk()
        {
            _walkDepth--;
            if (_walkDepth == 0 && _hasHoles)
            {
                _items.RemoveAll(static c => c is null);
                _hasHoles = false;
            }
        }
    }
}
