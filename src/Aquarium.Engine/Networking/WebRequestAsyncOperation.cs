namespace Aquarium.Engine;

/// <summary>The operation of a sent <see cref="WebRequest"/>: yield it from a routine to wait for the request.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request)
    {
        webRequest = request;
    }

    /// <summary>The request.</summary>
    public WebRequest webRequest { get; }

    internal void Report(float value) => SetProgress(value);

    internal void Finish() => Complete();
}
