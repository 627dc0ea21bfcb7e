namespace Aquarium.Lua.Tooling;

/// <summary>What a <see cref="ScriptSession"/> is opened on.</summary>
public sealed class ScriptSessionOptions
{
    /// <summary>The content folder whose "Assets/Res/lua/" modules scripts require; the application's content folder by default.</summary>
    public string ContentDirectory { get; init; } = Aquarium.Engine.Application.contentPath;

    /// <summary>A folder searched first for modules as plain ".lua" files (the folder of the script being run), or null.</summary>
    public string? ScriptDirectory { get; init; }

    /// <summary>Where the scripts' <c>print</c> writes.</summary>
    public TextWriter Output { get; init; } = Console.Out;
}
