using Aquarium.Engine;
using QXFramework.Bundle.AssetBundle;
using QXFramework.Core.Async;
using QXFramework.Execute;

namespace QXFramework.Bundle;

/// <summary>A handle of a loaded bundle given to a caller; it forwards every read to the bundle.</summary>
/// <remarks>
/// A handle retains its bundle once when made and never releases it: disposing it (or letting it be
/// reclaimed) only logs "not release bundle " with the name, so a loaded bundle stays loaded for the life
/// of its manager. It may be disposed from any thread; the warning is written on the main thread. The
/// resource layer closes the handles it takes for its own reads with <see cref="Close"/>, which warns of
/// nothing: no caller ever held them, so nobody expects them to release anything.
/// </remarks>
public class AssetsBundleWrapper : IAssetsBundle
{
    private readonly DefaultAssetsBundle bundle;
    private bool disposed;

    /// <summary>A handle of <paramref name="bundle"/>, retaining it.</summary>
    public AssetsBundleWrapper(DefaultAssetsBundle bundle)
    {
        this.bundle = bundle ?? throw new ArgumentNullException(nameof(bundle));
        bundle.Retain();
    }

    /// <summary>Logs the warning when a handle is reclaimed without being disposed.</summary>
    ~AssetsBundleWrapper() => Dispose(false);

    /// <summary>The bundle name.</summary>
    public virtual string Name => bundle.Name;

    /// <inheritdoc/>
    public virtual T? LoadAsset<T>(string name) where T : EngineObject => bundle.LoadAsset<T>(name);

    /// <inheritdoc/>
    public virtual EngineObject? LoadAsset(string name, Type type) => bundle.LoadAsset(name, type);

    /// <inheritdoc/>
    public virtual ProgressResult<float, EngineObject> LoadAssetAsync(string name, Type type) => bundle.LoadAssetAsync(name, type);

    /// <inheritdoc/>
    public virtual ProgressResult<float, T> LoadAssetAsync<T>(string name) where T : EngineObject => bundle.LoadAssetAsync<T>(name);

    /// <inheritdoc/>
    public virtual ProgressResult<float, EngineObject[]> LoadAssetsAsync(Type type, params string[] names) => bundle.LoadAssetsAsync(type, names);

    /// <inheritdoc/>
    public virtual ProgressResult<float, T[]> LoadAssetsAsync<T>(params string[] names) where T : EngineObject => bundle.LoadAssetsAsync<T>(names);

    /// <inheritdoc/>
    public virtual T[] LoadAllAssets<T>() where T : EngineObject => bundle.LoadAllAssets<T>();

    /// <inheritdoc/>
    public virtual EngineObject[] LoadAllAssets(Type type) => bundle.LoadAllAssets(type);

    /// <inheritdoc/>
    public virtual ProgressResult<float, T[]> LoadAllAssetsAsync<T>() where T : EngineObject => bundle.LoadAllAssetsAsync<T>();

    /// <inheritdoc/>
    public virtual ProgressResult<float, EngineObject[]> LoadAllAssetsAsync(Type type) => bundle.LoadAllAssetsAsync(type);

    /// <summary>Marks the handle disposed and logs that the bundle is not released.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Marks a handle that never left the resource layer disposed, without the warning.</summary>
    internal void Close()
    {
        disposed = true;
        GC.SuppressFinalize(this);
    }

    /// <summary>Marks the handle disposed (once) and schedules the warning on the main thread.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposed)
            return;
        disposed = true;
        // A handle reclaimed after its manager is gone has nothing left to warn about.
        if (!disposing && bundle.IsDisposed)
            return;
        string name = bundle.Name;
        Executors.RunOnMainThread(() => Debug.LogWarning("not release bundle " + name), false);
    }
}
