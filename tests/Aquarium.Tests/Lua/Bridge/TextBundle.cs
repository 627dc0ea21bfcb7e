using System.Text;
using Aquarium.Engine;
using QXFramework.Bundle;
using QXFramework.Core.Async;

namespace Aquarium.Tests.Lua.Bridge;

/// <summary>A bundle of text assets held in memory; only the blocking single read is served.</summary>
internal sealed class TextBundle : IAssetsBundle
{
    private readonly Dictionary<string, byte[]> _assets = new(StringComparer.Ordinal);

    public string Name => "res/luapack";

    public int DisposeCount { get; private set; }

    public TextBundle Add(string name, string text) => Add(name, Encoding.UTF8.GetBytes(text));

    public TextBundle Add(string name, byte[] bytes)
    {
        _assets[name] = bytes;
        return this;
    }

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    public EngineObject? LoadAsset(string name, Type type) =>
        _assets.TryGetValue(name, out byte[]? bytes) ? new TextAsset(name, bytes) : null;

    public void Dispose() => DisposeCount++;

    public ProgressResult<float, EngineObject> LoadAssetAsync(string name, Type type) => throw new NotSupportedException();

    public ProgressResult<float, T> LoadAssetAsync<T>(string name) where T : EngineObject => throw new NotSupportedException();

    public ProgressResult<float, EngineObject[]> LoadAssetsAsync(Type type, params string[] names) => throw new NotSupportedException();

    public ProgressResult<float, T[]> LoadAssetsAsync<T>(params string[] names) where T : EngineObject => throw new NotSupportedException();

    public T[] LoadAllAssets<T>() where T : EngineObject => throw new NotSupportedException();

    public EngineObject[] LoadAllAssets(Type type) => throw new NotSupportedException();

    public ProgressResult<float, T[]> LoadAllAssetsAsync<T>() where T : EngineObject => throw new NotSupportedException();

    public ProgressResult<float, EngineObject[]> LoadAllAssetsAsync(Type type) => throw new NotSupportedException();
}
