namespace QXFramework.LuaBridge.Message;

/// <summary>A subscriber callback without arguments.</summary>
public delegate void OnMessageAction();
