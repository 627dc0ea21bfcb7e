using System.Collections;
using Aquarium.Engine;
using QXFramework.Core.Async;
using QXFramework.Execute;

namespace QXFramework.Bundle;

public partial class BundleManifestLoader
{
    /// <summary>Reads the manifest at any address (a path, <c>file:</c>, <c>jar:file:…!/entry</c>, http) over the next frames.</summary>
    /// <remarks>A failed request or malformed JSON fails the result; nothing is raised to the caller.</remarks>
    public virtual AsyncResult<BundleManifest> LoadAsync(string path)
    {
        var result = new AsyncResult<BundleManifest>();
        Executors.RunOnCoroutine(DoLoadAsync(result, path), result);
        return result;
    }

    private static IEnumerator DoLoadAsync(AsyncResult<BundleManifest> result, string path)
    {
        string address = ToAddress(path);
        using WebRequest request = ContentRequest.Manifest(address);
        request.SendWebRequest();
        while (!request.isDone)
            yield return null;

        if (!string.IsNullOrEmpty(request.error))
        {
            result.SetException(new Exception(string.Format("Failed to load the Manifest.dat at the address '{0}'.Error:{1}", address, request.error)));
            yield break;
        }
        try
        {
            result.SetResult(BundleManifest.ParseJson(request.downloadHandler.text ?? ""));
        }
        catch (Exception e)
        {
            result.SetException(e);
        }
    }

    // A path becomes an absolute address; "jar:file:" is written as "jar:file://". Text that is no address is used as it is.
    private static string ToAddress(string path)
    {
        try
        {
            Uri uri = Uri.TryCreate(path, UriKind.Absolute, out Uri? absolute) ? absolute : new Uri(Path.GetFullPath(path));
            return BundleUtils.GetAbsoluteUri(uri);
        }
        catch (UriFormatException)
        {
            return path;
        }
    }
}
