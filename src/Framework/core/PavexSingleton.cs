using Engine;

namespace Ostrel;

/// <summary>
/// A component singleton: the one T found in the loaded scenes, or a new object
/// "(singleton) T" kept across scene loads. Once any T component is destroyed the class hands out
/// nothing for the rest of the run. <see cref="Instance"/> is the system's only lock.
/// </summary>
public abstract class PavexSingleton<T> : Component where T : Component, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    static PavexSingleton()
    {
        V.AddResetHook(() =>
        {
            lock (_lock)
            {
                _instance = null;
                applicationIsQuitting = false;
            }
        });
    }

    /// <summary>The one T, found or created on first use; null once any T has been destroyed.</summary>
    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (_instance is not null) return _instance;
                var found = GameObject.FindAll<T>();
                _instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    return _instance;
                }
                if (_instance is null)
                {
                    var singleton = new GameObject("(singleton) " + typeof(T).Name);
                    _instance = singleton.AddComponent<T>();
                    EngineObject.DontDestroyOnLoad(singleton);
                    Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + singleton.Name + "' was created with DontDestroyOnLoad.");
                }
                else
                {
                    Log.Info("[Singleton] Using instance already created: " + _instance.GameObject.Name);
                }
                return _instance;
            }
        }
    }

    /// <summary>At destruction of any T: the class refuses to hand out an instance from now on. Overrides call the base.</summary>
    protected override void OnDestroy()
    {
        applicationIsQuitting = true;
    }
}
