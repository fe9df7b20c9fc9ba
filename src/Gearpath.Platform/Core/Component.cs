using System.Collections;
using System.Numerics;
using Gearpath.Platform.Input;
using Gearpath.Platform.Mathematics;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Services;
using Gearpath.Platform.Storage;

namespace Gearpath.Platform.Core;

/// <summary>
/// A behaviour attached to an object. Override the callbacks you need; the engine calls only those that a
/// component type overrides, and only while the component is enabled on an active object (wake-up, destroy
/// and disable aside).
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>The enabled flag; switching it sends enable or disable calls while the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            var gameObject = GameObject;
            if (gameObject.IsLive && gameObject.ActiveInHierarchy && IsAlive)
            {
                if (value)
                {
                    gameObject.Engine.Lifecycle.Activate(this);
                }
                else
                {
                    gameObject.Engine.Lifecycle.Deactivate(this);
                }
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && _gameObject is { ActiveInHierarchy: true } && IsAlive;

    public Engine Engine => GameObject.Engine;

    protected GameTime Time => Engine.Time;

    protected DebugLog Log => Engine.Log;

    protected InputState Input => Engine.Input;

    protected SceneManager Scenes => Engine.Scenes;

    protected GameRandom Random => Engine.Random;

    protected KeyValueStore Prefs => Engine.Prefs;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>True between an enable call and the matching disable call.</summary>
    internal bool IsRunning { get; set; }

    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Calls a method of this component by name after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.TimedCalls.Schedule(this, methodName, delay, repeatRate: null);

    /// <summary>Calls a method by name after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (!(repeatRate > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(repeatRate), repeatRate, $"Repeat rate of '{methodName}' must be positive.");
        }
        Engine.TimedCalls.Schedule(this, methodName, delay, repeatRate);
    }

    public void CancelInvoke() => Engine.TimedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => Engine.TimedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Engine.TimedCalls.IsPending(this, methodName);

    /// <summary>Starts a resumable routine owned by this component; its first step runs at once.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        switch (target)
        {
            case GameObject gameObject:
                gameObject.Engine.Destroy(gameObject, delay);
                break;
            case Component component:
                component.Engine.Destroy(component, delay);
                break;
            case Transform transform:
                throw new ArgumentException($"Destroy the object '{transform.Name}', not its transform.");
        }
    }

    public GameObject Instantiate(GameObject template) => Engine.Instantiate(template);

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation) =>
        Engine.Instantiate(template, position, rotation);

    public GameObject Instantiate(GameObject template, Transform parent) => Engine.Instantiate(template, parent);

    public void DontDestroyOnLoad(GameObject target) => Engine.KeepAcrossLoads(target);

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";

    /// <summary>Once, when the object is first active in the scene.</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first per-frame call, while enabled.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Every fixed physics step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The primary button went down with the pointer over this object's collider.</summary>
    protected internal virtual void OnPointerDown()
    {
    }

    /// <summary>Every frame while the button pressed on this object's collider stays down, moving or not.</summary>
    protected internal virtual void OnPointerDrag()
    {
    }

    /// <summary>The button pressed on this object's collider was released, wherever the pointer is.</summary>
    protected internal virtual void OnPointerUp()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    internal void Attach(GameObject gameObject)
    {
        if (_gameObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_gameObject.Name}'.");
        }
        _gameObject = gameObject;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    internal void SetEnabledQuietly(bool value) => _enabled = value;
}
