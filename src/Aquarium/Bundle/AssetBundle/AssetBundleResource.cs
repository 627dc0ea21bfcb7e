using System.Collections;
using Aquarium.Engine;
using QXFramework.Core.Async;

namespace QXFramework.Bundle.AssetBundle;

/// <summary>Assets and scenes by authored path, served from asset bundles.</summary>
/// <remarks>
/// A scene load first loads the scene's bundle (0.8 of the progress when it still has to load), then the
/// engine loads the scene named by the asset's file name without extension; the engine holds a scene at
/// 0.9 until activation is allowed, so a load with activation held waits at 0.8 + 0.2 × 0.9.
/// </remarks>
public class AssetBundleResource : AbstractResources
{
    /// <summary>Resource access over <paramref name="manager"/>.</summary>
    public AssetBundleResource(IBundleManager manager, bool useWeakCache) : base(manager, useWeakCache)
    {
    }

    /// <inheritdoc/>
    protected override IEnumerator DoLoadSceneAsync(LoadSceneProgressResult<float, Scene> result, string path, LoadSceneMode mode)
    {
        AssetPathInfo? pathInfo = GetAssetPathInfo(path);
        if (pathInfo == null)
        {
            result.UpdateProgress(1f);
            result.SetException(new Exception(string.Format("Parses the path info '{0}' failure.", path)));
            yield break;
        }
        yield return null;

        ProgressResult<float, IAssetsBundle> bundleLoad = LoadBundle(pathInfo.BundleName, 1);
        float weight = bundleLoad.IsDone ? 0f : DEFAULT_PROGRESS_WEIGHT;
        while (!bundleLoad.IsDone)
        {
            result.UpdateProgress(weight * bundleLoad.Progress);
            yield return null;
        }
        if (bundleLoad.Exception != null)
        {
            result.SetException(bundleLoad.Exception);
            yield break;
        }

        IAssetsBundle bundle = bundleLoad.Result;
        try
        {
            // The scene's name is its file name up to the first ".": "Assets/Scenes/Tank.scene.json" is the scene "Tank".
            string sceneName = QXFramework.Utilities.PathUtil.GetFilePathWithoutExtension(Path.GetFileName(pathInfo.AssetName));
            AsyncOperation? operation = StartSceneLoad(sceneName, mode);
            if (operation == null)
            {
                result.SetException(new Exception(string.Format("Not found the scene '{0}'.", path)));
                yield break;
            }
            operation.priority = 1;
            operation.allowSceneActivation = result.AllowSceneActivation;
            while (!operation.isDone)
            {
                result.UpdateProgress(weight + (1f - weight) * operation.progress);
                if (!operation.allowSceneActivation && result.AllowSceneActivation)
                    operation.allowSceneActivation = true;
                yield return WAIT_FOR_SECONDS;
            }
            Scene scene = SceneManager.GetSceneByName(sceneName);
            if (!scene.IsValid())
            {
                result.SetException(new Exception(string.Format("Not found the scene '{0}'.", path)));
                yield break;
            }
            result.UpdateProgress(1f);
            result.SetResult(scene);
        }
        finally
        {
            CloseReadHandle(bundle);
        }
    }

    // The engine refuses a scene that no source has; that is a failed load here, not an error to raise.
    private static AsyncOperation? StartSceneLoad(string sceneName, LoadSceneMode mode)
    {
        try
        {
            return SceneManager.LoadSceneAsync(sceneName, mode);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
