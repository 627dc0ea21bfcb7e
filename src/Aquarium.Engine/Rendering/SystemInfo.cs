using System.Runtime.InteropServices;

namespace Aquarium.Engine;

/// <summary>What the device and its graphics can do, for logs and for choosing effects.</summary>
/// <remarks>
/// Processor and memory figures come from the runtime. Graphics figures describe what the engine's
/// renderer supports; a backend sets <see cref="graphicsDeviceName"/> and <see cref="graphicsMemorySize"/>
/// when it opens (the desktop window reads them from OpenGL). Headless, there is no graphics device:
/// the name is "Null" and nothing is supported.
/// </remarks>
public static class SystemInfo
{
    /// <summary>The machine's model name; on the desktop the operating system's description.</summary>
    public static string deviceModel => RuntimeInformation.OSDescription;

    /// <summary>The kind of device: "Desktop" on a desktop operating system, "Handheld" on a phone.</summary>
    public static string deviceType => Application.isMobilePlatform ? "Handheld" : "Desktop";

    /// <summary>The number of logical processors.</summary>
    public static int processorCount => Environment.ProcessorCount;

    /// <summary>The processor's clock in MHz, or 0 when the system does not say.</summary>
    public static int processorFrequency { get; } = ReadProcessorFrequency();

    /// <summary>The processor architecture, for example "X64".</summary>
    public static string processorType => RuntimeInformation.ProcessArchitecture.ToString();

    /// <summary>The memory available to the process, in megabytes.</summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>The graphics device's name; "Null" when running headless.</summary>
    public static string graphicsDeviceName { get; set; } = "Null";

    /// <summary>Video memory in megabytes, or 0 when unknown.</summary>
    public static int graphicsMemorySize { get; set; }

    /// <summary>Whether drawing runs on a thread of its own (never, in this engine).</summary>
    public static bool graphicsMultiThreaded => false;

    /// <summary>The shader model times ten: 50 for the GLSL 330 programs the renderer uses, 0 headless.</summary>
    public static int graphicsShaderLevel => hasGraphics ? 50 : 0;

    /// <summary>The largest texture side the renderer accepts.</summary>
    public static int maxTextureSize => hasGraphics ? 8192 : 0;

    /// <summary>Whether textures may have sides that are not powers of two.</summary>
    public static bool npotSupport => hasGraphics;

    /// <summary>How many colour targets one draw can write.</summary>
    public static int supportedRenderTargetCount => hasGraphics ? 1 : 0;

    /// <summary>Whether texture arrays exist (not used by this renderer).</summary>
    public static bool supports2DArrayTextures => false;

    /// <summary>Whether a gyroscope is present (not on the desktop).</summary>
    public static bool supportsGyroscope => false;

    /// <summary>Whether image effects (<c>OnRenderImage</c>) run.</summary>
    public static bool supportsImageEffects => hasGraphics;

    /// <summary>Whether renderers that share a mesh and material are drawn instanced.</summary>
    public static bool supportsInstancing => hasGraphics;

    /// <summary>Whether cameras can render into textures.</summary>
    public static bool supportsRenderTextures => hasGraphics;

    /// <summary>Whether shadow maps can be sampled raw (no shadows in this renderer).</summary>
    public static bool supportsRawShadowDepthSampling => false;

    /// <summary>Whether shadows are drawn (not by this renderer).</summary>
    public static bool supportsShadows => false;

    private static bool hasGraphics => Graphics.device != null;

    private static int ReadProcessorFrequency()
    {
        try
        {
            if (!File.Exists("/proc/cpuinfo"))
                return 0;
            foreach (string line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("cpu MHz", StringComparison.Ordinal) && line.IndexOf(':') is int colon and > 0
                    && double.TryParse(line[(colon + 1)..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double mhz))
                    return (int)mhz;
        }
        catch (IOException)
        {
        }
        return 0;
    }
}
