namespace Aquarium.Engine;

/// <summary>One output of a timeline asset as the asset declares it: a stream name and the track behind it.</summary>
/// <param name="streamName">The output's name (the track's name).</param>
/// <param name="sourceObject">The track.</param>
public readonly record struct PlayableBinding(string streamName, TrackAsset sourceObject);
