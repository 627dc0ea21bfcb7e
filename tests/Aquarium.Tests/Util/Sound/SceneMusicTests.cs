using Aquarium.Engine;
using Game;

namespace Aquarium.Tests.Util.Sound;

public sealed class SceneMusicTests : SoundWorld
{
    private readonly string _scenes = Directory.CreateTempSubdirectory("music-scenes").FullName;

    public SceneMusicTests()
    {
        EngineObject.DestroyImmediate(Manager.gameObject);
        SoundManager.ClearDestroy();
        foreach (string scene in new[] { "Reef", "Cave" })
            File.WriteAllText(Path.Combine(_scenes, scene + ".scene.json"), $$"""
                { "objects": [
                    { "name": "Sound", "components": [ { "type": "SoundManager" } ] },
                    { "name": "Music", "components": [ { "type": "SceneMusic", "fields": { "bgmId": "{{scene}}.wav" } } ] } ] }
                """);
        SceneManager.AddSceneSource(new ContentFolderSceneSource(_scenes));
        AddClip("Reef.wav", 30);
        AddClip("Cave.wav", 30);
    }

    public override void Dispose()
    {
        Directory.Delete(_scenes, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void LoadScene_NextSceneWithOtherMusic_CrossFadesOnTheSurvivingManager()
    {
        SceneManager.LoadScene("Reef");
        Step(120);
        SoundManager manager = SoundManager.getInstance()!;
        Assert.Equal("Reef", manager.m_BGSource!.source.clip!.name);

        SceneManager.LoadScene("Cave");
        Step(2);

        Assert.Same(manager, SoundManager.getInstance());
        Assert.Single(EngineObject.FindObjectsOfType<SoundManager>(true));
        Assert.True(manager.m_BGSource.isFadingOut);
        Assert.Equal("Cave", manager.m_BGSource1!.source.clip!.name);
        Assert.True(manager.m_BGSource1.isFadingIn);
    }
}
