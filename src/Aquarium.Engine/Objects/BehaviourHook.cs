using System.Reflection;

namespace Aquarium.Engine;

/// <summary>The life-cycle and message methods a behaviour type can override, as flags.</summary>
[Flags]
internal enum BehaviourHook
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    FixedUpdate = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnApplicationFocus = 1 << 8,
    OnApplicationPause = 1 << 9,
    OnApplicationQuit = 1 << 10,
    OnTriggerEnter = 1 << 11,
    OnTriggerStay = 1 << 12,
    OnTriggerExit = 1 << 13,
    OnCollisionEnter = 1 << 14,
    OnCollisionStay = 1 << 15,
    OnCollisionExit = 1 << 16,
    OnRenderImage = 1 << 17,
    OnWillRenderObject = 1 << 18,
    OnGUI = 1 << 19,
    OnTriggerEnter2D = 1 << 20,
    OnTriggerExit2D = 1 << 21,
    OnCollisionEnter2D = 1 << 22,
    OnCollisionStay2D = 1 << 23,
    OnCollisionExit2D = 1 << 24,
    OnParticleSystemStopped = 1 << 25,
}

/// <summary>Finds, once per type, which hooks a behaviour type overrides, so the loop calls only those.</summary>
internal static class BehaviourHooks
{
    private static readonly Dictionary<Type, BehaviourHook> s_byType = new();
    private static readonly Lock s_lock = new();

    /// <summary>The hooks <paramref name="type"/> overrides.</summary>
    /// <remarks>
    /// Hooks are found by name among the virtual methods first declared on <see cref="Behaviour"/>, so
    /// hooks declared in other partial files of <see cref="Behaviour"/> are found without listing them here.
    /// </remarks>
    public static BehaviourHook For(Type type)
    {
        lock (s_lock)
        {
            if (s_byType.TryGetValue(type, out BehaviourHook hooks)) return hooks;
            hooks = Compute(type);
            s_byType[type] = hooks;
            return hooks;
        }
    }

    private static BehaviourHook Compute(Type type)
    {
        BehaviourHook hooks = BehaviourHook.None;
        foreach (MethodInfo method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!method.IsVirtual || method.DeclaringType == typeof(Behaviour)) continue;
            if (method.GetBaseDefinition().DeclaringType != typeof(Behaviour)) continue;
            if (Enum.TryParse(method.Name, out BehaviourHook hook)) hooks |= hook;
        }
        return hooks;
    }
}
