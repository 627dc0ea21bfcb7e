namespace QXFramework.LuaBridge.Message;

/// <summary>A subscriber callback with one argument.</summary>
public delegate void OnMessageAction<in T>(T arg);
