namespace QXFramework.LuaBridge.LuaView;

/// <summary>A component whose destroy call may also come from <see cref="DestroyNotifyHelper.CallOnDestroyPatch"/>, and runs once.</summary>
public interface IPatchOnDestroy
{
    /// <summary>The destroy call; a second call does nothing.</summary>
    void OnDestroy();

    /// <summary>Whether the destroy call has run.</summary>
    bool IsDestroyed();
}
