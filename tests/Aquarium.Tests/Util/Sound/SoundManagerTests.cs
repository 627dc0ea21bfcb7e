using Aquarium.Engine;
using Aquarium.Tests.Support;
using Game;

namespace Aquarium.Tests.Util.Sound;

public sealed class SoundManagerTests : SoundWorld
{
    private const int FadeFrames = (int)(5 / FrameSeconds) + 2;

    [Fact]
    public void PlayBGM_ThreeClips_CrossFadesToSecondSourceAndBack()
    {
        AddClip("a.wav", 30); AddClip("b.wav", 30); AddClip("c.wav", 30);
        SoundManager.SourceNode first = Manager.m_BGSource!, second = Manager.m_BGSource1!;

        Manager.PlayBGM("a.wav");
        Assert.True(first.work && first.isFadingIn);
        Assert.Equal(0f, first.source.volume);
        Step(50);
        Assert.Equal(0.5f, first.source.volume, 3);
        Step(50);
        Assert.Equal(1f, first.source.volume, 3);
        Step(2);
        Assert.False(first.isFadingIn);

        Manager.PlayBGM("b.wav");
        Assert.True(first.isFadingOut);
        Assert.Equal("b", second.source.clip!.name);
        Step(50);
        Assert.Equal(0.5f, first.source.volume, 3);
        Assert.Equal(0.5f, second.source.volume, 3);
        Step(FadeFrames - 50);
        Assert.False(first.work);
        Assert.Null(first.source.clip);
        Assert.False(first.source.isPlaying);
        Assert.True(second.work && second.source.isPlaying);
        Assert.Equal(1f, second.source.volume);

        Manager.PlayBGM("c.wav");
        Assert.True(second.isFadingOut);
        Assert.Equal("c", first.source.clip!.name);
        Step(FadeFrames);
        Assert.False(second.work);
        Assert.True(first.work && first.source.isPlaying);
        Assert.Equal(1f, first.source.volume);
    }

    [Fact]
    public void BackgroundOperations_AfterMusicMovedToSecondSource_ReachOnlyFirst()
    {
        AddClip("a.wav", 30); AddClip("b.wav", 30);
        Manager.PlayBGM("a.wav");
        Step(FadeFrames);
        Manager.PlayBGM("b.wav");
        Step(FadeFrames);
        AudioSource playing = Manager.m_BGSource1!.source;

        Manager.PauseBgSound();
        Manager.StopBgSound();
        Manager.SetBgVolume(0.3f);
        Manager.IsCloseAllSound = true;
        Step();

        Assert.True(playing.isPlaying);
        Assert.Equal(1f, playing.volume);
        Assert.Equal(0.3f, Manager.m_BGSource!.source.volume);
    }

    [Fact]
    public void PlaySound_ThreeTimes_PlaysBackToBackThenFreesNode()
    {
        AddClip("bubble.wav", 0.2f);
        int id = Manager.PlaySound("bubble.wav", 3);
        SoundManager.SourceNode node = Assert.Single(Manager.m_soundSources);
        Assert.Equal(id, node.uuid);

        Step(40);

        Assert.Equal(3, Device.Plays[node.source]);
        Assert.False(node.work);
        Assert.False(node.source.isPlaying);
    }

    [Fact]
    public void PlaySoundClip_NodesReused_NumbersKeepCounting()
    {
        AudioClip clip = AddClip("tick.wav", 0.1f);
        SoundManager.sourceUUID = 0;

        Assert.Equal(0, Manager.PlaySoundClip(clip, 1));
        Assert.Equal(1, Manager.PlaySoundClip(clip, 1));
        Assert.Equal(2, Manager.m_soundSources.Count);
        Step(5);
        Assert.Equal(2, Manager.PlaySoundClip(clip, 1));
        Assert.Equal(3, Manager.PlaySoundClip(clip, 1));

        Assert.Equal(2, Manager.m_soundSources.Count);
        Assert.Equal([2, 3], Manager.m_soundSources.Select(n => n.uuid));
    }

    [Fact]
    public void StopSound_ByNumber_StopsOnlyThatPlay()
    {
        AudioClip clip = AddClip("loop.wav", 1);
        int kept = Manager.PlaySoundClip(clip, -1);
        int stopped = Manager.PlaySoundClip(clip, -1);

        Manager.StopSound(stopped);
        Manager.StopSound(12345);

        Assert.True(Manager.m_soundSources.Single(n => n.uuid == kept).source.isPlaying);
        Assert.False(Manager.m_soundSources.Single(n => n.uuid == stopped).work);
    }

    [Fact]
    public void Volume_Set_ReachesEverySourceButFadeInStillRisesToOne()
    {
        AudioClip clip = AddClip("a.wav", 30);
        Manager.PlaySoundClip(clip, -1);

        Manager.Volume = 0.4f;

        Assert.Equal(0.4f, Manager.m_BGSource!.source.volume);
        Assert.Equal(0.4f, Manager.m_BGSource1!.source.volume);
        Assert.Equal(0.4f, Manager.m_soundSources[0].source.volume);
        Manager.PlayBGM(clip);
        Step(FadeFrames);
        Assert.Equal(1f, Manager.m_BGSource.source.volume);
    }

    [Fact]
    public void IsCloseAllSound_OnThenOff_SilencesThenResumesMusic()
    {
        AudioClip clip = AddClip("a.wav", 30);
        Manager.PlayBGM(clip);
        int effect = Manager.PlaySoundClip(clip, -1);

        Manager.IsCloseAllSound = true;

        Assert.False(Manager.m_soundSources.Single(n => n.uuid == effect).source.isPlaying);
        Assert.False(Manager.m_BGSource!.source.isPlaying);
        Assert.Equal(-1, Manager.PlaySoundClip(clip, 1));

        Manager.IsCloseAllSound = false;

        Assert.True(Manager.m_BGSource.source.isPlaying);
        Assert.True(Manager.m_BGSource.work);
    }

    [Fact]
    public void PlaySound_UnknownId_WarnsAndReturnsMinusOne()
    {
        using var log = new ConsoleLogCapture();

        Assert.Equal(-1, Manager.PlaySound("missing.wav", 1));
        Manager.PlayBGM("missing.wav");

        Assert.Contains("加载Sound音效文件失败，请检查是否正确的配置了音效文件---->soundId:missing.wav", log.Messages);
        Assert.False(Manager.m_BGSource!.work);
        Assert.Empty(Manager.m_soundSources);
    }
}
