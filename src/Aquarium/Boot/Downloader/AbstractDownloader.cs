using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Aquarium.Engine;
using QXFramework.Core.Async;
using QXFramework.Execute;

namespace QXFramework.Bundle.Downloader;

/// <summary>The base of downloaders: brings the game's content up to date from a content server.</summary>
/// <remarks>
/// <para>Main flow: <see cref="DownloadManifest"/> fetches, parses and stores the remote manifest;
/// <see cref="ParseDownloadList"/> lists the manifest's bundles that are on the device nowhere;
/// <see cref="DownloadBundles"/> fetches them with at most <see cref="MaxDownloadTaskCount"/> requests in flight.</para>
/// <para>Each operation returns its result at once and does its work in a stepped routine on the main thread,
/// one step per frame; the requests run in the engine's network layer and are only polled. A downloader
/// keeps no state of an operation, so several may run at once.</para>
/// <para>Nothing a download writes is put in force by it: the manifest waits beside the one in force
/// (<see cref="ContentStore"/>) until the update commits it, and each bundle is moved into place only once
/// whole. A path that would leave the storable directory is refused.</para>
/// </remarks>
public abstract class AbstractDownloader
{
    /// <summary>The slice of real time the download list may take in one frame.</summary>
    private const float ListSliceSeconds = 0.15f;

    /// <summary>The most bundle requests in flight at once.</summary>
    protected int maxDownloadTaskCount;

    /// <summary>The base address of the content; relative paths are resolved against it.</summary>
    protected Uri? baseUri;

    /// <summary>A downloader with no base address and twice the processor count as its request limit.</summary>
    public AbstractDownloader() : this(null, DefaultTaskCount)
    {
    }

    /// <summary>A downloader on <paramref name="baseUri"/> with at most <paramref name="maxDownloadTaskCount"/> requests in flight; the address is stored unchecked.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The request limit is below 1: no request could ever start.</exception>
    public AbstractDownloader(Uri? baseUri, int maxDownloadTaskCount)
    {
        if (maxDownloadTaskCount < 1)
            throw new ArgumentOutOfRangeException(nameof(maxDownloadTaskCount), maxDownloadTaskCount,
                $"A downloader needs {nameof(maxDownloadTaskCount)} of at least 1, not {maxDownloadTaskCount}; leave it out for twice the processor count.");
        this.baseUri = baseUri;
        this.maxDownloadTaskCount = maxDownloadTaskCount;
    }

    /// <summary>Twice the processor count: the default request limit.</summary>
    protected static int DefaultTaskCount => 2 * Environment.ProcessorCount;

    /// <summary>The base address of the content.</summary>
    /// <exception cref="NotSupportedException">The new address is null or not an accepted absolute address; the old one stays.</exception>
    public virtual Uri? BaseUri
    {
        get => baseUri;
        set
        {
            if (value == null || !IsAllowedAbsoluteUri(value))
                throw new NotSupportedException(string.Format("Invalid uri:{0},Need http or https.", value == null ? "null" : value.OriginalString));
            baseUri = value;
        }
    }

    /// <summary>The most bundle requests in flight at once, at least 1; 0 or less sets twice the processor count.</summary>
    public virtual int MaxDownloadTaskCount
    {
        get => maxDownloadTaskCount;
        set => maxDownloadTaskCount = value <= 0 ? DefaultTaskCount : value;
    }

    /// <summary>Whether <paramref name="uri"/> may be a base address: absolute, and "http", "https", "jar", or "file" without "jar:" in it.</summary>
    protected virtual bool IsAllowedAbsoluteUri(Uri uri)
    {
        if (!uri.IsAbsoluteUri)
            return false;
        string scheme = uri.Scheme;
        if (scheme == "http" || scheme == "https")
            return true;
        if (scheme.Equals("jar", StringComparison.OrdinalIgnoreCase))
            return true;
        return scheme == "file" && !uri.OriginalString.Contains("jar:", StringComparison.Ordinal);
    }

    /// <summary>The address of <paramref name="relativePath"/> under the base address.</summary>
    protected virtual string GetAbsoluteUri(string relativePath)
    {
        string text = BundleUtils.GetAbsoluteUri(baseUri);
        return text.EndsWith('/') ? text + relativePath : text + "/" + relativePath;
    }

    /// <summary>The address of <paramref name="relativePath"/> under the base address, once it is known to stay there.</summary>
    /// <exception cref="ArgumentException">The path, decoded, would leave the base address.</exception>
    protected string GetCheckedUri(string relativePath)
    {
        string url = GetAbsoluteUri(relativePath);
        if (baseUri == null || !RelativePath.IsInside(relativePath) || !RelativePath.IsUnder(baseUri, new Uri(url)))
            throw new ArgumentException($"The path '{relativePath}' leaves the content address '{baseUri}'; the manifest may only name files inside it.", nameof(relativePath));
        return url;
    }

    /// <summary>Fetches the manifest at <paramref name="relativePath"/>, keeps it in the store as the pending manifest (not yet in force) and gives it parsed.</summary>
    public virtual ProgressResult<Progress, BundleManifest> DownloadManifest(string relativePath) =>
        Executors.RunOnCoroutine<Progress, BundleManifest>(result => ExecuteDownloadManifest(relativePath, result));

    /// <summary>The bundles of <paramref name="manifest"/> that are in none of the cache, the package and the storable directory.</summary>
    public virtual ProgressResult<float, List<BundleInfo>> ParseDownloadList(BundleManifest manifest) =>
        Executors.RunOnCoroutine<float, List<BundleInfo>>(result => ExecuteDownloadBundleList(result, manifest));

    /// <summary>Downloads the bundles that are not on the device; true once all of them are stored.</summary>
    public virtual ProgressResult<Progress, bool> DownloadBundles(List<BundleInfo> bundles) =>
        Executors.RunOnCoroutine<Progress, bool>(result => ExecuteDownloadBundles(result, bundles));

    /// <summary>The routine of <see cref="DownloadManifest"/>.</summary>
    /// <remarks>
    /// When the package trusts a signing key (<see cref="ManifestSignature"/>), the signature beside the manifest is
    /// fetched and checked first; a missing or wrong one fails the result with a <see cref="SignatureException"/>.
    /// The body is checked and parsed before anything is stored, so a refused manifest leaves the store alone.
    /// The manifest in force and its backup change only when the update commits (<see cref="ContentStore.CommitManifest"/>).
    /// </remarks>
    protected virtual IEnumerator ExecuteDownloadManifest(string relativePath, ProgressResult<Progress, BundleManifest> result)
    {
        var progress = new Progress();
        result.UpdateProgress(progress);
        using WebRequest request = ContentRequest.Manifest(GetCheckedUri(relativePath));
        request.SendWebRequest();
        while (!request.isDone)
        {
            if (request.downloadProgress > 0)
            {
                if (progress.TotalSize <= 0)
                    progress.TotalSize = (long)(request.downloadedBytes / request.downloadProgress);
                progress.CompletedSize = (long)request.downloadedBytes;
                result.UpdateProgress(progress);
            }
            yield return null;
        }
        if (!string.IsNullOrEmpty(request.error))
        {
            result.SetException(new TransferException(request.error));
            yield break;
        }

        byte[] bytes = request.downloadHandler.data ?? Array.Empty<byte>();
        using ECDsa? trusted = ManifestSignature.LoadTrustedKey();
        if (trusted != null)
        {
            string signaturePath = relativePath + ManifestSignature.SIGNATURE_EXTENSION;
            using WebRequest signatureRequest = ContentRequest.Small(GetCheckedUri(signaturePath), ManifestSignature.MAX_SIGNATURE_BYTES);
            signatureRequest.SendWebRequest();
            while (!signatureRequest.isDone)
                yield return null;
            if (signatureRequest.responseCode == 404)
            {
                result.SetException(new SignatureException(string.Format(
                    "The content server has no signature for '{0}' ('{1}' is missing); this package takes only content signed with its key, so the manifest is refused.", relativePath, signaturePath)));
                yield break;
            }
            if (!string.IsNullOrEmpty(signatureRequest.error))
            {
                result.SetException(new TransferException(signatureRequest.error));
                yield break;
            }
            if (!ManifestSignature.Verify(bytes, signatureRequest.downloadHandler.data ?? Array.Empty<byte>(), trusted))
            {
                result.SetException(new SignatureException(string.Format(
                    "The signature of '{0}' does not match the key this package trusts: the manifest was signed with another key or changed on the way, so it is refused.", relativePath)));
                yield break;
            }
        }
        BundleManifest manifest = BundleManifest.ParseJson(Encoding.UTF8.GetString(bytes));
        ContentStore.StageManifest(relativePath, bytes);
        result.SetResult(manifest);
    }

    /// <summary>The routine of <see cref="ParseDownloadList"/>: tests each record in order, yielding a frame whenever a slice of real time is used up.</summary>
    protected virtual IEnumerator ExecuteDownloadBundleList(ProgressResult<float, List<BundleInfo>> result, BundleManifest manifest)
    {
        BundleInfo[] records = manifest.GetAllBundleInfos();
        var list = new List<BundleInfo>();
        float sliceStart = Time.realtimeSinceStartup;
        for (int i = 0; i < records.Length; i++)
        {
            if (Time.realtimeSinceStartup - sliceStart > ListSliceSeconds)
            {
                yield return null;
                sliceStart = Time.realtimeSinceStartup;
            }
            result.UpdateProgress((float)i / records.Length);
            if (!BundleUtils.Exists(records[i]))
                list.Add(records[i]);
        }
        result.SetResult(list);
    }

    /// <summary>The routine of <see cref="DownloadBundles"/>.</summary>
    protected abstract IEnumerator ExecuteDownloadBundles(ProgressResult<Progress, bool> result, List<BundleInfo> bundles);
}
