namespace QxSdk.Api;

/// <summary>Colours for <see cref="Debuger.Log(object, LogColor)"/>; the names are what the console's colour tag reads.</summary>
public enum LogColor
{
    /// <summary>Red text.</summary>
    red = 0,
    /// <summary>Blue text.</summary>
    blue = 1,
    /// <summary>Green text.</summary>
    green = 2,
    /// <summary>Yellow text.</summary>
    yellow = 3,
}
