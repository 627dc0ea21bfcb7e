using Aquarium.Engine;
using Aquarium.Tests.Tank;
using Game;
using QXFramework.UI;

namespace Aquarium.Tests.Util.UI;

/// <summary>The tank scene of the game's content with its fish list, cut scene and music.</summary>
public sealed class TankFishListTests : IDisposable
{
    private const int FishCount = 300;
    private readonly GameTankScene _scene = new(FishCount);

    public void Dispose() => _scene.Dispose();

    private void Step(int frames) => _scene.Step(frames);

    private static string RowText(QXFramework.UI.ScrollView list, int index) =>
        list.GetItem(index)!.transform.Find("label")!.GetComponent<Text>()!.text;

    [Fact]
    public void FishList_HundredsOfFish_HasOneRowPerFishButWidgetsOnlyForVisibleRows()
    {
        Step(15);
        FishListPanel panel = EngineObject.FindObjectsOfType<FishListPanel>(true).Single();
        QXFramework.UI.ScrollView list = panel.scrollView!;
        Assert.False(panel.isOpen);

        panel.Open();
        Step(1);

        Assert.True(panel.isOpen);
        // The shark and the dead fish are agents of the tank as well.
        Assert.Equal(FishCount + 2, list.dataCount);
        int visible = list.content!.transform.childCount;
        Assert.InRange(visible, 5, 14);
        // Each row names the fish's kind (the shark and the dead fish by their own names).
        Assert.Matches(@"^Shark \d{3,}   speed \d+\.\d   at \(", RowText(list, 0));
        Assert.Matches(@"^(Silver dart|Neon tetra|Clownfish|Discus|Puffer|Catfish|Goldfish) \d{3,}   speed \d+\.\d   at \(", RowText(list, 5));

        list.ScrollTo(int.MaxValue);
        Step(1);

        Assert.NotNull(list.GetItem(list.dataCount - 1));
        Assert.Null(list.GetItem(0));
        Assert.InRange(list.content.transform.childCount, 5, 14);
    }

    [Fact]
    public void TankScene_Playing_RunsTheCutSceneMarkersAndTheTankMusic()
    {
        Step(230);

        TankCutScene cutScene = EngineObject.FindObjectsOfType<TankCutScene>(true).Single();
        Assert.Equal(["welcome", "feed", "school", "end"], cutScene.receivedEvents);
        SoundManager sound = SoundManager.getInstance()!;
        Assert.Equal("bgm_tank", sound.m_BGSource!.source.clip!.name);
        Assert.True(sound.m_BGSource.source.isPlaying);
    }

    [Theory]
    [InlineData(550)] // over the title bar
    [InlineData(400)] // over the rows of the list, which scrolls
    public void FishButtonAndSwipe_Pointer_OpenAndCloseThePanel(float swipeY)
    {
        Input.Reset();
        Step(15);
        FishListPanel panel = EngineObject.FindObjectsOfType<FishListPanel>(true).Single();
        var input = new InputSnapshot();
        void Frame(float x, float y, bool held)
        {
            input.pointerPosition = new System.Numerics.Vector2(x, y);
            input.buttons[0] = held;
            Input.Update(input);
            _scene.Loop.Step(0.05);
        }

        // The button sits at the lower left (16..206, 16..62); the panel spans x 728..1264, y 101..571, its title bar y 527..571.
        Assert.False(panel.isOpen);
        Frame(100, 40, false); Frame(100, 40, true); Frame(100, 40, false);
        Assert.True(panel.isOpen);
        Frame(1100, swipeY, false); Frame(1100, swipeY, true); Frame(1060, swipeY, true); Frame(1020, swipeY, true); Frame(1020, swipeY, false);
        Assert.False(panel.isOpen);
        // Opening faded to the list music on the second source; closing so soon moves the tank music there too.
        SoundManager.SourceNode second = SoundManager.getInstance()!.m_BGSource1!;
        Assert.Equal("bgm_tank", second.source.clip!.name);
        Assert.True(second.isFadingIn);
    }
}
