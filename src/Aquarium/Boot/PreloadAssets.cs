using System.Collections;
using Aquarium.Engine;
using QXFramework.Bundle;
using QXFramework.Bundle.AssetBundle;
using QXFramework.Core.Async;
using QXFramework.Core.Singleton;
using QXFramework.Execute;
using QXFramework.Log;
using QXFramework.LuaBridge;
using QXFramework.Utilities;

namespace QXFramework.Game;

/// <summary>Builds the game's resource access on the bundle manifest, loads the script bundle and then starts the Lua launcher.</summary>
/// <remarks>
/// <para>Main flow: <see cref="Init"/> builds <see cref="AssetBundleResource"/> at once and starts the
/// preload routine, which loads "res/luapack" over later frames; once it is loaded it becomes
/// <see cref="LuaBundle"/> and the single <see cref="LuaLauncher"/> is asked for, whose creation runs the
/// main script. Without that bundle the error "can't load bundle:res/luapack" is written and Lua never starts.</para>
/// <para>Main thread only; the instance lives for the rest of the process.</para>
/// </remarks>
public class PreloadAssets : ComponentSingleton<PreloadAssets>
{
    /// <summary>The bundle that holds the Lua scripts.</summary>
    public const string LUA_BUNDLE_NAME = "res/luapack";

    /// <summary>The variants the game uses: none, then "hd".</summary>
    private static readonly string[] ActiveVariants = ["", "hd"];

    private static readonly ILog log = LogManager.GetLogger(typeof(PreloadAssets));

    private AssetBundleResource? assetBundleResource;
    private IAssetsBundle? luaBundle;

    /// <summary>The game's resource access; null before <see cref="Init"/>.</summary>
    public AssetBundleResource? AssetBundleResource => assetBundleResource;

    /// <summary>The loaded script bundle; null until the preload has found it.</summary>
    public IAssetsBundle? LuaBundle => luaBundle;

    /// <summary>Builds the resource access and starts loading the script bundle.</summary>
    /// <param name="bundleManifest">The manifest to use; null reads it from the writable store, else from the package.</param>
    /// <param name="downloadUri">Where missing bundles come from; null uses the package's bundle directory.</param>
    /// <remarks>Without a readable manifest the resource access has none, and the preload ends with "can't load bundle:res/luapack".</remarks>
    public void Init(BundleManifest? bundleManifest, Uri? downloadUri)
    {
        InitResources(bundleManifest, downloadUri);
        Executors.RunOnCoroutineNoReturn(LoadBootAssets());
    }

    /// <summary>The manifest file to read: the writable store's copy when there is one, otherwise the package's.</summary>
    public string GetManifestPath()
    {
        string stored = BundleUtils.GetStorableDirectory() + BundleSetting.ManifestFilename;
        return File.Exists(stored) ? stored : BundleUtils.GetStreamingDirectory() + BundleSetting.ManifestFilename;
    }

    /// <summary>Makes the bundle manager and the resource access on the manifest.</summary>
    protected virtual void InitResources(BundleManifest? manifest, Uri? downloadUri)
    {
        manifest ??= LoadManifest(GetManifestPath());
        Uri address = downloadUri ?? PathUtil.GetUriByPath(BundleUtils.GetStreamingDirectory());
        if (manifest != null)
            manifest.ActiveVariants = ActiveVariants;
        assetBundleResource = new AssetBundleResource(new BundleManager(manifest, address), useWeakCache: true);
    }

    /// <summary>Loads the script bundle, reporting progress, then starts the launcher on it.</summary>
    protected virtual IEnumerator LoadBootAssets()
    {
        LoadSceneCtl? screen = FindObjectOfType<LoadSceneCtl>();
        screen?.setStage(LoadSceneCtl.STAGE_PREPARING);
        ProgressResult<float, IAssetsBundle[]> result = assetBundleResource!.LoadBundle(new[] { LUA_BUNDLE_NAME });
        result.AddProgressCallback(progress =>
        {
            log.Debug(PreloadLine(progress));
            screen?.setProgress(progress);
        });
        yield return result.WaitForDone();

        luaBundle = result.Exception == null ? FindLuaBundle(result.Result) : null;
        if (luaBundle == null)
        {
            Debug.LogError("can't load bundle:" + LUA_BUNDLE_NAME);
            GameStart.Observer?.BootFailed("can't load bundle:" + LUA_BUNDLE_NAME);
            yield break;
        }
        LuaLauncher.LuaBundle = luaBundle;
        LuaLauncher.ResMgr = assetBundleResource;
        LuaLauncher.Instance?.Prepare();
    }

    private static BundleManifest? LoadManifest(string path)
    {
        try
        {
            return new BundleManifestLoader().Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            log.ErrorFormat("The bundle manifest '{0}' cannot be read: {1}", path, e.Message);
            return null;
        }
    }

    /// <summary>The debug line of a preload progress from 0 to 1: "preload  50%" at half.</summary>
    internal static string PreloadLine(float progress) => string.Format("preload  {0}%", progress * 100);

    private static IAssetsBundle? FindLuaBundle(IAssetsBundle[]? bundles)
    {
        if (bundles == null)
            return null;
        foreach (IAssetsBundle bundle in bundles)
        {
            if (bundle != null && bundle.Name == LUA_BUNDLE_NAME)
                return bundle;
        }
        return null;
    }
}
