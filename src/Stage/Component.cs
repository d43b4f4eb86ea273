namespace Stage;

/// <summary>
/// Base of everything attached to a <see cref="SceneObject"/>.
/// Hook order, per component, once its object is in a loaded scene and active in the hierarchy:
/// <c>Created</c> (once; inside the call that adds, copies or activates it, components marked with a
/// lower <see cref="RunOrderAttribute"/> first) → <c>Enabled</c> (each time it becomes active and enabled)
/// → <c>Started</c> (once, in the start pass of the next frame, before its first <c>Tick</c>; components made by
/// another's <c>Started</c> start later in that same pass) → <c>Tick</c> (every frame, only for components that
/// implement <see cref="ITicking"/>: per-frame work is an opt-in the tick list checks, chosen over a flag so that a
/// component cannot declare a step and forget to switch it on)
/// → <c>Disabled</c> (each time it stops being active and enabled) → <c>Destroyed</c> (at the end of the frame
/// in which it was destroyed, after <c>Disabled</c>). Templates never run hooks. <c>Edited</c> is the edit-time
/// validation hook that content tools call through <see cref="Validate"/>.
/// Within one load, copy or activation the components go one at a time (<c>Created</c>, then <c>Enabled</c>),
/// root first in hierarchy order; a scene being built by <see cref="World.LoadScene"/> runs them once the build returns.
/// An exception thrown by a hook is logged with the component's text and the frame goes on.
/// <see cref="State"/> says how far along this order a component is.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    protected Component() => Ticker = this as ITicking;

    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;

    public string Name => Owner.Name;

    public ComponentState State { get; internal set; }

    public bool IsDestroyed => State == ComponentState.Destroyed;

    /// <summary>Whether the component wants to run; hooks follow when its object is live and active.</summary>
    public bool IsEnabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed)
            {
                return;
            }

            enabled = value;
            if (Owner != null && Owner.IsLive && Owner.ActiveInHierarchy)
            {
                if (value)
                {
                    World.ActivateComponent(this);
                }
                else
                {
                    World.DeactivateComponent(this);
                }
            }
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && enabled && Owner.IsLive && Owner.ActiveInHierarchy;

    /// <summary>Whether <c>Created</c> ran and <c>Destroyed</c> is still owed.</summary>
    internal bool OwesDestroyed => State is ComponentState.Created or ComponentState.Started or ComponentState.DestroyPending;

    /// <summary>Whether the last of <c>Enabled</c> and <c>Disabled</c> to run was <c>Enabled</c>.</summary>
    internal bool IsEnabledHookDone { get; set; }

    // PERF: the opt-in is looked up once per component, not once per frame.
    internal ITicking? Ticker { get; }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public List<T> GetComponents<T>() where T : class => Owner.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    /// <summary>Runs the edit-time validation hook, as a content tool does after setting fields.</summary>
    public void Validate() => World.Guard(this, Edited);

    /// <summary>The text form used by log lines: "object name (Full.Type.Name)".</summary>
    public override string ToString() => (Owner?.Name ?? "null") + " (" + GetType().FullName + ")";

    protected virtual void Created()
    {
    }

    protected virtual void Enabled()
    {
    }

    protected virtual void Disabled()
    {
    }

    protected virtual void Started()
    {
    }

    protected virtual void Destroyed()
    {
    }

    protected virtual void Edited()
    {
    }

    internal void InvokeCreated() => Created();

    internal void InvokeEnabled() => Enabled();

    internal void InvokeDisabled() => Disabled();

    internal void InvokeStarted() => Started();

    internal void InvokeDestroyed() => Destroyed();

    internal virtual void StopRoutinesOnDisable()
    {
    }
}
