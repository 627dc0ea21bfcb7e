using Aquarium.Engine;

namespace Game;

/// <summary>Writes the device's capabilities to the log at start, one "label:value" line each.</summary>
public sealed class MetaInfo : Behaviour
{
    /// <inheritdoc/>
    protected override void Start()
    {
        Debug.Log("deviceModel:" + SystemInfo.deviceModel);
        Debug.Log("deviceType:" + SystemInfo.deviceType);
        Debug.Log("graphicsMemorySize:" + SystemInfo.graphicsMemorySize);
        Debug.Log("graphicsMultiThreaded:" + SystemInfo.graphicsMultiThreaded);
        Debug.Log("graphicsShaderLevel:" + SystemInfo.graphicsShaderLevel);
        Debug.Log("maxTextureSize:" + SystemInfo.maxTextureSize);
        Debug.Log("npotSupport:" + SystemInfo.npotSupport);
        Debug.Log("processorCount:" + SystemInfo.processorCount);
        Debug.Log("processorFrequency:" + SystemInfo.processorFrequency);
        Debug.Log("processorType:" + SystemInfo.processorType);
        Debug.Log("supportedRenderTargetCount:" + SystemInfo.supportedRenderTargetCount);
        Debug.Log("supports2DArrayTextures:" + SystemInfo.supports2DArrayTextures);
        Debug.Log("supportsGyroscope:" + SystemInfo.supportsGyroscope);
        Debug.Log("supportsImageEffects:" + SystemInfo.supportsImageEffects);
        Debug.Log("supportsInstancing:" + SystemInfo.supportsInstancing);
        Debug.Log("supportsRenderTextures:" + SystemInfo.supportsRenderTextures);
        Debug.Log("supportsRawShadowDepthSampling:" + SystemInfo.supportsRawShadowDepthSampling);
        Debug.Log("supportsShadows:" + SystemInfo.supportsShadows);
        Debug.Log("systemMemorySize:" + SystemInfo.systemMemorySize);
    }
}
