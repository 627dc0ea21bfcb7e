namespace Aquarium.Engine;

/// <summary>The async operation of a scene load or unload.</summary>
internal sealed class SceneOperation : AsyncOperation
{
    /// <summary>An operation that is already done.</summary>
    public static SceneOperation Done()
    {
        var operation = new SceneOperation();
        operation.Finish();
        return operation;
    }

    public void Report(float value) => SetProgress(value);

    public void Finish() => Complete();
}
