using Aquarium.Engine;
using QXFramework.Bundle.Downloader;
using QXFramework.Game;

namespace Aquarium.Tests.Boot;

public sealed class LoadSceneCtlTests
{
    private readonly EngineLoop loop = new();
    private readonly GameObject playGroup = new("Play");
    private readonly LoadSceneCtl view;

    public LoadSceneCtlTests()
    {
        var screen = new GameObject("Loading");
        screen.SetActive(false);
        view = screen.AddComponent<LoadSceneCtl>();
        view.loadSlider = new GameObject("Bar").AddComponent<Slider>();
        view.loadText = new GameObject("Percent").AddComponent<Text>();
        view.playCom = playGroup;
        view.playBtn = playGroup.AddComponent<Button>();
        view.retryBtn = new GameObject("Retry").AddComponent<Button>();
        view.stageText = new GameObject("Stage").AddComponent<Text>();
        view.messageText = new GameObject("Message").AddComponent<Text>();
        view.loadSlider.value = 0.7f;
        screen.SetActive(true);
    }

    [Fact]
    public void Created_HidesThePlayGroupAndStartsAtZero()
    {
        Assert.False(playGroup.activeSelf);
        Assert.Equal(0f, view.loadSlider!.value);
        Assert.Equal("0%", view.loadText!.text);
        Assert.Equal(0.2f, view.maxLoadValue);
        Assert.Equal(0.2f, view.loadSpeed);
    }

    [Theory]
    [InlineData(0.5f, "50%")]
    [InlineData(0.999f, "99%")]
    [InlineData(0.004f, "0%")]
    [InlineData(1f, "100%")]
    public void setProgress_Value_SetsTheBarAndTheRoundedDownPercentage(float value, string text)
    {
        view.setProgress(value);

        Assert.Equal(value, view.loadSlider!.value);
        Assert.Equal(text, view.loadText!.text);
    }

    [Fact]
    public void setDownloadProgress_Progress_ShowsFractionSizesAndSpeed()
    {
        view.setDownloadProgress(new Progress(4096, 1024));

        Assert.Equal(0.25f, view.loadSlider!.value);
        Assert.Equal("25%  1.00KB/4.00KB  0.000KB/S", view.loadText!.text);
    }

    [Fact]
    public void showUpdateFailure_ShownTwice_EachButtonCallsItsCallbackOnceAndHidesTheFailure()
    {
        int retries = 0, plays = 0;
        view.showUpdateFailure("first", () => retries++, () => plays++);
        view.showUpdateFailure("the server answered 404", () => retries++, () => plays++);

        Assert.Equal(LoadSceneCtl.STAGE_FAILED, view.stageText!.text);
        Assert.Equal("the server answered 404", view.messageText!.text);
        Assert.True(view.retryBtn!.gameObject.activeSelf);
        Assert.True(playGroup.activeSelf);
        view.retryBtn.onClick.Invoke();

        Assert.Equal((1, 0), (retries, plays));
        Assert.False(view.retryBtn.gameObject.activeSelf);
        Assert.False(playGroup.activeSelf);
        Assert.Equal("", view.messageText.text);
        view.playBtn!.onClick.Invoke();
        Assert.Equal((1, 0), (retries, plays));
    }
}
