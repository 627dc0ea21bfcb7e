using Aquarium.Engine;

namespace Game;

/// <summary>Names a scene's background music; when the scene starts, the sound manager cross-fades to it.</summary>
/// <remarks>The sound manager outlives scene changes, so each scene's music fades in over the previous one's.</remarks>
public sealed class SceneMusic : Behaviour
{
    /// <summary>The sound id of the music under "Res/music/".</summary>
    public string bgmId = "";

    /// <inheritdoc/>
    protected override void Start()
    {
        if (bgmId.Length > 0)
            SoundManager.getInstance()?.PlayBGM(bgmId);
    }
}
