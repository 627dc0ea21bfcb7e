namespace Aquarium.Engine.Tests.Objects;

/// <summary>A shared, ordered record of the hooks test behaviours saw: "Name.Hook" per call.</summary>
public static class HookLog
{
    public static List<string> Calls { get; } = new();

    public static void Clear() => Calls.Clear();

    /// <summary>The calls since the last <see cref="Take"/> or <see cref="Clear"/>, then clears.</summary>
    public static string[] Take()
    {
        string[] calls = Calls.ToArray();
        Calls.Clear();
        return calls;
    }
}

/// <summary>A behaviour that records every life-cycle hook it receives into <see cref="HookLog"/>, under its object's name.</summary>
public class HookRecorder : Behaviour
{
    /// <summary>Run at the end of the named hook, to test what hooks may do.</summary>
    public Action<HookRecorder, string>? OnHook;

    private void Record(string hook)
    {
        HookLog.Calls.Add($"{name}.{hook}");
        OnHook?.Invoke(this, hook);
    }

    protected internal override void Awake() => Record(nameof(Awake));
    protected internal override void OnEnable() => Record(nameof(OnEnable));
    protected internal override void Start() => Record(nameof(Start));
    protected internal override void FixedUpdate() => Record(nameof(FixedUpdate));
    protected internal override void Update() => Record(nameof(Update));
    protected internal override void LateUpdate() => Record(nameof(LateUpdate));
    protected internal override void OnDisable() => Record(nameof(OnDisable));
    protected internal override void OnDestroy() => Record(nameof(OnDestroy));
    protected internal override void OnApplicationQuit() => Record(nameof(OnApplicationQuit));
    protected internal override void OnApplicationFocus(bool hasFocus) => Record($"{nameof(OnApplicationFocus)}({hasFocus})");
    protected internal override void OnApplicationPause(bool pauseStatus) => Record($"{nameof(OnApplicationPause)}({pauseStatus})");
}

/// <summary>A behaviour that records only its Update; used to count updates.</summary>
public class UpdateCounter : Behaviour
{
    public int Updates;

    protected internal override void Update() => Updates++;
}
