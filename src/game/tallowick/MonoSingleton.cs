using Brightmoor.Platform;
using Brightmoor.Platform.Logging;

namespace Tallowick;

/// <summary>
/// Base of the components the game wants exactly one of, reachable through <see cref="instance"/>.
/// A lookup with no object anywhere makes a temporary one (and says so); a second object removes itself.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    static T? m_Instance;
    static bool _isInitialized;

    /// <summary>True once a lookup had to create a temporary object; never reset here.</summary>
    public static bool isTemporaryInstance { get; set; }

    static string TypeName => typeof(T).FullName ?? typeof(T).Name;

    public static T instance
    {
        get
        {
            if (m_Instance.Exists()) return m_Instance!;
            m_Instance = null;
            var world = World.Current;
            m_Instance = world?.Find<T>();
            if (m_Instance == null && world != null)
            {
                Log.Warning("No instance of " + TypeName + ", a temporary one is created.");
                isTemporaryInstance = true;
                // Creating the component runs its creation step, which registers it and calls Init.
                world.CreateObject("Temp Instance of " + TypeName).AddComponent<T>();
                if (m_Instance == null) Log.Error("Problem during the creation of " + TypeName);
            }
            if (m_Instance != null && !_isInitialized)
            {
                _isInitialized = true;
                m_Instance.Init();
            }
            return m_Instance!;
        }
    }

    /// <summary>Per-type initialisation, run once per registration.</summary>
    protected virtual void Init() { }

    protected override void OnCreate()
    {
        if (!m_Instance.Exists())
        {
            m_Instance = (T)this;
        }
        else if (m_Instance != this)
        {
            Log.Warning("Another instance of " + (GetType().FullName ?? GetType().Name) + " is already exist! Destroying self...");
            World.Destroy(Object);
            return;
        }
        if (!_isInitialized)
        {
            _isInitialized = true;
            m_Instance!.Init();
        }
    }

    protected override void OnDisabled() => _isInitialized = false;

    protected override void OnApplicationQuit() => m_Instance = null;

    /// <summary>True when this component is the registered one (a duplicate's own creation work should stop).</summary>
    protected bool IsRegisteredInstance => ReferenceEquals(m_Instance, this);
}
