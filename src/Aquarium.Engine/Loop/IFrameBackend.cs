namespace Aquarium.Engine;

/// <summary>What a host (the desktop window) plugs into the loop: reading input at the start of a frame and drawing it after LateUpdate.</summary>
public interface IFrameBackend
{
    /// <summary>Called at the start of each frame, before Start, the fixed ticks and Update: poll window events and input here.</summary>
    void BeginFrame();

    /// <summary>Called after LateUpdate and before the end-of-frame routines: draw the frame here.</summary>
    void RenderFrame();
}
