using System.Collections;
using Kadrel.Engine.Input;
using Kadrel.Engine.Routines;

namespace Kadrel.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in order: <see cref="Awake"/> when the
/// object first becomes live, <see cref="OnEnable"/>, <see cref="Start"/> before the component's
/// first frame, <see cref="Update"/> every frame while enabled, <see cref="OnDisable"/>, and
/// <see cref="OnDestroy"/> at the end of the frame in which it was destroyed.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public RectTransform Transform => SceneObject.Transform;

    public LifecycleState State { get; internal set; }

    /// <summary>Order of creation across the engine; updates run in this order.</summary>
    internal long CreationIndex { get; set; }

    /// <summary>Whether OnEnable has run without a matching OnDisable.</summary>
    internal bool IsEnabledLive { get; set; }

    internal GameEngine? EngineRef { get; set; }

    /// <summary>The engine the component lives in; valid from Awake on.</summary>
    protected GameEngine Engine => EngineRef ?? throw new InvalidOperationException($"{GetType().Name} is not live yet.");

    protected InputState Input => Engine.Input;

    protected FrameTime Time => Engine.Time;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (this is UI.CanvasGroup or UI.RectMask)
            {
                SceneObject?.LayoutChanged();
            }

            EngineRef?.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>True while the component is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && SceneObject.ActiveInHierarchy && State != LifecycleState.Destroyed;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a waiting routine owned by this component; it runs to its first wait now.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine routine) => Engine.Routines.Stop(routine);

    public void StopAllCoroutines() => EngineRef?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of frame time.</summary>
    public ScheduledCall Invoke(Action action, float delay) => Engine.Scheduler.Schedule(this, action, delay);

    /// <summary>Cancels every scheduled call of this component.</summary>
    public void CancelInvoke() => EngineRef?.Scheduler.CancelAll(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool pause)
    {
    }

    /// <summary>The frame loop is ending; called before the final teardown destroys everything.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }
}
