using Aquarium.Engine;
using QXFramework.Log;

namespace QXFramework.Core.Singleton;

/// <summary>The base of a manager component of which one instance exists: found in the loaded scenes or created on first request.</summary>
/// <remarks>
/// <see cref="Instance"/> finds the component in the loaded scenes, or creates it on a scene object named
/// "(singleton) " + the type name under the scene object "Boot" (which survives scene changes). A
/// component of the type made any other way registers itself when created, unless an instance already
/// lives on another scene object, in which case its own scene object is destroyed. Once the instance is
/// destroyed the type stays destroyed (<see cref="Instance"/> is null) until <see cref="ClearDestroy"/>.
/// Creation is serialised by a per-type lock; creating components is main-thread only.
/// Derived types put their set-up in <see cref="OnInit"/>; one that overrides <see cref="AwakeSingleton"/>
/// or <see cref="OnDestroySingleton"/> calls the base first.
/// </remarks>
public abstract class ComponentSingleton<T> : Behaviour where T : ComponentSingleton<T>
{
    private const string BootObjectName = "Boot";

    private static readonly ILog log = LogManager.GetLogger(typeof(T));
    private static readonly object _lock = new();
    private static T? mInstance;
    private static volatile bool _destroyed;

    /// <summary>The loop whose world the state above belongs to; a newer loop starts the type afresh.</summary>
    private static EngineLoop? _world;

    /// <summary>The single instance, found or created on demand; null (with a warning) once the type was destroyed.</summary>
    public static T? Instance
    {
        get
        {
            FollowWorld();
            if (_destroyed)
            {
                log.WarnFormat("{0} has been destroyed.", typeof(T).Name);
                return null;
            }
            lock (_lock)
            {
                if (IsAlive(mInstance))
                    return mInstance;
                T[] found = FindObjectsOfType<T>(true);
                if (found.Length > 0)
                {
                    if (found.Length > 1)
                        log.ErrorFormat("Type {0} There are multiple instances.", typeof(T).Name);
                    mInstance = found[0];
                    return mInstance;
                }
                var host = new GameObject("(singleton) " + typeof(T).Name);
                mInstance = host.AddComponent<T>();
                host.transform.SetParent(FindOrCreateBoot().transform, false);
                return mInstance;
            }
        }
    }

    /// <summary>Destroys the instance's scene object, if any, and marks the type destroyed.</summary>
    public static void DestroyInstance()
    {
        lock (_lock)
        {
            FollowWorld();
            T? instance = mInstance;
            if (IsAlive(instance))
                DestroyImmediate(instance!.gameObject);
            _destroyed = true;
            mInstance = null;
        }
    }

    /// <summary>Destroys the instance and clears the destroyed mark, so the next <see cref="Instance"/> creates a new one.</summary>
    public static void ClearDestroy()
    {
        DestroyInstance();
        _destroyed = false;
    }

    /// <summary>Runs the singleton check when the component is created.</summary>
    protected sealed override void Awake() => AwakeSingleton();

    /// <summary>Runs the destruction hook when the component is destroyed.</summary>
    protected sealed override void OnDestroy() => OnDestroySingleton();

    /// <summary>The creation hook: becomes the instance and calls <see cref="OnInit"/>, or destroys its scene object and returns false when an instance lives elsewhere.</summary>
    protected virtual bool AwakeSingleton()
    {
        lock (_lock)
        {
            FollowWorld();
            T? existing = mInstance;
            if (IsAlive(existing) && !ReferenceEquals(existing!.gameObject, gameObject))
            {
                if (Application.isPlaying)
                    Destroy(gameObject);
                else
                    DestroyImmediate(gameObject);
                return false;
            }
            mInstance = (T)this;
        }
        if (transform.parent == null)
            DontDestroyOnLoad(gameObject);
        OnInit();
        return true;
    }

    /// <summary>Set-up of the instance; runs once, when it becomes the instance. Empty by default.</summary>
    protected virtual void OnInit()
    {
    }

    /// <summary>The destruction hook: when this component's scene object holds the instance, forgets it and marks the type destroyed.</summary>
    protected virtual void OnDestroySingleton()
    {
        lock (_lock)
        {
            T? instance = mInstance;
            if (instance is not null && ReferenceEquals(instance.gameObject, gameObject))
            {
                mInstance = null;
                _destroyed = true;
            }
        }
    }

    /// <summary>Forgets the instance and the destroyed mark of an earlier world, whose objects are gone.</summary>
    private static void FollowWorld()
    {
        lock (_lock)
        {
            if (ReferenceEquals(_world, EngineLoop.Current))
                return;
            _world = EngineLoop.Current;
            mInstance = null;
            _destroyed = false;
        }
    }

    private static GameObject FindOrCreateBoot()
    {
        GameObject? boot = GameObject.Find(BootObjectName);
        if (boot != null)
            return boot;
        boot = new GameObject(BootObjectName);
        DontDestroyOnLoad(boot);
        return boot;
    }
}
