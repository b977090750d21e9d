/*
 * Takes components from Awake to OnDestroy and drives their Start, Update and LateUpdate. Activate
 * and Deactivate move a component in and out of three schedules, which the frame loop walks
 * through RunUpdate and then RunLateUpdate. Flags on the component (Awoken, Live, Started,
 * IsDestroyed) hold its state and change before the matching call, so a callback that re-enters
 * this class sees the new state.
 */
using Inkguard.Engine.Logging;

namespace Inkguard.Engine.Core;

/// <summary>
/// Runs the components' lifecycle calls and schedules their per-frame calls. A fault in one
/// component's call is logged and the rest go on, so one faulty OnDisable cannot leave an object
/// half switched off or stall the end-of-frame destroys.
/// </summary>
internal sealed class Lifecycle
{
    private readonly ILog _log;
    private readonly ComponentSchedule _updates = new(c => c.UpdateSlot, (c, i) => c.UpdateSlot = i);
    private readonly ComponentSchedule _lateUpdates = new(c => c.LateSlot, (c, i) => c.LateSlot = i);
    private readonly ComponentSchedule _starts = new(c => c.StartSlot, (c, i) => c.StartSlot = i);
    private readonly Action<Component> _runStart;
    private readonly Action<Component> _runUpdate;
    private readonly Action<Component> _runLateUpdate;

    public Lifecycle(ILog log)
    {
        _log = log;
        _runStart = RunStart;
        _runUpdate = c => Guard(c, static x => x.Update());
        _runLateUpdate = c => Guard(c, static x => x.LateUpdate());
    }

    public int UpdateCount => _updates.Count;

    /// <summary>The component's object became active (or the component enabled): Awake once, then OnEnable.</summary>
    public void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            try { c.Awake(); }
            catch (Exception e) { _log.Exception(e, $"Awake of {c}"); }
            // Awake may destroy or switch off its own object. Awoken stays set, so a later
            // activation goes straight to OnEnable.
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.Live) return;
        c.Live = true;
        try { c.OnEnable(); }
        catch (Exception e) { _log.Exception(e, $"OnEnable of {c}"); }
        // OnEnable may have led to Deactivate; scheduling now would leave a switched-off component
        // in the lists.
        if (!c.Live) return;
        var info = ComponentTypeInfo.Of(c.GetType());
        // A type without Start counts as started at once, so Guard won't call Start on it.
        if (!c.Started && info.HasStart) _starts.Add(c);
        else c.Started = true;
        if (info.HasUpdate) _updates.Add(c);
        if (info.HasLateUpdate) _lateUpdates.Add(c);
    }

    public void Deactivate(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        _updates.Remove(c);
        _lateUpdates.Remove(c);
        _starts.Remove(c);
        try { c.OnDisable(); }
        catch (Exception e) { _log.Exception(e, $"OnDisable of {c}"); }
    }

    public void DestroyComponent(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        // OnDestroy pairs with Awake: a component that was never active gets neither.
        bool awoken = c.Awoken;
        c.IsDestroyed = true;
        if (awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { _log.Exception(e, $"OnDestroy of {c}"); }
        }
        if (detach) c.GameObject.RemoveComponent(c);
    }

    public void RunUpdate()
    {
        _starts.Walk(_runStart);
        _updates.Walk(_runUpdate);
    }

    public void RunLateUpdate() => _lateUpdates.Walk(_runLateUpdate);

    private void RunStart(Component c)
    {
        _starts.Remove(c);
        // Start runs once in a component's life, even if it threw or the component is enabled
        // again.
        if (c.Started) return;
        c.Started = true;
        Guard(c, static x => x.Start());
    }

    private void Guard(Component c, Action<Component> call)
    {
        if (!c.Live) return;
        if (!c.Started)
        {
            // Added during this frame's update walk: Start first.
            c.Started = true;
            // Otherwise the next frame's start walk would visit it again.
            _starts.Remove(c);
            try { c.Start(); }
            catch (Exception e) { _log.Exception(e, $"Start of {c}"); }
            // Start may have switched the component off; its pending Update or LateUpdate is then
            // skipped.
            if (!c.Live) return;
        }
        try { call(c); }
        catch (Exception e) { _log.Exception(e, $"{c}"); }
    }

    /// <summary>
    /// Empties the schedules without running OnDisable or OnDestroy; Runtime.Dispose destroys the
    /// objects first.
    /// </summary>
    public void Clear()
    {
        _updates.Clear();
        _lateUpdates.Clear();
        _starts.Clear();
    }
}
