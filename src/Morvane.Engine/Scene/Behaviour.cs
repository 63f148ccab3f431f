using System.Collections;

namespace Morvane.Engine;

/// <summary>
/// A component the engine calls: Awake once on first activation, OnEnable on every activation,
/// Start before the first Update, Update and LateUpdate every frame, OnDisable, OnDestroy.
/// Only behaviours that override Update or LateUpdate are walked each frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;

    internal bool awoken;
    internal bool started;
    internal bool queuedForStart;
    internal bool runtimeEnabled;
    internal readonly int[] listSlots = { BehaviourList.NoSlot, BehaviourList.NoSlot };
    internal List<Coroutine>? routines;

    /// <summary>Whether this behaviour wants its callbacks; it runs only while its object is active too.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value)
                return;
            enabledSelf = value;
            if (!gameObject.activeInHierarchy)
                return;
            if (value)
                Enable();
            else
                Disable();
        }
    }

    public bool isActiveAndEnabled => enabledSelf && !IsDestroyed && gameObject.activeInHierarchy;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Starts a routine: it runs at once up to its first yield, then resumes in the routines phase
    /// of later frames. Yield null (next frame), a <see cref="WaitForSeconds"/> (scaled time),
    /// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, another routine or
    /// an enumerator (waits until it finishes). Returns null when the object is inactive.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => StartCoroutine(routine, reuse: null);

    /// <summary>
    /// As <see cref="StartCoroutine(IEnumerator)"/>, carried by <paramref name="reuse"/> when that
    /// earlier routine of this behaviour has finished and left the scheduler, so a routine restarted
    /// often (with a reusable enumerator) allocates nothing. Pass only a handle nothing waits on any more.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine, Coroutine? reuse)
    {
        if (!gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Coroutine couldn't be started because the game object '{name}' is inactive");
            return null;
        }
        return gameObject.scene!.routines.Start(this, routine, reuse);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine == null || routine.owner != this)
            return;
        routine.Stop();
        // Out of this behaviour's list now: a behaviour that stops and restarts routines would grow it otherwise.
        routines?.Remove(routine);
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllCoroutines()
    {
        if (routines == null)
            return;
        foreach (var routine in routines)
            routine.Stop();
        routines.Clear();
    }

    internal void RunAwake()
    {
        awoken = true;
        try { Awake(); }
        catch (Exception e) { Report(nameof(Awake), e); }
    }

    internal void Enable()
    {
        runtimeEnabled = true;
        gameObject.scene?.behaviours.Register(this);
        try { OnEnable(); }
        catch (Exception e) { Report(nameof(OnEnable), e); }
    }

    internal void Disable()
    {
        runtimeEnabled = false;
        gameObject.scene?.behaviours.Unregister(this);
        try { OnDisable(); }
        catch (Exception e) { Report(nameof(OnDisable), e); }
    }

    internal void RunStart()
    {
        started = true;
        try { Start(); }
        catch (Exception e) { Report(nameof(Start), e); }
    }

    // Each callback has its own try block: a delegate per call would allocate every frame.
    internal void RunUpdate()
    {
        try { Update(); }
        catch (Exception e) { Report(nameof(Update), e); }
    }

    internal void RunLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { Report(nameof(LateUpdate), e); }
    }

    internal void RunDestroy()
    {
        try { OnDestroy(); }
        catch (Exception e) { Report(nameof(OnDestroy), e); }
    }

    /// <summary>A fault in one behaviour is logged and the frame goes on.</summary>
    private void Report(string phase, Exception e) =>
        Debug.LogError($"{GetType().Name} on '{SafeName()}' failed in {phase}: {e}");

    private string SafeName()
    {
        try
        {
            return name;
        }
        catch (InvalidOperationException)
        {
            return "(detached)";
        }
    }
}
