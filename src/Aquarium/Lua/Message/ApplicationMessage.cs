namespace QXFramework.LuaBridge.Message;

/// <summary>The application's focus and pause changes as subscriber lists.</summary>
public class ApplicationMessage : AbstractMessage<ApplicationMessage>
{
    /// <summary>Fires when the application gains (true) or loses (false) focus.</summary>
    public readonly ApplicationEvent onApplicationFocus = new();

    /// <summary>Fires when the application pauses (true) or resumes (false).</summary>
    public readonly ApplicationEvent onApplicationPause = new();

    /// <summary>Calls <see cref="onApplicationFocus"/>.</summary>
    protected override void OnApplicationFocus(bool hasFocus) => onApplicationFocus.Invoke(hasFocus);

    /// <summary>Calls <see cref="onApplicationPause"/>.</summary>
    protected override void OnApplicationPause(bool pauseStatus) => onApplicationPause.Invoke(pauseStatus);

    /// <summary>The list type of <see cref="ApplicationMessage"/>.</summary>
    public class ApplicationEvent : OnMessageEvent<bool>
    {
    }
}
