using QXFramework.Core.Async;
using EngineObject = Aquarium.Engine.EngineObject;

namespace QXFramework.Bundle;

/// <summary>Typed views of untyped asset results, for the generic forms of the asset reads.</summary>
internal static class ResultCasts
{
    /// <summary>A result that mirrors <paramref name="source"/> with its asset as a <typeparamref name="T"/>.</summary>
    public static ProgressResult<float, T> Cast<T>(ProgressResult<float, EngineObject> source) where T : EngineObject
    {
        var result = new ProgressResult<float, T>();
        source.AddProgressCallback(result.UpdateProgress);
        source.AddCallback((ProgressResult<float, EngineObject> r) =>
        {
            if (r.Exception != null)
                result.SetException(r.Exception);
            else
                result.SetResult((r.Result as T)!);
        });
        return result;
    }

    /// <summary>A result that mirrors <paramref name="source"/> with its assets as <typeparamref name="T"/>s.</summary>
    public static ProgressResult<float, T[]> CastAll<T>(ProgressResult<float, EngineObject[]> source) where T : EngineObject
    {
        var result = new ProgressResult<float, T[]>();
        source.AddProgressCallback(result.UpdateProgress);
        source.AddCallback((ProgressResult<float, EngineObject[]> r) =>
        {
            if (r.Exception != null)
                result.SetException(r.Exception);
            else
                result.SetResult(r.Result?.OfType<T>().ToArray() ?? Array.Empty<T>());
        });
        return result;
    }
}
