using Aquarium.Engine;

namespace Aquarium.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly EngineLoop _loop = new();
    private readonly RecordingAudioDevice _device = new();
    private readonly AudioClip _oneSecond = AudioClip.Load("one", AudioClipTests.Wav(8000, 1, 8000));

    public AudioSourceTests() => AudioSource.device = _device;

    public void Dispose() => AudioSource.device = null;

    private AudioSource MakeSource(bool playOnAwake = false)
    {
        var obj = new GameObject("speaker");
        obj.SetActive(false);
        AudioSource source = obj.AddComponent<AudioSource>();
        source.playOnAwake = playOnAwake;
        source.clip = _oneSecond;
        obj.SetActive(true);
        return source;
    }

    private void Run(double seconds)
    {
        for (int i = 0; i < (int)System.Math.Round(seconds * 10); i++)
            _loop.Step(0.1);
    }

    [Fact]
    public void Play_WithoutLoop_StopsOnceTheClipsLengthHasPlayed()
    {
        AudioSource source = MakeSource();
        _loop.Step(0.1);
        source.Play();

        Run(0.85);
        Assert.True(source.isPlaying);
        Run(0.3);
        Assert.False(source.isPlaying);
        Assert.Equal(["play one", "stop"], _device.Calls.Where(c => !c.StartsWith("volume")));
    }

    [Fact]
    public void Play_WithLoop_KeepsPlayingPastTheLength()
    {
        AudioSource source = MakeSource();
        source.loop = true;
        source.Play();

        Run(2.5);

        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0, 1);
    }

    [Fact]
    public void PauseAndUnPause_HoldTheClockAndContinue()
    {
        AudioSource source = MakeSource();
        source.Play();
        Run(0.5);
        source.Pause();
        Run(2);
        Assert.False(source.isPlaying);
        Assert.InRange(source.time, 0.35f, 0.65f);

        source.UnPause();
        Assert.True(source.isPlaying);
        Run(0.8);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void PlayOnAwake_StartsWhenTheSourceBecomesEnabled()
    {
        AudioSource source = MakeSource(playOnAwake: true);

        Assert.True(source.isPlaying);
        source.enabled = false;
        Assert.False(source.isPlaying);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_IsKeptWithinZeroAndOne(float set, float expected)
    {
        AudioSource source = MakeSource();

        source.volume = set;

        Assert.Equal(expected, source.volume);
    }

    [Fact]
    public void Device_GetsTheVolumeScaledByTheOutputGroup()
    {
        AudioSource source = MakeSource();
        var group = new AudioMixerGroup("Effects");
        source.outputAudioMixerGroup = group;
        source.volume = 0.5f;
        source.Play();

        group.volume = 0.5f;
        _loop.Step(0.1);

        Assert.Equal("volume 0.25", _device.Calls[^1]);
    }

    private sealed class RecordingAudioDevice : IAudioDevice
    {
        public List<string> Calls { get; } = [];
        public void Play(AudioSource source, AudioClip clip, float startSeconds, bool loop) => Calls.Add($"play {clip.name}");
        public void Pause(AudioSource source) => Calls.Add("pause");
        public void Resume(AudioSource source) => Calls.Add("resume");
        public void Stop(AudioSource source) => Calls.Add("stop");
        public void SetVolume(AudioSource source, float volume) => Calls.Add($"volume {volume.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        public void Update() { }
    }
}
