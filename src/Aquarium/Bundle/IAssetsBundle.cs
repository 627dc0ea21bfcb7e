using QXFramework.Core.Async;
using EngineObject = Aquarium.Engine.EngineObject;

namespace QXFramework.Bundle;

/// <summary>A loaded bundle as callers see it: its name and reads of the assets inside it.</summary>
/// <remarks>Main thread only. Names are authored paths; one that has a "/" but does not begin with "Assets/" gets "Assets/" put in front.</remarks>
public interface IAssetsBundle : IDisposable
{
    /// <summary>The bundle name.</summary>
    string Name { get; }

    /// <summary>Reads an asset by name, blocking.</summary>
    T? LoadAsset<T>(string name) where T : EngineObject;

    /// <summary>Reads an asset by name, blocking.</summary>
    EngineObject? LoadAsset(string name, Type type);

    /// <summary>Reads an asset by name over the next frames.</summary>
    ProgressResult<float, EngineObject> LoadAssetAsync(string name, Type type);

    /// <summary>Reads an asset by name over the next frames.</summary>
    ProgressResult<float, T> LoadAssetAsync<T>(string name) where T : EngineObject;

    /// <summary>Reads several assets one after another.</summary>
    ProgressResult<float, EngineObject[]> LoadAssetsAsync(Type type, params string[] names);

    /// <summary>Reads several assets one after another.</summary>
    ProgressResult<float, T[]> LoadAssetsAsync<T>(params string[] names) where T : EngineObject;

    /// <summary>Every asset of a type, blocking.</summary>
    T[] LoadAllAssets<T>() where T : EngineObject;

    /// <summary>Every asset of a type, blocking.</summary>
    EngineObject[] LoadAllAssets(Type type);

    /// <summary>Every asset of a type, over the next frames.</summary>
    ProgressResult<float, T[]> LoadAllAssetsAsync<T>() where T : EngineObject;

    /// <summary>Every asset of a type, over the next frames.</summary>
    ProgressResult<float, EngineObject[]> LoadAllAssetsAsync(Type type);
}
